namespace Blockwise.Engine;

/// <summary>Something drawn in the world, ordered by sorting layer, then order in layer, then creation.</summary>
public abstract class Renderer : Behaviour
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
    public Color color = Color.white;

    public int SortingLayerIndex => scene.SortingLayers.IndexOf(sortingLayerName);
    public int CreationIndex => gameObject.creationIndex;

    /// <summary>A key that sorts renderers back to front.</summary>
    public (int layer, int order, int creation) SortKey => (SortingLayerIndex, sortingOrder, gameObject.creationIndex);
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite sprite;
    public bool flipX, flipY;
    /// <summary>Drawn size in world units; when zero the sprite's own size is used.</summary>
    public Vector2 size;

    public Vector2 DrawSize => size != Vector2.Zero ? size : sprite?.size ?? Vector2.One;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }

/// <summary>Text drawn in the world (flying score texts and the like).</summary>
public sealed class WorldText : Renderer
{
    public string text = "";
    /// <summary>Line height in world units.</summary>
    public float fontSize = 0.5f;
    public FontStyle fontStyle = FontStyle.Bold;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color outlineColor = Color.clear;
    /// <summary>Outline width as a fraction of the font size.</summary>
    public float outlineWidth;
}
