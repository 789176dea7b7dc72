namespace Blockwise.Engine;

/// <summary>The kinds of picture the host knows how to draw procedurally.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRect,
    Circle,
    Hexagon,
    /// <summary>A named drawing the host renders from <see cref="Sprite.style"/> (an icon, a block look, a panel).</summary>
    Styled,
}

/// <summary>
/// A picture described, not stored: the host draws it from these values and caches the result.
/// Sizes are in world units for world sprites and in canvas units when shown by a UI image
/// (where the rectangle decides the size). The pivot is a fraction of the size, (0.5, 0.5) the centre.
/// </summary>
public sealed class Sprite
{
    public string name = "sprite";
    public SpriteShape shape = SpriteShape.Rectangle;
    /// <summary>Free word for styled drawings, e.g. "block", "cell", "crown", "gear", "panel".</summary>
    public string style = "";
    /// <summary>More words a styled drawing depends on, in the style's own form (which picture, which part of it); empty for most.</summary>
    public string detail = "";
    public Color color = Color.white;
    public Color secondaryColor = Color.clear;
    public Vector2 size = Vector2.One;
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Corner radius as a fraction of the shorter side (rounded shapes).</summary>
    public float cornerRadius = 0.18f;
    /// <summary>Outline width as a fraction of the shorter side (0: none).</summary>
    public float outline;
    /// <summary>A small symbol the host draws over a styled picture (a block, a shard): 0 for none, else its number.</summary>
    public int emblem;

    /// <summary>A text that tells two descriptors apart, for the host's picture cache.</summary>
    public string CacheKey => cacheKey ??= $"{shape}|{style}|{detail}|{color.ToHex()}|{secondaryColor.ToHex()}|{size.X:0.###}x{size.Y:0.###}|{cornerRadius:0.###}|{outline:0.###}|{emblem}";
    string cacheKey;

    public Sprite Clone() { var s = (Sprite)MemberwiseClone(); s.cacheKey = null; return s; }
    public override string ToString() => name;
}

/// <summary>Drawing layers by name, lowest first; unknown names draw as the first layer.</summary>
public sealed class SortingLayers
{
    readonly List<string> names = new() { "Default" };

    public IReadOnlyList<string> Names => names;

    public void Define(params string[] layerNames)
    {
        names.Clear();
        names.Add("Default");
        foreach (var n in layerNames) if (!names.Contains(n)) names.Add(n);
    }

    public int IndexOf(string name)
    {
        int i = names.IndexOf(name ?? "Default");
        return i < 0 ? 0 : i;
    }
}
