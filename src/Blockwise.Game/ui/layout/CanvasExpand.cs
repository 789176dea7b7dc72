/// <summary>
/// Keeps the canvas's whole reference rectangle inside the view: on a view narrower than the reference it
/// matches the width (a tall phone gains height), on a wider one the height (a tablet gains width), so a
/// layout made for the reference never leaves the screen.
/// </summary>
public class CanvasExpand : MonoHandler
{
    Canvas canvas;

    public override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Apply();
    }

    public override void Update() => Apply();

    void Apply()
    {
        if (canvas == null) return;
        var d = scene.display;
        var reference = canvas.referenceResolution;
        if (reference.Y <= 0f || d.height <= 0) return;
        canvas.matchWidthOrHeight = d.width / (float)d.height < reference.X / reference.Y ? 0f : 1f;
    }
}
