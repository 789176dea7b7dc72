/*
 * Checks value animations, the curves that shape them, curved flight and animator layer switching
 * by stepping a headless host a known number of frames. Item supplies a rig and a placed
 * rectangle; a test then creates an animation, plays it, advances time and reads the value back
 * from the component it drives. With quarter-second frames, a one-second run takes four frames and
 * two frames mark its halfway point. Creating an animation does not start it: Play does, or
 * playOnStart during the first frame.
 */
namespace Blockwise.Tests.UI;

public class UIAnimationTests
{
    // Quarter-second frames keep the elapsed times exact.
    const float Step = 0.25f;

    static (UITestRig rig, RectTransform rt) Item()
    {
        var rig = new UITestRig(Step);
        var rt = rig.Panel("Item");
        // Position (10, 20) and size (100, 50) are the baseline that later assertions use to show
        // the other axis was left alone.
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(100, 50));
        return (rig, rt);
    }

    /// <summary>
    /// Halfway through, the cubic ease-in gives 0.5³ = 0.125 and the ease-out gives 1 − 0.5³ =
    /// 0.875. Scaling from 2 to 6 therefore reads 4 for linear, 2.5 for ease-in and 5.5 for
    /// ease-out.
    /// </summary>
    [Theory]
    [InlineData(UIAnimation.Style.Linear, 0.5f)]
    [InlineData(UIAnimation.Style.EaseIn, 0.125f)]
    [InlineData(UIAnimation.Style.EaseOut, 0.875f)]
    public void StylesAtHalfTime(UIAnimation.Style style, float fraction)
    {
        var (rig, rt) = Item();
        var anim = UIAnimation.ScaleX(rt, 2f, 6f, 1f);
        anim.style = style;
        anim.Play();
        rig.Host.RunFrames(2);
        Assert.Equal(2f + 4f * fraction, rt.transform.localScale.X, 4);
        Assert.Equal(1f, rt.transform.localScale.Y);
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void CustomCurveMayOvershootButColourStaysInRange()
    {
        var (rig, rt) = Item();
        // The middle key returns 1.5 at half time. The scale from 0 to 2 follows it to 3, while
        // the black-to-white blend must stop at white instead of passing 1 per channel.
        var curve = new AnimationCurve(new AnimationCurve.Keyframe(0, 0), new AnimationCurve.Keyframe(0.5f, 1.5f), new AnimationCurve.Keyframe(1, 1));
        var scale = UIAnimation.ScaleY(rt, 0f, 2f, 1f);
        scale.style = UIAnimation.Style.Custom;
        scale.animationCurve = curve;
        scale.Play();

        var image = rt.gameObject.AddComponent<Image>();
        var tint = UIAnimation.Color(image, Color.black, Color.white, 1f);
        tint.style = UIAnimation.Style.Custom;
        tint.animationCurve = curve;
        tint.Play();

        rig.Host.RunFrames(2);
        Assert.Equal(3f, rt.transform.localScale.Y, 4);
        Assert.Equal(Color.white, image.color);
    }

    [Fact]
    public void ZeroDurationAppliesTheEndAndFinishesInTheFirstUpdate()
    {
        var (rig, rt) = Item();
        var anim = UIAnimation.PositionX(rt, 10f, 400f, 0f);
        int finished = 0;
        GameObject finishedWith = null;
        // Records both the call count and the argument, since the callback must fire once and
        // receive the animated object.
        anim.OnAnimationFinished = go => { finished++; finishedWith = go; };
        anim.Play();
        Assert.Equal(10f, rt.anchoredPosition.X);

        // Even with no duration the end value waits for an update; Play alone leaves X at 10. This
        // one frame applies 400, fires the callback and removes the component.
        rig.Host.RunFrames(1);
        Assert.Equal(new Vector2(400f, 20f), rt.anchoredPosition);
        Assert.False(anim.IsPlaying);
        Assert.True(anim.isDestroyed);
        Assert.Equal(1, finished);
        Assert.Same(rt.gameObject, finishedWith);
        Assert.Null(rt.gameObject.GetComponent<UIAnimation>());

        rig.Host.RunFrames(3);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ReverseLoopGoesBackAndForthWithoutEnd()
    {
        var (rig, rt) = Item();
        var anim = UIAnimation.CreateAnimation(UIAnimation.Type.RotationZ, rt.gameObject, false, 0f, 1f, 1f);
        anim.loopType = UIAnimation.LoopType.Reverse;
        int runs = 0;
        anim.OnAnimationFinished = _ => runs++;
        anim.Play();

        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            // Four frames make one full pass, so the samples land on alternating ends: up to 1,
            // back to 0, and so on.
            rig.Host.RunFrames(4);
            seen.Add(rt.transform.localRotation);
        }
        Assert.Equal(new[] { 1f, 0f, 1f, 0f, 1f, 0f }, seen);
        // Half of the seventh pass, heading up again, gives 0.5. The finish callback has fired
        // once per completed pass, hence six runs, and looping keeps the component from being
        // destroyed.
        rig.Host.RunFrames(2);
        Assert.Equal(0.5f, rt.transform.localRotation, 4);
        Assert.True(anim.IsPlaying);
        Assert.False(anim.isDestroyed);
        Assert.Equal(6, runs);
    }

    [Fact]
    public void RepeatLoopStartsOverFromTheSameValue()
    {
        var (rig, rt) = Item();
        var anim = UIAnimation.Width(rt, 100f, 200f, 1f);
        anim.loopType = UIAnimation.LoopType.Repeat;
        anim.Play();
        // The end value 200 is visible on the frame that completes a pass. Two frames later the
        // width is halfway from 100 again, so 150, and the height is never touched.
        rig.Host.RunFrames(4);
        Assert.Equal(200f, rt.sizeDelta.X);
        rig.Host.RunFrames(2);
        Assert.Equal(150f, rt.sizeDelta.X, 3);
        Assert.Equal(50f, rt.sizeDelta.Y);
    }

    [Fact]
    public void FadeOnObjectWithoutGroupAddsANonBlockingGroupAndRemovesIt()
    {
        var (rig, rt) = Item();
        var anim = UIAnimation.Alpha(rt.gameObject, 1f, 0f, 0.5f);
        anim.Play();
        // The rectangle had no group, so the fade brings its own. It does not block raycasts, and
        // canvasGroupAdded records that the animation owns it and must remove it when done.
        var group = rt.gameObject.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        Assert.False(group.blocksRaycasts);
        Assert.True(anim.canvasGroupAdded);

        rig.Host.RunFrames(1);
        Assert.Equal(0.5f, group.alpha, 4);
        // The second quarter second completes the 0.5 second fade, which takes away both the
        // borrowed group and the animation itself.
        rig.Host.RunFrames(1);
        Assert.Null(rt.gameObject.GetComponent<CanvasGroup>());
        Assert.Null(rt.gameObject.GetComponent<UIAnimation>());
    }

    [Fact]
    public void FadeKeepsAGroupTheObjectAlreadyHad()
    {
        var (rig, rt) = Item();
        // This group belongs to the object, so it must outlive the fade as the same instance with
        // its raycast setting unchanged, even at alpha 0.
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        UIAnimation.Alpha(rt.gameObject, 0f, 0.25f).Play();
        rig.Host.RunFrames(2);
        Assert.Same(group, rt.gameObject.GetComponent<CanvasGroup>());
        Assert.True(group.blocksRaycasts);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void CreatorCallDuringAFadeTakesItOverAndKeepsItsFinishAction()
    {
        var (rig, rt) = Item();
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var fadeIn = UIAnimation.Alpha(rt.gameObject, 0f, 1f, 1f);
        int finished = 0;
        fadeIn.OnAnimationFinished = _ => finished++;
        fadeIn.startOnFirstFrame = true;
        fadeIn.Play();
        rig.Host.RunFrames(2);

        // Same object and same type, so the creator hands back the running component with new
        // values instead of adding a second one that would fight over alpha.
        var fadeOut = UIAnimation.Alpha(rt.gameObject, 1f, 0f, 1f);
        Assert.Same(fadeIn, fadeOut);
        Assert.Single(rt.gameObject.GetComponents<UIAnimation>());
        fadeOut.Play();
        // Alpha was 0.5 midway through the fade-in. It jumps to 1 on Play because
        // startOnFirstFrame, set before the takeover, is kept.
        Assert.Equal(1f, group.alpha);
        rig.Host.RunFrames(2);
        Assert.Equal(0.5f, group.alpha, 4);
        // Four frames have passed since the first Play, when the fade-in would have ended. The
        // count is still zero because the takeover restarted the timing; the callback fires when
        // the fade-out ends.
        Assert.Equal(0, finished);
        rig.Host.RunFrames(2);
        Assert.Equal(1, finished);
        Assert.Equal(0f, group.alpha);

        // After it destroyed itself the next creator call brings a fresh one.
        var next = UIAnimation.Alpha(rt.gameObject, 1f, 0.5f);
        Assert.NotSame(fadeOut, next);
    }

    [Fact]
    public void ReusedAnimationKeepsStyleAndLoopButTakesNewValues()
    {
        var (_, rt) = Item();
        var first = UIAnimation.PositionY(rt, 0f, 5f, 1f);
        first.style = UIAnimation.Style.EaseIn;
        first.startDelay = 2f;
        first.destroyOnFinish = false;
        // This overload gives no start value, so useCurrentFrom becomes true. Target, duration and
        // destroyOnFinish are overwritten, while style and delay survive from the earlier setup.
        var again = UIAnimation.PositionY(rt, 9f, 3f);
        Assert.Same(first, again);
        Assert.Equal(UIAnimation.Style.EaseIn, again.style);
        Assert.Equal(2f, again.startDelay);
        Assert.True(again.destroyOnFinish);
        Assert.True(again.useCurrentFrom);
        Assert.Equal(9f, again.toValue);
        Assert.Equal(3f, again.duration);
        // Reuse is per type: X and Y positions on one object are separate components.
        Assert.NotSame(first, UIAnimation.PositionX(rt, 1f, 1f));
    }

    [Fact]
    public void CurrentValueIsTheStartWhenNoneIsGiven()
    {
        var (rig, rt) = Item();
        rt.anchoredPosition = new Vector2(100, 7);
        var anim = UIAnimation.PositionX(rt, 300f, 1f);
        anim.Play();
        // With no start given, the animation takes 100 from the rectangle. Halfway to 300 is then
        // 200, with Y left at 7.
        Assert.Equal(100f, anim.fromValue);
        rig.Host.RunFrames(2);
        Assert.Equal(new Vector2(200, 7), rt.anchoredPosition);
    }

    [Fact]
    public void DelayHoldsTheStartUnlessTheFirstValueIsAppliedAtOnce()
    {
        var (rig, rt) = Item();
        var anim = UIAnimation.Height(rt, 0f, 100f, 1f);
        anim.startDelay = 0.5f;
        anim.Play();
        Assert.False(anim.IsPlaying);
        Assert.Equal(50f, rt.sizeDelta.Y);
        // Two frames use up the 0.5 second delay. The animation now counts as playing but has not
        // yet written its start value of 0, so the height is still 50.
        rig.Host.RunFrames(2);
        Assert.True(anim.IsPlaying);
        Assert.Equal(50f, rt.sizeDelta.Y);
        rig.Host.RunFrames(2);
        // This 50 is the midpoint between 0 and 100, not the untouched height, which happens to be
        // the same number.
        Assert.Equal(50f, rt.sizeDelta.Y, 3);

        // With this flag the start value is written inside Play, before the delay has run out.
        anim.startOnFirstFrame = true;
        anim.Play();
        Assert.Equal(0f, rt.sizeDelta.Y);
    }

    [Fact]
    public void StopHoldsTheValueAndCancelsAPendingStart()
    {
        var (rig, rt) = Item();
        var anim = UIAnimation.ScaleX(rt, 0f, 1f, 1f);
        anim.Play();
        rig.Host.RunFrames(1);
        anim.Stop();
        rig.Host.RunFrames(4);
        // One frame of a one-second run gives 0.25, and the four frames after Stop must not move
        // it.
        Assert.Equal(0.25f, rt.transform.localScale.X, 4);

        anim.startDelay = 0.25f;
        anim.Play();
        // Stopped while still waiting out its delay, so the three frames that follow, well past
        // 0.25 seconds, must not start it.
        anim.Stop();
        rig.Host.RunFrames(3);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void MissingTargetPlaysNothing()
    {
        var rig = new UITestRig(Step);
        // This object has no rectangle to position and no graphic or sprite to tint, so Play must
        // leave both animations idle without throwing.
        var plain = new GameObject("World");
        var anim = UIAnimation.CreateAnimation(UIAnimation.Type.PositionX, plain, false, 0, 5, 1);
        anim.Play();
        Assert.False(anim.IsPlaying);
        var tint = UIAnimation.CreateColorAnimation(plain, false, Color.black, Color.white, 1);
        tint.Play();
        Assert.False(tint.IsPlaying);
        rig.Host.RunFrames(5);
        Assert.Equal(Vector3.Zero, plain.transform.localPosition);
        // Scale and rotation need no target beyond the object itself.
        var spin = UIAnimation.CreateAnimation(UIAnimation.Type.RotationZ, plain, false, 0, 90, 0.5f);
        spin.Play();
        rig.Host.RunFrames(2);
        Assert.Equal(90f, plain.transform.localRotation);
    }

    [Fact]
    public void ColourBlendsOnAGraphicOrAWorldSprite()
    {
        var (rig, rt) = Item();
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(0, 0, 0, 1);
        // Starts from the image's own opaque black. Halfway to (1, 0.5, 0, 0) every channel is
        // averaged, alpha included, which gives (0.5, 0.25, 0, 0.5).
        UIAnimation.Color(image, new Color(1, 0.5f, 0, 0), 1f).Play();

        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        UIAnimation.Color(sprite, Color.white, Color.black, 1f).Play();

        rig.Host.RunFrames(2);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), image.color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), sprite.color);
    }

    [Fact]
    public void GroupOperationsWorkById()
    {
        var (rig, rt) = Item();
        var go = rt.gameObject;
        // These components are configured by hand rather than by a creator call, so two of them
        // can share one id and be played or stopped as a group.
        var a = go.AddComponent<UIAnimation>();
        a.type = UIAnimation.Type.ScaleX; a.id = "pop"; a.toValue = 2; a.duration = 1;
        var b = go.AddComponent<UIAnimation>();
        b.type = UIAnimation.Type.ScaleY; b.id = "pop"; b.toValue = 3; b.duration = 1;
        var c = go.AddComponent<UIAnimation>();
        c.type = UIAnimation.Type.RotationZ; c.id = "spin"; c.toValue = 90; c.duration = 1;

        Assert.Equal(new[] { a, b }, UIAnimation.GetAnimationsById(go, "pop"));
        Assert.Same(c, UIAnimation.GetAnimation(go, UIAnimation.Type.RotationZ));
        Assert.Null(UIAnimation.GetAnimation(go, UIAnimation.Type.Alpha));

        UIAnimation.PlayAllById(go, "pop");
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.False(c.IsPlaying);
        UIAnimation.StopAllById(go, "pop");
        Assert.False(a.IsPlaying || b.IsPlaying);

        UIAnimation.DestroyAllAnimations(go);
        // Destruction is flagged at once and lookups by type skip flagged animations, while the
        // component list is checked only after another frame.
        Assert.True(a.isDestroyed && b.isDestroyed && c.isDestroyed);
        Assert.Null(UIAnimation.GetAnimation(go, UIAnimation.Type.ScaleX));
        rig.Host.RunFrames(1);
        Assert.Empty(go.GetComponents<UIAnimation>());
    }

    [Fact]
    public void PlayOnStartPlaysBeforeTheFirstFrame()
    {
        var (rig, rt) = Item();
        var anim = rt.gameObject.AddComponent<UIAnimation>();
        anim.type = UIAnimation.Type.ScaleX;
        anim.fromValue = 0; anim.toValue = 1; anim.duration = 1;
        // Set after the component was added but before any frame has run, which is early enough.
        // The start happens ahead of that frame's update, so one frame already shows 0.25.
        anim.playOnStart = true;
        Assert.False(anim.IsPlaying);
        rig.Host.RunFrames(1);
        Assert.True(anim.IsPlaying);
        Assert.Equal(0.25f, rt.transform.localScale.X, 4);
    }
}

/// <summary>
/// Checks curve evaluation on its own, with no host or frames: values at and beyond the ends, the
/// overshooting preset, and how keys are ordered.
/// </summary>
public class AnimationCurveTests
{
    /// <summary>
    /// Times before the first key or after the last return that key's value instead of
    /// extrapolating, so −1 gives 0 and 2 gives 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void LinearFollowsTimeAndHoldsTheEnds(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear().Evaluate(t), 5);
    }

    [Fact]
    public void EaseOutBackOvershootsThenSettlesOnOne()
    {
        var curve = AnimationCurve.EaseOutBack();
        Assert.Equal(0f, curve.Evaluate(0f), 5);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        // Samples at steps of 0.01. The exact easing peaks at about 1.10 near t = 0.58, so the
        // bounds allow a small error either way.
        float peak = Enumerable.Range(0, 101).Max(i => curve.Evaluate(i / 100f));
        Assert.InRange(peak, 1.08f, 1.12f);
        // Close to the exact easing at a point between keys.
        const float c = 1.70158f;
        float t = 0.37f, exact = 1 + (c + 1) * MathF.Pow(t - 1, 3) + c * (t - 1) * (t - 1);
        // Two decimals are enough here because the curve interpolates between keys, whereas the
        // formula is exact; at 0.37 it gives about 0.9998.
        Assert.Equal(exact, curve.Evaluate(t), 2);
    }

    [Fact]
    public void KeysStayInTimeOrderAndAnEqualTimeReplaces()
    {
        var curve = new AnimationCurve();
        // A curve without keys evaluates to 0 rather than throwing.
        Assert.Equal(0f, curve.Evaluate(0.5f));
        curve.AddKey(1, 10);
        curve.AddKey(0, 0);
        // Replaces the value 10 stored at time 1, so two keys remain and the midpoint is 10. Had
        // the old value stayed, it would be 5.
        curve.AddKey(1, 20);
        Assert.Equal(2, curve.length);
        Assert.Equal(20f, curve.Evaluate(1));
        Assert.Equal(10f, curve.Evaluate(0.5f), 4);
        // NaN cannot be placed in time order, so it is rejected.
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1));
    }
}

/// <summary>
/// Checks that a flyer follows a quadratic curve to its target and reports landing once, with speed
/// shortening the trip.
/// </summary>
public class CurveMoveTests
{
    [Fact]
    public void FliesAlongTheCurveAndLandsOnTheTargetOnce()
    {
        // The seed makes the run repeatable; the X of the control point is still checked only as a
        // range, from 5 to 7.
        var host = new HeadlessHost(new SceneOptions { RandomSeed = 3 }) { FrameStep = 0.25f };
        var target = new GameObject("Target");
        target.transform.position = new Vector3(4, -2, 0);
        var flyer = new GameObject("Flyer").AddComponent<CurveMove>();
        flyer.transform.position = new Vector3(0, 5, 0);
        int landed = 0;
        flyer.Move(target.transform, new Vector3(9, 9, 0), () => landed++);

        // Move puts the flyer at the given point at once, yet the curve starts from p0, the
        // position it held before the call.
        Assert.Equal(new Vector3(9, 9, 0), flyer.transform.position);
        Assert.Equal(new Vector3(0, 5, 0), flyer.p0);
        Assert.Equal(new Vector3(4, -2, 0), flyer.p2);
        Assert.InRange(flyer.p1.X, 5f, 7f);
        Assert.Equal(6f, flyer.p1.Y, 4);
        Assert.Same(target.transform, flyer.GetTarget);

        // The end point was captured when Move was called, so relocating the target mid-flight
        // must not bend the path.
        target.transform.position = new Vector3(100, 100, 0);
        host.RunFrames(2);
        // Half a second is half the flight, and a quadratic Bézier at t = 0.5 weights its three
        // points 0.25, 0.5 and 0.25.
        var mid = 0.25f * flyer.p0 + 0.5f * flyer.p1 + 0.25f * flyer.p2;
        Assert.Equal(mid.X, flyer.transform.position.X, 4);
        Assert.Equal(mid.Y, flyer.transform.position.Y, 4);

        host.RunFrames(2);
        Assert.Equal(new Vector3(4, -2, 0), flyer.transform.position);
        Assert.False(flyer.isUpdate);
        // Extra frames after landing show that the callback does not repeat.
        host.RunFrames(4);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void SpeedScalesTheFlightTime()
    {
        var host = new HeadlessHost { FrameStep = 0.25f };
        var target = new GameObject("Target");
        var flyer = new GameObject("Flyer").AddComponent<CurveMove>();
        flyer.speed = 2f;
        bool landed = false;
        flyer.Move(target.transform, Vector3.One, () => landed = true);
        // Speed 2 halves the one-second flight to 0.5 seconds, so it lands on the second frame
        // rather than the fourth.
        host.RunFrames(1);
        Assert.False(landed);
        host.RunFrames(1);
        Assert.True(landed);
    }
}

/// <summary>
/// Checks that entering an animator state sets the weights of the layers its behaviour lists, to 1
/// when enabled and 0 when not, and leaves other layers alone.
/// </summary>
public class ControlLayerBehaviourTests
{
    [Fact]
    public void EnteringTheStateSwitchesTheListedLayers()
    {
        var host = new HeadlessHost();
        var animator = new GameObject("Booster").AddComponent<Animator>();
        int glow = animator.AddLayer("Glow", 0f);
        int shake = animator.AddLayer("Shake", 1f);
        int idle = animator.AddLayer("Idle", 0.5f);
        animator.AddState("Idle", 1f, true, null);
        // Idle is deliberately missing from the list, so its weight must stay at 0.5 through the
        // switch.
        animator.AddState("Ready", 1f, true, null).AddBehaviour(new ControlLayerBehaviour
        {
            layers = new[]
            {
                new ControlLayerBehaviour.LayerEnable { layerID = glow, enable = true },
                new ControlLayerBehaviour.LayerEnable { layerID = shake, enable = false },
            },
        });
        animator.Play("Idle");
        Assert.Equal((0f, 1f, 0.5f), (animator.GetLayerWeight(glow), animator.GetLayerWeight(shake), animator.GetLayerWeight(idle)));
        animator.Play("Ready");
        // No frame has run since Play, so the weights change during the call itself; the frame
        // after it must not undo them.
        Assert.Equal((1f, 0f, 0.5f), (animator.GetLayerWeight(glow), animator.GetLayerWeight(shake), animator.GetLayerWeight(idle)));
        host.RunFrames(1);
        Assert.Equal(1f, animator.GetLayerWeight(glow));
    }
}
