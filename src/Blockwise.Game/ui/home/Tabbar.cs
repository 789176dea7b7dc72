using System.Collections;
using ScreenFrameWork;

/// <summary>
/// The bar of the home screens: one tab per screen, the selected one highlighted. Hidden while a game is
/// played and back at the selected tab when the player returns home; the fifth return home of a run
/// offers the rate popup.
/// </summary>
public class Tabbar : SingletonComponent<Tabbar>
{
    public const int RATE_AFTER_RETURNS = 5;
    /// <summary>The tab of the activity screen, where the level grid is.</summary>
    public const int ACTIVITY_TAB = 3;

    public GameObject[] hightlightBgs = Array.Empty<GameObject>();
    public GameObject[] hightlightImages = Array.Empty<GameObject>();
    public GameObject[] hightLightTitles = Array.Empty<GameObject>();
    /// <summary>The plain icon of each tab, shown while the tab is not selected (optional).</summary>
    public GameObject[] plainImages = Array.Empty<GameObject>();
    public string[] TabScreens = Array.Empty<string>();
    public int selectedIndex;
    /// <summary>Seconds between the return home that reaches the count and the rate popup.</summary>
    public float rateDelay = 0.5f;

    /// <summary>The tab of the daily challenge's screen, shown when the player leaves a won daily level.</summary>
    public const int DAILY_TAB = 2;

    GameManager subscribed;
    ScreenManager screensSubscribed;
    DailyChallengeManager dailySubscribed;
    bool gameShown;

    public override void Start()
    {
        subscribed = GameManager.Instance;
        if (subscribed != null)
        {
            subscribed.ReturnHome += OnReturnHome;
            subscribed.SetupPlayGame += OnSetupPlayGame;
        }
        dailySubscribed = DailyChallengeManager.Instance;
        if (dailySubscribed != null) dailySubscribed.OnDailyComplete += OnDailyComplete;
        screensSubscribed = ScreenManager.Instance;
        if (screensSubscribed != null) screensSubscribed.OnShowingScreen += FollowScreen;
        Highlight(selectedIndex);
    }

    // A tab's screen reached some other way (a popup's home button, the back key) selects its tab,
    // so the bar never shows one tab over another tab's screen.
    void FollowScreen(string screenId)
    {
        int index = Array.IndexOf(TabScreens, screenId);
        if (index < 0 || index == selectedIndex) return;
        Highlight(index);
        selectedIndex = index;
    }

    public override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.ReturnHome -= OnReturnHome;
            subscribed.SetupPlayGame -= OnSetupPlayGame;
        }
        if (screensSubscribed != null) screensSubscribed.OnShowingScreen -= FollowScreen;
        if (dailySubscribed != null) dailySubscribed.OnDailyComplete -= OnDailyComplete;
        base.OnDestroy();
    }

    public void OnTabbarClick(int index)
    {
        SwitchScreen(index);
        AnalyticsLog.Instance?.TabbarSwitch(index);
    }

    public void SwitchScreen(int index)
    {
        if (index < 0 || index >= TabScreens.Length) return;
        Highlight(index);
        selectedIndex = index;
        var screens = ScreenManager.Instance;
        if (screens == null) return;
        screens.Show(TabScreens[index]);
        // Tabs are side by side, not a path: back from any tab leads home, never to a board left behind.
        screens.backStack.Clear();
        if (TabScreens[index] != screens.HomeScreenId) screens.backStack.Add(screens.HomeScreenId);
    }

    void Highlight(int index)
    {
        for (int i = 0; i < TabScreens.Length; i++)
        {
            bool on = i == index;
            var bg = At(hightlightBgs, i);
            if (bg != null) bg.GetOrAddComponent<CanvasGroup>().alpha = on ? 1f : 0f;
            At(hightlightImages, i)?.SetActive(on);
            At(hightLightTitles, i)?.SetActive(on);
            At(plainImages, i)?.SetActive(!on);
        }
    }

    static GameObject At(GameObject[] list, int i) => list != null && i < list.Length ? list[i] : null;

    public void OnSetupPlayGame()
    {
        gameShown = true;
        gameObject.SetActive(false);
    }

    public void OnReturnHome()
    {
        gameObject.SetActive(true);
        StartCoroutine(BackToSelectedTab());
        // One leave of the board is one return home, however many ways announced it.
        if (!gameShown) return;
        gameShown = false;
        RatePrompt.PlayCount++;
        if (RatePrompt.PlayCount == RATE_AFTER_RETURNS) Timer.Schedule(this, rateDelay, ShowRateDelay);
    }

    IEnumerator BackToSelectedTab()
    {
        yield return new WaitForEndOfFrame();
        SwitchScreen(selectedIndex);
    }

    /// <summary>The rate prompt opens the rate popup unless the player has rated the game already.</summary>
    void ShowRateDelay() => RatePrompt.Instance?.ShowRateDelay();

    public void OnDailyComplete() => SwitchScreen(DAILY_TAB);
}
