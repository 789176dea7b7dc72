using PopUpFrameWork;

/// <summary>
/// Asks for a star rating. A rating at or above <see cref="minRatingToSubmitReview"/> opens this game's store
/// page; any submitted rating marks the game rated, so the prompt never asks again.
/// </summary>
public class RatePopup : Popup
{
    public Button btnSubmitReview;
    public Button btnClose;
    public SelectRatingStars selectRatingStars;
    public float minRatingToSubmitReview = 4f;
    /// <summary>The application's package identifier, put after the store page address.</summary>
    public string packageId = "";

    bool submitting;

    public override void Initialize()
    {
        btnSubmitReview?.onClick.AddListener(OnSubmitButtonPressed);
        btnClose?.onClick.AddListener(() => Hide(true));
        if (selectRatingStars != null) selectRatingStars.OnRatingChanged += _ => RefreshSubmit();
    }

    public override void OnShowing(object[] inData)
    {
        transform.SetAsLastSibling();
        submitting = false;
        selectRatingStars?.Clear();
        RefreshSubmit();
    }

    // Nothing to send until a star is chosen.
    void RefreshSubmit()
    {
        ButtonLook.SetAvailable(btnSubmitReview, !submitting && Rating > 0f);
    }

    float Rating => selectRatingStars != null ? selectRatingStars.currentRating : 0f;

    public void OnSubmitButtonPressed()
    {
        if (submitting || !isShowing) return;
        submitting = true;
        RefreshSubmit();
        Timer.Schedule(this, 0.2f, NavigateToStore);
    }

    public void NavigateToStore()
    {
        float rating = Rating;
        if (rating >= minRatingToSubmitReview)
            scene.Platform.OpenURL(StorePage(packageId));
        var store = scene.Store();
        store.SetInt(StoreKeys.APP_RATED, 1);
        AnalyticsLog.Instance?.AppRate(rating);
        submitting = false;
        Hide(false);
    }

    /// <summary>This game's page in the store: the flow controller's store address and the package identifier.</summary>
    public static string StorePage(string packageId) => (GameManager.Instance?.GetRateURL() ?? "") + (packageId ?? "");
}
