namespace Blockwise.Engine;

/// <summary>
/// Delivers the pointer to the UI: down, up, click and drag go to the topmost element under the pointer
/// that takes hits, and from it up the hierarchy to the first component that handles the event.
/// A click needs the release over the same click handler and no drag in between.
/// </summary>
public sealed class EventSystem
{
    readonly Scene scene;
    PointerEventData press;
    GameObject clickHandler, dragHandler, downHandler;
    int overFrame = -1;
    bool overUI;

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold = 10f;
    public GameObject currentSelectedGameObject { get; private set; }

    internal EventSystem(Scene scene) => this.scene = scene;

    public static EventSystem current => Scene.Current?.EventSystem;

    /// <summary>Whether a UI element that takes hits is under the pointer now.</summary>
    public bool IsPointerOverGameObject()
    {
        if (overFrame != scene.time.frameCount)
        {
            overFrame = scene.time.frameCount;
            overUI = UIGraph.Raycast(scene, scene.input.pointerPosition) != null;
        }
        return overUI;
    }

    /// <summary>Whether the current press started on the UI.</summary>
    public bool PressStartedOnUI => press?.pointerCurrentRaycast != null;

    public void SetSelectedGameObject(GameObject go)
    {
        if (currentSelectedGameObject == go) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = go;
        if (old != null) foreach (var h in old.GetComponents<IDeselectHandler>()) h.OnDeselect();
        if (go != null) foreach (var h in go.GetComponents<ISelectHandler>()) h.OnSelect();
    }

    internal void Process()
    {
        if (scene.input.pointerEvents.Count == 0)
        {
            if (press != null && press.dragging)
            {
                press.delta = Vector2.Zero; // held still: the last move must not be applied again
                Send<IDragHandler>(dragHandler, h => h.OnDrag(press));
            }
            return;
        }
        foreach (var (phase, pos) in scene.input.pointerEvents.ToArray())
        {
            switch (phase)
            {
                case PointerPhase.Down: Down(pos); break;
                case PointerPhase.Move: Move(pos); break;
                case PointerPhase.Up: Up(pos); break;
            }
        }
    }

    void Down(Vector2 pos)
    {
        var hit = UIGraph.Raycast(scene, pos);
        press = new PointerEventData { position = pos, pressPosition = pos, pointerCurrentRaycast = hit, eligibleForClick = true };
        downHandler = Handler<IPointerDownHandler>(hit);
        clickHandler = Handler<IPointerClickHandler>(hit);
        dragHandler = Handler<IDragHandler>(hit);
        press.pointerPress = downHandler ?? clickHandler;
        press.pointerDrag = dragHandler;
        Send<IPointerDownHandler>(downHandler, h => h.OnPointerDown(press));
        var selectable = Handler<ISelectHandler>(hit);
        SetSelectedGameObject(selectable);
    }

    void Move(Vector2 pos)
    {
        if (press == null) return;
        press.delta = pos - press.position;
        press.position = pos;
        if (dragHandler == null) return;
        if (!press.dragging && Vector2.Distance(pos, press.pressPosition) >= dragThreshold)
        {
            press.dragging = true;
            press.eligibleForClick = false;
            Send<IBeginDragHandler>(dragHandler, h => h.OnBeginDrag(press));
        }
        if (press.dragging) Send<IDragHandler>(dragHandler, h => h.OnDrag(press));
    }

    void Up(Vector2 pos)
    {
        if (press == null) return;
        press.delta = pos - press.position;
        press.position = pos;
        Send<IPointerUpHandler>(downHandler, h => h.OnPointerUp(press));
        if (press.eligibleForClick && clickHandler != null && Handler<IPointerClickHandler>(UIGraph.Raycast(scene, pos)) == clickHandler)
            Send<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(press));
        if (press.dragging) Send<IEndDragHandler>(dragHandler, h => h.OnEndDrag(press));
        press = null;
        downHandler = clickHandler = dragHandler = null;
    }

    static GameObject Handler<T>(GameObject from) where T : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is T && c is Behaviour b && b.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    void Send<T>(GameObject target, Action<T> call) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        foreach (var c in target.components.ToArray())
        {
            if (c is T handler && c is Behaviour b && b.isActiveAndEnabled)
            {
                try { call(handler); }
                catch (Exception e) { scene.Log.Exception(e, $"UI event on {target.name}"); }
            }
        }
    }
}
