using Blockwise.Engine;

/// <summary>One gift box on the gift bar: hidden until its threshold is passed, then shaking until it is tapped.</summary>
public class GiftBox : MonoHandler
{
    public const string STATE_HIDE = "hide";
    public const string STATE_OPENING = "opening";
    public const string STATE_OPENED = "opened";
    public const string STATE_SHAKE = "box_shake";
    /// <summary>The closed box standing still, while the hand points at it before the first tap ever.</summary>
    public const string STATE_READY = "ready";

    public Animator animator;
    public GameObject handGo;
    public Button button;

    KeyValueStore Store => scene.Store();

    /// <summary>A gift waits to be collected (the flow controller stores its booster index, −1 when none).</summary>
    public bool GiftPending => Store.GetInt(GameManager.SCORE_GIFT_BOOSTER_INDEX, -1) >= 0;

    /// <summary>The player has not tapped a gift box yet.</summary>
    public bool FirstShow => Store.GetInt(StoreKeys.GIFT_FIRST_SHOW, 1) == 1;

    public override void Start()
    {
        button?.onClick.AddListener(OnClick);
        // The bar may already have set the box up in its own first frame.
        if (State == null) Hide();
    }

    public void OnClick()
    {
        HideHand();
        if (!GiftPending) return;
        AnalyticsLog.Instance?.GiftClick();
        Store.SetInt(StoreKeys.GIFT_FIRST_SHOW, 0);
        PopUpFrameWork.PopupManager.instance?.Show(PopupIds.GiftGet);
        // The hand has done its job; from now on a pending box shakes.
        Play(STATE_SHAKE);
    }

    public void Shake()
    {
        if (FirstShow)
        {
            if (handGo != null) handGo.SetActive(true);
            Play(STATE_READY);
            return;
        }
        HideHand();
        Play(STATE_SHAKE);
    }

    public void Opening() => Play(STATE_OPENING);

    public void Opened() => Play(STATE_OPENED);

    public void Hide()
    {
        HideHand();
        Play(STATE_HIDE);
    }

    /// <summary>The state the box shows now.</summary>
    public string State => animator != null ? animator.GetCurrentStateName() : null;

    void HideHand()
    {
        if (handGo != null) handGo.SetActive(false);
    }

    void Play(string state)
    {
        if (animator != null && animator.HasState(state)) animator.Play(state);
    }
}
