/*
 * Checks how the event system turns raw pointer input into down, up, click, drag and select calls
 * on UI elements. The tests put images on one canvas, attach small recording behaviours to them,
 * and play presses, moves and releases through a headless host. Listener, Dragger and Selected
 * append to one shared list, so comparing that list checks both who heard an event and in what
 * order. xUnit builds a new instance of the class for a test, so host, canvas and list start
 * fresh.
 */
namespace Blockwise.Tests.Engine;

public class EventSystemTests
{
    /// <summary>Hears every pointer event and notes it as "name:event".</summary>
    sealed class Listener : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Null until the creating code assigns it after AddComponent, so it must be set before the
        /// first pointer event.
        /// </summary>
        public List<string> Log;
        public Action OnClick;
        public void OnPointerDown(PointerEventData e) => Log.Add(name + ":down");
        public void OnPointerUp(PointerEventData e) => Log.Add(name + ":up");
        /// <summary>
        /// Logs before invoking the callback, so a callback that throws still leaves its click
        /// entry.
        /// </summary>
        public void OnPointerClick(PointerEventData e) { Log.Add(name + ":click"); OnClick?.Invoke(); }
    }

    sealed class Dragger : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log;
        public Vector2 total, begunAt;
        /// <summary>
        /// Position minus delta is where the pointer stood before the move that began the drag, the
        /// point from which total is measured.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) { Log.Add(name + ":begin"); begunAt = e.position - e.delta; }
        /// <summary>
        /// Repeated drags in a row collapse into one entry, so the log does not depend on how many
        /// frames a drag takes.
        /// </summary>
        public void OnDrag(PointerEventData e) { total += e.delta; if (Log.LastOrDefault() != name + ":drag") Log.Add(name + ":drag"); }
        public void OnEndDrag(PointerEventData e) => Log.Add(name + ":end");
    }

    sealed class Selected : Behaviour, ISelectHandler, IDeselectHandler
    {
        public List<string> Log;
        public void OnSelect() => Log.Add(name + ":select");
        public void OnDeselect() => Log.Add(name + ":deselect");
    }

    readonly List<string> log = new();
    readonly HeadlessHost host = EngineHosts.Make();
    /// <summary>
    /// Field initialisers run in order of declaration, so the host exists before the canvas is
    /// built.
    /// </summary>
    readonly Canvas canvas = UIBuild.Canvas();

    /// <summary>A 200 x 200 listener image; <paramref name="x"/> is its centre's offset in canvas units.</summary>
    Listener Element(string name, float x = 0, Component parent = null)
    {
        var image = UIBuild.Image(name, parent ?? canvas, new Vector2(200, 200), new Vector2(x, 0));
        var l = image.gameObject.AddComponent<Listener>();
        l.Log = log;
        return l;
    }

    /// <summary>
    /// Offset 0 is the point above elements built with x = 0. A 200-unit element there spans -100
    /// to 100, so At(10) hits it and At(400) misses.
    /// </summary>
    static Vector2 At(float x) => UIBuild.Screen(540 + x, 960);

    [Fact]
    public void TapGoesToTheTopmostElementOnly()
    {
        Element("under");
        // Same place and size as "under", but created later under the same canvas, which puts it
        // on top.
        Element("over");
        host.Tap(At(0));
        Assert.Equal(new[] { "over:down", "over:up", "over:click" }, log);
    }

    [Fact]
    public void EventBubblesFromAGraphicWithoutHandlerToItsParent()
    {
        var parent = Element("button");
        // The icon covers the tapped point but has no handler, so the button behind it in the
        // hierarchy must answer.
        UIBuild.Image("icon", parent, new Vector2(50, 50));
        host.Tap(At(0));
        Assert.Equal(new[] { "button:down", "button:up", "button:click" }, log);
        Assert.False(host.Scene.EventSystem.PressStartedOnUI);
    }

    [Fact]
    public void ReleaseOverAnotherElementIsNoClick()
    {
        Element("a", -300);
        Element("b", 300);
        host.PointerDown(At(-300));
        // "a" spans -400 to -200 and "b" 200 to 400. The release still goes to the pressed "a",
        // while "b" hears nothing because it never got the press.
        host.PointerMove(At(300));
        host.PointerUp(At(300));
        Assert.Equal(new[] { "a:down", "a:up" }, log);
    }

    [Fact]
    public void LeavingAndComingBackBeforeReleaseStillClicks()
    {
        Element("a");
        host.PointerDown(At(0));
        host.PointerMove(At(400));
        // Whether a release clicks depends on where it happens: 400 is outside the element, but 10
        // is inside again.
        host.PointerMove(At(10));
        host.PointerUp(At(10));
        Assert.Equal(new[] { "a:down", "a:up", "a:click" }, log);
    }

    [Fact]
    public void ReleaseOverAChildOfTheSameHandlerClicks()
    {
        var button = Element("button");
        // The label spans 20 to 80, so the press at -50 hits the button itself and the release at
        // 50 hits the label. Both resolve to the same handler, which is what makes a click.
        UIBuild.Image("label", button, new Vector2(60, 60), new Vector2(50, 0));
        host.PointerDown(At(-50));
        host.PointerUp(At(50));
        Assert.Equal(new[] { "button:down", "button:up", "button:click" }, log);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(9.9f, false)]
    [InlineData(30f, true)]
    public void MovingPastTheDragThresholdTurnsAPressIntoADrag(float pixels, bool drags)
    {
        var button = Element("item");
        var scroller = UIBuild.Image("list", canvas, new Vector2(1000, 1000));
        // The list takes no hits itself, so a drag can reach it just by bubbling up from the item.
        scroller.raycastTarget = false;
        button.transform.SetParent(scroller.transform, false);
        var dragger = scroller.gameObject.AddComponent<Dragger>();
        dragger.Log = log;

        var from = At(0);
        host.Drag(from, from + new Vector2(0, pixels), frames: 5);
        if (drags)
        {
            // The item still gets its up, before the list's end, but no click: the drag has
            // cancelled it.
            Assert.Equal(new[] { "item:down", "list:begin", "list:drag", "item:up", "list:end" }, log);
            // The frame that begins the drag also delivers its delta through OnDrag, so the deltas
            // add up to the whole way from begunAt to the release point.
            Assert.Equal(from.Y + pixels - dragger.begunAt.Y, dragger.total.Y, 3);
        }
        else
            Assert.Equal(new[] { "item:down", "item:up", "item:click" }, log);
    }

    [Fact]
    public void DragKeepsGoingWhileThePointerIsHeldStill()
    {
        var panel = UIBuild.Image("panel", canvas, new Vector2(400, 400));
        var dragger = panel.gameObject.AddComponent<Dragger>();
        dragger.Log = log;
        host.Drag(At(0), At(100), frames: 4, release: false);
        int before = log.Count;
        var moved = dragger.total;
        host.RunFrames(3);
        // Dragger merges repeated drag entries, so an equal count rules out a new begin or an end,
        // not further OnDrag calls.
        Assert.Equal(before, log.Count);
        Assert.Equal("panel:drag", log[^1]);
        Assert.Equal(moved, dragger.total); // a finger held still moves nothing
        host.PointerUp(At(100));
        Assert.Equal("panel:end", log[^1]);
    }

    [Fact]
    public void ButtonClicksOnlyWhileInteractable()
    {
        int clicks = 0;
        var image = UIBuild.Image("button", canvas, new Vector2(200, 200));
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);

        host.TapUI(button);
        Assert.Equal(1, clicks);

        button.interactable = false;
        host.TapUI(button);
        Assert.Equal(1, clicks);
        Assert.False(button.isPressed);

        button.interactable = true;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        // The button's own flag is on again, yet the group on the canvas above it still blocks the
        // click.
        group.interactable = false;
        host.TapUI(button);
        Assert.Equal(1, clicks);

        // A group on the button that ignores its parents cuts off the canvas group, so the second
        // click gets through.
        image.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        host.TapUI(button);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AGroupThatTakesNoHitsLetsTheTapThroughUnlessAGroupBelowTakesThemOnItsOwn()
    {
        Element("under");
        var panel = Element("panel");
        var inner = Element("inner", parent: panel);
        var panelGroup = panel.gameObject.AddComponent<CanvasGroup>();
        // The setting reaches down to "inner" as well, so both are skipped and the tap lands on
        // "under".
        panelGroup.blocksRaycasts = false;
        host.Tap(At(0));
        Assert.Equal(new[] { "under:down", "under:up", "under:click" }, log);

        log.Clear();
        inner.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        host.Tap(At(0));
        Assert.Equal(new[] { "inner:down", "inner:up", "inner:click" }, log);

        log.Clear();
        // A disabled group has no effect, so the panel takes hits again, while "inner" now refuses
        // them through its own group.
        panelGroup.enabled = false;
        inner.GetComponent<CanvasGroup>().blocksRaycasts = false;
        host.Tap(At(0));
        Assert.Equal(new[] { "panel:down", "panel:up", "panel:click" }, log);
    }

    [Fact]
    public void NonInteractableButtonStillSwallowsTheTap()
    {
        var under = Element("under");
        var image = UIBuild.Image("button", canvas, new Vector2(200, 200));
        var button = image.gameObject.AddComponent<Button>();
        // Being non-interactable stops the click but not the hit, so the element below must hear
        // nothing.
        button.interactable = false;
        host.Tap(At(0));
        Assert.Empty(log);
        Assert.NotNull(under);
    }

    [Fact]
    public void ButtonIsPressedWhileHeld()
    {
        var button = UIBuild.Image("button", canvas, new Vector2(200, 200)).gameObject.AddComponent<Button>();
        // The host's pointer calls run the input through before returning, so the button's state
        // can be checked at once.
        host.PointerDown(At(0));
        Assert.True(button.isPressed);
        host.PointerUp(At(0));
        Assert.False(button.isPressed);
    }

    [Fact]
    public void GroupThatDoesNotBlockLetsTheTapReachTheElementBelow()
    {
        Element("below");
        var overlay = Element("overlay");
        overlay.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.Tap(At(0));
        Assert.Equal(new[] { "below:down", "below:up", "below:click" }, log);
    }

    [Fact]
    public void DisabledHandlerPassesTheEventToItsParent()
    {
        var outer = Element("outer");
        var inner = Element("inner", parent: outer);
        // This turns off the Listener but not its image, so the inner element is still hit and the
        // event moves on to the outer handler.
        inner.enabled = false;
        host.Tap(At(0));
        Assert.Equal(new[] { "outer:down", "outer:up", "outer:click" }, log);
    }

    [Fact]
    public void HandlerDestroyedMidPressIsLeftAlone()
    {
        var a = Element("a");
        host.PointerDown(At(0));
        GameObject.Destroy(a.gameObject);
        // A frame passes after Destroy, so the release arrives when the pressed object is already
        // gone.
        host.RunFrames(1);
        host.PointerUp(At(0));
        Assert.Equal(new[] { "a:down" }, log);
    }

    [Fact]
    public void HandlerDeactivatedMidPressGetsNoMore()
    {
        var a = Element("a");
        host.PointerDown(At(0));
        // The object still exists here, but being inactive is enough to lose both the up and the
        // click.
        a.gameObject.SetActive(false);
        host.PointerUp(At(0));
        Assert.Equal(new[] { "a:down" }, log);
    }

    [Fact]
    public void ExceptionInAHandlerIsLoggedAndTheFrameGoesOn()
    {
        var a = Element("a");
        a.OnClick = () => throw new InvalidOperationException("click exploded");
        host.Tap(At(0));
        // The second tap shows that the exception from the first did not stop later input from
        // being handled.
        host.Tap(At(0));
        Assert.Equal(2, log.Count(l => l == "a:click"));
        Assert.True(host.Scene.Log.Contains("click exploded", LogLevel.Error));
    }

    [Fact]
    public void PressSelectsTheElementUnderItAndPressingElsewhereDeselects()
    {
        var field = UIBuild.Image("field", canvas, new Vector2(200, 200));
        // The field has no pointer handler at all; a press selects it through its select handler
        // alone.
        var sel = field.gameObject.AddComponent<Selected>();
        sel.Log = log;
        host.Tap(At(0));
        Assert.Same(field.gameObject, host.Scene.EventSystem.currentSelectedGameObject);
        host.Tap(At(400));
        Assert.Null(host.Scene.EventSystem.currentSelectedGameObject);
        Assert.Equal(new[] { "field:select", "field:deselect" }, log);
    }

    [Fact]
    public void PointerOverUIIsReportedForTheCurrentPosition()
    {
        Element("a");
        var es = host.Scene.EventSystem;
        host.PointerDown(At(0));
        Assert.True(es.IsPointerOverGameObject());
        Assert.True(es.PressStartedOnUI);
        host.PointerMove(At(400));
        // This follows the pointer's current place, so it turns false on leaving the element even
        // though the press is still held.
        Assert.False(es.IsPointerOverGameObject());
        host.PointerUp(At(400));
        Assert.False(es.PressStartedOnUI);
        Assert.Same(es, EventSystem.current);
    }

    [Fact]
    public void TapAndReleaseInOneFrameStillClicks()
    {
        Element("a");
        // Writing to the scene's input directly, not through the host, runs no frame in between,
        // so one frame must handle both down and up.
        host.Scene.input.PointerDown(At(0));
        host.Scene.input.PointerUp(At(0));
        host.RunFrames(1);
        Assert.Equal(new[] { "a:down", "a:up", "a:click" }, log);
    }

    [Fact]
    public void ButtonMadeBetweenFramesHearsTheTapAfterItsStart()
    {
        var image = UIBuild.Image("late", canvas, new Vector2(200, 200));
        var starter = image.gameObject.AddComponent<WiresOnStart>();
        host.Scene.input.PointerDown(At(0));
        host.Scene.input.PointerUp(At(0));
        host.RunFrames(1);
        Assert.Equal(1, starter.clicks);
    }

    /// <summary>A button whose listener is set up in Start, as game code often does.</summary>
    sealed class WiresOnStart : Behaviour, IPointerClickHandler
    {
        Action onClick;
        public int clicks;
        public override void Start() => onClick = () => clicks++;
        /// <summary>
        /// Invokes without a null check: a click delivered before Start would throw and leave the
        /// count at 0.
        /// </summary>
        public void OnPointerClick(PointerEventData e) => onClick();
    }
}
