using Blockwise.Engine;

/// <summary>The common base of the game's scene components.</summary>
public abstract class MonoHandler : Behaviour
{
    /// <summary>A hook for development tools; it does nothing in the game.</summary>
    public virtual void GUIEditor() { }

    protected static Scene CurrentScene => Scene.Current;
}
