namespace Blockwise.Engine;

/// <summary>
/// The root of a UI tree. Canvas units scale with the display: the scale factor blends the width and
/// height ratios to the reference resolution (logarithmically, by <see cref="matchWidthOrHeight"/>).
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    public bool IsRoot => transform.parent == null || transform.parent.gameObject.GetComponentInParent<Canvas>() == null;

    public float scaleFactor
    {
        get
        {
            var d = scene.display;
            float lw = MathF.Log2(d.width / referenceResolution.X), lh = MathF.Log2(d.height / referenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * matchWidthOrHeight);
        }
    }

    public Vector2 CanvasSize
    {
        get { var d = scene.display; float s = scaleFactor; return new Vector2(d.width / s, d.height / s); }
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = scaleFactor;
        return new Vector2(screen.X / s, (scene.display.height - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = scaleFactor;
        return new Vector2(canvas.X * s, scene.display.height - canvas.Y * s);
    }

    public RectTransform rectTransform => gameObject.GetOrAddComponent<RectTransform>();
}

/// <summary>Opacity and touch switches for an object and everything under it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>Clips the drawing and hit tests of its children to its rectangle.</summary>
public sealed class RectMask : Behaviour { }
