/*
 * Multicast callbacks for the UI, with and without an argument, plus the pointer record and the
 * handler interfaces whose methods take it. Both event classes keep a private list that
 * AddListener extends and Invoke walks. A handler reports back to other code through the mutable
 * PointerEventData, not through a return value.
 */
namespace Blockwise.Engine;

/// <summary>A list of callbacks raised in the order they were added.</summary>
public sealed class UIEvent : ICopyable
{
    /// <summary>
    /// The copy gets its own list but shares the delegates, so later adds or removes on either
    /// event leave the other alone, while callbacks still reach the same target objects.
    /// </summary>
    public object CopyForClone() { var e = new UIEvent(); e.listeners.AddRange(listeners); return e; }
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    /// <summary>
    /// Takes out the first equal delegate only, so a callback added twice still runs once; an
    /// absent one is ignored.
    /// </summary>
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    /// <summary>
    /// Iterating over a snapshot lets a listener add or remove listeners without breaking the loop;
    /// such changes count from the next Invoke. An exception from one listener stops those after
    /// it.
    /// </summary>
    public void Invoke() { foreach (var l in listeners.ToArray()) l(); }
}

public sealed class UIEvent<T> : ICopyable
{
    public object CopyForClone() { var e = new UIEvent<T>(); e.listeners.AddRange(listeners); return e; }
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke(T value) { foreach (var l in listeners.ToArray()) l(value); }
}

/// <summary>What a UI handler learns about the pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin top-left.</summary>
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the last event, in screen pixels (y down).</summary>
    public Vector2 delta;
    public GameObject pointerCurrentRaycast;
    public GameObject pointerPress;
    public GameObject pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    public bool used;
    public void Use() => used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
