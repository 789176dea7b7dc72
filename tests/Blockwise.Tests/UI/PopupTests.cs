/*
 * Exercises popup showing, hiding and stacking through a real PopupManager on a headless host,
 * where tests advance time explicitly with RunFrames and RunFor. The nested Rig builds the manager
 * and three inactive popups, and its Closed list collects what the close callbacks report.
 * RecordingPopup overrides the hooks the framework calls, so a test can see which data or action
 * arrived and how often. A typical test shows a popup by id, checks the state at once, runs part
 * of the animation, then runs past its end. The last two tests add a ScreenManager to cover how
 * the back key treats an open popup.
 */
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.UI;

public class PopupTests
{
    /// <summary>
    /// Set on the popups by the Rig, so waits can be written as fractions of it: half lands
    /// mid-animation and double is safely past the end.
    /// </summary>
    const float Duration = 0.2f;

    /// <summary>
    /// Records hook calls instead of drawing anything. A manager Show reaches both OnShowing
    /// overloads, and the one without a matching argument receives null, so a single Show adds one
    /// entry to each list.
    /// </summary>
    sealed class RecordingPopup : Popup
    {
        public int initialized;
        public readonly List<object[]> shownWith = new();
        public readonly List<Action> actions = new();
        public override void Initialize() => initialized++;
        public override void OnShowing(object[] inData) => shownWith.Add(inData);
        public override void OnShowing(Action action) => actions.Add(action);
    }

    sealed class Rig
    {
        public readonly UITestRig Ui = new();
        public readonly PopupManager Manager;
        public readonly Dictionary<string, RecordingPopup> Popups = new();
        /// <summary>
        /// Shared by the callbacks that Recorder makes, in call order, so a test can check both who
        /// was called and that nobody was called twice.
        /// </summary>
        public readonly List<(string who, bool cancelled, object[] data)> Closed = new();

        /// <summary>
        /// The animation type is applied to the three popups alike. They are registered in
        /// popupInfos before the first frame runs, and a test must name them by the ids used here
        /// or the indexer throws.
        /// </summary>
        public Rig(Popup.AnimType animType = Popup.AnimType.Fade)
        {
            Manager = new GameObject("PopupManager").AddComponent<PopupManager>();
            foreach (var id in new[] { PopupIds.GameOver, PopupIds.Rate, PopupIds.SettingOut })
            {
                var rt = Ui.Panel(id + "Popup");
                var popup = rt.gameObject.AddComponent<RecordingPopup>();
                popup.animDuration = Duration;
                popup.animType = animType;
                popup.animContainer = Ui.Panel("Container", rt.transform);
                // Popups start inactive, so a test that finds one active knows that Show did it.
                rt.gameObject.SetActive(false);
                Popups[id] = popup;
                Manager.popupInfos.Add(new PopupInfo { popupId = id, popup = popup });
            }
            // One frame lets start-up finish before the test body begins; the first test relies on
            // Initialize having run by then.
            Ui.Host.RunFrames(1);
        }

        public HeadlessHost Host => Ui.Host;
        public RecordingPopup this[string id] => Popups[id];
        /// <summary>
        /// The name is captured in the returned delegate, which lets a test tell an old callback
        /// from its replacement on the same popup.
        /// </summary>
        public PopupClosed Recorder(string who) => (c, d) => Closed.Add((who, c, d));
    }

    [Fact]
    public void ManagerInitializesEveryPopupOnceAndIsPerScene()
    {
        var rig = new Rig();
        Assert.All(rig.Popups.Values, p => Assert.Equal(1, p.initialized));
        Assert.Same(rig.Manager, PopupManager.instance);
        rig.Host.RunFrames(3);
        Assert.All(rig.Popups.Values, p => Assert.Equal(1, p.initialized));

        // Creating a second host makes its scene current, so the static instance lookup finds no
        // manager there until one is added. Pointing Scene.Current back at the first scene brings
        // the first manager back, which shows the lookup follows the scene and not the latest
        // manager.
        var other = new HeadlessHost();
        Assert.Null(PopupManager.instance);
        var second = new GameObject("PopupManager").AddComponent<PopupManager>();
        Assert.Same(second, PopupManager.instance);
        Scene.Current = rig.Host.Scene;
        Assert.Same(rig.Manager, PopupManager.instance);
        GC.KeepAlive(other);
    }

    [Fact]
    public void ShowFadesInAndPassesTheData()
    {
        var rig = new Rig();
        var popup = rig["gameOver"];
        var data = new object[] { 120, "best" };
        rig.Manager.Show("gameOver", data);
        Assert.True(popup.isShowing);
        Assert.True(popup.gameObject.activeSelf);
        // No frame has run since Show, so this checks that the fade's starting value is applied
        // immediately and the popup cannot flash at full opacity.
        Assert.Equal(0f, popup.CG.alpha);
        Assert.Equal(new[] { popup }, rig.Manager.activePopups);
        Assert.Same(data, Assert.Single(popup.shownWith));
        Assert.Null(Assert.Single(popup.actions));
        // Half of 0.2 s on a linear fade gives about 0.5; the range leaves room for frame steps.
        rig.Host.RunFor(Duration / 2);
        Assert.InRange(popup.CG.alpha, 0.4f, 0.6f); // linear
        rig.Host.RunFor(Duration);
        Assert.Equal(1f, popup.CG.alpha);
    }

    [Fact]
    public void ShowWithAnActionHandsItOver()
    {
        var rig = new Rig();
        Action act = () => { };
        rig.Manager.Show("rate", act);
        Assert.Same(act, Assert.Single(rig["rate"].actions));
        Assert.Null(Assert.Single(rig["rate"].shownWith));
        Assert.Single(rig.Manager.activePopups);
    }

    [Fact]
    public void ZoomScalesTheContainerFromNothingAndFadesWithEaseOut()
    {
        var rig = new Rig(Popup.AnimType.Zoom);
        var popup = rig["rate"];
        // A linear curve makes the halfway scale about 0.5, which keeps it distinct from the eased
        // alpha of about 0.875 at the same moment.
        popup.animCurve = AnimationCurve.Linear();
        rig.Manager.Show("rate");
        // Only X and Y grow from zero; Z stays 1 throughout.
        Assert.Equal(Vector3.Zero with { Z = 1 }, popup.animContainer.transform.localScale);
        rig.Host.RunFor(Duration / 2);
        var s = popup.animContainer.transform.localScale;
        Assert.InRange(s.X, 0.4f, 0.6f);
        Assert.Equal(s.X, s.Y);
        Assert.InRange(popup.CG.alpha, 0.8f, 0.95f); // 1 - (1 - p)^3 near p = 0.5
        rig.Host.RunFor(Duration);
        Assert.Equal(new Vector3(1, 1, 1), popup.animContainer.transform.localScale);
        Assert.Equal(1f, popup.CG.alpha);
    }

    [Fact]
    public void UnknownIdDoesNothing()
    {
        var rig = new Rig();
        rig.Manager.Show("nothing");
        rig.Manager.Show("nothing", new object[] { 1 }, rig.Recorder("x"));
        Assert.Empty(rig.Manager.activePopups);
        Assert.Null(rig.Manager.GetPopupById("nothing"));
        Assert.Same(rig["rate"], rig.Manager.GetPopupById("rate"));
    }

    [Fact]
    public void HideCallsBackBeforeTheFadeAndDeactivatesAfterIt()
    {
        var rig = new Rig();
        var popup = rig["gameOver"];
        float alphaAtCallback = -1;
        // Alpha is sampled inside the callback, because reading it after Hide returns could not
        // prove the order. The initial -1 would remain if the callback never ran.
        rig.Manager.Show("gameOver", null, (c, d) => { alphaAtCallback = popup.CG.alpha; rig.Closed.Add(("gameOver", c, d)); });
        rig.Host.RunFor(Duration * 2);
        var outData = new object[] { "retry" };
        popup.Hide(false, outData);
        Assert.Equal(1f, alphaAtCallback);
        var (_, cancelled, data) = Assert.Single(rig.Closed);
        Assert.False(cancelled);
        Assert.Same(outData, data);
        Assert.False(popup.isShowing);
        Assert.Empty(rig.Manager.activePopups);
        Assert.True(popup.gameObject.activeSelf);

        rig.Host.RunFor(Duration / 2);
        Assert.True(popup.gameObject.activeSelf);
        // The fade-out is eased too: halfway through, 1 - 0.875 leaves about 0.125.
        Assert.InRange(popup.CG.alpha, 0.05f, 0.2f);
        rig.Host.RunFor(Duration);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Single(rig.Closed);
    }

    [Fact]
    public void HideWithActionHandsBackTheWord()
    {
        var rig = new Rig();
        rig.Manager.Show("settingOut", null, rig.Recorder("settings"));
        // The word arrives as a one-element data array with cancelled false, the same shape as a
        // plain Hide with data.
        rig["settingOut"].HideWithAction("home");
        var (_, cancelled, data) = Assert.Single(rig.Closed);
        Assert.False(cancelled);
        Assert.Equal(new object[] { "home" }, data);
    }

    [Fact]
    public void HideOfAHiddenPopupCallsNothing()
    {
        var rig = new Rig();
        var popup = rig["rate"];
        // The callback is set directly on a popup that was never shown, so an empty list proves
        // that Hide checks isShowing before calling back. The double Hide below covers the same
        // rule after a real close.
        popup.callback = rig.Recorder("rate");
        popup.Hide(true);
        Assert.Empty(rig.Closed);
        rig.Manager.Show("rate", null, rig.Recorder("rate"));
        popup.Hide(true);
        popup.Hide(true);
        Assert.Single(rig.Closed);
    }

    [Fact]
    public void TheCallbackIsKeptAfterUseAndReplacedOnEveryShow()
    {
        var rig = new Rig();
        var popup = rig["rate"];
        rig.Manager.Show("rate", null, rig.Recorder("first"));
        popup.Hide(false);
        Assert.NotNull(popup.callback);
        rig.Manager.Show("rate");
        // A Show without a callback overwrites the stored one with null; otherwise the second Hide
        // would report "first" again.
        Assert.Null(popup.callback);
        popup.Hide(false);
        Assert.Equal(new[] { "first" }, rig.Closed.Select(c => c.who));
    }

    [Fact]
    public void CloseActivePopup()
    {
        var rig = new Rig();
        Assert.False(rig.Manager.CloseActivePopup());

        rig.Manager.Show("gameOver", null, rig.Recorder("gameOver"));
        rig.Manager.Show("rate", null, rig.Recorder("rate"));
        rig["rate"].canAndroidBackClosePopup = false;
        // The result says that a popup was open, not that it closed. Here the top popup refuses
        // the back key, so nothing changes, the popup beneath is not tried, and the result is
        // still true.
        Assert.True(rig.Manager.CloseActivePopup());
        Assert.True(rig["rate"].isShowing);
        Assert.Equal(2, rig.Manager.activePopups.Count);
        Assert.Empty(rig.Closed);

        rig["rate"].canAndroidBackClosePopup = true;
        Assert.True(rig.Manager.CloseActivePopup());
        // Closing this way reports cancelled as true with null data. The cast gives the null a
        // type so that the tuples match.
        Assert.Equal(("rate", true, (object[])null), Assert.Single(rig.Closed));
        Assert.Equal(new[] { rig["gameOver"] }, rig.Manager.activePopups);
        Assert.True(rig["gameOver"].isShowing);
    }

    [Fact]
    public void ShowingAShowingPopupReplacesTheCallbackAndAppendsItAgain()
    {
        var rig = new Rig();
        var a = rig["gameOver"];
        var b = rig["rate"];
        rig.Manager.Show("gameOver", null, rig.Recorder("old"));
        rig.Host.RunFor(Duration * 2);
        rig.Manager.Show("rate");
        rig.Manager.Show("gameOver", new object[] { 2 }, rig.Recorder("new"));
        // The second Show of a popup already open appends another entry and swaps the callback,
        // but skips OnShowing and the fade, so alpha stays at 1.
        Assert.Equal(new Popup[] { a, b, a }, rig.Manager.activePopups);
        Assert.Single(a.shownWith); // not shown a second time
        Assert.Equal(1f, a.CG.alpha);

        a.Hide(false);
        Assert.Equal(new[] { "new" }, rig.Closed.Select(c => c.who));
        // Hide removes the last matching entry: [a, b, a] becomes [a, b], whereas removing the
        // first would leave [b, a]. The remaining entry for a stays although a is no longer
        // showing.
        Assert.Equal(new Popup[] { a, b }, rig.Manager.activePopups);
    }

    [Fact]
    public void ShowDuringTheFadeOutFadesBackInAndStaysActive()
    {
        var rig = new Rig();
        var popup = rig["rate"];
        rig.Manager.Show("rate");
        rig.Host.RunFor(Duration * 2);
        popup.Hide(false);
        rig.Host.RunFor(Duration / 2);
        rig.Manager.Show("rate");
        // The new fade must replace the running one. The long run that follows would expose a
        // leftover fade-out, since its end would deactivate the popup.
        Assert.Single(popup.GetComponents<UIAnimation>());
        rig.Host.RunFor(Duration * 3);
        Assert.True(popup.gameObject.activeSelf);
        Assert.True(popup.isShowing);
        Assert.Equal(1f, popup.CG.alpha);
    }

    /// <summary>
    /// The active list is kept by the manager's Show, so a popup opened directly is absent from it,
    /// and hiding that popup must cope with having no entry to remove.
    /// </summary>
    [Fact]
    public void ShowWithoutTheManagerKeepsNoBookkeeping()
    {
        var rig = new Rig();
        rig["rate"].Show();
        Assert.True(rig["rate"].isShowing);
        Assert.Empty(rig.Manager.activePopups);
        rig["rate"].Hide(true);
        Assert.Empty(rig.Manager.activePopups);
    }

    [Fact]
    public void BackKeyMayCloseThePopupFirstWhenTheSceneAsksForIt()
    {
        var rig = new Rig();
        var screens = new GameObject("ScreenManager").AddComponent<ScreenManager>();
        screens.homeScreenId = ScreenIds.Menu;
        var menu = rig.Ui.Screen<Screen>(ScreenIds.Menu);
        screens.screens.Add(menu);
        screens.SceneInit();
        rig.Manager.Show("rate");

        // With the flag set, the first press is used up by the popup and the second reaches the
        // menu screen, where back means quit.
        screens.backKeyClosesPopups = true;
        rig.Host.PressBack();
        Assert.False(rig["rate"].isShowing);
        Assert.False(rig.Host.Scene.Platform.QuitRequested);

        rig.Host.PressBack();
        Assert.True(rig.Host.Scene.Platform.QuitRequested);
    }

    /// <summary>
    /// Without the flag the press goes straight to the screen logic, so the application quits while
    /// the popup is still open.
    /// </summary>
    [Fact]
    public void BackKeyIgnoresPopupsByDefault()
    {
        var rig = new Rig();
        var screens = new GameObject("ScreenManager").AddComponent<ScreenManager>();
        screens.homeScreenId = ScreenIds.Menu;
        screens.screens.Add(rig.Ui.Screen<Screen>(ScreenIds.Menu));
        screens.SceneInit();
        rig.Manager.Show("rate");
        rig.Host.PressBack();
        Assert.True(rig["rate"].isShowing);
        Assert.True(rig.Host.Scene.Platform.QuitRequested);
    }
}
