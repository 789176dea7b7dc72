using static UIBuild;
using static Palette;

/// <summary>The sample banner: a neutral strip across the bottom (or top) of the window with an "Ad" badge.</summary>
public class SampleBannerView : MonoHandler
{
    public Button openButton;
    public RectTransform strip;
    public Action onOpened;
    /// <summary>Pixels of the window height the strip takes.</summary>
    public int pixelHeight;
    public bool top;

    public static SampleBannerView Create(Scene scene, string name, string networkName, int pixelHeight, bool top)
    {
        var root = SampleAdLook.NewCanvas(name, SampleAdLook.BannerOrder);
        var view = root.gameObject.AddComponent<SampleBannerView>();
        view.pixelHeight = pixelHeight;
        view.top = top;
        // A plain strip is a solid quad: nothing to paint the first time a banner comes up (mid-game, mid-drag).
        view.strip = Picture(root.transform, "Strip", new Sprite { name = "ad-banner", color = Palette.AdCard }, Centre, Vector2.Zero, Vector2.Zero).rectTransform;
        view.Layout();
        var s = view.strip.transform;
        var edge = Picture(s, "Edge", new Sprite { name = "ad-banner-edge" }, top ? Bottom : Top, Vector2.Zero, new Vector2(0, 4));
        edge.rectTransform.anchorMin = new Vector2(0, top ? 0 : 1);
        edge.rectTransform.anchorMax = new Vector2(1, top ? 0 : 1);
        edge.color = Palette.AdCardEdge;
        edge.raycastTarget = false;
        var badge = SampleAdLook.AdBadge(s, new Vector2(0f, 0.5f), new Vector2(70, 0), 50);
        badge.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var text = Label(s, "Text", "Sample ad \u00b7 " + networkName, 38, Palette.AdInk, bold: true, align: TextAnchor.MiddleLeft);
        text.rectTransform.anchorMin = new Vector2(0, 0);
        text.rectTransform.anchorMax = new Vector2(1, 1);
        text.rectTransform.pivot = new Vector2(0, 0.5f);
        text.rectTransform.sizeDelta = new Vector2(-400, 0);
        text.rectTransform.anchoredPosition = new Vector2(140, 0);
        view.openButton = SampleAdLook.PlainButton(s, "OpenButton", "Open", new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(180, 70), 36);
        view.openButton.onClick.AddListener(() => view.onOpened?.Invoke());
        return view;
    }

    /// <summary>The strip keeps its pixel height when the window changes size.</summary>
    public override void LateUpdate() => Layout();

    void Layout()
    {
        float share = scene.display.height > 0 ? Math.Clamp(pixelHeight / (float)scene.display.height, 0f, 1f) : 0.06f;
        strip.anchorMin = new Vector2(0, top ? 1f - share : 0f);
        strip.anchorMax = new Vector2(1, top ? 1f : share);
        strip.pivot = new Vector2(0.5f, 0.5f);
        strip.anchoredPosition = Vector2.Zero;
        strip.sizeDelta = Vector2.Zero;
    }

    public void SetVisible(bool visible) => gameObject.SetActive(visible);

    /// <summary>The pixel height of a banner shown at the bottom of the window now, or 0 (what a layout leaves room for).</summary>
    public static int BottomHeight(Scene scene)
    {
        int height = 0;
        foreach (var view in scene.Index<SampleBannerView>())
            if (!view.top && view.isActiveAndEnabled) height = Math.Max(height, view.pixelHeight);
        return height;
    }
}
