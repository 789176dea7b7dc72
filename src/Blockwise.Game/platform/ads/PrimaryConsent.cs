/*
 * Decides whether the primary network may request ads, from an answer kept as an integer in the
 * store. A request for consent either succeeds straight away through the main-thread queue or
 * opens the dialog and parks its callback. A button press ends in the dialog's answer method,
 * which hands the number back to the consent object; that stores it and then releases the parked
 * callbacks. A refusal counts as success too, so those callbacks get a null error whichever button
 * was pressed.
 */
using static UIBuild;
using static Palette;

/// <summary>
/// The primary network's consent step. The first start asks once (a dialog); the answer is kept in the
/// store under <see cref="StoreKeys.ADS_CONSENT"/> (1 personalised, 2 not personalised), and either answer lets ads be requested.
/// </summary>
public sealed class PrimaryConsent : IAdConsent
{
    public const int Personalised = 1, NotPersonalised = 2;

    readonly PrimaryAdNetwork network;
    readonly Scene scene;
    /// <summary>
    /// Callbacks parked until the open dialog is answered; one answer serves them all.
    /// </summary>
    readonly List<Action<AdError>> waiting = new();

    public PrimaryConsent(PrimaryAdNetwork network, Scene scene)
    {
        this.network = network;
        this.scene = scene;
    }

    public SampleConsentDialog Dialog { get; private set; }
    public int Answer => Stored();

    /// <summary>
    /// With the networks off no form is needed, so requests count as allowed even with nothing
    /// stored.
    /// </summary>
    bool FormRequired => network.Settings.consentForm && !network.Settings.networksOff;
    public bool CanRequestAds => !FormRequired || Stored() > 0;

    /// <summary>
    /// Any number other than 1 or 2 reads as 0, unanswered: a stored 3 makes the form come up
    /// again.
    /// </summary>
    int Stored()
    {
        int v = scene.Store().GetInt(StoreKeys.ADS_CONSENT, 0);
        return v is Personalised or NotPersonalised ? v : 0;
    }

    public void Gather(Action<AdError> onDone)
    {
        if (CanRequestAds)
        {
            // Posted rather than called, so the callback runs from the queue and not inside this
            // call.
            network.RunOnMainThread(() => onDone?.Invoke(null));
            return;
        }
        Ask(onDone);
    }

    public void ShowPrivacyOptions(Action<AdError> onDone)
    {
        if (!FormRequired)
        {
            network.RunOnMainThread(() => onDone?.Invoke(new AdError(AdError.InvalidRequest, "no privacy options in this region")));
            return;
        }
        Ask(onDone);
    }

    void Ask(Action<AdError> onDone)
    {
        if (onDone != null) waiting.Add(onDone);
        // A request made while the dialog is up joins the waiting list instead of opening a second
        // one.
        if (Dialog != null && !Dialog.IsDestroyed) return;
        Dialog = SampleConsentDialog.Open(scene, Answered);
    }

    void Answered(int answer)
    {
        var store = scene.Store();
        store.SetInt(StoreKeys.ADS_CONSENT, answer);
        Dialog = null;
        // The list is copied and emptied first because a callback may ask again, which would
        // change the list during the loop. The answer is already stored and the dialog cleared by
        // then, so such a call sees the new state.
        var done = waiting.ToArray();
        waiting.Clear();
        foreach (var d in done) d(null);
    }
}

/// <summary>The consent dialog of the sample network.</summary>
public class SampleConsentDialog : MonoHandler
{
    public Button allowButton, limitButton;
    Action<int> answered;
    bool done;

    public static SampleConsentDialog Open(Scene scene, Action<int> answered)
    {
        var root = SampleAdLook.NewCanvas("SampleAdConsent", SampleAdLook.ConsentOrder);
        var dialog = root.gameObject.AddComponent<SampleConsentDialog>();
        dialog.answered = answered;
        SampleAdLook.Blocker(root.transform, Palette.AdBackdrop.WithAlpha(0.75f));
        var card = Picture(root.transform, "Card", SampleAdLook.Round("ad-consent-card", Palette.AdCard, 0.05f), Centre, Vector2.Zero, new Vector2(900, 980));
        var c = card.transform;
        SampleAdLook.AdBadge(c, TopLeft, new Vector2(95, -70), 56);
        Label(c, "Title", "Ad choices", 76, Palette.AdInk, bold: true).rectTransform.Place(Top, new Vector2(0, -190), new Vector2(800, 100));
        var body = Label(c, "Body",
            "This game shows sample ads from a stand-in ad network.\n\nMay the network use data about this device to choose them? You can change your answer later in the settings.",
            42, Palette.AdMutedInk);
        body.rectTransform.Place(Top, new Vector2(0, -420), new Vector2(780, 340));
        dialog.allowButton = SampleAdLook.PlainButton(c, "AllowButton", "Allow", Bottom, new Vector2(0, 260), new Vector2(620, 130), 50);
        dialog.limitButton = SampleAdLook.PlainButton(c, "LimitButton", "Don't allow", Bottom, new Vector2(0, 100), new Vector2(620, 110), 42);
        dialog.allowButton.onClick.AddListener(() => dialog.Answer(PrimaryConsent.Personalised));
        dialog.limitButton.onClick.AddListener(() => dialog.Answer(PrimaryConsent.NotPersonalised));
        return dialog;
    }

    public void Answer(int answer)
    {
        // Only the first press counts, so the answer is reported once.
        if (done) return;
        done = true;
        GameObject.Destroy(gameObject);
        answered?.Invoke(answer);
    }
}
