namespace Blockwise.Engine;

/// <summary>A drawable UI element; it receives pointer hits when <see cref="raycastTarget"/> is set.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform rectTransform => gameObject.GetOrAddComponent<RectTransform>();
    public Canvas canvas => GetComponentInParent<Canvas>();
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite stretched over the rectangle, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public float fillAmount = 1f;
    public bool fillClockwise = true;
    public bool preserveAspect;
}

/// <summary>A text label drawn inside its rectangle.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 40;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    /// <summary>Shrinks the font (down to <see cref="minFontSize"/>) until the text fits.</summary>
    public bool bestFit;
    public float minFontSize = 10;
    public Color outlineColor = Color.clear;
    /// <summary>Outline width as a fraction of the font size.</summary>
    public float outlineWidth;
    public float lineSpacing = 1f;

    public Text() { raycastTarget = false; }

    public Vector2 PreferredSize => scene.TextMeasurer.Measure(text, fontSize, fontStyle);
}

/// <summary>Measures text in canvas units; the desktop host installs one that knows its font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, FontStyle style);
}

/// <summary>A fair guess for a sans-serif font, used where no font is loaded (headless runs).</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        var lines = text.Split('\n');
        float widest = lines.Max(l => l.Length) * fontSize * (style == FontStyle.Bold ? 0.58f : 0.52f);
        return new Vector2(widest, lines.Length * fontSize * 1.2f);
    }
}
