/*
 * Checks what the jigsaw screen does to the things around it as it comes and goes: event
 * subscriptions, the tab bar, the banner, the canvas's input and the interstitial after a finish.
 * Each test opens the screen through the activity tab and leaves by a button, by back, or by
 * finishing. Subscriptions are counted by reflection on the game manager.
 */
using System.Reflection;
using Jigsaw;

namespace Blockwise.Tests.Activity;

/// <summary>The screen "jigsaw" around the jigsaw's canvas: the tab bar away, a banner at the top, the handlers, the interstitial after a finish.</summary>
public class JigsawScreenTests
{
    /// <summary>
    /// Looked up on each use, because every rig builds its own app and with it its own screen.
    /// </summary>
    static JigsawScreen Screen => (JigsawScreen)ScreenFrameWork.ScreenManager.Instance.GetScreenById(ScreenIds.Jigsaw);

    /// <summary>How many handlers of a kind of listener hear an event of the jigsaw's game manager.</summary>
    static int Listeners<T>(JigsawGameManager manager, string eventName)
    {
        // An event declared without accessors keeps its handlers in a private field of the same
        // name. The field is null while nobody listens, which counts as 0 here.
        var field = typeof(JigsawGameManager).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic);
        var handlers = (field.GetValue(manager) as Delegate)?.GetInvocationList() ?? Array.Empty<Delegate>();
        return handlers.Count(d => d.Target is T);
    }

    static bool BannerShown(Scene scene) => scene.Index<SampleBannerView>().Any(b => b.gameObject.activeInHierarchy && b.top);

    /// <summary>
    /// Three rounds, because a handler not removed on hiding would only show as a second one the
    /// next time the screen opens.
    /// </summary>
    [Fact]
    public void ShowingAndHidingTheScreenTwiceLeavesOneSubscriptionOfEachHandlerWhileItIsShown()
    {
        using var rig = new ActivityRig(won: 9);
        for (int i = 0; i < 3; i++)
        {
            rig.OpenJigsaw();
            foreach (var e in new[] { nameof(JigsawGameManager.OnJigsawStarted), nameof(JigsawGameManager.OnJigsawFinished) })
            {
                Assert.Equal(1, Listeners<JigsawScreen>(rig.Jigsaws, e));
                Assert.Equal(1, Listeners<ActiviityScreen>(rig.Jigsaws, e));
            }
            rig.App.Press(Screen.backButton);
            Assert.Equal(ScreenIds.Activity, rig.App.Current);
            Assert.Equal(0, Listeners<JigsawScreen>(rig.Jigsaws, nameof(JigsawGameManager.OnJigsawFinished)));
        }
    }

    /// <summary>
    /// Leaves with the device's back rather than the screen's button, then checks that everything
    /// taken over on showing is given back.
    /// </summary>
    [Fact]
    public void WhileTheScreenIsShownTheTabBarIsAwayAndABannerRunsAtTheTopLeavingItTakesBoth()
    {
        using var rig = new ActivityRig(won: 9, ads: Ads.AdsRig.Filled());
        rig.OpenJigsaw();
        // The banner may need some frames to arrive, so it is waited for.
        Assert.True(rig.Host.RunUntil(() => BannerShown(rig.App.Scene), 3f), "no banner at the top");
        Assert.False(rig.App.Tabbar.gameObject.activeSelf);
        Assert.True(rig.Canvas.group.interactable && rig.Canvas.group.alpha == 1f && rig.Canvas.group.blocksRaycasts);

        rig.Host.PressBack();
        rig.Host.RunFor(0.5f);
        Assert.Equal(ScreenIds.Activity, rig.App.Current);
        Assert.False(BannerShown(rig.App.Scene));
        Assert.True(rig.App.Tabbar.gameObject.activeSelf);
        // Both flags must be off, or the hidden canvas could still take touches meant for the
        // grid.
        Assert.False(rig.Canvas.group.interactable || rig.Canvas.group.blocksRaycasts);
        // Off screen, the puzzle's clock stands still.
        float clock = rig.Puzzle.elapsed;
        rig.Host.RunFor(2f);
        Assert.Equal(clock, rig.Puzzle.elapsed);
    }

    [Fact]
    public void AFinishedPuzzleIsFollowedByAnInterstitial()
    {
        using var rig = new ActivityRig(won: 9, ads: Ads.AdsRig.Filled());
        // The ad has to be loaded before the puzzle is finished; otherwise there would be nothing
        // to show.
        Assert.True(rig.Host.RunUntil(() => AdManager.Instance.CanShowInterstitial(), 10f), "no interstitial loaded");
        rig.OpenJigsaw();
        rig.Host.RunFor(35f);
        rig.Solve();
        // The analytics event is there right after the solve, exactly once, while the overlay
        // itself is given up to 3 seconds.
        Assert.Single(AnalyticsLog.Instance.Events, e => e.Name == AnalyticsEvents.JIGSAW_FINISH_INTER);
        Assert.True(rig.Host.RunUntil(() => SampleAdOverlay.Showing(rig.App.Scene) != null, 3f), "no interstitial shown");
    }
}
