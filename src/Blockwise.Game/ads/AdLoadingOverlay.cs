using System.Collections;
using static UIBuild;
using static Palette;

/// <summary>What the ad manager needs of a loading overlay; the scene's own one is used when it has one.</summary>
public interface IAdLoadingOverlay
{
    void Show(bool loadingAd);
    void Hide();
    bool IsShowing { get; }
    /// <summary>Showing, with the part that says an ad is coming.</summary>
    bool IsShowingAdPart { get; }
}

/// <summary>
/// The small overlay that covers the second before an ad: a dimmed window with "Loading" and, while an ad is
/// coming, an "Ad" badge and a line saying so. It closes itself 20 seconds after each showing at the latest.
/// </summary>
public class AdLoadingOverlay : MonoHandler, IAdLoadingOverlay
{
    public GameObject uiRoot;
    public GameObject adloadRoot;
    public float autoCloseSeconds = 20f;

    public bool IsShowing => uiRoot != null && uiRoot.activeSelf;
    public bool IsShowingAdPart => IsShowing && adloadRoot != null && adloadRoot.activeSelf;

    public static AdLoadingOverlay Build()
    {
        var root = SampleAdLook.NewCanvas("AdLoadingOverlay", SampleAdLook.LoadingOrder);
        var overlay = root.gameObject.AddComponent<AdLoadingOverlay>();
        var ui = new GameObject("UIRoot", root.transform).AddComponent<RectTransform>();
        ui.Stretch();
        var dim = Picture(ui.transform, "Dim", new Sprite { name = "loading-dim" }, Centre, Vector2.Zero, Vector2.Zero);
        dim.rectTransform.Stretch();
        dim.color = Shade.WithAlpha(0.6f);
        var card = Picture(ui.transform, "Card", Styled(SpriteStyles.Panel, PanelColor, Rim), Centre, Vector2.Zero, new Vector2(620, 300));
        Label(card.transform, "Label", "Loading\u2026", 64, TextColor, bold: true).rectTransform.Place(Top, new Vector2(0, -105), new Vector2(560, 90));
        var ad = new GameObject("AdLoadRoot", card.transform).AddComponent<RectTransform>();
        ad.Stretch();
        SampleAdLook.AdBadge(ad.transform, Bottom, new Vector2(-190, 80), 52);
        Label(ad.transform, "Text", "An ad is on its way", 40, SecondaryText, align: TextAnchor.MiddleLeft)
            .rectTransform.Place(Bottom, new Vector2(-120, 80), new Vector2(420, 60), new Vector2(0f, 0.5f));
        overlay.uiRoot = ui.gameObject;
        overlay.adloadRoot = ad.gameObject;
        ui.gameObject.SetActive(false);
        return overlay;
    }

    public void Show(bool loadingAd)
    {
        uiRoot.SetActive(true);
        adloadRoot.SetActive(loadingAd);
        StartCoroutine(AutoClose());
    }

    public void Hide() => uiRoot.SetActive(false);

    // Each showing has its own timer; a later Show does not cancel an earlier one.
    IEnumerator AutoClose()
    {
        yield return new WaitForSecondsRealtime(autoCloseSeconds);
        uiRoot.SetActive(false);
    }
}
