using Blockwise.Engine;

/// <summary>The social SDK's stand-in: never logged in; app events are recorded.</summary>
public sealed class SocialSdk
{
    public readonly List<(string name, double value, Dictionary<string, object> parameters)> appEvents = new();
    public bool IsLoggedIn => false;
    public static SocialSdk Current => Scene.Current.Service<SocialSdk>();
    public void LogAppEvent(string name, double value, Dictionary<string, object> parameters) => appEvents.Add((name, value, parameters));
}
