using Blockwise.Engine;

/// <summary>
/// The boxes on the gift bar beside the board. The flow controller moves the bar and says when a gift
/// unlocks, is collected or the bar completes; this opens the box and flies the booster to its button.
/// </summary>
public class GiftBoxProcessPanel : MonoHandler
{
    public const float OPEN_DELAY = 0.5f;
    public const float FLY_DELAY = 7f / 6f;
    public const float FLY_DURATION = 1.5f;
    public const float ICON_SCALE = 0.4f;

    /// <summary>Box i belongs to threshold i + 1 of the bar.</summary>
    public List<GiftBox> giftBoxes = new();
    /// <summary>Per gift index: the picture of the booster that flies to its button.</summary>
    public List<RectTransform> boosterTemplates = new();
    /// <summary>Per gift index: the booster button it flies to (found through the boosters when left empty).</summary>
    public List<RectTransform> targetBoosters = new();
    /// <summary>Where the flying icon is drawn (above the game screen).</summary>
    public RectTransform flightLayer;
    public bool isFinished;

    static GameManager Game => GameManager.Instance;
    KeyValueStore Store => scene.Store();
    bool subscribed;

    public override void OnEnable() => OnGiftUnlock();

    public override void Start()
    {
        ResetBoxes();
        var gm = Game;
        if (gm != null && !subscribed)
        {
            gm.GiftboxOpenEvent += OnGiftUnlock;
            gm.GiftCollectedEvent += OnGiftCollect;
            gm.GiftBoxProgressFinishEvent += OnGiftBoxFinished;
            gm.SetupPlayGame += OnSetupPlayGame;
            subscribed = true;
        }
        OnGiftUnlock();
    }

    public override void OnDestroy()
    {
        var gm = Game;
        if (gm != null && subscribed)
        {
            gm.GiftboxOpenEvent -= OnGiftUnlock;
            gm.GiftCollectedEvent -= OnGiftCollect;
            gm.GiftBoxProgressFinishEvent -= OnGiftBoxFinished;
            gm.SetupPlayGame -= OnSetupPlayGame;
        }
    }

    // Each game shows the boxes of its own slot's bar.
    void OnSetupPlayGame()
    {
        ResetBoxes();
        OnGiftUnlock();
    }

    int[] Segments => Game?.SCORE_GIFT_BOX_PROGRESS_SEGMENTS ?? new[] { 0, 300, 500 };

    bool GiftPending => Store.GetInt(GameManager.SCORE_GIFT_BOOSTER_INDEX, -1) >= 0;

    /// <summary>Every box whose threshold the bar has reached shakes when a gift waits, and stands open when not.</summary>
    public void OnGiftUnlock()
    {
        var gm = Game;
        if (gm == null) return;
        int g = gm.currentGiftScore;
        var segments = Segments;
        for (int i = 0; i < giftBoxes.Count && i + 1 < segments.Length - 1; i++)
        {
            var box = giftBoxes[i];
            if (box == null || g < segments[i + 1]) continue;
            if (GiftPending) box.Shake();
            else box.Opened();
        }
    }

    /// <summary>A gift of <paramref name="count"/> uses was taken at the threshold <paramref name="segment"/>.</summary>
    public void OnGiftCollect(int segment, int count)
    {
        var segments = Segments;
        int openIndex = 1;
        for (int j = 1; j < segments.Length; j++)
            if (segments[j] == segment) { openIndex = j; break; }
        var box = openIndex - 1 < giftBoxes.Count ? giftBoxes[openIndex - 1] : null;

        Timer.Schedule(this, OPEN_DELAY, () =>
        {
            box?.Opening();
            SoundManager.Instance?.SoundPlayOneShot(SoundIds.BoxBreak);
        });
        Timer.Schedule(this, FLY_DELAY, () => FlyBooster(box, count));
    }

    void FlyBooster(GiftBox box, int count)
    {
        int index = Math.Max(0, Store.GetInt(GameManager.SCORE_GIFT_BOOSTER_INDEX, -1));
        var gifts = Game?.GIFT_BOOSTERS ?? new[] { 0, 4 };
        if (index >= gifts.Length) index = 0;
        int booster = gifts.Length > 0 ? gifts[index] : 0;

        void Arrive()
        {
            BoosterManager.Instance?.AddHintFromGift(booster, count);
            Store.SetInt(GameManager.SCORE_GIFT_BOOSTER_INDEX, -1);
        }

        var template = index < boosterTemplates.Count ? boosterTemplates[index] : null;
        var layer = flightLayer != null ? flightLayer : transform.parent?.GetComponent<RectTransform>();
        var target = Target(index, booster);
        if (template == null || layer == null)
        {
            // Nothing to show the flight with: the uses still arrive when the icon would have.
            Timer.Schedule(this, FLY_DURATION, Arrive);
            return;
        }

        var icon = Instantiator.Instantiate(template.gameObject, layer.transform).GetComponent<RectTransform>();
        icon.gameObject.SetActive(true);
        icon.anchorMin = icon.anchorMax = Vector2.Zero;
        icon.transform.localScale = new Vector3(ICON_SCALE, ICON_SCALE, 1f);
        icon.anchoredPosition = CentreIn(layer, box != null ? box.GetComponent<RectTransform>() : null, icon.anchoredPosition);
        var end = CentreIn(layer, target, icon.anchoredPosition);
        icon.TweenAnchorPos(end, FLY_DURATION).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            Arrive();
            GameObject.Destroy(icon.gameObject);
        });
    }

    RectTransform Target(int index, int booster)
    {
        var target = index < targetBoosters.Count ? targetBoosters[index] : null;
        if (target != null) return target;
        var buttons = BoosterManager.Instance?.rectButtonsBooster;
        if (buttons != null && booster >= 0 && booster < buttons.Count && buttons[booster] != null)
            return buttons[booster].GetComponent<RectTransform>();
        return null;
    }

    /// <summary>The centre of <paramref name="rt"/> in the layer's space (from its lower-left corner).</summary>
    static Vector2 CentreIn(RectTransform layer, RectTransform rt, Vector2 fallback)
    {
        if (rt == null) return fallback;
        var canvasPoint = System.Numerics.Vector2.Transform(rt.rect.center, rt.LocalToCanvas);
        if (!System.Numerics.Matrix3x2.Invert(layer.LocalToCanvas, out var inverse)) return fallback;
        var local = System.Numerics.Vector2.Transform(canvasPoint, inverse);
        // Anchored at the layer's lower-left corner: offsets count from there.
        return local - layer.rect.min;
    }

    /// <summary>The bar completed: the boxes close and hide for the next filling.</summary>
    public void OnGiftBoxFinished() => ResetBoxes();

    void ResetBoxes()
    {
        foreach (var box in giftBoxes)
            box?.Hide();
        isFinished = false;
    }
}
