using Blockwise.Engine;

/// <summary>What a host tells the game when it builds the scene.</summary>
public sealed class GameStartOptions
{
    /// <summary>Command-line words the game may read (for example the rule set to start with).</summary>
    public string[] Args = Array.Empty<string>();
}

/// <summary>Builds the whole scene, as the authored scene of an engine would be loaded.</summary>
public static class GameBootstrap
{
    public static void Build(Scene scene, GameStartOptions options = null)
    {
        Scene.Current = scene;
        options ??= new GameStartOptions();
        ShowcaseScene.Build(scene);
    }
}
