/*
 * Checks that a scheduled task runs once, in game time, and only while its owner stays active.
 * Make supplies a host stepping 0.1 seconds per frame and an owner to carry the routines, so
 * delays translate directly into frame counts. Timer.LastOwner is static and changes with each
 * Schedule or StopSchedule call checked here.
 */
using System.Collections;

namespace Blockwise.Tests.UI;

public class TimerTests
{
    sealed class Owner : MonoHandler { }

    static (HeadlessHost host, Owner owner) Make()
    {
        var host = new HeadlessHost { FrameStep = 0.1f };
        var owner = new GameObject("Owner").AddComponent<Owner>();
        return (host, owner);
    }

    [Fact]
    public void RunsOnceAfterTheDelayOfGameTime()
    {
        var (host, owner) = Make();
        int runs = 0;
        Timer.Schedule(owner, 0.5f, () => runs++);
        Assert.Same(owner, Timer.LastOwner);
        // Four frames reach 0.4 seconds, short of the delay; the fifth reaches 0.5.
        host.RunFrames(4);
        Assert.Equal(0, runs);
        host.RunFrames(1);
        Assert.Equal(1, runs);
        host.RunFrames(20);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void FollowsTheTimeScale()
    {
        var (host, owner) = Make();
        host.Scene.time.timeScale = 0.5f;
        bool ran = false;
        Timer.Schedule(owner, 0.5f, () => ran = true);
        // At half scale a frame adds 0.05 game seconds, so nine give 0.45 and the tenth gives 0.5.
        host.RunFrames(9);
        Assert.False(ran);
        host.RunFrames(1);
        Assert.True(ran);
    }

    [Fact]
    public void AnInactiveOwnerNeverRunsTheTask()
    {
        var (host, owner) = Make();
        owner.gameObject.SetActive(false);
        bool ran = false;
        Timer.Schedule(owner, 0.1f, () => ran = true);
        Assert.Same(owner, Timer.LastOwner);
        host.RunFrames(3);
        // Reactivating must not revive a task scheduled while the owner was inactive.
        owner.gameObject.SetActive(true);
        host.RunFrames(10);
        Assert.False(ran);
    }

    [Fact]
    public void DeactivatingTheOwnerDropsAPendingTask()
    {
        var (host, owner) = Make();
        bool ran = false;
        Timer.Schedule(owner, 0.3f, () => ran = true);
        host.RunFrames(1);
        // No frame runs between the two calls, so even a momentary deactivation drops the task.
        owner.gameObject.SetActive(false);
        owner.gameObject.SetActive(true);
        host.RunFrames(10);
        Assert.False(ran);
    }

    [Fact]
    public void StopScheduleStopsEveryRoutineOfThatOwnerOnly()
    {
        var (host, owner) = Make();
        var other = new GameObject("Other").AddComponent<Owner>();
        int ticks = 0;
        bool ownTask = false, otherTask = false;
        // Started directly on the owner, not through Timer, yet StopSchedule must end it too.
        owner.StartCoroutine(Count(() => ticks++));
        Timer.Schedule(owner, 0.3f, () => ownTask = true);
        Timer.Schedule(other, 0.3f, () => otherTask = true);
        host.RunFrames(1);
        Timer.StopSchedule(owner);
        Assert.Same(owner, Timer.LastOwner);
        int ticksAtStop = ticks;
        host.RunFrames(10);
        Assert.False(ownTask);
        Assert.True(otherTask);
        Assert.Equal(ticksAtStop, ticks);
        Assert.Equal(0, owner.RunningRoutineCount);
    }

    static IEnumerator Count(Action tick)
    {
        // Ticks once per resume and never finishes by itself.
        while (true) { tick(); yield return null; }
    }
}
