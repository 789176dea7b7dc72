using PopUpFrameWork;
using ScreenFrameWork;

/// <summary>The end of an endless game: the final score and the best score, and the ways onward.</summary>
public class GameOverPopup : Popup
{
    /// <summary>The tab bar's place of the home screen.</summary>
    public const int HOME_TAB = 1;

    public Text scoreText;
    public Text bestScoreText;
    public Button replayButton;
    public Button levelBtn;
    public Button dailyBtn;
    public Button homeButton;
    public Button rateButton;
    public Button leaderboardButton;
    /// <summary>Whether the adventure levels can be played yet; their button stays dimmed until then.</summary>
    public bool levelsAvailable;
    /// <summary>At the end of a challenge, the card that shows its code (in place of the onward offers).</summary>
    public GameObject challengeCard;
    public Text challengeCodeText;
    /// <summary>The application's package identifier, put after the store page address.</summary>
    public string packageId = "";

    public override void Initialize()
    {
        replayButton?.onClick.AddListener(OnEventReplay);
        levelBtn?.onClick.AddListener(OnEventPlayLevel);
        dailyBtn?.onClick.AddListener(OnEventPlayDaily);
        homeButton?.onClick.AddListener(OnEventHome);
        rateButton?.onClick.AddListener(OnEventRate);
        leaderboardButton?.onClick.AddListener(OnEventLeaderboard);
    }

    /// <summary>inData: [0] the final score, [1] the best score, and at the end of a challenge [2] its code.</summary>
    public override void OnShowing(object[] inData)
    {
        transform.SetAsLastSibling();
        var ads = AdManager.Instance;
        if (ads != null)
        {
            if (ads.CanShowInterstitial()) AnalyticsLog.Instance?.GameOverInter();
            ads.ShowInterstitial();
        }

        int score = inData is { Length: > 0 } && inData[0] is int s ? s : 0;
        int best = inData is { Length: > 1 } && inData[1] is int b ? b : score;
        if (scoreText != null) scoreText.text = score.ToString();
        if (bestScoreText != null) bestScoreText.text = best.ToString();

        string code = inData is { Length: > 2 } && inData[2] is string c ? c : null;
        if (challengeCard != null) challengeCard.SetActive(code != null);
        if (challengeCodeText != null) challengeCodeText.text = code ?? "";
        if (code == null) ShowOnward();
        else
        {
            dailyBtn?.gameObject.SetActive(false);
            levelBtn?.gameObject.SetActive(false);
        }
        ButtonLook.SetAvailable(leaderboardButton, PopupManager.instance?.GetPopupById(PopupIds.Leaderboard) != null);
    }

    // A new player is offered the levels; later the daily challenge, unless today's is done already.
    void ShowOnward()
    {
        if (dailyBtn != null) dailyBtn.gameObject.SetActive(false);
        if (levelBtn != null) levelBtn.gameObject.SetActive(false);
        var shown = OffersLevel() ? levelBtn : dailyBtn;
        if (shown == null) return;
        shown.gameObject.SetActive(true);
        ButtonLook.SetAvailable(shown, shown != levelBtn || levelsAvailable);
    }

    /// <summary>True when the level button is the one to offer rather than the daily challenge.</summary>
    public bool OffersLevel()
    {
        var store = scene.Store();
        return TodayDailyCompleted() || store.GetInt(StoreKeys.SESSION_COUNTER) < 2;
    }

    bool TodayDailyCompleted() => DailyChallengeManager.Instance?.IsChallengeCompleted(scene.Clock.Now) ?? false;

    public void OnEventHome()
    {
        Hide(false);
        GoToHomeTab();
        AnalyticsLog.Instance?.BackHome();
    }

    /// <summary>
    /// Home through the tab bar's home tab (without a tab bar, straight to the home screen). Leaving the
    /// game screen is what returns home, so the flow controller hears it once.
    /// </summary>
    static void GoToHomeTab()
    {
        var tabs = Tabbar.Instance;
        if (tabs != null) tabs.SwitchScreen(HOME_TAB);
        else ScreenManager.Instance?.Show(ScreenIds.Menu);
    }

    /// <summary>Leaves the endless game for today's daily level.</summary>
    public void OnEventPlayDaily()
    {
        Hide(false);
        var game = GameManager.Instance;
        if (game != null)
        {
            game.GoHome();
            game.PlayDailyLevel();
        }
        else GoToHomeTab();
        AnalyticsLog.Instance?.GameOverToDaily();
    }

    /// <summary>Into the levels: the last level reached, never a won one.</summary>
    public void OnEventPlayLevel()
    {
        Hide(false);
        var levels = Ormond.Level.LevelGameManager.Instance;
        if (levels != null) levels.PlayLastLevelReached();
        else GoToHomeTab();
        AnalyticsLog.Instance?.GameOverToLevel();
    }

    public void OnEventReplay()
    {
        Hide(false);
        // The classic game (and every endless rule set) clears its slot and starts afresh; levels come later.
        GameManager.Instance?.ReplayGame();
        AnalyticsLog.Instance?.Replay();
    }

    public void OnEventRate() => scene.Platform.OpenURL(RatePopup.StorePage(packageId));

    public void OnEventLeaderboard() => leaderboardButton?.GetComponent<Pexar.Scripts.GameGUI.LeaderboardButton>()?.ShowLeaderboard();
}
