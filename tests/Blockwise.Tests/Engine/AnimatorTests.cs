/*
 * Runs the Animator inside a headless scene and checks what its sample callbacks, state
 * behaviours, events and log record. A test makes an animator on a new object, adds states, plays
 * one and then moves time on with host.RunFor or host.RunFrames. Play enters the state and samples
 * it at once, so several tests assert before a frame has run; progress through a state needs
 * frames. The callbacks receive normalized time, where 1 is the end of the state, and not seconds.
 * xUnit constructs the class anew for each test, so the host field and its scene are not shared
 * between tests.
 */
using Blockwise.Engine;

namespace Blockwise.Tests.Engine;

public class AnimatorTests
{
    /// <summary>
    /// The seed is fixed so that anything random in the scene repeats from run to run.
    /// </summary>
    readonly HeadlessHost host = new(new SceneOptions { RandomSeed = 5 });
    Scene Scene => host.Scene;

    /// <summary>
    /// The object is placed in this host's scene by argument, so the frames run on the host reach
    /// the animator.
    /// </summary>
    Animator Make(string name = "box") => new GameObject(name, scene: Scene).AddComponent<Animator>();

    /// <summary>Switches layers when its state is entered (as the game's layer control does).</summary>
    sealed class LayerSwitch : StateMachineBehaviour
    {
        /// <summary>
        /// Must be set before the state is entered: OnStateEnter loops over it without a null
        /// check. Layers not listed keep their weight.
        /// </summary>
        public (int layer, bool on)[] layers;
        public override void OnStateEnter(Animator animator, string state, int layerIndex)
        {
            foreach (var (layer, on) in layers) animator.SetLayerWeight(layer, on ? 1 : 0);
        }
    }

    sealed class Recorder : StateMachineBehaviour
    {
        /// <summary>
        /// The caller owns this list and hands the same one to several recorders, so its order is
        /// the order of calls across states and event handlers.
        /// </summary>
        public readonly List<string> log;
        public Recorder(List<string> log) => this.log = log;
        /// <summary>
        /// Gives entries such as "enter hide/0", the number being the layer index.
        /// </summary>
        public override void OnStateEnter(Animator animator, string state, int layerIndex) => log.Add($"enter {state}/{layerIndex}");
        public override void OnStateExit(Animator animator, string state, int layerIndex) => log.Add($"exit {state}/{layerIndex}");
    }

    [Fact]
    public void EnteringAStateRunsItsBehavioursWhichSetLayerWeights()
    {
        var anim = Make();
        // Made without a weight, this layer starts at 0, while glow starts at 1. Both therefore
        // have to change for the later weight checks to pass.
        int eyes = anim.AddLayer("eyes");
        int glow = anim.AddLayer("glow", 1f);
        var samples = new List<string>();
        anim.AddState("closed", 1f, false, (_, t) => samples.Add($"closed {t:0.##}"));
        anim.AddState("opened", 1f, false, (_, t) => samples.Add($"opened {t:0.##}"))
            .AddBehaviour(new LayerSwitch { layers = new[] { (eyes, true), (glow, false) } });
        anim.AddState("blink", 0.5f, true, (_, t) => samples.Add($"blink {t:0.##}"), eyes);
        // No layer is named, yet the state lives on the eyes layer; the name alone is enough to
        // find it there.
        anim.Play("blink");
        Assert.Empty(samples); // the eyes layer weighs nothing yet

        // Entering the state runs its LayerSwitch inside this call, so the weights below are
        // already changed before a frame has run.
        anim.Play("opened");

        Assert.Equal(1f, anim.GetLayerWeight(eyes));
        Assert.Equal(0f, anim.GetLayerWeight(glow));
        Assert.Equal(1f, anim.GetLayerWeight(0));
        host.RunFor(0.25f);
        // 0.25 s of a 0.5 s state is 0.5, and of a 1 s state 0.25. The "0.##" format rounds to two
        // decimals, so small float drift cannot break the string match.
        Assert.Contains("blink 0.5", samples);
        Assert.Contains("opened 0.25", samples);
        Assert.Equal("blink", anim.GetCurrentStateName(eyes));
        Assert.Equal("opened", anim.GetCurrentStateName());
    }

    [Fact]
    public void EnterEventAndBehavioursRunInOrderWithTheExitOfThePreviousState()
    {
        var anim = Make();
        var log = new List<string>();
        // Writes to the same list as the recorders, which lets the test place the event between
        // the exit of one state and the behaviours of the next.
        anim.OnStateEnter += (state, layer) => log.Add($"event {state}/{layer}");
        anim.AddState(new AnimationState("hide", 0.2f).AddBehaviour(new Recorder(log)));
        anim.AddState(new AnimationState("opening", 0.2f).AddBehaviour(new Recorder(log)));

        anim.Play("hide");
        anim.Play("opening");

        // The first Play has no exit entry because nothing was playing. On the second, the old
        // state leaves first, then the event fires, then the new state's behaviours run.
        Assert.Equal(new[] { "event hide/0", "enter hide/0", "exit hide/0", "event opening/0", "enter opening/0" }, log);
        // Both states carry a Recorder; the one from the state added first is returned.
        Assert.Same(anim.GetBehaviour<Recorder>(), anim.GetLayer(0).States.First().Behaviours[0]);
    }

    [Fact]
    public void UnknownStateIsAWarningAndChangesNothing()
    {
        var anim = Make();
        anim.AddState("idle", 1f, true, null);
        anim.Play("idle");
        anim.Play("dance");
        // The state exists but only on layer 0, so this fails on the layer and logs its own
        // warning. Neither bad call throws or disturbs "idle".
        anim.Play("idle", layer: 3);
        Assert.Equal("idle", anim.GetCurrentStateName());
        Assert.True(Scene.Log.Contains("no state 'dance'", LogLevel.Warning));
        Assert.True(Scene.Log.Contains("on layer 3", LogLevel.Warning));
    }

    [Fact]
    public void OneShotStateSamplesToItsEndThenStopsAndMayChainOn()
    {
        var anim = Make();
        var times = new List<float>();
        // The callback keeps each sampled time, so the list shows both the first sample and how
        // the state ended.
        anim.AddState("opening", 0.5f, false, (_, t) => times.Add(t)).Then("opened");
        anim.AddState("opened", 1f, true, null);
        anim.Play("opening");
        Assert.Equal(new[] { 0f }, times); // sampled at once

        host.RunFor(0.25f);
        Assert.Equal(0.5f, anim.normalizedTime, 3);
        Assert.True(anim.IsPlaying("opening"));
        // This brings the total to 0.75 s, past the 0.5 s length, so the state ends part way
        // through the run and the chained one takes over.
        host.RunFor(0.5f);

        // The last sample is exactly 1 even if a frame steps beyond the end, and the count below
        // shows that the end is sampled only once.
        Assert.Equal(1f, times[^1]);
        Assert.Equal(1, times.Count(t => t == 1f));
        Assert.Equal("opened", anim.GetCurrentStateName());
        Assert.False(anim.IsPlaying("opening"));
        Assert.True(anim.IsPlaying("opened"));
    }

    [Fact]
    public void LoopingStateWrapsItsSampleAndCountsPasses()
    {
        var anim = Make();
        // A start value outside the sample range, so a callback that never ran could not pass for
        // a real sample.
        float last = -1;
        anim.AddState("pulse", 1f, true, (_, t) => last = t);
        anim.Play("pulse");
        // After 2.5 passes of a 1 s loop the callback gets only the fraction, 0.5, while
        // normalizedTime goes on counting whole passes and reads 2.5.
        host.RunFor(2.5f);
        Assert.Equal(0.5f, last, 3);
        Assert.Equal(2.5f, anim.normalizedTime, 3);
    }

    [Fact]
    public void SpeedScalesTheStateTime()
    {
        var anim = Make();
        anim.speed = 2f;
        anim.AddState("spin", 1f, false, null);
        anim.Play("spin");
        // 0.25 s at speed 2 covers 0.5 s of a 1 s state.
        host.RunFor(0.25f);
        Assert.Equal(0.5f, anim.normalizedTime, 3);
    }

    [Fact]
    public void PlayFromANormalizedTime()
    {
        var anim = Make();
        float last = -1;
        anim.AddState("walk", 2f, false, (_, t) => last = t);
        // Starts three quarters in, which is 1.5 s of the 2 s state. No frame is run, so the value
        // comes from the sample taken by Play itself.
        anim.Play("walk", 0, 0.75f);
        Assert.Equal(0.75f, last);
    }

    [Fact]
    public void ParametersAreStoredAndTriggersAreTakenOnce()
    {
        var anim = Make();
        anim.SetBool("open", true);
        anim.SetInteger("count", 3);
        anim.SetFloat("speed", 1.5f);
        anim.SetTrigger("wake");

        Assert.True(anim.GetBool("open"));
        // A name that was never set reads as false instead of throwing.
        Assert.False(anim.GetBool("never set"));
        Assert.Equal(3, anim.GetInteger("count"));
        Assert.Equal(1.5f, anim.GetFloat("speed"));
        // IsTriggerSet only looks. ConsumeTrigger reports the trigger and clears it, so the second
        // call returns false.
        Assert.True(anim.IsTriggerSet("wake"));
        Assert.True(anim.ConsumeTrigger("wake"));
        Assert.False(anim.ConsumeTrigger("wake"));
        anim.SetTrigger("wake");
        anim.ResetTrigger("wake");
        Assert.False(anim.IsTriggerSet("wake"));
        Assert.Throws<ArgumentNullException>(() => anim.SetTrigger(null));
    }

    [Fact]
    public void TriggerTransitionPlaysItsStateOnTheNextStep()
    {
        var anim = Make();
        anim.AddState("idle", 1f, true, null);
        anim.AddState("scale", 0.3f, false, null);
        anim.SetDefaultState("idle");
        // Trigger and state share one name here, so this call does not show which argument is
        // which.
        anim.AddTriggerTransition("scale", "scale");
        // Setting the default state on an active animator is enough to make it current; no Play is
        // needed.
        Assert.Equal("idle", anim.GetCurrentStateName());

        // Setting the trigger only marks it. The switch waits for the next frame, which also uses
        // the trigger up.
        anim.SetTrigger("scale");
        Assert.Equal("idle", anim.GetCurrentStateName());
        host.RunFrames(1);
        Assert.Equal("scale", anim.GetCurrentStateName());
        Assert.False(anim.IsTriggerSet("scale"));
    }

    [Fact]
    public void EnablingTheObjectPlaysTheDefaultStateAgain()
    {
        var anim = Make();
        anim.AddState("hide", 1f, false, null);
        anim.AddState("opened", 1f, false, null);
        anim.SetDefaultState("hide");
        // Moves away from the default state and half way in, so the checks below can tell a real
        // restart from a state that was simply left alone.
        anim.Play("opened");
        host.RunFor(0.5f);

        anim.gameObject.SetActive(false);
        anim.gameObject.SetActive(true);

        Assert.Equal("hide", anim.GetCurrentStateName());
        Assert.Equal(0f, anim.normalizedTime);
    }

    [Fact]
    public void InactiveAnimatorDoesNotAdvance()
    {
        var anim = Make();
        int samples = 0;
        anim.AddState("pulse", 1f, true, (_, _) => samples++);
        anim.Play("pulse");
        // Play has already taken one sample. The ten frames that follow must add none, and the
        // time must stay at 0.
        anim.enabled = false;
        host.RunFrames(10);
        Assert.Equal(1, samples); // only the sample when it was played
        Assert.Equal(0f, anim.normalizedTime);
    }

    [Fact]
    public void ExceptionInASampleIsLogged()
    {
        var anim = Make();
        // The callback throws on its first sample too, the one taken inside Play, so Play must log
        // the exception and not let it reach the caller.
        anim.AddState("broken", 1f, true, (_, _) => throw new InvalidOperationException("sample boom"));
        anim.Play("broken");
        host.RunFrames(2);
        Assert.True(Scene.Log.Contains("sample boom", LogLevel.Error));
    }

    [Fact]
    public void DuplicateStateNamesAreRefused()
    {
        var anim = Make();
        anim.AddState("idle", 1f, true, null);
        Assert.Throws<ArgumentException>(() => anim.AddState("idle", 2f, false, null));
        // The name is also taken on layer 0, but the missing layer 4 decides the exception.
        // Assert.Throws wants the exact type, so the two refusals cannot pass for each other.
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.AddState("idle", 2f, false, null, layer: 4));
    }

    [Fact]
    public void CopiedAnimatorKeepsItsOwnStateLayersParametersAndBehaviours()
    {
        var template = Make("template");
        int eyes = template.AddLayer("eyes");
        template.AddState("idle", 1f, true, null);
        template.AddState(new AnimationState("opened", 1f).AddBehaviour(new LayerSwitch { layers = new[] { (eyes, true) } }));
        template.SetBool("open", false);
        template.Play("idle");

        // Copies an animator that is already playing. Everything changed afterwards is changed on
        // the copy only, and the template is then checked for leaks.
        var copy = Instantiator.Instantiate(template);
        copy.Play("opened");
        copy.SetBool("open", true);
        copy.SetTrigger("wake");
        host.RunFor(0.5f);

        Assert.Equal("idle", template.GetCurrentStateName());
        Assert.Equal(0f, template.GetLayerWeight(eyes));
        Assert.False(template.GetBool("open"));
        Assert.False(template.IsTriggerSet("wake"));
        Assert.Equal("opened", copy.GetCurrentStateName());
        // The copied behaviour still holds its list of layers, since entering "opened" on the copy
        // raised the copy's own eyes layer.
        Assert.Equal(1f, copy.GetLayerWeight(eyes));
        Assert.True(copy.GetBool("open"));
        Assert.Equal(0.5f, copy.normalizedTime, 3);
        Assert.NotSame(template.GetBehaviour<LayerSwitch>(), copy.GetBehaviour<LayerSwitch>());
    }

    [Theory]
    [InlineData("pop")]
    [InlineData("shake")]
    [InlineData("pulse")]
    [InlineData("fade_in")]
    [InlineData("fade_out")]
    [InlineData("spin")]
    public void ProceduralClipsMoveAndComeToRest(string clip)
    {
        var anim = Make();
        var sprite = anim.gameObject.AddComponent<SpriteRenderer>();
        var t = anim.transform;
        // Each arm gives the clip, a way to read the property it moves, and the values expected
        // half way and at the end. The cast in the first arm fixes the delegate type. For shake,
        // half way is 1.25 cycles, a peak for a sine, and 5 of 10 degrees fits a swing that has
        // faded by half.
        var (state, read, middle, end) = clip switch
        {
            "pop" => (ProceduralClips.Pop(duration: 1f, amount: 0.25f), (Func<float>)(() => t.localScale.X), 1.25f, 1f),
            "shake" => (ProceduralClips.Shake(duration: 1f, angle: 10f, cycles: 2.5f), () => t.localRotation, 5f, 0f),
            "pulse" => (ProceduralClips.Pulse(duration: 1f, amount: 0.1f), () => t.localScale.X, 1.1f, 1f),
            "fade_in" => (ProceduralClips.FadeIn(duration: 1f), () => sprite.color.a, 0.5f, 1f),
            "fade_out" => (ProceduralClips.FadeOut(duration: 1f), () => sprite.color.a, 0.5f, 0f),
            _ => (ProceduralClips.SpinOnce(duration: 1f), () => t.localRotation, 180f, 360f),
        };
        // The clip names itself, and Play below looks it up by the same string.
        Assert.Equal(clip, state.name);
        anim.AddState(state);
        anim.Play(clip);

        host.RunFor(0.5f);
        Assert.Equal(middle, read(), 2);
        // Completes the 1 s duration. Spin must rest at 360 and not wrap round to 0.
        host.RunFor(0.5f);
        Assert.Equal(end, read(), 2);
    }

    [Fact]
    public void FadeClipsUseTheVisibilityGroupWhenThereIsOne()
    {
        var anim = Make();
        var group = anim.gameObject.AddComponent<CanvasGroup>();
        var image = anim.gameObject.AddComponent<Image>();
        anim.AddState(ProceduralClips.FadeOut(duration: 0.5f));
        anim.Play("fade_out");
        host.RunFor(0.5f);
        // With a CanvasGroup on the same object the fade goes to its alpha, and the image's own
        // colour stays at 1.
        Assert.Equal(0f, group.alpha);
        Assert.Equal(1f, image.color.a);
    }
}
