using System.Collections;
using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>What the analytics start-up reports about the logger's dependencies.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>One analytics event with its typed parameters.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters, int Frame);

/// <summary>
/// The analytics logger: records every event with its parameters (kept in memory and written to the
/// debug log at the info level). The game's events are logged through <see cref="AnalyticsEvents"/>, which also
/// holds the logger's standard level events and level-name parameter named here.
/// </summary>
public class AnalyticsLog : SingletonComponent<AnalyticsLog>
{
    public const string LEVEL_NAME = AnalyticsParam.LEVEL_NAME;
    public const string LEVEL_START = AnalyticsEvents.LEVEL_START;
    public const string LEVEL_END = AnalyticsEvents.LEVEL_END;
    public const string LEVEL_ACHIEVED = AnalyticsEvents.LEVEL_ACHIEVED;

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
}
