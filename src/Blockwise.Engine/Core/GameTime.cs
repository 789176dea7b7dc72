namespace Blockwise.Engine;

/// <summary>Frame and game time of one scene. All values advance only when the scene ticks.</summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed step in seconds of game time.</summary>
    public float fixedDeltaTime = 0.02f;
    /// <summary>Longest frame that is simulated; longer gaps (a stalled window) are cut to this.</summary>
    public float maximumDeltaTime = 1f / 3f;
    public float timeScale = 1f;
    /// <summary>
    /// The host has put the game aside (its window minimised or in the background): frames still run, but no
    /// time passes for the game, scaled or unscaled, so no clock of the game moves and nothing jumps on return.
    /// </summary>
    public bool suspended;

    internal bool inFixedStep;
    internal double accumulator;
    float frameDelta, unscaledFrameDelta;

    /// <summary>Scaled frame time; inside FixedUpdate it is the fixed step.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    public float unscaledDeltaTime => unscaledFrameDelta;
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; private set; }
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public double unscaledTimeAsDouble { get; private set; }
    /// <summary>Time the host has run frames for, suspended or not (the timeouts of a host's own waits).</summary>
    public double hostTimeAsDouble { get; private set; }
    public float fixedTime => (float)fixedTimeAsDouble;
    public double fixedTimeAsDouble { get; private set; }
    public int frameCount { get; private set; }
    public int fixedStepCount { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        float real = Math.Clamp(realDelta, 0f, maximumDeltaTime);
        hostTimeAsDouble += real;
        unscaledFrameDelta = suspended ? 0f : real;
        frameDelta = unscaledFrameDelta * Math.Max(0f, timeScale);
        timeAsDouble += frameDelta;
        unscaledTimeAsDouble += unscaledFrameDelta;
        accumulator += frameDelta;
        frameCount++;
    }

    /// <summary>True while another fixed step is due in this frame.</summary>
    internal bool NextFixedStep()
    {
        // A small tolerance keeps 1/60 frames from drifting a step late through rounding.
        // A step of zero or less would never use up the accumulator: no fixed steps then.
        if (fixedDeltaTime <= 0f || accumulator + 1e-7 < fixedDeltaTime) return false;
        accumulator -= fixedDeltaTime;
        fixedTimeAsDouble += fixedDeltaTime;
        fixedStepCount++;
        return true;
    }
}

/// <summary>Shortcut to the time of the scene being ticked on this thread.</summary>
public static class Time
{
    static GameTime T => Scene.Current.time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float time => T.time;
    public static float unscaledTime => T.unscaledTime;
    public static float fixedDeltaTime => T.fixedDeltaTime;
    public static float fixedTime => T.fixedTime;
    public static int frameCount => T.frameCount;
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
}
