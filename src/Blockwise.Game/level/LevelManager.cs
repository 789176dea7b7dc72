using System.Collections;
using Ormond.Level.Items;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Ormond.Level
{
    /// <summary>The level controller's state (the play screen has its own, global GameState).</summary>
    public enum GameState
    {
        Prepare = 0, Playing = 1, GameOver = 2, Win = 3, Pause = 4, Prefailed = 5, PreWin = 6, PreWinAnimation = 7,
        Tutorial = 8, Regen = 9, PrepareTutorial = 10, CameraAnimation = 11, SwitchTutorial = 12, BackMap = 13,
    }

    /// <summary>One goal as the target bar shows it: its pictures (the first is its icon) and how many.</summary>
    public sealed class TargetSprite
    {
        public List<Sprite> sprites = new();
        public int count;
        public bool countFromField;
        public bool generateFromPiece;
        public TargetActions targetAction;
        public LevelItemTemplate template;
        public string itemName = "";

        /// <summary>The name its progress is saved under: its icon's.</summary>
        public string Key => sprites.Count > 0 ? sprites[0]?.name ?? "" : "";
    }

    /// <summary>Development shortcuts (content/settings/DebugSettings.json); shipped off.</summary>
    public class DebugSettings
    {
        public bool enableShortcuts;
        /// <summary>Typed characters that win, lose or regenerate the level.</summary>
        public string Win = "w", Lose = "l", Regen = "r";
        public float TimeScaleUI = 1f, TimeScaleItems = 1f;
        public bool AI;
        public string Restart = "", Back = "";
    }

    /// <summary>
    /// One attempt at a level: loads the record, builds its saved slot on the first attempt, turns its
    /// targets into the descriptions the bar shows, runs the level's state machine and records a win.
    /// </summary>
    public class LevelManager : SingletonComponent<LevelManager>
    {
        public const string DEBUG_SETTINGS_PATH = "settings/DebugSettings";
        /// <summary>A new level's tray: a random piece id from 0 to this, inclusive, for a slot authored as -1.</summary>
        public const int MAX_RANDOM_PIECE = 30;
        public const float PRE_WIN_POPUP_DELAY = 0.6f;
        public const float WIN_DELAY = 0.2f;
        /// <summary>Levels from this one on may be followed by an interstitial when won.</summary>
        public const int FIRST_AD_LEVEL = 5;
        /// <summary>Levels above the authored ones replay these: 6 + ((n - 91) mod 84).</summary>
        public const int FIRST_REPLAYED_LEVEL = 6, REPLAYED_LEVELS = 84;

        public int maxColors = 4;
        public int levelNum = 1;
        public LevelType levelType;
        GameState gameState;
        public BlockLevel level;
        public List<TargetSprite> targets = new();
        public List<TargetObject> targetObjects = new();
        /// <summary>Attempts since the last win; not stored.</summary>
        public int playTimes;
        public bool gameOverMark;
        /// <summary>When the attempt was prepared, local time in ticks.</summary>
        public long prepareStamp;
        /// <summary>Seconds the attempt took, worked out at its end.</summary>
        public long playDuration;
        public bool isNetworkAvaliable = true;
        public bool levelLoaded;
        public PopupManager popupManager;
        public DebugSettings DebugSettings = new();
        /// <summary>Item templates and target definitions the records refer to (scene data).</summary>
        public ItemCatalogue catalogue;
        /// <summary>Where the level files are read; the scene's content when not set.</summary>
        public ResourceLoader levelContent;

        public event Action<GameState, int> OnGamestateChanged;
        public event Action OnLevelLoaded;
        /// <summary>An item's destruction finished: its picture, where it was, the item, and a callback (or null).</summary>
        public event Action<Sprite, Vector2, Item, Action<bool>> OnDestroySprite;
        public event Action<bool> WinLoseEvent;
        /// <summary>A daily level was won: the daily challenge records the day.</summary>
        public event Action<DateTime> DailyLevelWon;

        IReadOnlyList<string> pieceNames;
        GameManager subscribed;

        public GameState GameState
        {
            get => gameState;
            set => SetState(value);
        }

        /// <summary>The level is won or being won: it can no longer be lost.</summary>
        public bool IsPreWin => gameState is GameState.PreWin or GameState.PreWinAnimation or GameState.Win;

        public override void Awake()
        {
            if (!SetInstance())
            {
                GameObject.Destroy(gameObject);
                return;
            }
            prepareStamp = scene.Clock.Now.Ticks;
            levelNum = LevelGameManager.Instance?.Progress.CurrentLevel ?? 1;
        }

        public override void Start()
        {
            DebugSettings = scene.Resources().Load<DebugSettings>(DEBUG_SETTINGS_PATH) ?? new DebugSettings();
            popupManager = PopupManager.instance;
            var levels = LevelGameManager.Instance;
            if (levels != null && levels.restartedLevel > 0)
            {
                levelNum = levels.restartedLevel;
                levels.restartedLevel = 0;
            }
            subscribed = GameManager.Instance;
            if (subscribed != null) subscribed.ReturnHome += StopPendingSteps;
        }

        public override void OnDestroy()
        {
            if (subscribed != null) subscribed.ReturnHome -= StopPendingSteps;
            subscribed = null;
            base.OnDestroy();
        }

        public override void Update()
        {
            var debug = DebugSettings;
            if (debug == null || !debug.enableShortcuts) return;
            string typed = Input.inputString;
            if (string.IsNullOrEmpty(typed)) return;
            if (Typed(typed, debug.Regen)) GameState = GameState.Regen;
            if (Typed(typed, debug.Win)) GameState = GameState.PreWin;
            if (Typed(typed, debug.Lose)) GameState = GameState.Prefailed;
        }

        static bool Typed(string typed, string key) => !string.IsNullOrEmpty(key) && typed.Contains(key, StringComparison.OrdinalIgnoreCase);

        // A win sequence in progress belongs to the attempt it started in.
        void StopPendingSteps() => StopAllCoroutines();

        // ---- loading ----

        /// <summary>The record number a level plays: its own up to the last authored level, then a fixed replay.</summary>
        public static int RecordNumber(int num, int totalLevels)
        {
            if (num <= totalLevels) return num;
            return FIRST_REPLAYED_LEVEL + (num - (totalLevels + 1)) % REPLAYED_LEVELS;
        }

        /// <summary>
        /// Prepares an attempt and loads its record. False, with the reason logged, when the record is missing or
        /// broken; a type other than 0 or 1 loads nothing and keeps the previous record.
        /// </summary>
        public bool LoadLevel(int num, int type)
        {
            StopPendingSteps();
            levelNum = num;
            levelType = (LevelType)type;
            GameState = GameState.Prepare;
            if (type != 0 && type != 1) return level != null;
            int total = LevelGameManager.Instance?.totalLevels ?? LevelGameManager.TOTAL_LEVELS;
            int record = type == 0 ? RecordNumber(num, total) : num;
            string path = LevelLoader.PathOf(record, (LevelType)type);
            level = LevelLoader.Load(levelContent ?? scene.Resources(), path, catalogue, PieceNames(), out var problems);
            if (level == null)
            {
                foreach (var p in problems) Debug.LogError(p);
                return false;
            }
            return true;
        }

        IReadOnlyList<string> PieceNames() =>
            pieceNames ??= PieceTemplateBuilder.LoadSet(scene, false).Select(t => t.name).ToList();

        /// <summary>Builds the level's fresh saved slot from the record and appends it to the root record.</summary>
        public void UpdateDataInGame(DataInGame dataInLevel)
        {
            var record = level;
            if (record == null || dataInLevel == null) return;
            var slot = new DataMode
            {
                dataGameMode = SlotOf(record.mode, record.width),
                mode = record.mode,
                width = record.width,
                bestScore = 0,
                targetScore = record.targetScore,
            };
            var random = scene.Random;
            for (int i = 0; i < 3; i++)
            {
                int authored = record.pieces != null && i < record.pieces.Length ? record.pieces[i] : -1;
                slot.piecesId[i] = authored == -1 ? random.Next(MAX_RANDOM_PIECE + 1) : authored;
            }
            slot.piecesId[SavedTray.HOLD_SLOT] = SavedTray.EMPTY;
            dataInLevel.dataGameModes ??= new List<DataMode>();
            dataInLevel.dataGameModes.Add(slot);

            int n = record.width;
            for (int r = 0; r < n; r++)
                for (int c = 0; c < n; c++)
                {
                    int i = r * n + c;
                    var cell = i < record.Blocks.Length ? record.Blocks[i] : null;
                    if (cell == null) continue;
                    switch (cell.type)
                    {
                        case BlocksTypes.BaseBlock:
                            slot.blocksModeIndex.Add(i);
                            break;
                        case BlocksTypes.Item when cell.template != null && !cell.template.IsOverlay:
                            slot.itemDetails.Add(new BlockItemDetail
                            {
                                itemName = cell.template.name,
                                overlayItemName = cell.overlapBlockObject?.name ?? "",
                                itemIndex = i,
                                layer = cell.layer,
                                overlapLayer = cell.overlapLayer,
                                step = cell.template.step,
                                itemWidth = cell.size.x,
                                itemHeight = cell.size.y,
                            });
                            slot.blocksModeIndex.Add(i);
                            break;
                        case BlocksTypes.Overlap when cell.template != null && cell.template.IsOverlay:
                            // An overlay cell is occupied: the overlay lies on a block, which shows.
                            slot.itemDetails.Add(new BlockItemDetail
                            {
                                itemName = LevelItemNames.BaseBlock,
                                overlayItemName = cell.template.name,
                                itemIndex = i,
                                overlapLayer = cell.overlapLayer,
                                step = cell.template.step,
                                itemWidth = cell.size.x,
                                itemHeight = cell.size.y,
                            });
                            slot.blocksModeIndex.Add(i);
                            break;
                        case BlocksTypes.Item:
                        case BlocksTypes.Overlap:
                            Debug.LogError($"level {levelNum}: cell {i} is a {cell.type} cell without a fitting template; left empty");
                            break;
                    }
                }
            OnLevelLoaded?.Invoke();
            levelLoaded = true;
        }

        /// <summary>The saved-slot kind of a level: its goal mode on its board, never an endless slot.</summary>
        public static DataGameMode SlotOf(GameMode mode, int width)
        {
            bool nine = width == GameManager.BOARD_10X10;
            return mode == GameMode.SCORETARGET
                ? nine ? DataGameMode.SCORETARGET_10X10 : DataGameMode.SCORETARGET_8X8
                : nine ? DataGameMode.COLLECTION_10X10 : DataGameMode.COLLECTION_8X8;
        }

        /// <summary>Rebuilds the target descriptions from the record (with a saved progress record each), then plays.</summary>
        public void PrepareTargets(DataMode dataMode)
        {
            targetObjects.Clear();
            targets.Clear();
            foreach (var goal in level?.targets ?? new TargetListLevelEditor())
            {
                var definition = goal?.target;
                if (definition == null) continue;
                var current = new TargetSprite();
                var entries = definition.targetSprites;
                for (int i = 0; i < entries.Count; i++)
                {
                    int required = i < goal.count.values.Length ? goal.count.values[i] : 0;
                    if (required == 0 && !definition.countFromField) continue;
                    var entry = entries[i];
                    current.sprites.Add(entry.icon);
                    if (!entry.uiSprite) continue;
                    string key = entry.icon?.name ?? "";
                    dataMode.itemTargets ??= new List<BlockItemTarget>();
                    if (!dataMode.itemTargets.Exists(t => t.spriteName == key))
                        dataMode.itemTargets.Add(new BlockItemTarget { spriteName = key, count = 0 });
                    current.count = required;
                    current.countFromField = definition.countFromField;
                    current.generateFromPiece = definition.generateFromPiece;
                    current.targetAction = definition.action;
                    current.template = definition.template;
                    current.itemName = definition.itemName;
                    foreach (var other in entries)
                        if (!other.uiSprite) current.sprites.Add(other.icon);
                    targets.Add(current);
                    current = new TargetSprite();
                }
            }
            GameState = GameState.Playing;
        }

        // ---- states ----

        void SetState(GameState next)
        {
            // A level is won once: a later score or shortcut cannot start the win sequence again.
            if (next == GameState.PreWin && gameState != GameState.Playing) return;
            gameState = next;
            switch (next)
            {
                case GameState.Prepare:
                    playTimes++;
                    prepareStamp = scene.Clock.Now.Ticks;
                    isNetworkAvaliable = scene.Platform.IsNetworkReachable;
                    break;
                case GameState.GameOver:
                    gameOverMark = true;
                    MeasureDuration();
                    break;
                case GameState.Win:
                    gameOverMark = false;
                    // The won attempt is over: its slot is emptied, so nothing replays a board that wins at once.
                    if (levelType == LevelType.Normal) GameManager.Instance?.ClearLevelData();
                    else GameManager.Instance?.ClearDailyLevelData();
                    PopupManager.instance?.Show(PopupIds.LevelWin);
                    MeasureDuration();
                    break;
                case GameState.Prefailed:
                    WinLoseEvent?.Invoke(true);
                    break;
                case GameState.PreWin:
                    EnterPreWin();
                    break;
                case GameState.PreWinAnimation:
                    StartCoroutine(WinRoutine());
                    break;
            }
            OnGamestateChanged?.Invoke(next, levelNum);
            if (next == GameState.Win) playTimes = 0;
        }

        void MeasureDuration() => playDuration = (scene.Clock.Now.Ticks - prepareStamp) / TimeSpan.TicksPerSecond;

        void EnterPreWin()
        {
            var play = PlayingManager.Instance;
            if (play != null) play.CanClickPiece = false;
            var store = scene.Store();
            store.SetInt(StoreKeys.WIN, 1);
            var levels = LevelGameManager.Instance;
            if (levelType != LevelType.Normal) DailyLevelWon?.Invoke(scene.Clock.Now.Date);
            else levels?.Progress.SaveStarsAndScore(levelNum, LevelProgressStore.NORMAL, LevelProgressStore.WIN_STARS, LevelProgressStore.WIN_SCORE);
            // Saved after the stars are written, so a kill now still keeps the win.
            store.Save();
            if (levels != null) levels.win = true;
            StartCoroutine(After(PRE_WIN_POPUP_DELAY, GameState.PreWin, () => PopupManager.instance?.Show(PopupIds.LevelPreWin)));
        }

        IEnumerator WinRoutine()
        {
            yield return new WaitForSeconds(WIN_DELAY);
            if (gameState != GameState.PreWinAnimation) yield break;
            GameState = GameState.Win;
            if (levelNum < FIRST_AD_LEVEL || level == null || !level.showAd) yield break;
            var ads = AdManager.Instance;
            if (ads == null) yield break;
            if (ads.CanShowInterstitial()) AnalyticsLog.Instance?.LevelWinInter();
            ads.ShowInterstitial();
        }

        // A delayed step runs only while the attempt is still where it was when the step was planned.
        IEnumerator After(float seconds, GameState expected, Action step)
        {
            yield return new WaitForSeconds(seconds);
            if (gameState == expected) step();
        }

        /// <summary>Wins the level when it is in play and every live target is done.</summary>
        public void CheckMovesAndTargets()
        {
            if (gameState != GameState.Playing) return;
            foreach (var t in targetObjects)
                if (t != null && !t.IsDone()) return;
            GameState = GameState.PreWin;
        }

        /// <summary>Asks every live target to recount itself from the board.</summary>
        public void UpdateTargets()
        {
            foreach (var t in targetObjects) t?.UpdateTargetFromField();
        }

        public void DestroySpriteEvent(Sprite sprite, Vector2 position, Item item, Action<bool> callback) =>
            OnDestroySprite?.Invoke(sprite, position, item, callback);
    }
}
