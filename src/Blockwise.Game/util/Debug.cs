using Blockwise.Engine;

/// <summary>The game's log calls, forwarded unchanged to the platform's debug log of the current scene.</summary>
public static class Debug
{
    static Logger Sink => Scene.Current?.Log;

    public static bool isDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    public static void Log(object message) => Sink?.Info(message?.ToString());
    public static void LogFormat(string format, params object[] args) => Sink?.Info(string.Format(format, args));
    public static void LogWarning(object message) => Sink?.Warning(message?.ToString());
    public static void LogWarningFormat(string format, params object[] args) => Sink?.Warning(string.Format(format, args));
    public static void LogError(object message) => Sink?.Error(message?.ToString());
    public static void LogErrorFormat(string format, params object[] args) => Sink?.Error(string.Format(format, args));
    public static void LogException(Exception e) => Sink?.Exception(e);
    /// <summary>The platform's debug lines; the hosts have no debug overlay to draw them on, so they draw nothing.</summary>
    public static void DrawLine(Vector3 from, Vector3 to) { }
    public static void DrawRay(Vector3 from, Vector3 direction) { }

    public static void Assert(bool condition)
    {
        if (!condition) throw new InvalidOperationException("assertion failed");
    }
}
