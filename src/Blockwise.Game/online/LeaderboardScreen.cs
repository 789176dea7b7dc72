using ScreenFrameWork;

/// <summary>
/// The records and rankings screen. The records page shows the period records of the classic game and
/// its best score; the rankings page comes with the online leaderboards.
/// </summary>
public class LeaderboardScreen : Screen
{
    public Text scoreToday, scoreWeek, scoreMonth, scoreYear, scoreBest;
    public GameObject continueButton;
    /// <summary>Names the game the continue button leads to (optional).</summary>
    public Text continueLabel;
    public GameObject scoreRoot, rankRoot;
    public GameObject selectedTile, selectedTile2;
    public Animator switchAnim;
    /// <summary>0 = records page, 1 = rankings page; kept across showings.</summary>
    public int selectIndex;
    public float switchDelay = 0.5f;

    public override void Initialize()
    {
        continueButton?.GetComponent<Button>()?.onClick.AddListener(OnEventContinue);
    }

    public override void Show(bool back, bool immediate)
    {
        base.Show(back, immediate);
        Refresh();
        ShowPage(selectIndex);
        if (selectIndex == 0 && scoreRoot != null && !scoreRoot.activeInHierarchy) OnSwitchLeft();
        else if (selectIndex == 1 && rankRoot != null && !rankRoot.activeInHierarchy) OnSwitchRight();
    }

    /// <summary>The five records from the score records, and the continue button when a game was saved.</summary>
    public void Refresh()
    {
        var records = ScoreManager.Instance;
        Set(scoreToday, records?.GetScoreToday() ?? 0);
        Set(scoreWeek, records?.GetScoreWeek() ?? 0);
        Set(scoreMonth, records?.GetScoreMonth() ?? 0);
        Set(scoreYear, records?.GetScoreYear() ?? 0);
        Set(scoreBest, records?.GetScoreBest() ?? 0);
        if (continueButton != null)
            continueButton.SetActive(!string.IsNullOrEmpty(scene.Store().GetString(StoreKeys.DATA_IN_GAME, "")));
        if (continueLabel != null && Menu is MenuScreen menu)
            continueLabel.text = (menu.SelectedInProgress ? MenuScreen.ContinueText : MenuScreen.PlayText) + " " + RuleSet.Title(menu.selectedMode);
    }

    static void Set(Text text, int value)
    {
        if (text != null) text.text = value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    static MenuScreen Menu => ScreenManager.Instance?.GetScreenById(ScreenIds.Menu) as MenuScreen;

    public void OnSwitchLeft()
    {
        selectIndex = 0;
        PlaySwitch("switcher_left");
        Timer.Schedule(this, switchDelay, () => ShowPage(0));
    }

    public void OnSwitchRight()
    {
        selectIndex = 1;
        PlaySwitch("switcher_right");
        Timer.Schedule(this, switchDelay, () => ShowPage(1));
    }

    void PlaySwitch(string clip)
    {
        if (switchAnim != null && switchAnim.isActiveAndEnabled) switchAnim.Play(clip);
    }

    void ShowPage(int index)
    {
        bool records = index == 0;
        scoreRoot?.SetActive(records);
        selectedTile?.SetActive(records);
        rankRoot?.SetActive(!records);
        selectedTile2?.SetActive(!records);
    }

    /// <summary>Continues the game chosen on the home screen.</summary>
    public void OnEventContinue()
    {
        if (Menu is MenuScreen menu) menu.OnEventPlay();
        else GameManager.Instance?.OnContinuePlay();
    }
}
