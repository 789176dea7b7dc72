/*
 * Compares the scene's clocks, fixed steps and a realtime wait before, during and after
 * suspension. The Clocks behaviour counts what reaches it, and the test takes a snapshot of those
 * counts before it sets the suspended flag.
 */
namespace Blockwise.Tests.Engine;

/// <summary>A suspended scene runs its frames with no time passing for it; the host's own waits still end.</summary>
public class SuspendedTimeTests
{
    sealed class Clocks : Behaviour
    {
        public int fixedSteps, frames, routineDone;
        public override void Start() => StartCoroutine(Wait());
        IEnumerator<object> Wait() { yield return new WaitForSecondsRealtime(1f); routineDone++; }
        public override void FixedUpdate() => fixedSteps++;
        public override void Update() => frames++;
    }

    [Fact]
    public void NoTimeScaledOrUnscaledPassesWhileSuspendedAndTheHostsTimeoutStillRunsOut()
    {
        var host = new HeadlessHost();
        var clocks = new GameObject("clocks").AddComponent<Clocks>();
        // Uses up about half of the one-second realtime wait, so the rest must survive the
        // suspension.
        host.RunFor(0.5f);
        var time = host.Scene.time;
        double t = time.timeAsDouble, u = time.unscaledTimeAsDouble;
        int steps = clocks.fixedSteps, frames = clocks.frames;

        time.suspended = true;
        Assert.False(host.RunUntil(() => false, 3f));
        Assert.Equal(t, time.timeAsDouble);
        Assert.Equal(u, time.unscaledTimeAsDouble);
        Assert.Equal(steps, clocks.fixedSteps);
        Assert.Equal(0, clocks.routineDone);
        // A timeout of 3 s is about 180 frames, so 100 is a comfortable lower bound.
        Assert.True(clocks.frames > frames + 100, "frames still run");
        Assert.Equal(0f, time.deltaTime);

        time.suspended = false;
        // With the 0.5 s from before, this takes the wait past one second, so it ends now and just
        // once.
        host.RunFor(0.6f);
        Assert.Equal(1, clocks.routineDone);
        Assert.InRange(time.timeAsDouble - t, 0.59, 0.62);
    }
}
