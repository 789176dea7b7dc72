using Jigsaw;
using ScreenFrameWork;

/// <summary>
/// The screen "jigsaw": it hosts the jigsaw's canvas. While it is shown the tab bar is away, the canvas is
/// opaque and takes touches, and a banner runs at the top; a finished puzzle is followed by an interstitial.
/// It is left through the back navigation (its back button, the back key).
/// </summary>
public class JigsawScreen : Screen
{
    public JigsawGameManager manager;
    /// <summary>The jigsaw's canvas, with its visibility group.</summary>
    public GameObject jigsawCanvas;
    public Button backButton;

    JigsawGameManager subscribed;

    public override void Initialize() => backButton?.onClick.AddListener(Back);

    JigsawGameManager Manager => manager ??= JigsawGameManager.Instance;

    public override void Show(bool back, bool immediate)
    {
        var tabs = Tabbar.Instance;
        if (tabs != null) tabs.gameObject.SetActive(false);
        base.Show(back, immediate);
        SetCanvas(true);
        Subscribe(Manager);
        AdManager.Instance?.RequestBanner(false);
    }

    public override void Hide(bool back, bool immediate)
    {
        AdManager.Instance?.DestroyBanner();
        Subscribe(null);
        SetCanvas(false);
        var tabs = Tabbar.Instance;
        if (tabs != null) tabs.gameObject.SetActive(true);
        base.Hide(back, immediate);
    }

    // Whatever the number of showings, the handlers are on the manager at most once.
    void Subscribe(JigsawGameManager to)
    {
        if (subscribed != null)
        {
            subscribed.OnJigsawStarted -= OnJigsawStarted;
            subscribed.OnJigsawFinished -= OnJigsawFinished;
        }
        subscribed = to;
        if (subscribed == null) return;
        subscribed.OnJigsawStarted += OnJigsawStarted;
        subscribed.OnJigsawFinished += OnJigsawFinished;
    }

    void SetCanvas(bool shown)
    {
        if (jigsawCanvas == null) return;
        var group = jigsawCanvas.GetOrAddComponent<CanvasGroup>();
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
    }

    public void OnJigsawStarted(int levelNumber) { }

    public void OnJigsawFinished(int levelNumber)
    {
        var ads = AdManager.Instance;
        if (ads == null) return;
        if (ads.CanShowInterstitial()) AnalyticsLog.Instance?.JigsawFinishInter();
        ads.ShowInterstitial();
    }

    /// <summary>Back the way the player came (the activity screen).</summary>
    public void Back()
    {
        var screens = ScreenManager.Instance;
        if (screens == null) return;
        if (screens.backStack.Count > 0) screens.Back(screens.backStack[^1]);
        else screens.Show(ScreenIds.Activity, true, false);
    }

    public override void OnDestroy() => Subscribe(null);
}

/// <summary>Marks the object that holds a jigsaw's play (the board and the tray) on the jigsaw canvas.</summary>
public class JigsawLevel : MonoHandler { }
