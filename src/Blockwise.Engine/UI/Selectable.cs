namespace Blockwise.Engine;

/// <summary>A control the player can press; it ignores the pointer when it or a group above is not interactable.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    /// <summary>The graphic that shows the control's state (the host may tint it while pressed).</summary>
    public Graphic targetGraphic;
    public bool isPressed { get; private set; }

    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) isPressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => isPressed = false;
    public override void OnDisable() => isPressed = false;
}

/// <summary>Raises <see cref="onClick"/> when tapped while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
