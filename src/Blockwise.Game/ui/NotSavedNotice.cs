using PopUpFrameWork;

/// <summary>
/// Tells the player, once a run, that progress cannot be saved in the data folder (read-only, or the
/// store could not be opened there), naming the folder, so an empty-looking game is not taken for
/// lost progress. A slim banner slides in at the top once the launch page is gone and no first-start
/// dialog (the privacy notice, the ad choices) or full-screen ad is open or due, stays a few seconds
/// (a tap sends it away sooner), and leaves. It also comes if saving stops working later in the run.
/// </summary>
public class NotSavedNotice : MonoHandler
{
    public const string TITLE = "Progress cannot be saved in this folder";
    /// <summary>Longer folder paths lose their beginning, which is the part a player knows anyway.</summary>
    public const int MAX_PATH_CHARS = 58;

    public RectTransform banner;
    public CanvasGroup group;
    public Text title;
    public Text folder;
    public Button dismissButton;
    /// <summary>Canvas units the banner travels as it comes in and goes.</summary>
    public float slide = 60f;
    public float slideSeconds = 0.3f;
    public float showSeconds = 7f;

    enum Phase { Waiting, Coming, Showing, Going, Done }

    Phase phase = Phase.Waiting;
    float shownY;
    float elapsed;

    /// <summary>True once the notice has come in this run; it never comes again.</summary>
    public bool HasShown => phase != Phase.Waiting;

    public bool IsShowing => phase is Phase.Coming or Phase.Showing or Phase.Going;

    public override void Start()
    {
        if (banner != null) shownY = banner.anchoredPosition.Y;
        dismissButton?.onClick.AddListener(Dismiss);
        SetVisible(false);
    }

    public override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        switch (phase)
        {
            case Phase.Waiting:
                if (IsDue()) Begin();
                return;
            case Phase.Coming:
                elapsed += dt;
                Place(MathF.Min(1f, elapsed / slideSeconds));
                if (elapsed >= slideSeconds) Next(Phase.Showing);
                return;
            case Phase.Showing:
                // The privacy notice comes first: the banner makes way for it rather than sit over it.
                if (PrivacyShowing()) Dismiss();
                // An ad or its choices cover the banner: its time runs once they are gone.
                else if (!AdShowing() && (elapsed += dt) >= showSeconds) Dismiss();
                return;
            case Phase.Going:
                elapsed += dt;
                Place(1f - MathF.Min(1f, elapsed / slideSeconds));
                if (elapsed >= slideSeconds)
                {
                    Next(Phase.Done);
                    SetVisible(false);
                }
                return;
        }
    }

    /// <summary>Sends the banner away now (a tap on it does the same).</summary>
    public void Dismiss()
    {
        if (phase is Phase.Coming or Phase.Showing) Next(Phase.Going);
    }

    bool IsDue()
    {
        var store = scene.Store();
        if (!store.CannotKeepProgress) return false;
        var page = SceneLoadingPage.Instance;
        if (page != null && !page.Finished) return false;
        return !PrivacyShowing() && !PrivacyDue() && !AdShowing();
    }

    void Begin()
    {
        var store = scene.Store();
        if (title != null) title.text = TITLE;
        if (folder != null) folder.text = ShortPath(store.DataDirectory ?? "");
        scene.Log.Warning($"{TITLE}: {store.DataDirectory} ({store.Persistence})");
        SetVisible(true);
        Place(0f);
        Next(Phase.Coming);
    }

    void Next(Phase next)
    {
        phase = next;
        elapsed = 0f;
    }

    // 0 = hidden above its place, 1 = in place; eased out so it settles softly.
    void Place(float t)
    {
        float eased = 1f - (1f - t) * (1f - t);
        if (banner != null) banner.anchoredPosition = new Vector2(banner.anchoredPosition.X, shownY + slide * (1f - eased));
        if (group != null) group.alpha = eased;
    }

    void SetVisible(bool visible)
    {
        if (banner != null) banner.gameObject.SetActive(visible);
        if (group != null) group.blocksRaycasts = group.interactable = visible;
    }

    bool AdShowing() => scene.Index<SampleConsentDialog>().Count > 0 || SampleAdOverlay.Showing(scene) != null;

    static bool PrivacyShowing() => PopupManager.instance?.GetPopupById(PopupIds.Privacy) is { isShowing: true };

    // Home is up and the privacy notice has not been agreed to: the gate opens it on the next frame.
    bool PrivacyDue() =>
        !PrivacyPopup.Agreed && ScreenFrameWork.ScreenManager.Instance?.CurrentScreenId == ScreenIds.Menu;

    /// <summary>The folder as shown: whole when it fits, else its last part after an ellipsis.</summary>
    public static string ShortPath(string path) =>
        path.Length <= MAX_PATH_CHARS ? path : "…" + path[^(MAX_PATH_CHARS - 1)..];
}
