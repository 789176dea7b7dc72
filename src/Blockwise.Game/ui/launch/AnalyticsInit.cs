/// <summary>
/// Starts the analytics logger's dependency check when it is created; <see cref="analyticsReady"/> turns
/// true once the check reports success. The flag belongs to the scene, so parallel scenes do not share it.
/// </summary>
public class AnalyticsInit : MonoHandler
{
    sealed class Readiness { public bool ready; }

    public static bool analyticsReady
    {
        get => Scene.Current?.Service<Readiness>().ready ?? false;
        set { var s = Scene.Current; if (s != null) s.Service<Readiness>().ready = value; }
    }

    public override void Awake()
    {
        var analytics = AnalyticsLog.Instance;
        if (analytics == null)
        {
            scene.Log.Error("analytics could not start: there is no analytics logger in the scene");
            return;
        }
        analytics.CheckAndFixDependenciesAsync(OnChecked);
    }

    void OnChecked(DependencyStatus status)
    {
        if (status == DependencyStatus.Available)
        {
            _ = AnalyticsLog.DefaultInstance;
            scene.Service<Readiness>().ready = true;
        }
        else
        {
            scene.Log.Error($"Could not resolve all analytics dependencies: {status}");
        }
    }
}
