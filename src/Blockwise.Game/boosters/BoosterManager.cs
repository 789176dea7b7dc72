using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>One booster: its type (whose name is its store key), the uses a new player gets, uses left and ads left this game.</summary>
[Serializable]
public class HintInfor
{
    public BoosterType boosterType;
    public int start = 1;
    public int current;
    public int adsCanGet;

    public string StoreKey => StoreKeys.BoosterCount(boosterType);
}

/// <summary>
/// The five boosters under the board: hammer, row arrow, column sword, undo and tray refresh. The first three
/// are armed by their button and act on the next tapped cell; undo and refresh act at once. Uses are stored,
/// and a booster with none left can be earned back through a rewarded ad, three times per booster per game.
/// </summary>
public class BoosterManager : SingletonComponent<BoosterManager>
{
    public const int maxAdsGetBoosterOneGame = 3;
    public const int INDEX_HAMMER = 0, INDEX_HORIZONTAL = 1, INDEX_VERTICAL = 2, INDEX_BACK = 3, INDEX_REFRESH = 4;
    public const float ARM_DURATION = 0.2f;
    public const float QUICK_DURATION = 0.06f;
    public const float HAMMER_DELAY = 0.25f;
    /// <summary>The hammer is on screen this long: its swing lands at <see cref="HAMMER_DELAY"/>.</summary>
    public const float HAMMER_SHOWN = 0.45f;
    public const float PRESSED_SCALE = 1.12f;
    public const string HAMMER_STATE = "hammer";
    public const string COUNT_FORMAT = "x{0}";
    public const string AD_FORMAT = "AD + {0}";
    /// <summary>Uses a reward gives through the in-button ads (indices 1 to 3) and through the ad buttons (0 and 4).</summary>
    public const int REWARD_IN_BUTTON = 1, REWARD_AD_BUTTON = 2;

    public BoosterType boosterType = BoosterType.NONE;
    public List<HintInfor> hintInfors = new();
    public int currentBooster = -1;

    public Text textBoosterOneBlock, textBoosterOneHorizontal, textBoosterOneVertical, textBoosterBack, textBoosterPieceRefresh;
    public List<Button> rectButtonsBooster = new();
    /// <summary>Per index, the watch-an-ad button (used at 0 and 4).</summary>
    public List<Button> adsButton = new();
    /// <summary>Per index, the count badge (used at 0 and 4).</summary>
    public List<GameObject> textRoot = new();
    public GameObject hammerObj;
    public Animator hammerAnimation;
    public Button btnUndo;
    /// <summary>Every booster starts with 10000 uses (set before the first frame).</summary>
    public bool testMode;
    /// <summary>The hammer sits this far right of the cell it strikes.</summary>
    public Vector3 hammerOffset = new(0.5f, 0f, 0f);
    /// <summary>The sweeps start this far outside the board's outer cells.</summary>
    public float sweepMargin = 1f;

    public BoosterType GetBoosterType => boosterType;

    KeyValueStore Store => scene.Store();
    static PlayingManager Play => PlayingManager.Instance;

    public override void Awake()
    {
        base.Awake();
        currentBooster = -1;
    }

    public override void Start()
    {
        if (rectButtonsBooster.Count > INDEX_BACK && btnUndo == null) btnUndo = rectButtonsBooster[INDEX_BACK];
        if (testMode)
            foreach (var hint in hintInfors) hint.start = 10000;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.SetupPlayGame += SetupPlayGame;
            gm.ReturnHome += OnEventBoosterCancel;
        }
        if (hammerObj != null) hammerObj.SetActive(false);
        LoadCounts();
        UpdateTexNumberBooster();
    }

    public override void OnDestroy()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.SetupPlayGame -= SetupPlayGame;
            gm.ReturnHome -= OnEventBoosterCancel;
        }
        base.OnDestroy();
    }

    // ---- game start ----

    public void SetupPlayGame()
    {
        Timer.Schedule(this, 0.02f, RefreshUndoButton);
        // An armed booster does not carry over into the next game (nothing is used by this).
        if (boosterType != BoosterType.NONE) DisarmBooster();
        foreach (var hint in hintInfors) hint.adsCanGet = maxAdsGetBoosterOneGame;
        LoadCounts();
        UpdateTexNumberBooster();
    }

    /// <summary>Disarms, gives every booster its three ads back and refreshes the texts.</summary>
    public void Restart()
    {
        SetBoosterType(BoosterType.NONE);
        foreach (var hint in hintInfors) hint.adsCanGet = maxAdsGetBoosterOneGame;
        UpdateTexNumberBooster();
    }

    void LoadCounts()
    {
        var store = Store;
        foreach (var hint in hintInfors)
        {
            int stored = store.GetInt(hint.StoreKey, hint.start);
            // A damaged negative count reads as none left.
            hint.current = Math.Max(stored, 0);
        }
    }

    void SaveCount(HintInfor hint)
    {
        Store.SetInt(hint.StoreKey, hint.current);
    }

    // ---- the buttons ----

    public void OnEventUseBooster(int index)
    {
        AnalyticsLog.Instance?.UseBooster(index);
        var hint = Hint(index);
        if (hint == null) return;
        if (currentBooster >= 0) AnimationScale(ButtonAt(currentBooster), false, ARM_DURATION);
        currentBooster = index;
        if (hint.adsCanGet <= 0 && hint.current <= 0) return;

        switch (index)
        {
            case INDEX_HAMMER:
                if (hint.current > 0)
                {
                    SetBoosterType(BoosterType.ONE_BLOCK_DESTROY);
                    AnimationScale(ButtonAt(index), true, ARM_DURATION);
                }
                break;
            case INDEX_HORIZONTAL:
            case INDEX_VERTICAL:
                if (hint.current <= 0)
                {
                    RequestReward(index, REWARD_IN_BUTTON);
                    break;
                }
                SetBoosterType(index == INDEX_HORIZONTAL ? BoosterType.ONE_HORIZONTAL : BoosterType.ONE_VERTICAL);
                AnimationScale(ButtonAt(index), true, ARM_DURATION);
                break;
            case INDEX_BACK:
                if (hint.current <= 0)
                {
                    RequestReward(index, REWARD_IN_BUTTON);
                    break;
                }
                UseUndo();
                break;
            case INDEX_REFRESH:
                if (hint.current <= 0) break;
                SetBoosterType(BoosterType.REFRESH_PIECES);
                AnimationScale(ButtonAt(index), true, ARM_DURATION);
                PieceManager.Instance?.RefreshPiecesInGame();
                // A new tray is tested like any dealt one: if it fits nowhere the game is lost.
                PieceManager.Instance?.CheckPieceCanPlaceBoard();
                // The spent use is stored at once; so is the tray it bought.
                GameManager.Instance?.SaveDataMode();
                Timer.Schedule(this, QUICK_DURATION, () =>
                {
                    CompleteUsedBooster(BoosterType.REFRESH_PIECES);
                    AnimationScale(ButtonAt(INDEX_REFRESH), false, QUICK_DURATION);
                    SetBoosterType(BoosterType.NONE);
                });
                break;
        }
    }

    void UseUndo()
    {
        var play = Play;
        if (play == null || !play.CanUndo()) return;
        SetBoosterType(BoosterType.BACK);
        play.Undo();
        AnimationScale(ButtonAt(INDEX_BACK), true, QUICK_DURATION);
        Timer.Schedule(this, QUICK_DURATION, () =>
        {
            CompleteUsedBooster(BoosterType.BACK);
            AnimationScale(ButtonAt(INDEX_BACK), false, QUICK_DURATION);
            SetBoosterType(BoosterType.NONE);
            RefreshUndoButton();
        });
    }

    /// <summary>The ad buttons: a watched ad gives two uses.</summary>
    public void GetBoosterFromAds(int index)
    {
        AnalyticsLog.Instance?.GetBoosterAd(index);
        var hint = Hint(index);
        // The ad button is only offered while ads are left; a late second tap must not pass the limit.
        if (hint == null || hint.adsCanGet <= 0) return;
        RequestReward(index, REWARD_AD_BUTTON);
    }

    // The reward may come after the player left the game: it still goes to the booster that asked.
    void RequestReward(int index, int count)
    {
        var ads = AdManager.Instance;
        if (ads == null) return;
        ads.ShowRewardBasedVideo(() => AddHint(index, count));
    }

    // ---- acting on the board ----

    /// <summary>An armed booster acts on a tapped cell; false when it refuses the cell (it stays armed).</summary>
    public bool ActiveEffectBooster(BlockBoard cell)
    {
        AnalyticsLog.Instance?.EffectBooster(boosterType);
        if (cell == null) return false;
        switch (boosterType)
        {
            case BoosterType.ONE_BLOCK_DESTROY:
                if (cell.CanPlace) return false;
                StrikeHammer(cell);
                return true;
            case BoosterType.ONE_HORIZONTAL:
            {
                var arrow = EffectManager.Instance?.RegisterArrowObj();
                if (arrow == null) return false;
                var p = cell.transform.position;
                arrow.Move(new Vector3(SweepStartX(cell), p.Y, p.Z));
                return true;
            }
            case BoosterType.ONE_VERTICAL:
            {
                var sword = EffectManager.Instance?.RegisterSwordObj();
                if (sword == null) return false;
                var p = cell.transform.position;
                sword.Move(new Vector3(p.X, SweepStartY(cell), p.Z));
                return true;
            }
            default:
                return false;
        }
    }

    void StrikeHammer(BlockBoard cell)
    {
        if (hammerObj != null)
        {
            hammerObj.transform.position = cell.transform.position + hammerOffset;
            hammerObj.SetActive(true);
            if (hammerAnimation != null && hammerAnimation.HasState(HAMMER_STATE)) hammerAnimation.Play(HAMMER_STATE);
        }
        Timer.Schedule(this, HAMMER_SHOWN, () => { if (hammerObj != null) hammerObj.SetActive(false); });
        Timer.Schedule(this, HAMMER_DELAY, () =>
        {
            var play = Play;
            if (play == null) return;
            play.DestroyOneBlock(cell);
            play.SaveNewStepWhenUseBooster();
            RefreshUndoButton();
            PieceManager.Instance?.CheckPieceCanPlaceBoard();
        });
    }

    // The row sweep starts left of the board, the column sweep above it, just outside the outer cells.
    float SweepStartX(BlockBoard cell)
    {
        var cells = cell.Board?.blocks;
        if (cells == null || cells.Count == 0) return cell.transform.position.X - sweepMargin;
        return cells.Min(c => c.transform.position.X) - sweepMargin;
    }

    float SweepStartY(BlockBoard cell)
    {
        var cells = cell.Board?.blocks;
        if (cells == null || cells.Count == 0) return cell.transform.position.Y + sweepMargin;
        return cells.Max(c => c.transform.position.Y) + sweepMargin;
    }

    // ---- counts ----

    public void CompleteUsedBooster(BoosterType type)
    {
        if (currentBooster >= 0) AnimationScale(ButtonAt(currentBooster), false, ARM_DURATION);
        if (type == BoosterType.NONE) return;
        var hint = Hint((int)type - 1);
        if (hint != null)
        {
            hint.current = Math.Max(hint.current - 1, 0);
            SaveCount(hint);
        }
        UpdateTexNumberBooster();
        SetBoosterType(BoosterType.NONE);
    }

    public void CompleteUsedBooster(int type) => CompleteUsedBooster((BoosterType)type);

    /// <summary>A reward for booster <paramref name="index"/>: one of this game's ads is spent.</summary>
    public void AddHint(int index, int count)
    {
        var hint = Hint(index);
        if (hint == null) return;
        hint.adsCanGet = Math.Max(hint.adsCanGet - 1, 0);
        hint.current += count;
        SaveCount(hint);
        UpdateTexNumberBooster();
    }

    /// <summary>Uses from a gift box; no ad is spent.</summary>
    public void AddHintFromGift(int index, int count)
    {
        var hint = Hint(index);
        if (hint == null) return;
        hint.current += count;
        SaveCount(hint);
        UpdateTexNumberBooster();
    }

    /// <summary>Uses left of booster index i (type i + 1).</summary>
    public int GetBoosterCount(int index) => Hint(index)?.current ?? 0;

    // ---- arming ----

    public void SetBoosterType(BoosterType type)
    {
        boosterType = type;
        if (type != BoosterType.NONE) return;
        foreach (var button in rectButtonsBooster) AnimationScale(button, false, ARM_DURATION);
    }

    /// <summary>Disarms the armed booster without using it and lets its button settle back (0.2 s).</summary>
    public void DisarmBooster()
    {
        SetBoosterType(BoosterType.NONE);
        if (currentBooster >= 0) AnimationScale(ButtonAt(currentBooster), false, ARM_DURATION);
    }

    /// <summary>Leaving the game: disarm.</summary>
    public void OnEventBoosterCancel() => DisarmBooster();

    public void VisibleButtonUndo() => RefreshUndoButton();

    void RefreshUndoButton()
    {
        if (btnUndo != null) btnUndo.interactable = Play != null && Play.CanUndo();
    }

    // ---- display ----

    /// <summary>Raised (highlight shown, 1.12) or at rest (1) over <paramref name="duration"/>.</summary>
    public void AnimationScale(Button button, bool up, float duration)
    {
        if (button == null || button.IsDestroyed) return;
        var t = button.transform;
        if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(up);
        float to = up ? PRESSED_SCALE : 1f;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null || !button.gameObject.activeInHierarchy)
        {
            t.localScale = new Vector3(to, to, t.localScale.Z);
            return;
        }
        UIAnimation.ScaleX(rect, to, duration).Play();
        UIAnimation.ScaleY(rect, to, duration).Play();
    }

    public void UpdateTexNumberBooster()
    {
        for (int i = 0; i < hintInfors.Count; i++)
        {
            var hint = hintInfors[i];
            var text = CountText(i);
            if (i == INDEX_HAMMER || i == INDEX_REFRESH)
            {
                if (text != null) text.text = hint.current.ToString();
                var ad = At(adsButton, i);
                if (ad != null) ad.gameObject.SetActive(hint.adsCanGet > 0 && hint.current == 0);
                var badge = At(textRoot, i);
                if (badge != null) badge.SetActive(hint.current != 0);
            }
            else if (text != null)
            {
                text.text = hint.current != 0 ? string.Format(COUNT_FORMAT, hint.current) : string.Format(AD_FORMAT, hint.adsCanGet);
            }
        }
    }

    Text CountText(int index) => index switch
    {
        INDEX_HAMMER => textBoosterOneBlock,
        INDEX_HORIZONTAL => textBoosterOneHorizontal,
        INDEX_VERTICAL => textBoosterOneVertical,
        INDEX_BACK => textBoosterBack,
        INDEX_REFRESH => textBoosterPieceRefresh,
        _ => null,
    };

    HintInfor Hint(int index) => index >= 0 && index < hintInfors.Count ? hintInfors[index] : null;
    Button ButtonAt(int index) => At(rectButtonsBooster, index);

    static T At<T>(List<T> list, int index) where T : class => list != null && index >= 0 && index < list.Count ? list[index] : null;
}
