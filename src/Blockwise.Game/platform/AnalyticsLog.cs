using System.Collections;
using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>What the analytics start-up reports about the logger's dependencies.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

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

    // The online side's events: the nickname popup's two ends, the leaderboard button, and the second
    // leaderboard's result (parameter "success", 1 or 0).
    public const string NICKNAME_SUBMIT = "nickname_submit";
    public const string NICKNAME_GIVEUP = "nickname_giveup";
    public const string SHOW_LEADERBOARD = "show_leaderboard";
    public const string LEADERBOARD_RESULT = "leaderboard_result";
    public const string SUCCESS = "success";

    readonly List<AnalyticsEvent> events = new();

    /// <summary>Seconds the asynchronous start takes before it reports; 0 reports at once (benchmarks).</summary>
    public float startDelay = 0.6f;
    /// <summary>What the start reports; anything but Available leaves the logger unready.</summary>
    public DependencyStatus startStatus = DependencyStatus.Available;

    /// <summary>Whether the start has reported success; events are recorded either way.</summary>
    public bool IsReady { get; private set; }
    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void LogEvent(string name, params (string key, object value)[] parameters)
    {
        var dict = new Dictionary<string, object>();
        foreach (var (k, v) in parameters) dict[k] = v;
        events.Add(new AnalyticsEvent(name, dict, scene.time.frameCount));
        if (events.Count > 1000) events.RemoveRange(0, 500);
    }

    /// <summary>
    /// Checks the logger's dependencies in the background and reports the status on a later frame
    /// (at once when <see cref="startDelay"/> is 0). Success makes the logger ready.
    /// </summary>
    public void CheckAndFixDependenciesAsync(Action<DependencyStatus> done)
    {
        if (startDelay <= 0f || !gameObject.activeInHierarchy) Report(done);
        else StartCoroutine(ReportLater(done));
    }

    IEnumerator ReportLater(Action<DependencyStatus> done)
    {
        yield return new WaitForSecondsRealtime(startDelay);
        Report(done);
    }

    void Report(Action<DependencyStatus> done)
    {
        if (startStatus == DependencyStatus.Available) IsReady = true;
        done?.Invoke(startStatus);
    }

    /// <summary>The logger once its start succeeded, else null.</summary>
    public static AnalyticsLog DefaultInstance => Instance is { IsReady: true } log ? log : null;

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
