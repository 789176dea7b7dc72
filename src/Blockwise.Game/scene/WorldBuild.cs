/// <summary>Small builders for world objects.</summary>
public static class WorldBuild
{
    /// <summary>A sprite child on a sorting layer and order, shown or hidden.</summary>
    public static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, string layer, int order, bool shown)
    {
        var r = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        r.enabled = shown;
        return r;
    }
}
