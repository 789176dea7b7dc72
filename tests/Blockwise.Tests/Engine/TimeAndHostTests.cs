/*
 * Checks the frame loop's time arithmetic, the host's run helpers, input flags, scene systems,
 * end-of-frame hooks and the sound queue. The expected numbers rest on 60 frames a second and a
 * fixed step of 0.02 s, so one second gives 60 frames and 50 steps. Hosts from EngineHosts.Make
 * start at frame 0, and objects made afterwards join their scene without being passed it, so the
 * host comes first. Probe behaviours record what they see during a phase, and the test reads their
 * lists once the frames have run.
 */
namespace Blockwise.Tests.Engine;

public class TimeAndHostTests
{
    /// <summary>Notes the delta time it sees in each phase.</summary>
    sealed class DeltaProbe : Behaviour
    {
        public readonly List<float> updateDeltas = new(), fixedDeltas = new();
        public override void Update() => updateDeltas.Add(Time.deltaTime);
        public override void FixedUpdate() => fixedDeltas.Add(Time.deltaTime);
    }

    sealed class InputProbe : Behaviour
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// The order of these checks fixes the order of entries within one frame. "held" leaves out
        /// the frame of the press, so a press gives one "down" and then a "held" for each further
        /// frame until release.
        /// </summary>
        public override void Update()
        {
            if (Input.GetMouseButtonDown(0)) seen.Add($"down {Input.mousePosition.X},{Input.mousePosition.Y}");
            if (Input.GetMouseButtonUp(0)) seen.Add($"up {Input.mousePosition.X},{Input.mousePosition.Y}");
            if (Input.GetKeyDown(KeyCode.Escape)) seen.Add("back");
            if (Input.inputString.Length > 0) seen.Add("typed " + Input.inputString);
            if (Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0)) seen.Add("held");
        }
    }

    [Fact]
    public void SixtyFramesMakeOneSecondAndFiftyFixedSteps()
    {
        var host = EngineHosts.Make();
        host.RunFrames(60);
        var t = host.Scene.time;
        Assert.Equal(60, t.frameCount);
        Assert.Equal(1f, t.time, 4);
        Assert.Equal(1f, t.unscaledTime, 4);
        Assert.Equal(50, t.fixedStepCount);
        Assert.Equal(1f, t.fixedTime, 4);
    }

    [Fact]
    public void DeltaTimeIsTheFixedStepInsideFixedUpdate()
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("a").AddComponent<DeltaProbe>();
        host.RunFrames(10);
        Assert.All(probe.updateDeltas, d => Assert.Equal(1f / 60f, d, 5));
        // Assert.All passes on an empty list, so this makes sure that fixed steps really ran: ten
        // frames are 1/6 s, enough for eight.
        Assert.NotEmpty(probe.fixedDeltas);
        Assert.All(probe.fixedDeltas, d => Assert.Equal(0.02f, d, 5));
    }

    [Fact]
    public void TimeScaleSlowsGameTimeAndFixedStepsButNotUnscaledTime()
    {
        var host = EngineHosts.Make();
        host.Scene.time.timeScale = 0.5f;
        host.RunFrames(60);
        var t = host.Scene.time;
        Assert.Equal(0.5f, t.time, 4);
        Assert.Equal(1f, t.unscaledTime, 4);
        // Sixty frames at half speed are 0.5 s of game time, and 0.5 / 0.02 gives 25 steps.
        Assert.Equal(25, t.fixedStepCount);

        t.timeScale = 0;
        host.RunFrames(60);
        Assert.Equal(0.5f, t.time, 4);
        Assert.Equal(25, t.fixedStepCount);
        Assert.Equal(0f, t.deltaTime);
        // A pause zeroes only the scaled delta, while the unscaled one still reports a full frame.
        Assert.Equal(1f / 60f, t.unscaledDeltaTime, 5);
    }

    [Fact]
    public void LongFrameIsCutToTheMaximumDelta()
    {
        var host = EngineHosts.Make();
        host.Scene.Tick(5f);
        Assert.Equal(1f / 3f, host.Scene.time.time, 4);
        // The 5 s are cut to 1/3 s, and 0.333 / 0.02 = 16.7 leaves 16 whole steps.
        Assert.Equal(16, host.Scene.time.fixedStepCount);
        // A negative delta must not turn game time back.
        host.Scene.Tick(-1f);
        Assert.Equal(1f / 3f, host.Scene.time.time, 4);
    }

    [Fact]
    public void NonPositiveFixedStepDoesNotHangTheFrame()
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("a").AddComponent<DeltaProbe>();
        host.Scene.time.fixedDeltaTime = 0;
        // A loop that catches up in steps of zero would never finish. Running it as a task with a
        // time limit turns such a hang into a failed assertion.
        var run = Task.Run(() => host.RunFrames(3));
        Assert.True(run.Wait(TimeSpan.FromSeconds(10)), "the frame loop hung");
        Assert.Equal(3, probe.updateDeltas.Count);
    }

    /// <summary>
    /// A part of a frame is rounded up: 0.01 s is shorter than 1/60 s but still runs one frame.
    /// Zero seconds runs none.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 0)]
    public void RunForRunsWholeFrames(float seconds, int frames)
    {
        var host = EngineHosts.Make();
        host.RunFor(seconds);
        Assert.Equal(frames, host.Scene.time.frameCount);
    }

    [Fact]
    public void RunForCountsHostTimeWhileTheGameIsSlowed()
    {
        var host = EngineHosts.Make();
        host.Scene.time.timeScale = 0.5f;
        // The length is measured in host time, so half speed still means 60 frames, and only the
        // game time they add is halved.
        host.RunFor(1f);
        Assert.Equal(60, host.Scene.time.frameCount);
        Assert.Equal(0.5f, host.Scene.time.time, 4);
    }

    [Fact]
    public void RunUntilStopsOnTheFrameTheConditionHolds()
    {
        var host = EngineHosts.Make();
        Assert.True(host.RunUntil(() => host.Scene.time.frameCount >= 42));
        Assert.Equal(42, host.Scene.time.frameCount);
        // The condition is tested before any frame runs, so one that already holds leaves the
        // frame count at 42.
        Assert.True(host.RunUntil(() => true));
        Assert.Equal(42, host.Scene.time.frameCount);
    }

    [Fact]
    public void RunUntilReturnsFalseWhenTheTimeoutRunsOut()
    {
        var host = EngineHosts.Make();
        Assert.False(host.RunUntil(() => false, 2f));
        Assert.Equal(2f, host.Scene.time.time, 2);
    }

    [Fact]
    public void RunUntilTimesOutEvenWhileTheGameIsPaused()
    {
        var host = EngineHosts.Make();
        host.Scene.time.timeScale = 0;
        var run = Task.Run(() => host.RunUntil(() => false, 1f));
        Assert.True(run.Wait(TimeSpan.FromSeconds(20)), "RunUntil never gave up");
        Assert.False(run.Result);
        // The timeout counts host time, because game time stands still at scale 0. One extra frame
        // is allowed for rounding when 1/60 s is added up to one second.
        Assert.InRange(host.Scene.time.frameCount, 60, 61);
    }

    [Fact]
    public void TenMinutesOfGameTimeWithTwoHundredIdleObjectsRuns()
    {
        var host = EngineHosts.Make(scene =>
        {
            var sprite = new Sprite();
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("idle" + i);
                go.AddComponent<IdleBehaviour>();
                go.AddComponent<SpriteRenderer>().sprite = sprite;
                go.AddComponent<BoxCollider2D>();
            }
        });
        host.RunFor(600f);
        // Ten minutes are 600 * 60 = 36000 frames and 600 * 50 = 30000 fixed steps. Exact counts
        // after so many additions would expose rounding errors that build up.
        Assert.Equal(36000, host.Scene.time.frameCount);
        Assert.Equal(600.0, host.Scene.time.timeAsDouble, 2);
        Assert.Equal(30000, host.Scene.time.fixedStepCount);
        Assert.Equal(200, host.Scene.ObjectCount);
    }

    [Fact]
    public void PointerFlagsLastOneFrame()
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("a").AddComponent<InputProbe>();
        host.RunFrames(1);
        host.PointerDown(new Vector2(10, 20));
        host.RunFrames(1);
        host.PointerMove(new Vector2(30, 40));
        host.PointerUp(new Vector2(30, 40));
        host.RunFrames(1);
        // The pointer calls on the host run a frame themselves: "down" comes from PointerDown, the
        // two "held" from RunFrames and PointerMove, and "up" from PointerUp. The last frame adds
        // nothing, since the flags are cleared by then.
        Assert.Equal(new[] { "down 10,20", "held", "held", "up 30,40" }, probe.seen);
        Assert.False(host.Scene.input.pointerHeld);
        // The press position stays where the pointer went down, although the pointer has moved and
        // been released since.
        Assert.Equal(new Vector2(10, 20), host.Scene.input.pressPosition);
    }

    [Fact]
    public void BackKeyAndTypedTextLastOneFrame()
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("a").AddComponent<InputProbe>();
        host.RunFrames(1);
        host.PressBack();
        host.Type("abc");
        host.RunFrames(1);
        // The whole list is compared, so a key or text that lasted into another frame would show
        // up as a repeated entry.
        Assert.Equal(new[] { "back", "typed abc" }, probe.seen);
    }

    [Fact]
    public void UpWithoutDownIsIgnored()
    {
        var host = EngineHosts.Make();
        host.Scene.input.PointerUp(new Vector2(5, 5));
        Assert.False(host.Scene.input.pointerUpThisFrame);
    }

    [Fact]
    public void TapInOneFrameStillReportsDownAndUp()
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("a").AddComponent<InputProbe>();
        host.RunFrames(1);
        // Calling the scene's input directly runs no frame, so press and release both fall into
        // the next one. Both flags must survive until then, and "held" must not appear.
        host.Scene.input.PointerDown(new Vector2(1, 2));
        host.Scene.input.PointerUp(new Vector2(1, 2));
        host.RunFrames(1);
        Assert.Equal(new[] { "down 1,2", "up 1,2" }, probe.seen);
    }

    [Fact]
    public void ScenesOnDifferentThreadsKeepTheirOwnTime()
    {
        var hosts = Enumerable.Range(0, 4).Select(_ => EngineHosts.Make()).ToArray();
        // The hosts are made on one thread but may run on several at once. Their different frame
        // counts, 100 to 400, would reveal any time state shared between scenes.
        Parallel.For(0, hosts.Length, i => hosts[i].RunFrames(100 * (i + 1)));
        for (int i = 0; i < hosts.Length; i++) Assert.Equal(100 * (i + 1), hosts[i].Scene.time.frameCount);
    }

    [Fact]
    public void ManualClockMovesOnlyWhenTold()
    {
        var start = new DateTime(2024, 3, 1, 23, 59, 0);
        var clock = new ManualClock(start);
        var host = new HeadlessHost(new SceneOptions { Clock = clock, Platform = new DefaultPlatform() });
        host.RunFor(10);
        // Ten seconds of frames leave the wall clock alone, as it is separate from scene time.
        Assert.Equal(start, host.Scene.Clock.Now);
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(new DateTime(2024, 3, 2, 0, 1, 0), host.Scene.Clock.Now);
    }

    [Fact]
    public void AShiftedClockStartsOnItsDateAtTheTimeOfDayAndRunsOnWithItsSource()
    {
        var source = new ManualClock(new DateTime(2025, 6, 10, 23, 59, 30));
        var clock = new ShiftedClock(new DateTime(2026, 2, 28, 8, 0, 0), source);
        // Only the date is taken from the first argument; its 08:00 is ignored and the time of day
        // comes from the source. One minute later the clock passes midnight into 1 March, as 2026
        // is not a leap year.
        Assert.Equal(new DateTime(2026, 2, 28, 23, 59, 30), clock.Now);
        source.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(new DateTime(2026, 3, 1, 0, 0, 30), clock.Now);
    }

    [Fact]
    public void SceneSystemsAreSteppedWithTheFrame()
    {
        var host = EngineHosts.Make();
        var system = host.Scene.Service<CountingSystem>();
        // The first request creates the system and later ones return the same instance, which is
        // stepped without further registration.
        Assert.Same(system, host.Scene.Service<CountingSystem>());
        host.RunFrames(60);
        Assert.Equal(60, system.frames);
        Assert.Equal(50, system.fixedSteps);
    }

    [Fact]
    public void ReplacedSceneSystemIsNoLongerStepped()
    {
        var host = EngineHosts.Make();
        var old = host.Scene.Service<CountingSystem>();
        host.RunFrames(1);
        var replacement = new CountingSystem();
        host.Scene.SetService(replacement);
        // Setting the same instance twice must not register it twice, or it would count 6 frames
        // instead of 3.
        host.Scene.SetService(replacement);
        host.RunFrames(3);
        Assert.Equal(1, old.frames);
        Assert.Equal(3, replacement.frames);
        Assert.Same(replacement, host.Scene.Service<CountingSystem>());
    }

    sealed class CountingSystem : ISceneSystem
    {
        public int frames, fixedSteps;
        public void FixedStep(float dt) => fixedSteps++;
        public void FrameStep(float dt) => frames++;
    }

    [Fact]
    public void EndOfFrameHookRunsAfterDestroysAndMayAddAnotherHook()
    {
        var host = EngineHosts.Make();
        var go = new GameObject("x");
        bool destroyedWhenHookRan = false;
        bool added = false;
        int second = 0;
        host.Scene.AddEndOfFrameHook(() =>
        {
            destroyedWhenHookRan = go.IsDestroyed;
            // Hooks run in every frame, so without this flag each run would add one more.
            if (added) return;
            added = true;
            host.Scene.AddEndOfFrameHook(() => second++);
        });
        GameObject.Destroy(go);
        host.RunFrames(3);
        Assert.True(destroyedWhenHookRan);
        // The second hook is added during frame 1 and runs in frames 2 and 3. Whether it also runs
        // in the frame that added it is left open, so both 2 and 3 pass.
        Assert.InRange(second, 2, 3);
        // Adding to a list while it is being enumerated throws with this text, so its absence
        // shows that the hooks can grow during their own pass.
        Assert.False(host.Scene.Log.Contains("Collection was modified"));
    }

    sealed class Speaker : Behaviour
    {
        public AudioSource source;
        public override void Update() => source.PlayOneShot("frame " + Time.frameCount);
    }

    [Fact]
    public void SoundRequestsAHostDoesNotTakeAreDroppedAfterAFrameWhileADrainingHostGetsEveryOne()
    {
        var host = EngineHosts.Make();
        var go = new GameObject("speaker");
        var speaker = go.AddComponent<Speaker>();
        speaker.source = go.AddComponent<AudioSource>();
        // Asked while the scene is built, before any frame: a host that drains after the first frame hears it.
        speaker.source.PlayOneShot("at build");
        host.RunFrames(1);
        Assert.Equal(new[] { "at build", "frame 1" }, host.Scene.Audio.Drain().Select(c => c.Clip));

        // A host without sound never drains: the requests of a frame last until the next one, no longer.
        host.RunFrames(10_000);
        // One frame ran before these 10,000, so the last is number 10001, and only its request is
        // still queued.
        Assert.Equal(new[] { "frame 10001" }, host.Scene.Audio.Drain().Select(c => c.Clip));
        host.RunFrames(1);
        Assert.Equal(new[] { "frame 10002" }, host.Scene.Audio.Drain().Select(c => c.Clip));
    }
}
