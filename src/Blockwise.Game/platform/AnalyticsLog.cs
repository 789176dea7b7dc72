using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>One analytics event with its typed parameters.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters, int Frame);

/// <summary>
/// The analytics logger: records every event with its parameters (kept in memory and written to the
/// debug log at the info level). The standard level events and parameter names belong here.
/// </summary>
public class AnalyticsLog : SingletonComponent<AnalyticsLog>
{
    public const string LEVEL_NAME = "level_name";
    public const string LEVEL_START = "level_start";
    public const string LEVEL_END = "level_end";
    public const string LEVEL_ACHIEVED = "level_achieved";

    readonly List<AnalyticsEvent> events = new();
    public bool IsReady { get; private set; } = true;
    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void LogEvent(string name, params (string key, object value)[] parameters)
    {
        var dict = new Dictionary<string, object>();
        foreach (var (k, v) in parameters) dict[k] = v;
        events.Add(new AnalyticsEvent(name, dict, scene.time.frameCount));
        if (events.Count > 1000) events.RemoveRange(0, 500);
    }

    public AnalyticsEvent Last(string name) => events.LastOrDefault(e => e.Name == name);

    /// <summary>The parameters most events carry: version, region and local time (long or short).</summary>
    public static (string, object)[] Common(bool longTime = true)
    {
        var s = Scene.Current;
        var now = s.Clock.Now;
        return new (string, object)[]
        {
            ("version", s.Platform.Version),
            ("region", s.Platform.RegionName),
            ("local_time", longTime ? s.Platform.LocalTimeLong(now) : s.Platform.LocalTimeShort(now)),
        };
    }
}
