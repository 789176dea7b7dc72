using System.Collections;
using Ormond.Level.Pool;
using ScreenFrameWork;

/// <summary>
/// The launch page: covers the view from the start until the home screen is ready. Its bar fills over
/// <see cref="duration"/> seconds while the analytics start-up is pending, then jumps to the end as the
/// pools load and the screens are set up.
/// </summary>
public class SceneLoadingPage : MonoHandler
{
    public GameObject launchBg;
    public Image loadingProgress;
    public float progress;
    public float duration = 5f;
    public bool launchProgressing;
    /// <summary>
    /// How long the launch waits for analytics before it goes on without them (seconds; 0 or less waits for ever).
    /// A player should never be left on the launch page because a logger did not start.
    /// </summary>
    public float maxAnalyticsWait = 10f;
    /// <summary>Seconds the page takes to fade away in its last step (visual only).</summary>
    public float fadeOut = 0.1f;

    /// <summary>The launch page of the current scene.</summary>
    public static SceneLoadingPage Instance
    {
        get => Scene.Current?.Service<SingletonRegistry>().Get<SceneLoadingPage>();
        private set => Scene.Current?.Service<SingletonRegistry>().Set(value);
    }

    /// <summary>Set once the launch routine has finished and the page is gone.</summary>
    public bool Finished { get; private set; }

    public override void Awake() => SceneSingleton.Claim(this);

    public override void OnDestroy() => SceneSingleton.Release(this);

    /// <summary>Shows the page with its background and starts the launch.</summary>
    public void StartGame()
    {
        Show(true, true);
        StartCoroutine(Launch());
    }

    public void Show(bool show, bool isLaunch)
    {
        if (launchBg != null) launchBg.SetActive(false);
        gameObject.SetActive(show);
        if (show && isLaunch && launchBg != null) launchBg.SetActive(true);
    }

    public override void Update()
    {
        if (!launchProgressing) return;
        progress = MathF.Min(progress + Time.deltaTime, duration);
        SetFill(duration > 0f ? progress / duration : 1f);
    }

    void SetFill(float amount)
    {
        if (loadingProgress != null) loadingProgress.fillAmount = amount;
    }

    IEnumerator Launch()
    {
        progress = 0f;
        launchProgressing = true;
        float waited = 0f;
        while (!AnalyticsInit.analyticsReady)
        {
            if (maxAnalyticsWait > 0f && waited >= maxAnalyticsWait)
            {
                scene.Log.Warning($"analytics not ready after {maxAnalyticsWait:0.#} s; the game starts without them");
                break;
            }
            yield return null;
            waited += Time.unscaledDeltaTime;
        }

        launchProgressing = false;
        SetFill(0.3f);
        ObjectPooler.Instance?.LoadObjects();
        SetFill(0.8f);
        SetFill(1f);

        yield return new WaitForSeconds(0.2f);
        ScreenManager.Instance?.SceneInit();

        var group = GetComponent<CanvasGroup>();
        if (group != null && fadeOut > 0f)
        {
            for (float t = 0f; t < fadeOut; t += Time.unscaledDeltaTime)
            {
                group.alpha = 1f - t / fadeOut;
                yield return null;
            }
        }
        else
        {
            yield return new WaitForSeconds(0.1f);
        }

        if (launchBg != null) launchBg.SetActive(false);
        Finished = true;
        gameObject.SetActive(false);
    }
}
