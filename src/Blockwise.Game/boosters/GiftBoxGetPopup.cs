/*
 * Pays out the pending gift at most once per opening. OnShowing reads the stored gift index and
 * clears the collected flag, which the free and the ad path both check and set before they hand
 * the uses to GameManager.OnGiftCollected. Closing pays nothing and leaves the flag alone.
 */
using PopUpFrameWork;

/// <summary>The opened gift ("giftGet"): one use of its booster for free, or more for a rewarded ad.</summary>
public class GiftBoxGetPopup : Popup
{
    /// <summary>Per gift index, the picture of its booster.</summary>
    public List<GameObject> boosterGos = new();
    /// <summary>Per gift index, the uses a watched ad gives.</summary>
    public List<int> boostersAdGet = new() { 4, 4 };
    public int boosterIndex;
    public Text extraCountText;
    public Button getButton;
    public Button getWithAdsButton;
    public Button closeButton;

    // One gift per opening: a late reward must not pay a gift already taken.
    bool collected;

    public override void Initialize()
    {
        getButton?.onClick.AddListener(OnEventGet);
        getWithAdsButton?.onClick.AddListener(OnEventGetWithAds);
        closeButton?.onClick.AddListener(OnClose);
    }

    public override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        collected = false;
        int pending = scene.Store().GetInt(GameManager.SCORE_GIFT_BOOSTER_INDEX, -1);
        // With two pictures a stored 5 becomes 1, and -1 (nothing pending) becomes 0. The inner
        // Max keeps the upper bound at 0 for an empty list, since Math.Clamp throws when max is
        // below min.
        boosterIndex = Math.Clamp(pending, 0, Math.Max(0, boosterGos.Count - 1));
        for (int i = 0; i < boosterGos.Count; i++)
            if (boosterGos[i] != null) boosterGos[i].SetActive(i == boosterIndex);
        if (extraCountText != null) extraCountText.text = "x" + AdCount(boosterIndex);
    }

    int AdCount(int index) => index >= 0 && index < boostersAdGet.Count ? boostersAdGet[index] : 4;

    /// <summary>
    /// Used for the analytics calls only; the payout passes no booster index. Without a matching
    /// entry the gift index itself is logged.
    /// </summary>
    int BoosterOf(int index)
    {
        var gifts = GameManager.Instance?.GIFT_BOOSTERS;
        return gifts != null && index >= 0 && index < gifts.Length ? gifts[index] : index;
    }

    static int Threshold
    {
        get
        {
            var segments = GameManager.Instance?.SCORE_GIFT_BOX_PROGRESS_SEGMENTS;
            return segments != null && segments.Length > 1 ? segments[1] : 300;
        }
    }

    public void OnEventGet()
    {
        if (collected) return;
        collected = true;
        SoundManager.Instance?.ButtonClickedSound();
        AnalyticsLog.Instance?.GiftGet(BoosterOf(boosterIndex));
        GameManager.Instance?.OnGiftCollected(Threshold, 1);
        Hide(false);
    }

    public void OnEventGetWithAds()
    {
        if (collected) return;
        SoundManager.Instance?.ButtonClickedSound();
        // Copied so the callback pays the count of the gift the ad was asked for, even if another
        // showing changes boosterIndex meanwhile.
        int index = boosterIndex;
        AnalyticsLog.Instance?.GiftGetAds(BoosterOf(index));
        AdManager.Instance?.ShowRewardBasedVideo(() =>
        {
            // Checked again because collected stays false while the ad runs, so the free button
            // may have paid first.
            if (collected) return;
            collected = true;
            GameManager.Instance?.OnGiftCollected(Threshold, AdCount(index));
            Hide(false);
        });
    }

    public void OnClose()
    {
        SoundManager.Instance?.ButtonClickedSound();
        Hide(true);
        var ads = AdManager.Instance;
        if (ads == null) return;
        if (ads.CanShowInterstitial()) AnalyticsLog.Instance?.GiftBoxCloseInter();
        ads.ShowInterstitial();
    }
}
