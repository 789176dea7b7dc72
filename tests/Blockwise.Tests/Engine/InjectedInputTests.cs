/*
 * Checks that a press injected by a behaviour's Update is seen one frame later, not in the frame
 * under way. Presser injects it on request and Watcher notes the frame in which it sees the button
 * go down.
 */
namespace Blockwise.Tests.Engine;

public class InjectedInputTests
{
    sealed class Presser : Behaviour
    {
        public bool pressNow;
        public override void Update()
        {
            if (pressNow) { scene.input.PointerDown(new Vector2(5, 5)); pressNow = false; }
        }
    }

    sealed class Watcher : Behaviour
    {
        public int downFrame = -1;
        public override void Update() { if (Input.GetMouseButtonDown(0)) downFrame = Time.frameCount; }
    }

    [Fact]
    public void InputInjectedDuringAFrameArrivesAtTheStartOfTheNext()
    {
        var host = new HeadlessHost();
        var watcher = new GameObject("w").AddComponent<Watcher>();
        var presser = new GameObject("p").AddComponent<Presser>();
        host.RunFrames(2);
        presser.pressNow = true;
        host.RunFrames(1);
        // Read after the injecting frame has run, so it still holds that frame's number; the
        // watcher must report one more.
        int injectedAt = host.Scene.time.frameCount;
        Assert.Equal(-1, watcher.downFrame);
        host.RunFrames(1);
        Assert.Equal(injectedAt + 1, watcher.downFrame);
        Assert.True(host.Scene.input.pointerHeld);
    }
}
