using System.Collections.Concurrent;

/// <summary>
/// Work handed to the game's thread from any other thread (the ad networks' callbacks). Each frame step
/// runs what had arrived when the step began; anything posted while it runs waits for the next frame.
/// </summary>
public sealed class MainThreadQueue : ISceneSystem, ISceneAware
{
    readonly ConcurrentQueue<Action> queue = new();
    Scene scene;
    int mainThreadId;

    public void Attach(Scene s)
    {
        scene = s;
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;
    public int Pending => queue.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        if (action != null) queue.Enqueue(action);
    }

    public void FrameStep(float dt)
    {
        // The game's thread is the one that steps the scene, which need not be the one that built it.
        mainThreadId = Environment.CurrentManagedThreadId;
        Drain();
    }

    public void Drain()
    {
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { scene?.Log.Exception(e, "main-thread work"); }
        }
    }
}

/// <summary>
/// Whether a full-screen ad covers the game. While one does, game time stands still, as a phone pauses the
/// game behind an ad; the ads themselves run on unscaled time.
/// </summary>
public sealed class FullScreenAdState : ISceneAware
{
    Scene scene;
    int open;
    float pausedScale = 1f;

    public void Attach(Scene s) => scene = s;

    public bool IsShowing => open > 0;
    public event Action<bool> Changed;

    public void Begin()
    {
        if (open++ > 0) return;
        pausedScale = scene.time.timeScale;
        scene.time.timeScale = 0f;
        Changed?.Invoke(true);
    }

    public void End()
    {
        if (open == 0) return;
        if (--open > 0) return;
        // Someone else may have changed the scale meanwhile; only undo our own pause.
        if (scene.time.timeScale == 0f) scene.time.timeScale = pausedScale;
        Changed?.Invoke(false);
    }
}
