/*
 * Exercises the tween engine from outside: a test builds tweens or sequences on objects in a
 * headless scene, steps the host by whole frames of 1/60 s, then compares values, callback counts
 * and frame numbers. The ease curves are also evaluated directly, with no frames run. Durations
 * are chosen to land on frame boundaries, so a check made one frame early or late can give another
 * result. End values are mostly compared exactly, values in mid-flight to three decimals. xUnit
 * constructs the class anew for each test case, so the host, its scene and its running tweens are
 * not shared between cases.
 */
using Blockwise.Engine;

namespace Blockwise.Tests.Engine;

public class TweenTests
{
    /// <summary>
    /// The fixed seed keeps anything drawn from the scene's random source the same from run to run.
    /// </summary>
    readonly HeadlessHost host = new(new SceneOptions { RandomSeed = 7 });
    Scene Scene => host.Scene;

    /// <summary>
    /// Passes the scene explicitly, so the object belongs to this test's host and its tweens
    /// advance when that host runs frames.
    /// </summary>
    GameObject Make(string name = "thing") => new(name, scene: Scene);

    /// <summary>60 frames per second: frame n ends at n/60 s.</summary>
    void RunSeconds(float seconds) => host.RunFrames((int)Math.Round(seconds * 60));

    /// <summary>
    /// Expected progress at half time, worked out from the curve formulas. InCubic gives 0.5 cubed
    /// = 0.125, and OutCubic mirrors it as 1 - 0.125 = 0.875. OutBounce at 0.5 is in its second
    /// arc: 7.5625 * (0.5 - 1.5/2.75)^2 + 0.75 = 0.765625.
    /// </summary>
    public static TheoryData<Ease, float> HalfTimeValues => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InQuart, 0.0625f },
        { Ease.InOutSine, 0.5f },
        { Ease.OutBounce, 0.765625f },
    };

    [Theory]
    [MemberData(nameof(HalfTimeValues))]
    public void ValueAtHalfTimeFollowsTheEase(Ease ease, float fraction)
    {
        var t = Make().transform;
        // A start away from zero shows that the ease is applied to the distance from start to end.
        // With InQuad, X must be 2 + 10 * 0.25 = 4.5 and Y 4 * 0.25 = 1.
        t.localPosition = new Vector3(2, 0, 0);
        t.TweenLocalMove(new Vector3(12, 4, 0), 1f).SetEase(ease);

        RunSeconds(0.5f);

        Assert.Equal(2 + 10 * fraction, t.localPosition.X, 3);
        Assert.Equal(4 * fraction, t.localPosition.Y, 3);
    }

    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static IEnumerable<object[]> AllEases => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // The ends are compared without tolerance because a finished tween must land exactly on
        // its end value. Progress outside 0 to 1 is clamped: -3 counts as 0 and 7 as 1.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -3f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 7f));
        // In between, just finiteness is required, since some curves leave the 0 to 1 range on
        // purpose.
        for (float p = 0.05f; p < 1f; p += 0.05f) Assert.True(float.IsFinite(EaseFunctions.Evaluate(ease, p)));
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.OutQuad, false)]
    public void OnlyBackAndElasticEasesOvershoot(Ease ease, bool overshoots)
    {
        // Samples progress from 0.01 to 0.99 and keeps the highest value. The margin of 0.0001
        // above 1 stops rounding in a curve that merely approaches 1 from counting as an
        // overshoot.
        float peak = 0;
        for (int i = 1; i < 100; i++) peak = MathF.Max(peak, EaseFunctions.Evaluate(ease, i / 100f));
        Assert.Equal(overshoots, peak > 1.0001f);
    }

    [Fact]
    public void DelayedTweenTakesItsStartValueWhenTheDelayEnds()
    {
        var t = Make().transform;
        // The whole run takes 1.5 s: 0.5 s of waiting, then 1 s of movement. The start value must
        // be read after the wait, otherwise the move to 6 below would be overwritten by a path
        // beginning at 0.
        var tween = t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        int starts = 0;
        tween.OnStart(() => starts++);

        RunSeconds(0.25f);
        Assert.Equal(0f, t.localPosition.X);
        t.localPosition = new Vector3(6, 0, 0); // moved by someone else during the delay
        Assert.Equal(0, starts);

        RunSeconds(0.75f); // 0.5 s into the tween itself
        Assert.Equal(1, starts);
        // The path now runs from 6 to 10, so halfway is 6 + 4 * 0.5 = 8. A start value captured at
        // creation would give 5.
        Assert.Equal(6f, tween.StartValue.X);
        Assert.Equal(8f, t.localPosition.X, 3);
    }

    [Fact]
    public void CompletionRunsOnceInTheFrameTheTweenEndsWithTheExactEndValue()
    {
        var t = Make().transform;
        int completedAtFrame = -1, completions = 0, updates = 0;
        // OutBack goes past its target before settling, so the exact scale checked at the end
        // shows that the last frame writes the end value itself. The single number 3 applies to
        // all three axes.
        var tween = t.TweenScale(3f, 0.5f).SetEase(Ease.OutBack)
            .OnUpdate(() => updates++)
            .OnComplete(() => { completions++; completedAtFrame = Scene.time.frameCount; });

        // The tween lasts 0.5 * 60 = 30 frames, so after 29 it must still be active and
        // uncompleted.
        host.RunFrames(29);
        Assert.Equal(0, completions);
        Assert.True(tween.IsActive);
        host.RunFrames(1);
        Assert.Equal(30, completedAtFrame);
        Assert.Equal(new Vector3(3, 3, 3), t.localScale);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);

        // Extra frames show that a finished tween is no longer driven: the update count stays at
        // 30, which includes the final frame, and the scene holds no active tween.
        host.RunFrames(10);
        Assert.Equal(1, completions);
        Assert.Equal(30, updates);
        Assert.Equal(0, Tweens.ActiveCount(Scene));
    }

    /// <summary>
    /// With a duration of zero, elapsed time divided by duration has no usable value, yet a single
    /// frame must write the end colour and report completion.
    /// </summary>
    [Fact]
    public void ZeroDurationTweenEndsOnItsFirstFrame()
    {
        var r = Make().AddComponent<SpriteRenderer>();
        bool done = false;
        r.TweenColor(Color.red, 0f).OnComplete(() => done = true);
        host.RunFrames(1);
        Assert.True(done);
        Assert.Equal(Color.red, r.color);
    }

    [Fact]
    public void SequencePlaysPartsAndCallbacksInTimelineOrder()
    {
        var t = Make().transform;
        var log = new List<(string what, int frame)>();
        void Note(string what) => log.Add((what, Scene.time.frameCount));

        // Timeline: the move covers 0 to 0.5 s, the interval 0.5 to 0.75 s, and callbacks take no
        // time. InsertCallback uses an absolute time, so "at 0.1" falls inside the move although
        // it is added last.
        var seq = Tween.Sequence(Scene)
            .AppendCallback(() => Note("begin"))
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnStart(() => Note("move start")).OnComplete(() => Note("move done")))
            .AppendCallback(() => Note("after move"))
            .AppendInterval(0.25f)
            .AppendCallback(() => Note("after pause"))
            .InsertCallback(0.1f, () => Note("at 0.1"))
            .OnComplete(() => Note("sequence done"));

        Assert.Equal(0.75f, seq.Duration, 5);
        RunSeconds(1f);

        // Entries at the same time keep a fixed order: in frame 30 the move completes before the
        // callback appended after it, and in frame 45 the last callback runs before the sequence's
        // own OnComplete.
        Assert.Equal(new[] { "begin", "move start", "at 0.1", "move done", "after move", "after pause", "sequence done" },
            log.Select(e => e.what));
        var at = log.ToDictionary(e => e.what, e => e.frame);
        // The callback at time 0 runs with the first frame, not while the sequence is being built.
        Assert.Equal(1, at["begin"]);
        Assert.Equal(6, at["at 0.1"]);        // 6/60 = 0.1
        Assert.Equal(30, at["move done"]);
        Assert.Equal(30, at["after move"]);
        Assert.Equal(45, at["after pause"]);
        Assert.Equal(45, at["sequence done"]);
        Assert.Equal(1f, t.localPosition.X);
    }

    /// <summary>
    /// Complete is called before any frame has run, so the whole timeline is crossed in one step.
    /// Parts must still be finished and started one after another: the second move has to read x=1
    /// as its start, which holds only if the first has already written its end value.
    /// </summary>
    [Fact]
    public void FrameJumpingOverSeveralPartsStillRunsThemInOrder()
    {
        var t = Make().transform;
        var log = new List<string>();
        var seq = Tween.Sequence(Scene)
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 0.1f).OnComplete(() => log.Add($"first done at x={t.localPosition.X}")))
            .InsertCallback(0.05f, () => log.Add("middle of first"))
            .Append(t.TweenLocalMove(new Vector3(5, 0, 0), 0.1f).OnStart(() => log.Add($"second starts from x={t.localPosition.X}")))
            .AppendCallback(() => log.Add("end"));

        seq.Complete();

        Assert.Equal(new[] { "middle of first", "first done at x=1", "second starts from x=1", "end" }, log);
        Assert.Equal(5f, t.localPosition.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void AppendedTweensChainFromEachOthersEndValues()
    {
        var t = Make().transform;
        // Join starts its tween together with the one appended just before it, so the scaling
        // covers 0.5 to 1 s alongside the second move, and the total stays at 1 s.
        var seq = Tween.Sequence(Scene)
            .Append(t.TweenLocalMove(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(2, 4, 0), 0.5f).SetEase(Ease.Linear))
            .Join(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear));

        RunSeconds(0.25f);
        Assert.Equal(new Vector3(1, 0, 0), Round(t.localPosition));
        // The scale must be untouched while its part has not begun.
        Assert.Equal(Vector3.One, t.localScale);
        RunSeconds(0.5f);
        // At 0.75 s the second part is halfway: Y is 4 * 0.5 = 2 and the scale 1 + 1 * 0.5 = 1.5.
        // X stays at 2 because the second move starts from where the first ended.
        Assert.Equal(new Vector3(2, 2, 0), Round(t.localPosition));
        Assert.Equal(1.5f, t.localScale.X, 3);
        RunSeconds(0.5f);
        Assert.Equal(new Vector3(2, 4, 0), t.localPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void PrependIntervalAndInsertPlaceTweensOnTheTimeline()
    {
        var a = Make("a").transform;
        var b = Make("b").transform;
        // Before the prepend, a covers 0 to 0.5 s and b 0.25 to 0.75 s. Prepending 0.5 s shifts
        // both, giving 0.5 to 1 s and 0.75 to 1.25 s, hence the duration of 1.25.
        var seq = Tween.Sequence(Scene)
            .Append(a.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, b.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.5f);

        Assert.Equal(1.25f, seq.Duration, 5);
        RunSeconds(0.5f);
        Assert.Equal(0f, a.localPosition.X, 3);
        RunSeconds(0.25f); // 0.75 s: a is halfway, b has just begun
        Assert.Equal(0.5f, a.localPosition.X, 3);
        Assert.Equal(0f, b.localPosition.X, 3);
        RunSeconds(0.5f);
        Assert.Equal(1f, b.localPosition.X);
    }

    [Fact]
    public void SequenceCannotChangeOnceStartedNorTakeARunningTween()
    {
        var t = Make().transform;
        var running = t.TweenLocalMove(Vector3.One, 1f);
        var seq = Tween.Sequence(Scene).AppendInterval(1f);
        // One frame is enough to count as started, both for the sequence and for the single tween.
        // From then on the timeline is fixed, and a tween already running by itself cannot be
        // adopted by a sequence.
        host.RunFrames(1);

        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence(Scene).Append(running));
    }

    [Fact]
    public void KillStopsWhereItIsAndCompleteJumpsToTheEnd()
    {
        var a = Make("a").transform;
        var b = Make("b").transform;
        var completed = new List<string>();
        var ta = a.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("a"));
        var tb = b.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("b"));
        RunSeconds(0.5f);

        // A plain Kill leaves the value at 5 and skips OnComplete, while complete: true first
        // writes 10 and calls it. The extra second runs past the normal end, so a tween still
        // running would show up in the position or in the list.
        ta.Kill();
        tb.Kill(complete: true);
        RunSeconds(1f);

        Assert.Equal(5f, a.localPosition.X, 3);
        Assert.Equal(10f, b.localPosition.X);
        Assert.Equal(new[] { "b" }, completed);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void KillByTargetTouchesOnlyThatTargetAndMatchesItsObject()
    {
        var go = Make("a");
        var other = Make("b").transform;
        var sprite = go.AddComponent<SpriteRenderer>();
        go.transform.TweenLocalMove(Vector3.One, 1f);
        sprite.TweenFade(0f, 1f);
        var kept = other.TweenLocalMove(Vector3.One, 1f);
        // This tween works through a getter and setter and has no object of its own, so SetTarget
        // is what lets a kill by object find it.
        var byValue = Tween.To(() => 0f, _ => { }, 1f, 1f, Scene).SetTarget(go);

        Assert.True(Tweens.IsTweening(sprite, Scene));
        // The three are the move on the object's transform, the fade on its sprite renderer and
        // the value tween bound to the object itself. No frame has run yet, so tweens can be found
        // as soon as they are created.
        Assert.Equal(3, Tweens.Kill(go, scene: Scene));
        Assert.False(Tweens.IsTweening(go, Scene));
        Assert.False(byValue.IsActive);
        Assert.True(kept.IsActive);
        Assert.Equal(1, Tweens.ActiveCount(Scene));
    }

    /// <summary>
    /// An endless tween has no final end to jump to, so Complete goes to the end of the current
    /// pass. At 3.5 s the fourth pass is halfway from 10 back to 0, so v is 5 and completing gives
    /// 0, not 10.
    /// </summary>
    [Fact]
    public void CompletingAnEndlessTweenFinishesTheLoopItIsIn()
    {
        float v = 0;
        var tween = Tween.To(() => v, x => v = x, 10f, 1f, Scene).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        RunSeconds(3.5f); // on the way back of the fourth pass
        Assert.True(tween.IsActive);
        Assert.Equal(5f, v, 3);

        tween.Complete();
        Assert.Equal(0f, v);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Three passes of 1 s each between 0 and 10. At 1.25 s the second pass is a quarter done: Yoyo
    /// is coming back at 10 - 2.5 = 7.5, while Restart has begun again and stands at 2.5. At 4 s
    /// all passes are over and the value rests at the end of the third.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 0.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 4f, 10f)]  // three passes end at the far end
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    [InlineData(LoopType.Restart, 4f, 10f)]
    public void LoopsRestartOrGoBackAndForth(LoopType type, float at, float expected)
    {
        float v = 0;
        int completions = 0;
        Tween.To(() => v, x => v = x, 10f, 1f, Scene).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => completions++);
        RunSeconds(at);
        Assert.Equal(expected, v, 3);
        // OnComplete belongs to the whole run of loops, so it stays at 0 until 3 s have passed and
        // is not called per pass.
        Assert.Equal(at >= 3f ? 1 : 0, completions);
    }

    [Fact]
    public void YoyoWithAnEvenNumberOfPassesEndsWhereItStarted()
    {
        var t = Make().transform;
        t.localScale = new Vector3(2, 2, 2);
        bool done = false;
        // Two passes of 0.25 s fill the 0.5 s: out to 3 and back. The end value is then the start
        // value of 2 read from the transform, and it must be exact.
        t.TweenScale(3f, 0.25f).SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);
        RunSeconds(0.5f);
        Assert.True(done);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
    }

    /// <summary>
    /// A pass lasts 1 s. A quarter into the second pass, X is back at 0.5 and Y at 0, so a restart
    /// must also undo what the second part wrote. The callback at the end of the pass runs once per
    /// pass, three times in all.
    /// </summary>
    [Fact]
    public void LoopingSequenceRestartsItsPartsAndRepeatsCallbacks()
    {
        var t = Make().transform;
        int ticks = 0;
        var seq = Tween.Sequence(Scene)
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => ticks++)
            .SetLoops(3);

        RunSeconds(1.25f); // a quarter into the second pass
        Assert.Equal(1, ticks);
        Assert.Equal(new Vector3(0.5f, 0, 0), Round(t.localPosition));
        RunSeconds(2f);
        Assert.Equal(3, ticks);
        Assert.Equal(new Vector3(1, 1, 0), t.localPosition);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The second pass runs the timeline from 1 s down to 0. At 1.25 s it stands at 0.75, halfway
    /// through the second part, and at 1.75 s at 0.25, halfway through the first. The callback runs
    /// at the end of passes one and three, so ticks ends at 2.
    /// </summary>
    [Fact]
    public void YoyoSequencePlaysBackwardsAndCallbacksRunOnForwardPassesOnly()
    {
        var t = Make().transform;
        int ticks = 0;
        Tween.Sequence(Scene)
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => ticks++)
            .SetLoops(3, LoopType.Yoyo);

        RunSeconds(1.25f); // on the way back, in the second part
        Assert.Equal(new Vector3(1, 0.5f, 0), Round(t.localPosition));
        RunSeconds(0.5f);  // 1.75: back in the first part
        Assert.Equal(new Vector3(0.5f, 0, 0), Round(t.localPosition));
        Assert.Equal(1, ticks);
        RunSeconds(1.5f);
        Assert.Equal(new Vector3(1, 1, 0), t.localPosition);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void TweenOfADestroyedTargetIsDroppedSilently()
    {
        var go = Make();
        var r = go.AddComponent<SpriteRenderer>();
        int calls = 0;
        // Both callbacks feed one counter, so a zero at the end shows that neither ran. The test
        // keeps running past the tween's 1 s to catch a late call.
        var tween = r.TweenFade(0f, 1f).OnComplete(() => calls++).OnKill(() => calls++);
        RunSeconds(0.25f);

        GameObject.Destroy(go);
        RunSeconds(2f);

        Assert.False(tween.IsActive);
        Assert.Equal(0, calls);
        Assert.Equal(0, Tweens.ActiveCount(Scene));
        Assert.DoesNotContain(Scene.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void SequenceSkipsPartsWhoseTargetIsDestroyedAndStillCallsBack()
    {
        var doomed = Make("doomed");
        var kept = Make("kept").transform;
        bool done = false;
        Tween.Sequence(Scene)
            .Append(doomed.transform.TweenLocalMove(Vector3.One, 0.5f))
            .Join(kept.TweenLocalMove(Vector3.One, 0.5f))
            .AppendCallback(() => done = true);
        // One frame starts both moves, so the target disappears while its part is under way. The
        // joined move and the callback at 0.5 s must not depend on it.
        host.RunFrames(1);
        GameObject.Destroy(doomed);
        RunSeconds(1f);

        Assert.True(done);
        Assert.Equal(Vector3.One, kept.localPosition);
        Assert.DoesNotContain(Scene.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// A throwing callback must not cost the tween its remaining updates: the first throws from
    /// OnUpdate yet still reaches 1, and the second throws after its value is written. The
    /// exceptions go to the scene log as errors instead of stopping the frame.
    /// </summary>
    [Fact]
    public void ExceptionsInCallbacksAreLoggedAndTheTweensCarryOn()
    {
        float a = 0, b = 0;
        var first = Tween.To(() => a, v => a = v, 1f, 0.1f, Scene).OnUpdate(() => throw new InvalidOperationException("update boom"));
        var second = Tween.To(() => b, v => b = v, 1f, 0.2f, Scene).OnComplete(() => throw new InvalidOperationException("complete boom"));

        RunSeconds(0.5f);

        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.True(Scene.Log.Contains("update boom", LogLevel.Error));
        Assert.True(Scene.Log.Contains("complete boom", LogLevel.Error));
    }

    /// <summary>
    /// Unlike a throwing callback, a throwing setter ends its tween, because the value can no
    /// longer be applied. The other tween, updated in the same frames, must still reach its end.
    /// </summary>
    [Fact]
    public void ThrowingSetterKillsOnlyThatTween()
    {
        float b = 0;
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter boom"), 1f, 1f, Scene);
        var good = Tween.To(() => b, v => b = v, 1f, 0.5f, Scene);
        RunSeconds(1f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, b);
        Assert.False(good.IsActive);
        Assert.True(Scene.Log.Contains("setter boom", LogLevel.Error));
    }

    [Fact]
    public void UnscaledTweensIgnoreTheTimeScale()
    {
        float scaled = 0, unscaled = 0;
        Tween.To(() => scaled, v => scaled = v, 1f, 0.5f, Scene).SetEase(Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 0.5f, Scene).SetEase(Ease.Linear).SetUpdate(true);
        // At scale 0 the frames still run but scaled time stands still. SetUpdate(true) selects
        // unscaled time, so 0.25 s of a 0.5 s tween gives 0.5.
        Scene.time.timeScale = 0f;

        RunSeconds(0.25f);

        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void PausedTweenWaitsUntilPlayedAgain()
    {
        float v = 0;
        var tween = Tween.To(() => v, x => v = x, 1f, 1f, Scene).SetEase(Ease.Linear);
        RunSeconds(0.25f);
        // Pausing clears IsPlaying but not IsActive: the tween stays registered and keeps its
        // elapsed time. The second spent paused does not count, so another 0.25 s after Play leads
        // to 0.5.
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        RunSeconds(1f);
        Assert.Equal(0.25f, v, 3);
        tween.Play();
        RunSeconds(0.25f);
        Assert.Equal(0.5f, v, 3);
    }

    [Fact]
    public void NestedTweensAreControlledThroughTheirSequence()
    {
        var t = Make().transform;
        var inner = t.TweenLocalMove(Vector3.One, 1f);
        var seq = Tween.Sequence(Scene).Append(inner);
        // A direct Kill on a tween owned by a sequence is refused with a warning, so the timeline
        // keeps its part. Killing the sequence ends the part with it.
        inner.Kill();
        Assert.True(inner.IsActive);
        Assert.True(Scene.Log.Contains("inside a sequence", LogLevel.Warning));
        seq.Kill();
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void ExtensionsTweenColoursFadesAndAnchors()
    {
        var world = Make("world");
        var sprite = world.AddComponent<SpriteRenderer>();
        var text = world.AddComponent<WorldText>();
        var ui = Make("ui");
        var group = ui.AddComponent<CanvasGroup>();
        var image = ui.AddComponent<Image>();
        var rt = ui.AddComponent<RectTransform>();

        // All these run at once, with sprite and text on the same object, so tweens on different
        // components must not disturb one another. The start values are the components' defaults,
        // such as white and an alpha of 1.
        sprite.TweenColor(new Color(0, 0, 1, 1), 0.5f).SetEase(Ease.Linear);
        text.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        group.TweenFade(0.5f, 0.5f).SetEase(Ease.Linear);
        image.TweenColor(Color.black, 0.5f).SetEase(Ease.Linear);
        rt.TweenAnchorPos(new Vector2(100, -50), 0.5f).SetEase(Ease.Linear);
        world.transform.TweenRotate(90f, 0.5f).SetEase(Ease.Linear);

        RunSeconds(0.25f);
        // Halfway from white to blue, red and green are at 0.5 while blue stays at 1. A fade
        // changes alpha alone, so the text's red remains 1.
        Assert.Equal(0.5f, sprite.color.r, 3);
        Assert.Equal(0.5f, sprite.color.g, 3);
        Assert.Equal(1f, sprite.color.b);
        Assert.Equal(0.5f, text.color.a, 3);
        Assert.Equal(1f, text.color.r);
        Assert.Equal(0.75f, group.alpha, 3);
        Assert.Equal(0.5f, image.color.g, 3);
        Assert.Equal(new Vector2(50, -25), new Vector2(MathF.Round(rt.anchoredPosition.X, 3), MathF.Round(rt.anchoredPosition.Y, 3)));
        Assert.Equal(45f, world.transform.rotation, 3);

        RunSeconds(0.25f);
        Assert.Equal(new Color(0, 0, 1, 1), sprite.color);
        Assert.Equal(0f, text.color.a);
        Assert.Equal(0.5f, group.alpha);
        Assert.Equal(Color.black, image.color);
        Assert.Equal(new Vector2(100, -50), rt.anchoredPosition);
    }

    [Fact]
    public void WorldMoveAndRotateWorkUnderAParent()
    {
        var parent = Make("parent").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localRotation = 30f;
        var child = Make("child").transform;
        // With false the child keeps its local values, so it begins at the parent's position and
        // rotation.
        child.SetParent(parent, false);

        // Both tweens aim at world values. To stand at world angle 0 under a parent turned by 30,
        // the child needs a local angle of -30.
        child.TweenMove(new Vector3(0, 5, 0), 0.5f);
        child.TweenRotate(0f, 0.5f);
        RunSeconds(0.5f);

        Assert.Equal(0f, child.position.X, 3);
        Assert.Equal(5f, child.position.Y, 3);
        Assert.Equal(0f, child.rotation, 3);
        Assert.Equal(-30f, child.localRotation, 3);
    }

    /// <summary>
    /// The runner service is created on demand, so a scene without tweens does not carry one. Kill
    /// must cope with its absence and report 0.
    /// </summary>
    [Fact]
    public void AnIdleSceneHasNoTweenRunner()
    {
        Make();
        host.RunFrames(5);
        Assert.Null(Scene.TryGetService<TweenRunner>());
        Assert.Equal(0, Tweens.Kill(new object(), scene: Scene));
    }

    /// <summary>
    /// Rounds to three decimals so that whole vectors in mid-flight can be compared with
    /// Assert.Equal, whose precision argument is for single numbers.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
