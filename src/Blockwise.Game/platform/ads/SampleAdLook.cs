using static UIBuild;
using static Palette;

/// <summary>
/// The look of the sample ads: a neutral grey card on a dark backdrop, far from the game's own colours,
/// with an "Ad" badge and a "Sample ad" title so nobody takes them for the real thing.
/// </summary>
public static class SampleAdLook
{
    public const int BannerOrder = 31000, LoadingOrder = 31500, FullScreenOrder = 32000, ConsentOrder = 32500;

    /// <summary>The backdrop behind a sample ad: nearly opaque.</summary>
    public static readonly Color Backdrop = AdBackdrop.WithAlpha(0.94f);

    public static Sprite Round(string name, Color color, float corner = 0.06f) =>
        new() { name = name, shape = SpriteShape.RoundedRect, color = color, cornerRadius = corner };

    public static Sprite Disc(string name, Color color) => new() { name = name, shape = SpriteShape.Circle, color = color };

    /// <summary>A root canvas of its own above the game's, so it sorts on top of every screen and popup.</summary>
    public static RectTransform NewCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080, 1920);
        canvas.sortingOrder = sortingOrder;
        return rt;
    }

    /// <summary>A full-window backdrop that takes every tap, so nothing under it reacts.</summary>
    public static Image Blocker(Transform parent, Color color)
    {
        var img = Picture(parent, "Backdrop", new Sprite { name = "ad-backdrop" }, Centre, Vector2.Zero, Vector2.Zero);
        img.rectTransform.Stretch();
        img.color = color;
        return img;
    }

    /// <summary>The dark "Ad" pill.</summary>
    public static Image AdBadge(Transform parent, Vector2 anchor, Vector2 position, float height)
    {
        var pill = Picture(parent, "AdBadge", Round("ad-badge", Palette.AdBadge, 0.5f), anchor, position, new Vector2(height * 1.7f, height));
        pill.raycastTarget = false;
        Label(pill.transform, "Label", "Ad", height * 0.62f, Color.white, bold: true).rectTransform.Stretch();
        return pill;
    }

    public static Button PlainButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var img = Picture(parent, name, Round(name, AdButtonFace, 0.5f), anchor, position, size);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Label(img.transform, "Label", text, fontSize, AdInk, bold: true).rectTransform.Stretch();
        return button;
    }

    public static Button CloseButton(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var img = Picture(parent, "CloseButton", Disc("ad-close", Palette.AdBadge), anchor, position, new Vector2(size, size));
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Picture(img.transform, "Icon", Styled(SpriteStyles.Close, Color.white), Centre, Vector2.Zero, new Vector2(size * 0.46f, size * 0.46f)).raycastTarget = false;
        return button;
    }

    /// <summary>The grey placeholder where a real ad would show its product.</summary>
    public static void Artwork(Transform parent, Vector2 position, Vector2 size)
    {
        var art = Picture(parent, "Artwork", Round("ad-artwork", AdArtworkFace, 0.08f), Top, position, size);
        art.raycastTarget = false;
        float icon = MathF.Min(size.X, size.Y) * 0.42f;
        Picture(art.transform, "Icon", Styled(SpriteStyles.Star, AdArtworkIcon), Centre, new Vector2(0, 20), new Vector2(icon, icon)).raycastTarget = false;
        Label(art.transform, "Caption", "your product here", 38, AdArtworkIcon).rectTransform.Place(Bottom, new Vector2(0, 50), new Vector2(size.X, 60));
    }
}
