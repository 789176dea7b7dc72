using PopUpFrameWork;
using ScreenFrameWork;

/// <summary>The in-game settings: music, sound and vibration switches (kept in the settings record), replay and home.</summary>
public class SettingPopup : Popup
{
    /// <summary>The switch pictures: on (not muted) and off (muted).</summary>
    public Sprite on;
    public Sprite off;
    public Image musicIcon;
    public Image soundIcon;
    public Image vibrateIcon;
    /// <summary>How far the knob of a switch sits from its centre.</summary>
    public float knobTravel = 40f;

    public Button musicButton, soundButton, vibrateButton, replayButton, homeButton, closeButton, adChoicesButton;

    public override void Initialize()
    {
        musicButton?.onClick.AddListener(OnEventMusic);
        soundButton?.onClick.AddListener(OnEventSound);
        vibrateButton?.onClick.AddListener(OnEventVibrate);
        replayButton?.onClick.AddListener(OnEventReplay);
        homeButton?.onClick.AddListener(OnEventHome);
        closeButton?.onClick.AddListener(() => Hide(true));
        adChoicesButton?.onClick.AddListener(OnEventAdChoices);
    }

    public override void Start() => ShowSwitches();

    public override void OnShowing(object[] inData)
    {
        transform.SetAsLastSibling();
        ShowSwitches();
    }

    GameSetting Setting => GameManager.Instance?.GetGameSetting();

    void ShowSwitches()
    {
        var s = Setting;
        if (s == null) return;
        ShowSwitch(musicIcon, s.muteMusic);
        ShowSwitch(soundIcon, s.muteSound);
        ShowSwitch(vibrateIcon, s.muteVibrate);
    }

    void ShowSwitch(Image icon, bool muted)
    {
        if (icon == null) return;
        icon.sprite = muted ? off : on;
        var knob = icon.transform.Find("Knob")?.GetComponent<RectTransform>();
        if (knob != null) knob.anchoredPosition = new Vector2(muted ? -knobTravel : knobTravel, knob.anchoredPosition.Y);
    }

    public void OnEventMusic()
    {
        var s = Setting;
        if (s == null) return;
        s.muteMusic = !s.muteMusic;
        ShowSwitch(musicIcon, s.muteMusic);
        GameManager.Instance.SaveSetting();
        SoundManager.Instance?.MuteSource(false);
    }

    public void OnEventSound()
    {
        var s = Setting;
        if (s == null) return;
        s.muteSound = !s.muteSound;
        ShowSwitch(soundIcon, s.muteSound);
        GameManager.Instance.SaveSetting();
        SoundManager.Instance?.MuteSource(true);
    }

    public void OnEventVibrate()
    {
        var s = Setting;
        if (s == null) return;
        s.muteVibrate = !s.muteVibrate;
        ShowSwitch(vibrateIcon, s.muteVibrate);
        GameManager.Instance.SaveSetting();
    }

    /// <summary>Every other game started earns a break: an odd number of games played so far.</summary>
    public static bool ReplayShowsInterstitial(int classicPlayTimes) => classicPlayTimes % 2 == 1;

    public void OnEventReplay()
    {
        Hide(false);
        var game = GameManager.Instance;
        if (game == null) return;
        if (ReplayShowsInterstitial(game.ClassicPlayTimes)) ShowInteristAd();
        // A level starts afresh from its record; every endless rule set replays its own slot.
        if (game.IsDailyLevel) game.ReplayDailyLevel();
        else if (game.InLevel) game.ReplayLevel();
        else game.ReplayGame();
        AnalyticsLog.Instance?.ReplaySetting();
    }

    public void OnEventHome()
    {
        Hide(false);
        ScreenManager.Instance?.Show(ScreenIds.Menu);
        AnalyticsLog.Instance?.BackHome();
    }

    public void ShowInteristAd() => AdManager.Instance?.ShowInterstitial();

    /// <summary>The ad network's consent choices, which its first-start form says can be changed here.</summary>
    public void OnEventAdChoices() => AdManager.Instance?.OpenPrivacyOptions();
}
