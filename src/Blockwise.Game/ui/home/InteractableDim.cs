/// <summary>Fades a control while it cannot be pressed, so a disabled button looks disabled.</summary>
public class InteractableDim : MonoHandler
{
    public float disabledAlpha = 0.4f;
    Selectable control;
    CanvasGroup group;

    public override void Awake()
    {
        control = GetComponent<Selectable>();
        group = gameObject.GetOrAddComponent<CanvasGroup>();
    }

    public override void LateUpdate()
    {
        if (control == null) return;
        group.alpha = control.interactable ? 1f : disabledAlpha;
    }
}
