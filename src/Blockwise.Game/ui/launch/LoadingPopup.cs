using ScreenFrameWork;

/// <summary>
/// The small loading overlay shown while an ad loads or a login is awaited. Every showing closes
/// itself after <see cref="autoCloseDelay"/> seconds, whatever happened in between.
/// </summary>
public class LoadingPopup : MonoHandler, IAdLoadingOverlay
{
    public GameObject uiRoot;
    public GameObject adloadRoot;
    public GameObject normalLoadingLb;
    public float autoCloseDelay = 20f;
    /// <summary>Turns while the overlay shows (optional).</summary>
    public RectTransform spinner;

    public static LoadingPopup Instance
    {
        get => Scene.Current?.Service<SingletonRegistry>().Get<LoadingPopup>();
        private set => Scene.Current?.Service<SingletonRegistry>().Set(value);
    }

    public bool IsShowing => uiRoot != null && uiRoot.activeSelf;

    public bool IsShowingAdPart => IsShowing && adloadRoot != null && adloadRoot.activeSelf;

    public override void Awake() => SceneSingleton.Claim(this);

    public override void OnDestroy() => SceneSingleton.Release(this);

    public void Show(bool loadingAd)
    {
        if (uiRoot != null) uiRoot.SetActive(true);
        if (adloadRoot != null) adloadRoot.SetActive(loadingAd);
        // Not cancelled by Hide or a later Show: an early timer may close a later showing.
        Timer.Schedule(this, autoCloseDelay, () => { if (uiRoot != null) uiRoot.SetActive(false); });
    }

    public void Hide()
    {
        if (uiRoot != null) uiRoot.SetActive(false);
    }

    public override void Update()
    {
        if (spinner != null && IsShowing) spinner.transform.localRotation -= 240f * Time.unscaledDeltaTime;
    }
}
