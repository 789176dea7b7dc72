/// <summary>The click sound of a button, played as the finger goes down (a disabled button stays silent).</summary>
public class SoundButton : MonoHandler, IPointerDownHandler
{
    Selectable selectable;

    public override void Awake() => selectable = GetComponent<Selectable>();

    public void OnPointerDown(PointerEventData e)
    {
        if (selectable != null && !selectable.IsInteractable()) return;
        SoundManager.Instance?.ButtonClickedSound();
    }
}
