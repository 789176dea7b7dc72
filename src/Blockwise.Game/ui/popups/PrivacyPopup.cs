using PopUpFrameWork;
using ScreenFrameWork;

/// <summary>The privacy notice: read the policy, agree (remembered) or refuse (the application closes).</summary>
public class PrivacyPopup : Popup
{
    public string privacyURL = "";
    public Button linkButton, refuseButton, agreeButton;

    public static bool Agreed => Scene.Current != null && Scene.Current.Store().GetInt(StoreKeys.PRIVACY_AGREE) == 1;

    public override void Initialize()
    {
        linkButton?.onClick.AddListener(OpenPrivacyLink);
        refuseButton?.onClick.AddListener(OnRefuse);
        agreeButton?.onClick.AddListener(OnAgree);
    }

    public override void OnShowing(object[] inData) => transform.SetAsLastSibling();

    public void OpenPrivacyLink() => scene.Platform.OpenURL(privacyURL);

    public void OnRefuse() => scene.Platform.Quit();

    public void OnAgree()
    {
        var store = scene.Store();
        store.SetInt(StoreKeys.PRIVACY_AGREE, 1);
        Hide(false);
    }
}

/// <summary>A link to the privacy policy.</summary>
public class PrivacyPolicyBtn : MonoHandler
{
    public string url = "";

    public override void Awake() => GetComponent<Button>()?.onClick.AddListener(OpenURL);

    public void OpenURL() => scene.Platform.OpenURL(url);
}

/// <summary>
/// Shows the privacy notice when the home screen comes up, for as long as the player has not agreed.
/// It waits a frame so that a start straight into a game (as with a rule set on the command line)
/// leaves the notice for the next time home shows.
/// </summary>
public class PrivacyGate : MonoHandler
{
    ScreenManager screens;
    bool pending;

    public override void Awake()
    {
        screens = ScreenManager.Instance;
        if (screens != null) screens.OnShowingScreen += OnShowingScreen;
    }

    public override void OnDestroy()
    {
        if (screens != null) screens.OnShowingScreen -= OnShowingScreen;
    }

    void OnShowingScreen(string id)
    {
        if (id == ScreenIds.Menu) pending = true;
    }

    public override void Update()
    {
        if (!pending) return;
        pending = false;
        if (screens == null || screens.CurrentScreenId != ScreenIds.Menu || PrivacyPopup.Agreed) return;
        var popups = PopupManager.instance;
        var popup = popups?.GetPopupById(PopupIds.Privacy);
        if (popup == null || popup.isShowing) return;
        popups.Show(PopupIds.Privacy);
    }
}
