using Blockwise.Engine;
using Ormond.Level;
using Pexar.Server.Network;
using ScreenFrameWork;

/// <summary>
/// The flow controller: which game is played and the flow between games (starting an endless game, a
/// challenge, a level or the daily level, and the end of a lost game). The level starts (<see cref="LevelStarts"/>),
/// its save slots (<see cref="SaveSlots"/>) and its score (<see cref="ScoreKeeper"/>) are parts of their own.
/// </summary>
public class GameManager : SingletonComponent<GameManager>
{
    public const int BOARD_8X8 = 8;
    public const int BOARD_10X10 = 9;
    public const int BOARD_HEXA = 9;
    public const int MAX_STEP_SHOW_BOMB = 5;
    public const int MAX_STEPS_BOMB_ITEM = 9;
    public const int MAX_FILL_TIME = 10;

    /// <summary>Points since the last advertising break that allow the next one.</summary>
    public const int AD_BREAK_SCORE = 600;
    public const string SCORE_GIFT_BOOSTER_INDEX = StoreKeys.SCORE_GIFT_BOOSTER_INDEX;

    // Settings (scene data may override them).
    public int SCORE_ONE_BLOCK = 1;
    public int SCORE_DESTROY_ONE_BLOCK = 1;
    public int[] SCORE_GIFT_BOX_PROGRESS_SEGMENTS = { 0, 300, 500 };
    public int MAX_SCORE_OF_GIFT_BOX = 500;
    public int[] GIFT_BOOSTERS = { 0, 4 };
    public int classicBoard = 1;
    public bool EnableGiftbox;
    public string rateURL = "";

    public event Action SetupPlayGame;
    public event Action ReturnHome;
    public event Action<int> OnScoreUpdate;
    public event Action GiftboxOpenEvent;
    public event Action<int, int> GiftCollectedEvent;
    public event Action GiftBoxProgressFinishEvent;
    /// <summary>An endless game of a slot ended: the slot and its final score (raised before the slot starts afresh).</summary>
    public event Action<DataGameMode, int> EndlessGameEnded;

    // State.
    public GameObject[] boardPlaying = new GameObject[3];
    public BoardType boardType;
    public GameMode gameMode;
    public List<Selectable> buttonsInGame = new();
    public DataInGame dataInGame = new();
    public GameSetting gameSetting = new();
    public int currentScore;
    public int bestScore;
    public int currentGiftScore;
    public int currentAdBreakScore;
    public DataMode currentDataMode;
    public bool secondChance;
    public int ClassicPlayTimes;
    public Text bestScoreText;
    public Text currentScoreText;
    public Image giftboxProcessImge;
    public GameObject loadingPop;
    public GameObject launchPage;

    public int currentBoard { get; set; } = 8;
    public DataGameMode CurrentDataGameMode { get; set; }

    /// <summary>The tutorial is running: nothing it does is saved.</summary>
    public bool TutorialMode
    {
        get => tutorialMode;
        set
        {
            // What was marked before the tutorial starts is the player's own game: write it out now,
            // before the tutorial's boards take its place in memory.
            if (value && !tutorialMode) Store.SerialiseDirtyRecords();
            tutorialMode = value;
        }
    }

    bool tutorialMode;
    [NotCopied] SaveSlots slots;
    [NotCopied] ScoreKeeper scores;
    [NotCopied] LevelStarts levels;

    /// <summary>The records in the store: reading, marking changed, writing, record keys.</summary>
    public SaveSlots Slots => slots ??= new SaveSlots(this);
    /// <summary>Points, the period records, the gift box, the online best and the ad breaks.</summary>
    public ScoreKeeper Scores => scores ??= new ScoreKeeper(this);
    /// <summary>Starting an adventure level or the daily level from its record or its saved attempt.</summary>
    public LevelStarts Levels => levels ??= new LevelStarts(this);

    public void SetGameMode(GameMode mode) => gameMode = mode;
    public void SetBoardType(BoardType type) => boardType = type;
    public GameMode GetGameMode() => gameMode;
    public BoardType GetBoardType() => boardType;
    public DataInGame GetDataInGame() => dataInGame;
    public GameSetting GetGameSetting() => gameSetting;
    public DataMode GetCurrentDataMode() => currentDataMode;
    public string GetRateURL() => rateURL;

    /// <summary>True while an adventure (or daily) level is played: set by the level flows, not read from the mode.</summary>
    public bool InLevel { get; private set; }

    /// <summary>The endless games keep their games in "DataInGame"; a level keeps its own record.</summary>
    public bool IsEndlessMode => !InLevel;

    public static bool IsEndless(GameMode mode) => mode is GameMode.CLASSIC or GameMode.TIME or GameMode.BOMB or GameMode.HEXA;

    /// <summary>The game in play is a challenge: a classic game of its own record, outside the endless slots.</summary>
    public bool InChallenge => ChallengeManager.Instance is { InPlay: true };

    KeyValueStore Store => scene.Store();

    // ---- app start ----

    public override void Awake()
    {
        base.Awake();
        LoadData();
        LoadSetting();
    }

    LevelGameManager levelsSubscribed;

    public override void Start()
    {
        currentBoard = BOARD_8X8;
        // One finger plays: the engine reads a single pointer, so there is no multi-touch to switch off.
        levelsSubscribed = LevelGameManager.Instance;
        if (levelsSubscribed != null)
        {
            levelsSubscribed.OnStartLevel += OnStartLevel;
            levelsSubscribed.OnCloseLevelMap += HideAllBoard;
        }
    }

    public override void OnDestroy()
    {
        if (levelsSubscribed != null)
        {
            levelsSubscribed.OnStartLevel -= OnStartLevel;
            levelsSubscribed.OnCloseLevelMap -= HideAllBoard;
        }
        levelsSubscribed = null;
        base.OnDestroy();
    }

    // ---- mode and board ----

    /// <summary>Board type and endless slot from the rule set and a board flag (0 = 8x8, otherwise 9x9).</summary>
    public void SetLevelGameMode(int board)
    {
        bool small = board == 0;
        switch (gameMode)
        {
            case GameMode.CLASSIC:
                boardType = small ? BoardType.Classic_8x8 : BoardType.Classic_10x10;
                CurrentDataGameMode = small ? DataGameMode.CLASSIC_8X8 : DataGameMode.CLASSIC_10X10;
                break;
            case GameMode.TIME:
                boardType = small ? BoardType.Classic_8x8 : BoardType.Classic_10x10;
                CurrentDataGameMode = small ? DataGameMode.TIME_8X8 : DataGameMode.TIME_10X10;
                break;
            case GameMode.BOMB:
                boardType = small ? BoardType.Classic_8x8 : BoardType.Classic_10x10;
                CurrentDataGameMode = small ? DataGameMode.BOMB_8X8 : DataGameMode.BOMB_10X10;
                break;
            case GameMode.COLLECTION:
            case GameMode.SCORETARGET:
                boardType = small ? BoardType.Classic_8x8 : BoardType.Classic_10x10;
                break;
            case GameMode.HEXA:
                break;
        }
    }

    // ---- starting and ending games ----

    public void OnPlayClassicMode()
    {
        HideAllBoard();
        boardType = classicBoard == 0 ? BoardType.Classic_8x8 : BoardType.Classic_10x10;
        ShowBoard(boardType);
        ScreenManager.Instance?.Show(ScreenIds.Game);
    }

    /// <summary>Starts or continues the endless classic game.</summary>
    public void PlayGame()
    {
        InLevel = false;
        gameMode = GameMode.CLASSIC;
        ClassicPlayTimes++;
        SetLevelGameMode(classicBoard);
        StartEndlessGame();
    }

    /// <summary>Starts or continues the endless game of a rule set on a board (classic, time, bomb, hexagonal).</summary>
    public void PlayEndless(GameMode mode, BoardType board)
    {
        if (!Enum.IsDefined(board))
            throw new ArgumentOutOfRangeException(nameof(board), board, "not a board type");
        switch (mode)
        {
            case GameMode.CLASSIC:
            case GameMode.TIME:
            case GameMode.BOMB:
                if (board == BoardType.Hexa)
                    throw new ArgumentException($"the {mode} game is played on a square board, not the hexagonal one", nameof(board));
                gameMode = mode;
                int flag = board == BoardType.Classic_8x8 ? 0 : 1;
                if (mode == GameMode.CLASSIC) classicBoard = flag;
                SetLevelGameMode(flag);
                break;
            case GameMode.HEXA:
                gameMode = mode;
                boardType = BoardType.Hexa;
                CurrentDataGameMode = DataGameMode.HEXA;
                break;
            default:
                throw new ArgumentException($"{mode} is a level rule set, not an endless game", nameof(mode));
        }
        InLevel = false;
        ClassicPlayTimes++;
        HideAllBoard();
        ShowBoard(boardType);
        ScreenManager.Instance?.Show(ScreenIds.Game);
        StartEndlessGame();
    }

    // Starts the game once the rule set, board and slot are chosen. The records are read back from the store,
    // which holds every change since they were last loaded, and the slot's scores are taken before
    // SetupPlayGame is raised, so the board, the tray and the boosters build from the slot in play.
    void StartEndlessGame()
    {
        LogGameStart();
        LoadData();
        VisibleButton(true);

        currentDataMode = dataInGame.FindDataMode(CurrentDataGameMode);
        TakeScoresFromSlot();
        currentAdBreakScore = 0;

        SetupPlayGame?.Invoke();
        UpdateScore(0);
        secondChance = false;

        StartTutorialIfPending();
    }

    // The first classic and hexagonal games are the tutorial. The time and bomb games play their own
    // rules while it is pending, so they never start it.
    void StartTutorialIfPending()
    {
        var tutorial = TutorialManager.Instance;
        bool pending = gameMode switch
        {
            GameMode.CLASSIC => gameSetting.tutorialClassic,
            GameMode.HEXA => gameSetting.tutorialHexa,
            _ => false,
        };
        TutorialMode = pending && tutorial != null && tutorial.HasSteps(boardType);
        if (!TutorialMode) return;
        tutorial.Setup();
        if (gameMode == GameMode.HEXA) tutorial.ActiveTutorialHexa();
        else tutorial.ActiveTutorialClassic();
    }

    void TakeScoresFromSlot()
    {
        currentScore = currentDataMode?.currentScore ?? 0;
        bestScore = currentDataMode?.bestScore ?? 0;
        if (EnableGiftbox) currentGiftScore = currentDataMode?.currentGiftScore ?? 0;
    }

    void LogGameStart()
    {
        var boosters = BoosterManager.Instance;
        AnalyticsLog.Instance?.ClassicStart(gameMode, boosters?.GetBoosterCount(0) ?? 0, boosters?.GetBoosterCount(4) ?? 0);
    }

    /// <summary>
    /// Plays a challenge game (the challenge manager has chosen its record and set up the dealer): the classic rules
    /// on the slot's board, with the score records, the tutorial and the online statistics left out.
    /// </summary>
    public void PlayChallenge(DataInGame record, DataMode slot)
    {
        InLevel = false;
        gameMode = GameMode.CLASSIC;
        boardType = slot.dataGameMode == DataGameMode.CLASSIC_8X8 ? BoardType.Classic_8x8 : BoardType.Classic_10x10;
        CurrentDataGameMode = slot.dataGameMode;
        ClassicPlayTimes++;
        HideAllBoard();
        ShowBoard(boardType);
        ScreenManager.Instance?.Show(ScreenIds.Game);
        LogGameStart();
        VisibleButton(true);
        dataInGame = record;
        currentDataMode = slot;
        TakeScoresFromSlot();
        currentAdBreakScore = 0;
        SetupPlayGame?.Invoke();
        UpdateScore(0);
        secondChance = false;
    }

    /// <summary>A fresh classic endless game, shown on its board.</summary>
    public void NewGame()
    {
        // The classic game is started here: clear its slot, whatever rule set was played last.
        gameMode = GameMode.CLASSIC;
        SetLevelGameMode(classicBoard);
        OnPlayClassicMode();
        ClearData();
        PlayGame();
    }

    /// <summary>Starts the endless game just played afresh, in the same rule set.</summary>
    public void ReplayGame()
    {
        if (InChallenge)
        {
            ChallengeManager.Instance.Replay();
            return;
        }
        ClearData();
        if (gameMode is GameMode.TIME or GameMode.BOMB or GameMode.HEXA) PlayEndless(gameMode, boardType);
        else PlayGame();
    }

    public void OnContinuePlay()
    {
        OnPlayClassicMode();
        PlayGame();
    }

    // ---- adventure levels ----

    /// <summary>
    /// Plays the level the level map points at: its saved attempt when there is one, else afresh from its
    /// record. A level that cannot be loaded is reported in the log and the player lands home.
    /// </summary>
    public void PlayLevel() => Levels.Play(daily: false);

    /// <summary>
    /// Plays today's daily level: the record of today's day of the month, its saved attempt when one was left
    /// today, else afresh. A level that cannot be loaded is reported in the log and the player lands home.
    /// </summary>
    public void PlayDailyLevel() => Levels.Play(daily: true);

    /// <summary>
    /// Loads a level's record and its saved attempt in the order the level controller needs: the record,
    /// a fresh slot when nothing usable is saved, the targets, then the mode and the board. False when the
    /// record or the saved attempt cannot be used (the reason is logged).
    /// </summary>
    public bool LoadLevelData(int level, int type) => Levels.Load(level, type);

    /// <summary>A level's game begins on the slot the level's record holds.</summary>
    internal void BeginLevelGame()
    {
        VisibleButton(true);
        currentDataMode = dataInGame.dataGameModes[0];
        TakeScoresFromSlot();
        SetupPlayGame?.Invoke();
        UpdateScore(0);
        secondChance = false;
    }

    /// <summary>Whether a level is being played (the level starts set it).</summary>
    internal void SetInLevel(bool inLevel) => InLevel = inLevel;

    public void PlayNextLevel()
    {
        ClearLevelData();
        PlayLevel();
    }

    public void ReplayLevel()
    {
        ClearLevelData();
        PlayLevel();
    }

    public void ReplayDailyLevel()
    {
        ClearDailyLevelData();
        PlayDailyLevel();
    }

    public void OnStartLevel(int level)
    {
        HideAllBoard();
        ShowBoard(boardType);
        ScreenManager.Instance?.Show(ScreenIds.Game);
    }

    public void HideAllBoard()
    {
        if (boardPlaying == null) return;
        foreach (var board in boardPlaying)
            if (board != null && !board.IsDestroyed) board.SetActive(false);
    }

    void ShowBoard(BoardType type)
    {
        int i = (int)type;
        if (boardPlaying == null || i < 0 || i >= boardPlaying.Length) return;
        var board = boardPlaying[i];
        if (board != null && !board.IsDestroyed) board.SetActive(true);
    }

    public void GoHome()
    {
        HideAllBoard();
        ReturnHome?.Invoke();
    }

    /// <summary>The board's game-over routine (and the bomb) end a lost game here.</summary>
    public void GameOverProccess()
    {
        bool videoReady = AdManager.Instance?.CheckRewardBasedVideo() ?? false;
        if (!videoReady || secondChance || InChallenge)
        {
            GameOver();
            return;
        }
        secondChance = true;
        SecondChance();
    }

    public void GameOver()
    {
        if (PlayingManager.Instance == null || !PlayingManager.Instance.IsGameOver) return;
        // A level whose last move took its last targets is being won, not lost.
        if (InLevel && (LevelManager.Instance?.IsPreWin ?? false)) return;

        bool challenge = InChallenge;
        if (currentDataMode != null)
        {
            if (!challenge)
            {
                Scores.SendBestScore();
                int level = (int)CurrentDataGameMode;
                SocialSdk.Current.LevelAchieved(level);
            }
            LogGameEnd();
        }

        if (!IsEndlessMode)
        {
            if (IsDailyLevel) ClearDailyLevelData();
            else ClearLevelData();
            PopUpFrameWork.PopupManager.instance?.Show(PopupIds.LevelFailed);
            return;
        }

        // Every endless rule set ends alike: the slot starts afresh (its best stays) and the scores show.
        int finalScore = currentScore;
        int finalBest = bestScore;
        if (challenge)
        {
            // The end shows the code with the score, to be shared; the challenge starts afresh next time.
            var challenges = ChallengeManager.Instance;
            string code = challenges.Code;
            challenges.GameEnded();
            SaveDataMode();
            PopUpFrameWork.PopupManager.instance?.Show(PopupIds.GameOver, new object[] { finalScore, finalBest, code });
            return;
        }
        EndlessGameEnded?.Invoke(CurrentDataGameMode, finalScore);
        ClearData();
        PopUpFrameWork.PopupManager.instance?.Show(PopupIds.GameOver, new object[] { finalScore, finalBest });
    }

    void LogGameEnd()
    {
        var analytics = AnalyticsLog.Instance;
        if (analytics == null) return;
        if (IsEndlessMode)
        {
            analytics.ClassicEnd(gameMode, currentScore, bestScore);
            return;
        }
        bool daily = IsDailyLevel;
        var levels = LevelManager.Instance;
        analytics.LevelEnd(daily, daily ? scene.Clock.Now.Day : CurrentMapLevel, levels?.playTimes ?? 0, success: false,
            Store.GetInt(StoreKeys.DAILY_TOTAL_FINISH));
    }

    public void SecondChance() => PopUpFrameWork.PopupManager.instance?.Show(PopupIds.SecondChance);

    public void GameWin() { }

    // ---- score (the score keeper's job) ----

    /// <summary>Adds points to the game in play: scores, records, gift box, displays and the online best.</summary>
    public void UpdateScore(int points) => Scores.Add(points);

    /// <summary>After a placement that completed lines: a full-screen ad once enough points came in.</summary>
    public void TryAdBreak() => Scores.TryAdBreak();

    internal void RaiseScoreUpdate(int score) => OnScoreUpdate?.Invoke(score);
    internal void RaiseGiftboxOpen() => GiftboxOpenEvent?.Invoke();
    internal void RaiseGiftBoxProgressFinish() => GiftBoxProgressFinishEvent?.Invoke();

    // ---- storage (the save slots' job) ----

    /// <summary>
    /// Marks the slot in play as changed: endless games are kept under "DataInGame", levels under their own
    /// key. The record is serialised and committed once, at the end of the frame, however often this is called.
    /// </summary>
    public void SaveDataMode() => Slots.MarkChanged();

    /// <summary>Reads the endless record slot by slot (what could not be read is repaired, a copy kept).</summary>
    public void LoadData() => dataInGame = Slots.LoadEndless();

    public void LoadSetting() => gameSetting = Slots.LoadSetting();

    /// <summary>Marks the settings as changed; they are written whole at the end of the frame.</summary>
    public void SaveSetting() => Slots.SaveSetting();

    /// <summary>
    /// Starts the endless game of the current rule set afresh (a level falls back to the classic game).
    /// </summary>
    public void ClearData()
    {
        if (InChallenge)
        {
            // A challenge keeps its own record: its game starts afresh there, never in an endless slot.
            ChallengeManager.Instance.GameEnded();
            SaveDataMode();
            return;
        }
        // Time, bomb and hexagonal games keep their own slot: forcing CLASSIC would wipe the classic game.
        if (InLevel || !IsEndless(gameMode)) gameMode = GameMode.CLASSIC;
        InLevel = false;
        if (gameMode != GameMode.HEXA) SetLevelGameMode(gameMode == GameMode.CLASSIC ? classicBoard : BoardFlag());
        LoadData();
        currentDataMode = dataInGame.FindDataMode(CurrentDataGameMode);
        HideTray();
        var dealer = PieceManager.Instance;
        currentDataMode?.ClearData(() => dealer != null && dealer.piecesContainer != null && dealer.piecesContainer.Count > 0
            ? dealer.GetRandomPieceId()
            : SavedTray.EMPTY);
        SaveDataMode();
        PlayingManager.Instance?.ClearData();
    }

    int BoardFlag() => boardType == BoardType.Classic_8x8 ? 0 : 1;

    void HideTray()
    {
        var dealer = PieceManager.Instance;
        if (dealer == null) return;
        dealer.VisiblePiecesInGame(false);
        if (dealer.piecesInGame != null && dealer.piecesInGame.Length > SavedTray.HOLD_SLOT)
            dealer.piecesInGame[SavedTray.HOLD_SLOT] = null;
    }

    /// <summary>True while the daily level is played.</summary>
    public bool IsDailyLevel => InLevel && LevelManager.Instance != null && LevelManager.Instance.levelType != LevelType.Normal;

    /// <summary>The level the level map points at.</summary>
    internal int CurrentMapLevel => LevelGameManager.Instance?.Progress.CurrentLevel ?? LevelManager.Instance?.levelNum ?? 0;

    /// <summary>Empties the stored record of the map's current level, so that it starts afresh.</summary>
    public void ClearLevelData()
    {
        Slots.Forget(StoreKeys.DataInLevel(CurrentMapLevel));
        HideTray();
    }

    /// <summary>
    /// Empties the stored record of the daily level loaded, so that it starts afresh: the day it was loaded on,
    /// which after midnight is no longer today (with no daily level loaded, today's).
    /// </summary>
    public void ClearDailyLevelData()
    {
        var levels = LevelManager.Instance;
        int day = levels != null && levels.levelType == LevelType.DailyChallenge ? levels.levelNum : scene.Clock.Now.Day;
        Slots.Forget(StoreKeys.DataInDailyLevel(day));
        HideTray();
    }

    public void VisibleButton(bool visible)
    {
        if (buttonsInGame == null) return;
        foreach (var button in buttonsInGame)
            if (button != null) button.interactable = visible;
    }

    public void OnGiftCollected(int segment, int count) => GiftCollectedEvent?.Invoke(segment, count);

    public void ShowSettingOut() => PopUpFrameWork.PopupManager.instance?.Show(PopupIds.SettingOut);
}
