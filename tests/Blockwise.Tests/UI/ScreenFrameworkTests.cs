/*
 * Exercises ScreenManager navigation and the transitions of individual screens on a headless host.
 * The nested Rig registers the screens, subscribes to the manager's events and calls SceneInit,
 * after which a test drives Show, Back, Home or the back key. Navigation state such as the current
 * id and the back stack changes within the call, while alpha and position follow as frames run.
 * Tests therefore check the state at once and call Settle before judging the final look.
 * AssertVisible and AssertHidden define what a finished screen must look like.
 */
using ScreenFrameWork;
using T = ScreenFrameWork.Screen.TransitionInfo.Type;

namespace Blockwise.Tests.UI;

public class ScreenFrameworkTests
{
    /// <summary>
    /// Swipes move a screen by exactly this distance, so the expected positions are 0 and plus or
    /// minus this value.
    /// </summary>
    const float Width = 1080f; // the canvas is 1080 units wide on the default headless display

    sealed class Rig
    {
        public readonly UITestRig Ui;
        public readonly ScreenManager Manager;
        public readonly Dictionary<string, Screen> Screens = new();
        public readonly List<(string from, string to)> Switches = new();
        public readonly List<string> Shown = new();

        /// <summary>
        /// Show and hide transitions get the same type, duration and animate flag. With no ids
        /// given, params yields an empty array and the four standard screens are used; a custom
        /// list needs the menu id, because it is the home screen.
        /// </summary>
        public Rig(T type = T.Fade, bool animate = true, float duration = 0.5f, params string[] ids)
        {
            Ui = new UITestRig();
            Manager = new GameObject("ScreenManager").AddComponent<ScreenManager>();
            Manager.homeScreenId = ScreenIds.Menu;
            if (ids.Length == 0) ids = new[] { ScreenIds.Menu, ScreenIds.Game, ScreenIds.Daily, ScreenIds.Activity };
            foreach (var id in ids)
            {
                var s = Ui.Screen<Screen>(id, UITestRig.Transition(type, duration, animate), UITestRig.Transition(type, duration, animate));
                Screens[id] = s;
                Manager.screens.Add(s);
            }
            // Subscribed before SceneInit, so the showing event for the home screen is recorded
            // too.
            Manager.OnSwitchingScreens += (f, t) => Switches.Add((f, t));
            Manager.OnShowingScreen += id => Shown.Add(id);
            Manager.SceneInit();
        }

        public HeadlessHost Host => Ui.Host;
        public Screen this[string id] => Screens[id];
        /// <summary>
        /// One second is twice the default transition length, so running transitions have finished
        /// afterwards.
        /// </summary>
        public void Settle() => Host.RunFor(1f);
    }

    static void AssertVisible(Screen s)
    {
        Assert.Equal(1f, s.CG.alpha);
        Assert.True(s.CG.interactable);
        Assert.True(s.CG.blocksRaycasts);
    }

    /// <summary>
    /// Hiding works through the CanvasGroup and not by deactivating the object: zero alpha removes
    /// it from view, and the two flags stop input.
    /// </summary>
    static void AssertHidden(Screen s)
    {
        Assert.True(s.gameObject.activeInHierarchy, "a hidden screen stays active");
        Assert.Equal(0f, s.CG.alpha);
        Assert.False(s.CG.interactable);
        Assert.False(s.CG.blocksRaycasts);
    }

    [Fact]
    public void SceneInitShowsTheHomeScreenAtOnceAndHidesTheRest()
    {
        var rig = new Rig();
        Assert.Same(rig["menu"], rig.Manager.currentScreen);
        Assert.Equal("menu", rig.Manager.CurrentScreenId);
        Assert.True(rig.Manager.MainScreen);
        Assert.Empty(rig.Manager.backStack);
        AssertVisible(rig["menu"]);
        foreach (var id in new[] { "game", "daily", "activity" }) AssertHidden(rig[id]);
        // Start-up raises the showing event but no switch event, as there is no screen to switch
        // from.
        Assert.Equal(new[] { "menu" }, rig.Shown);
        Assert.Empty(rig.Switches);
        rig.Settle();
        AssertVisible(rig["menu"]);
        AssertHidden(rig["game"]);
    }

    [Fact]
    public void SceneInitActivatesScreensAndGivesThemAGroup()
    {
        var ui = new UITestRig();
        var manager = new GameObject("ScreenManager").AddComponent<ScreenManager>();
        manager.homeScreenId = "menu";
        // The screen is added to an inactive bare panel, to check that SceneInit itself activates
        // it, supplies the CanvasGroup and calls Initialize once.
        var bare = ui.Panel("Bare").gameObject.AddComponent<CountingScreen>();
        bare.id = "menu";
        bare.gameObject.SetActive(false);
        manager.screens.Add(bare);
        manager.SceneInit();
        Assert.True(bare.gameObject.activeSelf);
        Assert.NotNull(bare.GetComponent<CanvasGroup>());
        Assert.Equal(1, bare.initialized);
        AssertVisible(bare);
    }

    sealed class CountingScreen : Screen
    {
        public int initialized;
        public override void Initialize() => initialized++;
    }

    [Fact]
    public void ForwardTwiceThenBackKeyReturnsOneStep()
    {
        var rig = new Rig(T.Swipe);
        rig.Manager.Show("game");
        rig.Settle();
        rig.Manager.Show("daily");
        rig.Settle();
        // The stack holds the screens that were left, oldest first; the current screen is not
        // pushed until it is left in turn.
        Assert.Equal(new[] { "menu", "game" }, rig.Manager.backStack);

        rig.Host.PressBack();
        Assert.Equal("game", rig.Manager.CurrentScreenId);
        Assert.Equal(new[] { "menu" }, rig.Manager.backStack);
        // Backward: the returning screen enters from the left, the one left behind leaves to the right.
        Assert.InRange(rig["game"].RectT.anchoredPosition.X, -Width, -1f);
        Assert.InRange(rig["daily"].RectT.anchoredPosition.X, 0f, Width - 1f);
        rig.Settle();
        Assert.Equal(0f, rig["game"].RectT.anchoredPosition.X);
        Assert.Equal(Width, rig["daily"].RectT.anchoredPosition.X);
        AssertVisible(rig["game"]);
        AssertHidden(rig["daily"]);
        Assert.Equal(("daily", "game"), rig.Switches[^1]);
    }

    /// <summary>
    /// Leaving a screen pushes it only if it is not on the stack yet. Here menu and then game are
    /// pushed by the first two calls, and the other three leave a screen already listed, so the
    /// stack stays [menu, game].
    /// </summary>
    [Fact]
    public void ForwardToAScreenAlreadyOnTheStackDoesNotAddItTwice()
    {
        var rig = new Rig();
        foreach (var id in new[] { "game", "menu", "game", "menu", "daily" }) rig.Manager.Show(id);
        Assert.Equal(new[] { "menu", "game" }, rig.Manager.backStack);
        Assert.Equal(rig.Manager.backStack.Distinct(), rig.Manager.backStack);
    }

    [Fact]
    public void BackToANamedScreenDropsOnlyTheLastEntry()
    {
        var rig = new Rig();
        rig.Manager.Show("game");
        rig.Manager.Show("daily");
        // Back goes to the named screen but removes just the last entry. From [menu, game] it
        // drops game, so menu remains on the stack while also being the current screen.
        rig.Manager.Back("menu");
        Assert.Equal("menu", rig.Manager.CurrentScreenId);
        Assert.Equal(new[] { "menu" }, rig.Manager.backStack);
        rig.Settle();
        AssertVisible(rig["menu"]);
        AssertHidden(rig["daily"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void BackWithAnEmptyIdOrStackDoesNothing(string id)
    {
        var rig = new Rig();
        rig.Manager.Show("game");
        rig.Manager.Back(id);
        Assert.Equal("game", rig.Manager.CurrentScreenId);
        Assert.Equal(new[] { "menu" }, rig.Manager.backStack);

        // The second half uses a valid id with an empty stack: Back needs both, so the current
        // screen stays.
        rig.Manager.ClearBackStack();
        rig.Manager.Back("menu");
        Assert.Equal("game", rig.Manager.CurrentScreenId);
    }

    /// <summary>
    /// On the home screen the back key quits before the stack is considered. The stack still holds
    /// game here, yet no navigation takes place.
    /// </summary>
    [Fact]
    public void BackKeyOnMenuQuitsEvenWithAStack()
    {
        var rig = new Rig();
        rig.Manager.Show("game");
        rig.Manager.Show("menu");
        Assert.Equal(new[] { "menu", "game" }, rig.Manager.backStack);
        Assert.False(rig.Host.Scene.Platform.QuitRequested);
        rig.Host.PressBack();
        Assert.True(rig.Host.Scene.Platform.QuitRequested);
        Assert.Equal("menu", rig.Manager.CurrentScreenId);
        Assert.Equal(new[] { "menu", "game" }, rig.Manager.backStack);
    }

    /// <summary>
    /// Away from home with nothing to return to, the key neither quits nor switches. The switch
    /// count is compared as well, because a switch from game to itself would leave the current id
    /// unchanged.
    /// </summary>
    [Fact]
    public void BackKeyOffMenuWithAnEmptyStackDoesNothing()
    {
        var rig = new Rig();
        rig.Manager.Show("game");
        rig.Manager.ClearBackStack();
        int switches = rig.Switches.Count;
        rig.Host.PressBack();
        Assert.Equal("game", rig.Manager.CurrentScreenId);
        Assert.False(rig.Host.Scene.Platform.QuitRequested);
        Assert.Equal(switches, rig.Switches.Count);
    }

    [Fact]
    public void BackKeyIsReadOnlyOnTheFrameItWentDown()
    {
        var rig = new Rig();
        rig.Manager.Show("game");
        rig.Manager.Show("daily");
        rig.Host.PressBack();
        // If the press were seen again on a later frame, a second step back would reach menu and
        // empty the stack.
        rig.Host.RunFrames(5);
        Assert.Equal("game", rig.Manager.CurrentScreenId);
        Assert.Equal(new[] { "menu" }, rig.Manager.backStack);
    }

    /// <summary>
    /// Calling Home on the home screen must raise no switch. From daily it switches directly to
    /// menu, without passing through game, and clears the whole stack.
    /// </summary>
    [Fact]
    public void HomeForgetsTheStackAndDoesNothingOnHome()
    {
        var rig = new Rig();
        rig.Manager.Home();
        Assert.Empty(rig.Switches);
        rig.Manager.Show("game");
        rig.Manager.Show("daily");
        rig.Manager.Home();
        Assert.Equal("menu", rig.Manager.CurrentScreenId);
        Assert.Empty(rig.Manager.backStack);
        Assert.Equal(("daily", "menu"), rig.Switches[^1]);
    }

    [Fact]
    public void ShowOfTheCurrentScreenIsANoOpButTheFullFormSwitchesToItself()
    {
        var rig = new Rig();
        rig.Manager.Show("game");
        rig.Settle();
        int shown = rig.Shown.Count, switches = rig.Switches.Count;
        rig.Manager.Show("game");
        Assert.Equal(shown, rig.Shown.Count);
        Assert.Equal(switches, rig.Switches.Count);

        // The arguments after the id are back and immediate. The short form returns early for the
        // current screen, but this one runs the whole switch, hiding and showing the same screen,
        // which must still end up visible.
        rig.Manager.Show("game", false, false);
        Assert.Equal(("game", "game"), rig.Switches[^1]);
        Assert.Equal("game", rig.Shown[^1]);
        rig.Settle();
        AssertVisible(rig["game"]);
        // The full form does not compare ids, so the screen counts as left and lands on the stack.
        Assert.Equal(new[] { "menu", "game" }, rig.Manager.backStack);
    }

    [Fact]
    public void UnknownScreenIdsAreIgnored()
    {
        // Both forms of Show are tried, since the short form has its own check before switching.
        var rig = new Rig();
        rig.Manager.Show("nowhere");
        rig.Manager.Show("nowhere", true, true);
        Assert.Equal("menu", rig.Manager.CurrentScreenId);
        Assert.Empty(rig.Switches);
        Assert.Null(rig.Manager.GetScreenById("nowhere"));
        Assert.Same(rig["daily"], rig.Manager.GetScreenById("daily"));
    }

    /// <summary>
    /// Before SceneInit the current id is an empty string and not null, and the home id has its
    /// default value. The back key must tolerate this state, and it does not count as being on the
    /// home screen.
    /// </summary>
    [Fact]
    public void NoCurrentScreenBeforeSceneInit()
    {
        var ui = new UITestRig();
        var manager = new GameObject("ScreenManager").AddComponent<ScreenManager>();
        Assert.Equal("", manager.CurrentScreenId);
        Assert.Equal("main", manager.HomeScreenId);
        Assert.False(manager.MainScreen);
        Assert.Same(manager, ScreenManager.Instance);
        ui.Host.PressBack();
        Assert.False(ui.Scene.Platform.QuitRequested);
    }

    [Theory]
    [InlineData(T.Fade, true)]
    [InlineData(T.Swipe, true)]
    [InlineData(T.Fade, false)]
    public void ImmediateHideIsTransparentAndDeadToTouchesInTheSameFrame(T type, bool animate)
    {
        var rig = new Rig(type, animate);
        // The second argument asks for an immediate hide, which has to take effect within the
        // call. The check after one more frame makes sure no transition brings the screen back.
        rig["menu"].Hide(false, true);
        AssertHidden(rig["menu"]);
        rig.Host.RunFrames(1);
        AssertHidden(rig["menu"]);
    }

    /// <summary>
    /// Forward moves travel left and backward moves travel right, for the entering and the leaving
    /// screen alike. In the first case the screen starts at 1080, passes 540 after 0.25 of 0.5
    /// seconds and rests at 0; a forward hide goes from 0 through -540 to -1080.
    /// </summary>
    [Theory]
    [InlineData(true, false, Width, 0f)]
    [InlineData(true, true, -Width, 0f)]
    [InlineData(false, false, 0f, -Width)]
    [InlineData(false, true, 0f, Width)]
    public void SwipePositions(bool show, bool back, float from, float to)
    {
        var rig = new Rig(T.Swipe);
        var screen = rig["game"];
        if (show) screen.Show(back, false);
        else screen.Hide(back, false);
        Assert.Equal(from, screen.RectT.anchoredPosition.X);
        rig.Host.RunFor(0.25f);
        // The last argument is the number of decimal places, so the midpoint is compared after
        // rounding to whole units.
        Assert.Equal((from + to) / 2f, screen.RectT.anchoredPosition.X, 0);
        rig.Settle();
        Assert.Equal(to, screen.RectT.anchoredPosition.X);
        if (show) AssertVisible(screen);
        else AssertHidden(screen);
    }

    [Fact]
    public void FadeHideStaysVisibleUntilItEnds()
    {
        var rig = new Rig(T.Fade);
        rig.Manager.Show("game");
        var menu = rig["menu"];
        // Immediately after the switch the screen being left is still opaque and takes input; the
        // hidden state arrives only when its fade ends.
        Assert.Equal(1f, menu.CG.alpha);
        Assert.True(menu.CG.interactable);
        rig.Host.RunFor(0.25f);
        Assert.InRange(menu.CG.alpha, 0.4f, 0.6f);
        Assert.InRange(rig["game"].CG.alpha, 0.4f, 0.6f);
        rig.Settle();
        AssertHidden(menu);
        AssertVisible(rig["game"]);
    }

    [Fact]
    public void ShowingDuringAHideCancelsTheHide()
    {
        var rig = new Rig(T.Fade);
        rig.Manager.Show("game");
        // Stops halfway through both fades, so menu is shown while still fading out and game is
        // hidden while still fading in. Had the old hide survived, it would leave menu transparent
        // after settling.
        rig.Host.RunFor(0.25f);
        rig.Manager.Show("menu");
        rig.Settle();
        AssertVisible(rig["menu"]);
        AssertHidden(rig["game"]);
    }

    /// <summary>
    /// No frame runs between the three calls, so the counts prove that the callbacks fire when a
    /// transition starts and do not wait for its end. Game is shown twice and hidden once, when
    /// menu comes back.
    /// </summary>
    [Fact]
    public void TransitionCallbacksRunEachTimeOneStarts()
    {
        var rig = new Rig();
        int shows = 0, hides = 0;
        rig["game"].showTransition.onTransition.AddListener(() => shows++);
        rig["game"].hideTransition.onTransition.AddListener(() => hides++);
        rig.Manager.Show("game");
        rig.Manager.Show("menu");
        rig.Manager.Show("game");
        Assert.Equal(2, shows);
        Assert.Equal(1, hides);
    }

    [Fact]
    public void HiddenScreensTakeNoTaps()
    {
        // Animation is off, so a switch takes full effect within Show and the next tap needs no
        // waiting.
        var rig = new Rig(T.Fade, animate: false);
        int menuTaps = 0, gameTaps = 0;
        rig.Ui.Button("MenuButton", rig["menu"].transform).onClick.AddListener(() => menuTaps++);
        var gameButton = rig.Ui.Button("GameButton", rig["game"].transform);
        gameButton.onClick.AddListener(() => gameTaps++);
        // The game screen lies on top of the menu in the hierarchy.
        rig.Host.TapUI(gameButton);
        // The tap at the game button's place falls through to the menu button, because the hidden
        // game screen does not block raycasts. After the switch the same tap reaches the game
        // button and menu gets nothing more.
        Assert.Equal((1, 0), (menuTaps, gameTaps));
        rig.Manager.Show("game");
        rig.Host.TapUI(gameButton);
        Assert.Equal((1, 1), (menuTaps, gameTaps));
    }

    [Fact]
    public void BackButtonFadesWithTheHomeScreenAndGoesBack()
    {
        var rig = new Rig(T.Fade, animate: false);
        var button = rig.Ui.Button("Back", rig.Ui.Canvas.transform);
        var back = button.gameObject.AddComponent<ScreenBackButton>();
        // This id serves both as the screen on which the button fades out and as the target passed
        // to Back.
        back.scene = "menu";
        back.alphaStart = 0f;
        back.fadeDuration = 0.2f;
        // Lets the button start up, after which it already has a CanvasGroup with the starting
        // alpha, as menu is the current screen.
        rig.Host.RunFrames(1);
        var group = button.GetComponent<CanvasGroup>();
        Assert.Equal(0f, group.alpha);

        rig.Manager.Show("game");
        rig.Host.RunFor(0.5f);
        Assert.Equal(1f, group.alpha);
        Assert.True(button.interactable);

        // Moving between two screens other than menu must leave the button fully visible.
        rig.Manager.Show("daily");
        rig.Host.RunFor(0.5f);
        Assert.Equal(1f, group.alpha);

        rig.Host.TapUI(button);
        Assert.Equal("menu", rig.Manager.CurrentScreenId);
        // The stack was [menu, game] before the tap. Going back to menu removes only game, as with
        // a direct Back call.
        Assert.Equal(new[] { "menu" }, rig.Manager.backStack);
        rig.Host.RunFor(0.5f);
        Assert.Equal(0f, group.alpha);
        // The button must stop reacting as well as turn transparent, so that it cannot be pressed
        // unseen on the home screen.
        Assert.False(button.interactable);
    }
}
