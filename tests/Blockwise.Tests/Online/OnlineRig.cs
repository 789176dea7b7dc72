using Blockwise.Tests.Screens;
using Pexar.Server.Network;
using Pexar.Server.Network.Leadboard;
using PopUpFrameWork;

namespace Blockwise.Tests.Online;

/// <summary>The app on its home screen with the stand-in backend, and the online side's parts at hand.</summary>
sealed class OnlineRig : IDisposable
{
    public readonly AppRig App;

    /// <param name="device">The device, for a second start of the same one (its id is the login's).</param>
    /// <param name="server">A leaderboard server's address; none uses the stand-in.</param>
    public OnlineRig(Action<KeyValueStore> seed = null, KeyValueStore store = null, Action<LocalBackend> backend = null, IPlatform device = null,
        string server = null)
    {
        App = new AppRig(seed, store: store, platform: device,
            beforeBuild: scene => scene.SetService(new BackendSettings { serverUrl = server }),
            afterBuild: scene => backend?.Invoke(scene.Service<LocalBackend>()));
        App.RunToHome();
    }

    /// <summary>Runs frames until the condition holds or the real time is up (answers from a server come in real time).</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Host.RunFrames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    public Scene Scene => App.Scene;
    public HeadlessHost Host => App.Host;
    public KeyValueStore Store => App.Store;
    public NetworkManager Hub => NetworkManager.THIS;
    public LocalBackend Backend => Scene.Service<LocalBackend>();
    public NameInputPopup NamePopup => (NameInputPopup)App.Popups.GetPopupById(PopupIds.NicknameInput);
    public LeaderBoardPopup Board => (LeaderBoardPopup)App.Popups.GetPopupById(PopupIds.Leaderboard);
    public LeadboardNoFriendManager MainList => Board.mainList.GetComponent<LeadboardNoFriendManager>();
    public LeadboardLevelManager SecondList => Board.secondList.GetComponent<LeadboardLevelManager>();

    /// <summary>Chooses a nickname through the popup, as a player would, and waits for the backend.</summary>
    public void ChooseName(string name)
    {
        App.Popups.Show(PopupIds.NicknameInput);
        Host.RunFor(0.4f);
        NamePopup.inputField.text = name;
        App.Press(NamePopup.submitButton);
        Host.RunFor(0.3f);
    }

    /// <summary>Opens the leaderboard through the home screen's Ranks button and lets the list come.</summary>
    public void OpenBoard()
    {
        App.Press(App.Menu.leaderboardButton);
        Host.RunFor(0.5f);
    }

    /// <summary>The rows the main list shows, in order (without its templates).</summary>
    public List<LeadboardNoFriendObject> Rows(LeadboardNoFriendManager list = null) =>
        (list ?? MainList).scrollviewContent.GetComponentsInChildren<LeadboardNoFriendObject>()
            .Where(r => r.gameObject.activeSelf && r.transform.parent == (list ?? MainList).scrollviewContent).ToList();

    public void Dispose() => App.Dispose();
}
