using static UIBuild;
using static Palette;

/// <summary>
/// A full-window sample ad: an interstitial that can be closed after a few seconds, or a rewarded ad that
/// counts down and pays only when the countdown ends (closing it earlier pays nothing). It runs on unscaled
/// time, because game time stands still while it is up.
/// </summary>
public class SampleAdOverlay : MonoHandler
{
    public enum Kind { Interstitial, Rewarded }

    public Kind kind;
    public string networkName = "";
    /// <summary>Interstitial: seconds before the close button appears.</summary>
    public float closeDelay = 3f;
    /// <summary>Rewarded: seconds of countdown.</summary>
    public float duration = 5f;

    public float elapsed { get; private set; }
    public bool rewardEarned { get; private set; }
    public bool isClosed { get; private set; }
    public bool CanClose => closeButton != null && closeButton.gameObject.activeSelf;

    public Button closeButton;
    public Button actionButton;
    public Text countdownText;
    public Text statusText;
    public Image ring;

    /// <summary>Called once when the countdown of a rewarded ad ends.</summary>
    public Action onRewardEarned;
    /// <summary>Called once when the ad closes; true when it was watched to the end.</summary>
    public Action<bool> onClosed;
    public Action onClicked;

    FullScreenAdState state;

    /// <summary>The sample ad on screen now, or null.</summary>
    public static SampleAdOverlay Showing(Scene scene)
    {
        foreach (var o in scene.Index<SampleAdOverlay>())
            if (!o.isClosed) return o;
        return null;
    }

    public static SampleAdOverlay Open(Scene scene, Kind kind, string networkName, AdSettings settings)
    {
        var root = SampleAdLook.NewCanvas(kind == Kind.Rewarded ? "SampleRewardedAd" : "SampleInterstitialAd", SampleAdLook.FullScreenOrder);
        var overlay = root.gameObject.AddComponent<SampleAdOverlay>();
        overlay.kind = kind;
        overlay.networkName = networkName;
        overlay.closeDelay = settings.interstitialCloseDelay;
        overlay.duration = settings.rewardedDuration;
        overlay.Build(root);
        overlay.state = scene.Service<FullScreenAdState>();
        overlay.state.Begin();
        return overlay;
    }

    void Build(RectTransform root)
    {
        SampleAdLook.Blocker(root.transform, SampleAdLook.Backdrop);
        var card = Picture(root.transform, "Card", SampleAdLook.Round("ad-card", Palette.AdCard, 0.04f), Centre, new Vector2(0, -20), new Vector2(900, 1440));
        var c = card.transform;
        SampleAdLook.AdBadge(c, TopLeft, new Vector2(95, -70), 64);
        Label(c, "Network", networkName, 34, Palette.AdMutedInk, align: TextAnchor.MiddleLeft)
            .rectTransform.Place(TopLeft, new Vector2(170, -70), new Vector2(560, 60), new Vector2(0f, 0.5f));
        SampleAdLook.Artwork(c, new Vector2(0, -150 - 260), new Vector2(760, 520));
        Label(c, "Title", "Sample ad", 96, Palette.AdInk, bold: true).rectTransform.Place(Top, new Vector2(0, -770), new Vector2(820, 120));
        var body = Label(c, "Body", "A stand-in for a real advertisement.\nNo ad network is contacted.", 42, Palette.AdMutedInk);
        body.rectTransform.Place(Top, new Vector2(0, -890), new Vector2(800, 130));

        if (kind == Kind.Rewarded)
        {
            Picture(c, "RingBack", SampleAdLook.Disc("ad-ring-back", Palette.AdCardEdge), Top, new Vector2(0, -1090), new Vector2(190, 190)).raycastTarget = false;
            ring = Picture(c, "Ring", SampleAdLook.Disc("ad-ring", Palette.AdBadge), Top, new Vector2(0, -1090), new Vector2(190, 190));
            ring.raycastTarget = false;
            ring.type = ImageType.Filled;
            ring.fillMethod = FillMethod.Radial360;
            ring.fillOrigin = 2;
            ring.fillAmount = 0f;
            Picture(c, "RingHole", SampleAdLook.Disc("ad-ring-hole", Palette.AdCard), Top, new Vector2(0, -1090), new Vector2(150, 150)).raycastTarget = false;
            countdownText = Label(c, "Countdown", Seconds(duration).ToString(), 72, Palette.AdInk, bold: true);
            countdownText.rectTransform.Place(Top, new Vector2(0, -1090), new Vector2(150, 150));
            statusText = Label(c, "Status", $"Reward in {Seconds(duration)} s", 44, Palette.AdMutedInk);
            statusText.rectTransform.Place(Top, new Vector2(0, -1240), new Vector2(800, 70));
        }
        else
        {
            actionButton = SampleAdLook.PlainButton(c, "ActionButton", "Learn more", Top, new Vector2(0, -1090), new Vector2(480, 140), 52);
            actionButton.onClick.AddListener(() => onClicked?.Invoke());
            statusText = Label(c, "Status", $"Close in {Seconds(closeDelay)}", 40, Palette.AdMutedInk);
            statusText.rectTransform.Place(Top, new Vector2(0, -1240), new Vector2(800, 70));
        }
        Label(c, "Footer", "Sample ad: nothing is sold and nothing is tracked.", 30, Palette.AdArtworkIcon)
            .rectTransform.Place(Bottom, new Vector2(0, 70), new Vector2(820, 50));

        closeButton = SampleAdLook.CloseButton(c, TopRight, new Vector2(-80, -70), 96);
        closeButton.onClick.AddListener(Close);
        // An interstitial keeps the player for a few seconds; a rewarded ad may be left at any time, unpaid.
        closeButton.gameObject.SetActive(kind == Kind.Rewarded);
    }

    static int Seconds(float s) => Math.Max(0, (int)MathF.Ceiling(s - 1e-4f));

    public override void Update()
    {
        if (isClosed) return;
        elapsed += scene.time.unscaledDeltaTime;
        if (kind == Kind.Interstitial)
        {
            float left = closeDelay - elapsed;
            if (left > 0f) statusText.text = $"Close in {Seconds(left)}";
            else if (!closeButton.gameObject.activeSelf)
            {
                closeButton.gameObject.SetActive(true);
                statusText.text = "";
            }
            return;
        }
        if (rewardEarned) return;
        float remaining = duration - elapsed;
        ring.fillAmount = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
        countdownText.text = Seconds(remaining).ToString();
        statusText.text = $"Reward in {Seconds(remaining)} s";
        if (remaining > 1e-4f) return;
        rewardEarned = true;
        countdownText.text = "";
        statusText.text = "Reward earned";
        statusText.color = Palette.AdPaid;
        Picture(countdownText.transform, "Tick", Styled(SpriteStyles.Star, Palette.AdPaid), Centre, Vector2.Zero, new Vector2(90, 90)).raycastTarget = false;
        onRewardEarned?.Invoke();
    }

    /// <summary>Closes the ad (the close button); an interstitial only once its close button is up.</summary>
    public void Close()
    {
        if (isClosed || !CanClose) return;
        isClosed = true;
        state?.End();
        GameObject.Destroy(gameObject);
        onClosed?.Invoke(kind == Kind.Interstitial || rewardEarned);
    }

    public override void OnDestroy()
    {
        // Torn down some other way (the scene ends): the pause must not outlive the ad.
        if (!isClosed) { isClosed = true; state?.End(); }
    }
}
