using System.Collections;
using PopUpFrameWork;
using ScreenFrameWork;

/// <summary>
/// The home screen: the rule set and board size to play, the play button (continue or play), a new game,
/// the leaderboard and the level button (the daily button has its own component). The choice is kept in the store.
/// </summary>
public class MenuScreen : Screen
{
    public const string PlayText = "Play", ContinueText = "Continue";

    /// <summary>One rule set on the home screen.</summary>
    public sealed class RuleSetRow
    {
        public GameMode mode;
        public Button button;
        public Image face;
        public Text status;
        public Text best;
    }

    public GameObject newGameBtn;
    /// <summary>Opens the challenge popup; shown, as the new-game button, once the tutorial is played (optional).</summary>
    public GameObject challengeButton;
    public Button playButton;
    public Text playLabel;
    public Button leaderboardButton, levelButton;
    public List<RuleSetRow> ruleSets = new();
    /// <summary>The board size switch: [0] 8x8, [1] 9x9; only for the square rule sets.</summary>
    public Button[] boardButtons = Array.Empty<Button>();
    public Sprite rowSprite, rowSelectedSprite, sizeSprite, sizeSelectedSprite;

    public GameMode selectedMode = GameMode.CLASSIC;

    /// <summary>Whether a pending tutorial starts by itself from the home screen (off where tests drive the scene).</summary>
    public bool startTutorialGame = true;

    GameManager Game => GameManager.Instance;
    KeyValueStore Store => scene.Store();

    /// <summary>The size flag the square rule sets are played with (the classic board's).</summary>
    public int BoardFlag => Game != null ? (Game.classicBoard == 0 ? 0 : 1) : 1;

    public BoardType SelectedBoard => RuleSet.Board(selectedMode, BoardFlag);

    public DataGameMode SelectedSlot => RuleSet.Slot(selectedMode, BoardFlag);

    /// <summary>
    /// The classic tutorial is still to be played. A game built without its steps has no tutorial to wait
    /// for: then the new-game button shows and the first start does not start a game by itself.
    /// </summary>
    public bool TutorialPending =>
        Game != null && Game.GetGameSetting().tutorialClassic
        && TutorialManager.Instance is { } tutorial && tutorial.HasSteps(RuleSet.Board(GameMode.CLASSIC, BoardFlag));

    bool TutorialDone => !TutorialPending;

    public override void Initialize()
    {
        int mode = Store.GetInt(StoreKeys.HOME_GAME_MODE, (int)GameMode.CLASSIC);
        selectedMode = Array.IndexOf(RuleSet.Offered, (GameMode)mode) >= 0 ? (GameMode)mode : GameMode.CLASSIC;
        if (Game != null && Store.HasKey(StoreKeys.CLASSIC_BOARD)) Game.classicBoard = Store.GetInt(StoreKeys.CLASSIC_BOARD) == 0 ? 0 : 1;

        playButton?.onClick.AddListener(OnEventPlay);
        newGameBtn?.GetComponent<Button>()?.onClick.AddListener(OnEventNewGame);
        leaderboardButton?.onClick.AddListener(OnEventShowLeaderboard);
        levelButton?.onClick.AddListener(OnEventOpenLevel);
        foreach (var row in ruleSets)
        {
            var mode0 = row.mode;
            row.button?.onClick.AddListener(() => SelectRuleSet(mode0));
        }
        for (int i = 0; i < boardButtons.Length; i++)
        {
            int flag = i;
            boardButtons[i]?.onClick.AddListener(() => SelectBoard(flag));
        }
    }

    public override void Show(bool back, bool immediate)
    {
        base.Show(back, immediate);
        Refresh();
        if (newGameBtn != null) newGameBtn.SetActive(TutorialDone);
        if (challengeButton != null) challengeButton.SetActive(TutorialDone);
        SpriteManager.Instance?.SetupImage();
        StartCoroutine(FirstPlay());
    }

    IEnumerator FirstPlay()
    {
        yield return new WaitForEndOfFrame();
        if (!startTutorialGame || TutorialDone) yield break;
        yield return new WaitUntil(() => AnalyticsInit.analyticsReady);
        // Only from the home screen, and not over a game the player started meanwhile.
        if (ScreenManager.Instance?.currentScreen != this || PlayingManager.Instance is { isInGame: true }) yield break;
        // The tutorial is a classic game, whatever rule set was chosen.
        SelectRuleSet(GameMode.CLASSIC);
        OnEventPlay();
    }

    // ---- the choice ----

    public void SelectRuleSet(GameMode mode)
    {
        if (Array.IndexOf(RuleSet.Offered, mode) < 0)
            throw new ArgumentException($"{mode} is not offered on the home screen", nameof(mode));
        selectedMode = mode;
        Store.SetInt(StoreKeys.HOME_GAME_MODE, (int)mode);
        Refresh();
    }

    /// <summary>The square board size: 0 for 8x8, 1 for 9x9.</summary>
    public void SelectBoard(int flag)
    {
        if (Game == null) return;
        Game.classicBoard = flag == 0 ? 0 : 1;
        Store.SetInt(StoreKeys.CLASSIC_BOARD, Game.classicBoard);
        Refresh();
    }

    /// <summary>The saved endless games as they are in the store now.</summary>
    DataInGame StoredGames() => SavedRecords.LoadDataInGame(Store.GetString(StoreKeys.DATA_IN_GAME, ""), out _);

    public bool SelectedInProgress => RuleSet.InProgress(StoredGames().FindDataMode(SelectedSlot));

    /// <summary>Labels, best scores and highlights from the store and the current choice.</summary>
    public void Refresh()
    {
        var games = StoredGames();
        int flag = BoardFlag;
        foreach (var row in ruleSets)
        {
            var slot = games.FindDataMode(RuleSet.Slot(row.mode, flag));
            bool selected = row.mode == selectedMode;
            if (row.face != null) row.face.sprite = selected ? rowSelectedSprite ?? row.face.sprite : rowSprite ?? row.face.sprite;
            if (row.best != null) row.best.text = (slot?.bestScore ?? 0).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            if (row.status != null)
                row.status.text = RuleSet.InProgress(slot) ? $"Game in progress · {slot.currentScore:N0}" : "New game";
        }
        bool square = RuleSet.IsSquare(selectedMode);
        for (int i = 0; i < boardButtons.Length; i++)
        {
            var b = boardButtons[i];
            if (b == null) continue;
            b.interactable = square;
            if (b.targetGraphic is Image img) img.sprite = square && i == flag ? sizeSelectedSprite ?? img.sprite : sizeSprite ?? img.sprite;
        }
        bool inProgress = RuleSet.InProgress(games.FindDataMode(SelectedSlot));
        if (playLabel != null) playLabel.text = inProgress ? ContinueText : PlayText;
        // A new game only means something when there is a game to leave.
        var newGame = newGameBtn?.GetComponent<Button>();
        if (newGame != null) newGame.interactable = inProgress;
    }

    // ---- buttons ----

    /// <summary>Plays the chosen rule set, continuing its saved game when it has one.</summary>
    public void OnEventPlay()
    {
        var game = Game;
        if (game == null) return;
        if (selectedMode == GameMode.CLASSIC)
        {
            game.OnPlayClassicMode();
            game.PlayGame();
        }
        else
        {
            game.PlayEndless(selectedMode, SelectedBoard);
        }
    }

    /// <summary>Starts the chosen rule set afresh; its best score stays.</summary>
    public void OnEventNewGame()
    {
        var game = Game;
        if (game == null) return;
        if (selectedMode == GameMode.CLASSIC)
        {
            game.NewGame();
            return;
        }
        game.SetGameMode(selectedMode);
        game.SetBoardType(SelectedBoard);
        game.ClearData();
        game.PlayEndless(selectedMode, SelectedBoard);
    }

    /// <summary>The levels: the level grid on the activity tab, where the next level waits.</summary>
    public void OnEventOpenLevel()
    {
        AnalyticsLog.Instance?.MenuOpenLevel();
        var tabs = Tabbar.Instance;
        if (tabs != null) tabs.SwitchScreen(Tabbar.ACTIVITY_TAB);
        else ScreenManager.Instance?.Show(ScreenIds.Activity);
    }

    /// <summary>Plays today's daily level (the daily button opens the daily popup instead; this is the direct way in).</summary>
    public void OnEventPlayDaily()
    {
        AnalyticsLog.Instance?.DailyPlay();
        Game?.PlayDailyLevel();
    }

    /// <summary>The leaderboard, through the leaderboard button's logic (a login first when needed).</summary>
    public void OnEventShowLeaderboard() => leaderboardButton?.GetComponent<Pexar.Scripts.GameGUI.LeaderboardButton>()?.ShowLeaderboard();
}
