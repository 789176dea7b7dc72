using System.Collections;
using PopUpFrameWork;

/// <summary>
/// The offer to continue a lost game once for a rewarded ad ("secondChance"). A countdown on the fixed step
/// ends the game when it runs out; accepting only pays off if an ad is actually watched.
/// </summary>
public class SecondChancePopup : Popup
{
    /// <summary>The countdown starts this long after the popup opens.</summary>
    public const float START_DELAY = 0.4f;
    /// <summary>The game-over popup follows a decline this much later.</summary>
    public const float GAME_OVER_DELAY = 0.2f;

    public float timeSecondChance = 5f;
    public float duration;
    public bool isUpdate;
    public Text durationText;
    public Image fillSecondChance;
    public GameObject popupSecondChance;
    public Button yesButton;
    public Button noButton;

    // Accepted (the reward came) or declined: either ends this offer once.
    bool resolved;

    public override void Initialize()
    {
        yesButton?.onClick.AddListener(OnEventYes);
        noButton?.onClick.AddListener(OnEventNoTks);
    }

    public override void OnShowing(object[] inData)
    {
        var play = PlayingManager.Instance;
        if (play != null) play.CanClickPiece = false;
        isUpdate = false;
        resolved = false;
        if (durationText != null) durationText.text = Whole(timeSecondChance);
        if (fillSecondChance != null) fillSecondChance.fillAmount = 1f;
        StopAllCoroutines();
        StartCoroutine(BeginCountdown());
        base.OnShowing(inData);
    }

    IEnumerator BeginCountdown()
    {
        yield return new WaitForSeconds(START_DELAY);
        duration = timeSecondChance;
        isUpdate = true;
    }

    public override void FixedUpdate()
    {
        if (!isUpdate) return;
        // The second of "loading" before an accepted ad is not taken from the offer (the ad itself stops game time).
        if (AdManager.Instance != null && AdManager.Instance.LoadingShown) return;
        duration -= Time.fixedDeltaTime;
        if (durationText != null) durationText.text = Whole(duration);
        if (fillSecondChance != null) fillSecondChance.fillAmount = timeSecondChance > 0f ? Math.Max(0f, duration / timeSecondChance) : 0f;
        if (duration > 0f) return;
        if (durationText != null) durationText.text = "0";
        OnEventNoTks();
        if (fillSecondChance != null) fillSecondChance.fillAmount = 0f;
        isUpdate = false;
    }

    static string Whole(float seconds) => ((int)MathF.Floor(Math.Max(0f, seconds))).ToString();

    public void OnEventYes()
    {
        SoundManager.Instance?.ButtonClickedSound();
        AnalyticsLog.Instance?.SecondChanceClick();
        // The countdown runs on: without an ad to watch it still ends the game.
        AdManager.Instance?.ShowRewardBasedVideo(Continue);
    }

    // The reward: the lost state is cleared and play goes on with a new, assisted tray.
    void Continue()
    {
        // A reward that comes in after the offer ran out does not bring the lost game back.
        if (resolved || !isShowing) return;
        resolved = true;
        var play = PlayingManager.Instance;
        if (play != null) play.IsGameOver = false;
        isUpdate = false;
        Hide(false);
        play?.SecondChanceRefreshPieces();
    }

    public void OnEventNoTks()
    {
        if (resolved || !isShowing) return;
        resolved = true;
        isUpdate = false;
        Hide(false);
        EndGameSoon();
    }

    // Closed some other way (the back key): that is a decline too, or the lost game would hang.
    public override void OnHiding()
    {
        base.OnHiding();
        if (resolved) return;
        resolved = true;
        isUpdate = false;
        EndGameSoon();
    }

    static void EndGameSoon()
    {
        var game = GameManager.Instance;
        if (game != null) Timer.Schedule(game, GAME_OVER_DELAY, game.GameOver);
    }
}
