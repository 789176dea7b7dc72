using System.Collections;
using PopUpFrameWork;
using ScreenFrameWork;

/// <summary>The daily tab: a fresh daily panel each time it is shown, so its calendar opens on today.</summary>
public class DailyScreen : Screen
{
    public DailyChallengePanel dailyChallengeTemplate;
    public DailyChallengePanel dailyPanel;
    public RectTransform dailyRoot;

    public override void Show(bool back, bool immediate)
    {
        DropPanel();
        if (dailyChallengeTemplate != null && dailyRoot != null)
        {
            dailyPanel = DailyChallengePanel.Create(dailyChallengeTemplate, dailyRoot.transform);
            var rt = dailyPanel.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = Vector2.Zero;
        }
        base.Show(back, immediate);
    }

    public override void Hide(bool back, bool immediate)
    {
        base.Hide(back, immediate);
        // The panel leaves with the page's fade rather than before it.
        if (dailyPanel == null) return;
        if (immediate || hideTransition is not { animate: true }) DropPanel();
        else StartCoroutine(DropAfter(dailyPanel, hideTransition.animationDuration));
    }

    IEnumerator DropAfter(DailyChallengePanel panel, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Shown again meanwhile: that showing made its own panel and dropped this one.
        if (panel == dailyPanel) DropPanel();
    }

    void DropPanel()
    {
        if (dailyPanel != null) GameObject.Destroy(dailyPanel.gameObject);
        dailyPanel = null;
    }
}

/// <summary>The popup of the home screen's daily button: a fresh daily panel each time it opens.</summary>
public class DailyPopup : Popup
{
    public DailyChallengePanel dailyChallengeTemplate;
    public DailyChallengePanel dailyPanel;

    public override void OnShowing(object[] inData)
    {
        transform.SetAsLastSibling();
        if (dailyPanel != null) GameObject.Destroy(dailyPanel.gameObject);
        dailyPanel = null;
        var content = animContainer != null ? animContainer.transform : transform;
        if (dailyChallengeTemplate != null) dailyPanel = DailyChallengePanel.Create(dailyChallengeTemplate, content);
        base.OnShowing(inData);
    }
}

/// <summary>The home screen's daily button: it opens the daily popup, and its badge shows until today is won.</summary>
public class DailyButton : MonoHandler
{
    /// <summary>The badge.</summary>
    public GameObject newEventGo;

    DailyChallengeManager subscribed;

    public override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnShowDailyPop);

    public override void Start()
    {
        ShowBadge();
        subscribed = DailyChallengeManager.Instance;
        if (subscribed == null) return;
        subscribed.OnDailyComplete += HideBadge;
        subscribed.DayChanged += ShowBadge;
    }

    public override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.OnDailyComplete -= HideBadge;
            subscribed.DayChanged -= ShowBadge;
        }
        subscribed = null;
    }

    void ShowBadge() => newEventGo?.SetActive(!(DailyChallengeManager.Instance?.IsChallengeCompleted(scene.Clock.Now) ?? false));

    void HideBadge() => newEventGo?.SetActive(false);

    public void OnShowDailyPop()
    {
        AnalyticsLog.Instance?.ShowDailyPop();
        PopupManager.instance?.Show(PopupIds.Daily);
    }
}
