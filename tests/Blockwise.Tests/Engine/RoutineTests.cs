/*
 * Pins down when coroutines resume, stop and fail within a frame. Make runs one frame and clears
 * the log, so tests built on it begin at frame 1 and the next frame they run is number 2. On an
 * active owner the first step runs inside StartCoroutine, so a counter raised before the first
 * yield already stands at 1 before any further frame. Owner and Mark write to one shared list,
 * whose order shows the phases: FixedUpdate, Update, ordinary resumes, LateUpdate, end of frame.
 */
using System.Collections;

namespace Blockwise.Tests.Engine;

public class RoutineTests
{
    /// <summary>An owner whose Update and LateUpdate mark the phase in a shared log.</summary>
    sealed class Owner : Behaviour
    {
        public List<string> Log = new();
        public Action OnUpdate;
        /// <summary>
        /// The hook runs after the mark is written, so a routine started from it logs its first
        /// step behind "Update n" of the same frame.
        /// </summary>
        public override void Update() { Log.Add($"Update {scene.time.frameCount}"); OnUpdate?.Invoke(); }
        public override void LateUpdate() => Log.Add($"LateUpdate {scene.time.frameCount}");
        public override void FixedUpdate() => Log.Add($"FixedUpdate {scene.time.frameCount}");
    }

    static (HeadlessHost host, Owner owner) Make()
    {
        var host = EngineHosts.Make();
        // The object is not handed the host, yet the host's frames drive it, so the host has to be
        // made first.
        var owner = new GameObject("owner").AddComponent<Owner>();
        host.RunFrames(1); // started, so Update marks appear from here on
        owner.Log.Clear();
        return (host, owner);
    }

    /// <summary>
    /// Writes one mark at the start and one after each resume, so n yields give n + 1 marks, each
    /// with the frame number in which that step ran.
    /// </summary>
    static IEnumerator Mark(List<string> log, string name, Scene scene, params object[] yields)
    {
        log.Add($"{name} {scene.time.frameCount}");
        foreach (var y in yields)
        {
            yield return y;
            log.Add($"{name} {scene.time.frameCount}");
        }
    }

    [Fact]
    public void YieldNullResumesOnEachFollowingFrameAfterUpdate()
    {
        var (host, owner) = Make();
        owner.StartCoroutine(Mark(owner.Log, "r", host.Scene, null, null));
        host.RunFrames(3);
        // Two nulls give three marks: frame 1 at the start, then frames 2 and 3 between Update and
        // LateUpdate. The routine has ended by frame 4, which shows only the owner's marks. Fixed
        // marks are filtered out because they don't matter to this order.
        Assert.Equal(new[] { "r 1", "Update 2", "r 2", "LateUpdate 2", "Update 3", "r 3", "LateUpdate 3", "Update 4", "LateUpdate 4" },
            owner.Log.Where(l => !l.StartsWith("Fixed")));
    }

    [Fact]
    public void RoutineStartedInUpdateRunsAtOnceAndResumesNextFrame()
    {
        var (host, owner) = Make();
        // The explicit array is needed: a bare null would be taken as the whole params array, and
        // the foreach in Mark would throw. Clearing OnUpdate keeps later frames from starting more
        // routines.
        owner.OnUpdate = () => { owner.StartCoroutine(Mark(owner.Log, "r", host.Scene, new object[] { null })); owner.OnUpdate = null; };
        host.RunFrames(2);
        Assert.Equal(new[] { "Update 2", "r 2", "LateUpdate 2", "Update 3", "r 3", "LateUpdate 3" },
            owner.Log.Where(l => !l.StartsWith("Fixed")));
    }

    /// <summary>
    /// At 60 frames a second the expected count is seconds / timeScale * 60: one second at scale
    /// 0.5 takes 120 frames, at scale 2 only 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 1f, 120)]
    [InlineData(2f, 1f, 30)]
    [InlineData(1f, 0.5f, 30)]
    public void WaitForSecondsCountsScaledGameTime(float timeScale, float seconds, int expectedFrames)
    {
        var (host, owner) = Make();
        host.Scene.time.timeScale = timeScale;
        int startFrame = host.Scene.time.frameCount;
        int resumedAt = -1;
        owner.StartCoroutine(Wait());
        // The ten spare frames let a late resume show up as a wrong frame number instead of the
        // initial -1.
        host.RunFrames(expectedFrames + 10);
        Assert.Equal(expectedFrames, resumedAt - startFrame);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = host.Scene.time.frameCount;
        }
    }

    [Fact]
    public void WaitForSecondsNeverEndsWhilePausedButRealtimeDoes()
    {
        var (host, owner) = Make();
        host.Scene.time.timeScale = 0;
        bool game = false, real = false;
        owner.StartCoroutine(Game());
        owner.StartCoroutine(Real());
        // Sixty frames are one real second, just enough for the realtime wait, while the scaled
        // wait gains nothing at scale 0.
        host.RunFrames(60);
        Assert.True(real);
        Assert.False(game);

        host.Scene.time.timeScale = 1;
        // The scaled wait needs 30 of these 60 frames once the scale is back at 1, which shows
        // that the pause only held it up and did not drop it.
        host.RunFrames(60);
        Assert.True(game);

        IEnumerator Game() { yield return new WaitForSeconds(0.5f); game = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); real = true; }
    }

    [Fact]
    public void WaitForEndOfFrameResumesAfterLateUpdateOfTheSameFrame()
    {
        var (host, owner) = Make();
        owner.OnUpdate = () => { owner.StartCoroutine(Mark(owner.Log, "r", host.Scene, new WaitForEndOfFrame(), new WaitForEndOfFrame())); owner.OnUpdate = null; };
        host.RunFrames(2);
        // The first wait begins during Update 2 and ends after LateUpdate 2, so "r 2" appears
        // twice. The second wait begins in that end-of-frame pass and must not be served by the
        // same pass, so it ends in frame 3.
        Assert.Equal(new[] { "Update 2", "r 2", "LateUpdate 2", "r 2", "Update 3", "LateUpdate 3", "r 3" },
            owner.Log.Where(l => !l.StartsWith("Fixed")));
    }

    [Fact]
    public void WaitForFixedUpdateResumesRightAfterTheNextFixedStep()
    {
        var (host, owner) = Make();
        owner.StartCoroutine(Mark(owner.Log, "r", host.Scene, new WaitForFixedUpdate(), new WaitForFixedUpdate()));
        host.RunFrames(3); // frames 2..4, one fixed step in each
        // The log is compared unfiltered because the fixed marks matter here: each resume has to
        // fall between FixedUpdate and Update of its frame. Two waits use up the steps of frames 2
        // and 3, so frame 4 has no "r".
        Assert.Equal(new[] { "r 1", "FixedUpdate 2", "r 2", "Update 2", "LateUpdate 2", "FixedUpdate 3", "r 3", "Update 3", "LateUpdate 3", "FixedUpdate 4", "Update 4", "LateUpdate 4" },
            owner.Log);
    }

    [Fact]
    public void WaitForFixedUpdateResumesOncePerStepWhenAFrameHoldsSeveral()
    {
        var (host, owner) = Make();
        int resumes = 0;
        owner.StartCoroutine(Loop());
        // The frame from Make left 1/60 s unspent, less than one step. Adding 0.1 s gives about
        // 0.117 s, which holds five whole steps of 0.02 s.
        host.Scene.Tick(0.1f); // five fixed steps in one frame
        Assert.Equal(5, resumes);

        // The count is raised after the yield, so the first step at the start isn't counted, only
        // the resumes.
        IEnumerator Loop() { while (true) { yield return new WaitForFixedUpdate(); resumes++; } }
    }

    [Fact]
    public void WaitUntilAndWaitWhileResumeOnTheFrameTheConditionTurns()
    {
        var (host, owner) = Make();
        bool flag = false;
        int until = -1, whileEnd = -1;
        owner.StartCoroutine(Until());
        owner.StartCoroutine(While());
        // Both routines wait for the flag to become true, and five frames with it false must move
        // neither.
        host.RunFrames(5);
        Assert.Equal(-1, until);
        Assert.Equal(-1, whileEnd);
        flag = true;
        host.RunFrames(1);
        Assert.Equal(host.Scene.time.frameCount, until);
        // In this frame the second routine has only passed its WaitUntil and entered WaitWhile,
        // which holds it for as long as the flag stays true.
        Assert.Equal(-1, whileEnd);
        flag = false;
        host.RunFrames(1);
        Assert.Equal(host.Scene.time.frameCount, whileEnd);

        IEnumerator Until() { yield return new WaitUntil(() => flag); until = host.Scene.time.frameCount; }
        IEnumerator While() { yield return new WaitUntil(() => flag); yield return new WaitWhile(() => flag); whileEnd = host.Scene.time.frameCount; }
    }

    [Fact]
    public void NestedRoutinesRunInlineAndAnOuterRoutineCanWaitForAnother()
    {
        var (host, owner) = Make();
        var log = new List<string>();
        var outer = owner.StartCoroutine(Outer());
        host.RunFrames(10);
        Assert.Equal(new[] { "outer start", "inner a", "inner b", "after inner", "other done", "outer end" }, log);
        Assert.True(outer.IsDone);
        // The count covers the routine started for Other as well as Outer, so both must have been
        // released when they ended.
        Assert.Equal(0, owner.RunningRoutineCount);

        IEnumerator Inner() { log.Add("inner a"); yield return null; log.Add("inner b"); }
        IEnumerator Other() { yield return null; yield return null; log.Add("other done"); }
        IEnumerator Outer()
        {
            log.Add("outer start");
            // Yielding a plain enumerator runs it as part of Outer, and "after inner" has to wait
            // until it ends. Yielding the handle from StartCoroutine, as done below, waits for a
            // routine that runs on its own.
            yield return Inner();
            log.Add("after inner");
            yield return owner.StartCoroutine(Other());
            log.Add("outer end");
        }
    }

    [Fact]
    public void WaitingOnAFinishedRoutineResumesNextFrame()
    {
        var (host, owner) = Make();
        bool done = false;
        owner.StartCoroutine(Outer());
        host.RunFrames(1);
        Assert.True(done);

        IEnumerator Instant() { yield break; }
        // Instant ends inside StartCoroutine, so the handle is already done when it is yielded.
        // Nothing will signal its end later, so the wait has to notice the finished state or Outer
        // would hang.
        IEnumerator Outer() { yield return owner.StartCoroutine(Instant()); done = true; }
    }

    [Fact]
    public void StopCoroutineStopsOneRoutineAndStopAllStopsTheRest()
    {
        var (host, owner) = Make();
        int a = 0, b = 0, c = 0;
        var ra = owner.StartCoroutine(Count(() => a++));
        // The enumerator is kept so that this routine can be stopped by it, while the first one is
        // stopped by its handle.
        var eb = Count(() => b++);
        owner.StartCoroutine(eb);
        owner.StartCoroutine(Count(() => c++));
        host.RunFrames(2);
        owner.StopCoroutine(ra);
        owner.StopCoroutine(eb);
        Assert.True(ra.IsDone);
        host.RunFrames(2);
        // Each counter gets 1 at the start and 2 from the first two frames. Only c goes on for two
        // more, which makes 5.
        Assert.Equal((3, 3, 5), (a, b, c));
        Assert.Equal(1, owner.RunningRoutineCount);

        owner.StopAllCoroutines();
        host.RunFrames(2);
        Assert.Equal(5, c);
        Assert.Equal(0, owner.RunningRoutineCount);
        // The scene keeps its own collection of routines, and stopped ones must leave that as well
        // as the owner's count.
        Assert.Equal(0, host.Scene.Routines.Count);

        static IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
    }

    [Fact]
    public void RoutineCanStopItself()
    {
        var (host, owner) = Make();
        int steps = 0;
        Coroutine self = null;
        // The first step runs before this assignment, while self is still null. That is why the
        // routine stops itself only at step 2, in a later frame when the handle is set.
        self = owner.StartCoroutine(Run());
        host.RunFrames(5);
        Assert.Equal(2, steps);

        IEnumerator Run()
        {
            while (true)
            {
                steps++;
                // The call doesn't cut the current step short: the code runs on to the yield and
                // is simply not resumed, so steps stays at 2.
                if (steps == 2) owner.StopCoroutine(self);
                yield return null;
            }
        }
    }

    [Fact]
    public void ExceptionInARoutineIsLoggedAndTheLoopLivesOn()
    {
        var (host, owner) = Make();
        int survivor = 0;
        bool waiterResumed = false;
        var bad = owner.StartCoroutine(Boom());
        owner.StartCoroutine(Survivor());
        owner.StartCoroutine(Waiter());
        host.RunFrames(3);

        Assert.True(bad.IsDone);
        Assert.True(host.Scene.Log.Contains("routine exploded", LogLevel.Error));
        // One step at the start and one in each of the three frames, so the failure next to it
        // cost this routine nothing.
        Assert.Equal(4, survivor);
        Assert.True(waiterResumed);
        Assert.Contains("Update 4", owner.Log);

        // The yield comes first so that the exception is thrown from the frame loop and not from
        // the StartCoroutine call.
        IEnumerator Boom() { yield return null; throw new InvalidOperationException("routine exploded"); }
        IEnumerator Survivor() { while (true) { survivor++; yield return null; } }
        // A failed routine counts as done, so one that waits on it goes on instead of hanging.
        IEnumerator Waiter() { yield return bad; waiterResumed = true; }
    }

    [Fact]
    public void ExceptionInAWaitConditionIsLoggedAndStopsOnlyThatRoutine()
    {
        var (host, owner) = Make();
        var bad = owner.StartCoroutine(BadWait());
        int other = 0;
        owner.StartCoroutine(Other());
        host.RunFrames(3);
        Assert.True(bad.IsDone);
        Assert.True(host.Scene.Log.Contains("condition exploded", LogLevel.Error));
        Assert.Equal(4, other);

        // The exception comes from the condition and not from the routine's own body, so
        // evaluating a wait needs the same protection as taking a step.
        static IEnumerator BadWait() { yield return new WaitUntil(() => throw new InvalidOperationException("condition exploded")); }
        IEnumerator Other() { while (true) { other++; yield return null; } }
    }

    [Fact]
    public void RoutinesStopWhenTheOwnerIsDeactivatedAndDoNotResumeWhenReactivated()
    {
        var (host, owner) = Make();
        int steps = 0;
        owner.StartCoroutine(Loop());
        owner.StartCoroutine(Later());
        host.RunFrames(2);
        Assert.Equal(3, steps);

        owner.gameObject.SetActive(false);
        // The count is already zero before another frame runs, so the stop happens within
        // SetActive.
        Assert.Equal(0, owner.RunningRoutineCount);
        host.RunFrames(2);
        owner.gameObject.SetActive(true);
        // These 120 frames are two seconds, longer than Later's wait, so a surviving wait would
        // show up as an extra 100 steps.
        host.RunFrames(120);
        Assert.Equal(3, steps);
        Assert.Equal(0, owner.RunningRoutineCount);

        IEnumerator Loop() { while (true) { steps++; yield return null; } }
        IEnumerator Later() { yield return new WaitForSeconds(1); steps += 100; }
    }

    [Fact]
    public void RoutinesStopWhenAParentIsDeactivated()
    {
        var (host, owner) = Make();
        var parent = new GameObject("parent");
        owner.transform.SetParent(parent.transform);
        int steps = 0;
        owner.StartCoroutine(Loop());
        parent.SetActive(false);
        // No frame runs between the two calls, so the routine must be stopped by the deactivation
        // itself. A check made only once per frame would see an active parent and let it continue.
        parent.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(1, steps);

        IEnumerator Loop() { while (true) { steps++; yield return null; } }
    }

    [Fact]
    public void RoutinesStopWhenTheOwnerIsDestroyed()
    {
        var (host, owner) = Make();
        int steps = 0;
        owner.StartCoroutine(Loop());
        // The component stays alive until the end of the next frame, which is why its routine
        // still gets a turn there.
        Component.Destroy(owner);
        host.RunFrames(3);
        Assert.Equal(2, steps); // the first step at start, one more in the frame of the destroy
        Assert.Equal(0, host.Scene.Routines.Count);

        IEnumerator Loop() { while (true) { steps++; yield return null; } }
    }

    [Fact]
    public void DisablingTheComponentKeepsItsRoutinesRunning()
    {
        var (host, owner) = Make();
        int steps = 0;
        owner.StartCoroutine(Loop());
        // Disabling the component differs from deactivating its object: the routine goes on and
        // reaches 1 + 3 = 4 steps.
        owner.enabled = false;
        host.RunFrames(3);
        Assert.Equal(4, steps);

        IEnumerator Loop() { while (true) { steps++; yield return null; } }
    }

    [Fact]
    public void RoutineOnAnInactiveObjectIsRefusedWithAWarning()
    {
        var (host, owner) = Make();
        owner.gameObject.SetActive(false);
        bool ran = false;
        Assert.Null(owner.StartCoroutine(Run()));
        host.RunFrames(2);
        Assert.False(ran);
        Assert.True(host.Scene.Log.Contains("routine not started", LogLevel.Warning));
        // The owner is still inactive here, so the null check has to come before the refusal that
        // returns null with a warning.
        Assert.Throws<ArgumentNullException>(() => owner.StartCoroutine(null));

        IEnumerator Run() { ran = true; yield break; }
    }

    [Fact]
    public void InvokeCallsBackAfterTheDelay()
    {
        var (host, owner) = Make();
        int calledAt = -1;
        owner.Invoke(() => calledAt = host.Scene.time.frameCount, 0.5f);
        host.RunFrames(40);
        // Half a second is 30 frames, counted from frame 1, where Make left the scene.
        Assert.Equal(1 + 30, calledAt);
    }
}

/// <summary>
/// Covers a routine started while its component is being destroyed, when a clean-up of routines may
/// already have taken place.
/// </summary>
public class RoutineOnDestroyTests
{
    sealed class FadeOnDestroy : Behaviour
    {
        public int steps;
        public override void OnDestroy() => StartCoroutine(Fade());
        /// <summary>
        /// The yield comes before the count, so steps stays at 0 if the routine is refused or
        /// stopped at once, and rises as soon as it is resumed even once.
        /// </summary>
        IEnumerator Fade() { while (true) { yield return null; steps++; } }
    }

    [Fact]
    public void RoutineStartedInOnDestroyDoesNotOutliveTheComponent()
    {
        var host = EngineHosts.Make();
        var fade = new GameObject("a").AddComponent<FadeOnDestroy>();
        host.RunFrames(1);
        Component.Destroy(fade);
        host.RunFrames(5);
        Assert.Equal(0, fade.steps);
        Assert.Equal(0, host.Scene.Routines.Count);
    }
}
