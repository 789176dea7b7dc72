/*
 * Checks that setting the scene clock's suspended flag freezes the time bar, the second-chance
 * countdown and a rewarded ad. A test runs for a while, notes the value, suspends, lets the host
 * run long enough to finish the countdown or visibly drain the bar, and expects no change. It then
 * resumes and checks that the value moves on from where it stood.
 */
using Blockwise.Tests.Core;
using Blockwise.Tests.Rewards;

namespace Blockwise.Tests.Modes;

/// <summary>
/// A game put aside by its host (the window minimised or in the background): no clock of the game moves while it
/// is, and it goes on from where it stood when it is back.
/// </summary>
public class SuspendTests
{
    static void Suspend(HeadlessHost host, bool on) => host.Scene.time.suspended = on;

    [Fact]
    public void TheTimeBarStandsStillWhileTheGameIsPutAsideAndDrainsAgainAfter()
    {
        var rig = new SceneRig(store =>
        {
            var setting = SavedRecords.DefaultSetting();
            setting.tutorialClassic = false;
            setting.fillTimer = 0.5f;
            store.SetString(StoreKeys.GAME_SETTING, SavedRecords.SaveSetting(setting));
        });
        rig.Game.PlayEndless(GameMode.TIME, BoardType.Classic_8x8);
        rig.Host.RunFor(1f);
        var bar = rig.Scene.Index<TimeMode>().Single().processTime;
        float before = bar.fillAmount;
        Assert.InRange(before, 0.49f, 0.5f);

        Suspend(rig.Host, true);
        // A minute of play would take 60 / 500 = 0.12 off the bar.
        rig.Host.RunFor(60f);
        Assert.Equal(before, bar.fillAmount);
        Suspend(rig.Host, false);
        rig.Host.RunFor(10f);
        // 1/500 of the bar per second of play, from where it stood.
        Assert.Equal(before - 10f / 500f, bar.fillAmount, 3);
    }

    [Fact]
    public void TheSecondChanceCountdownWaitsWhileTheGameIsPutAside()
    {
        var rig = new RewardsRig(seed: RewardsRig.SeedLostBoard);
        rig.WaitForRewardedAd();
        rig.PlayClassic8();
        Assert.True(rig.Host.RunUntil(() => rig.SecondChance.isShowing, 5f));
        rig.Host.RunFor(2f);
        var popup = rig.SecondChance;
        float left = popup.duration;
        string shown = popup.durationText.text;
        // Less than 4 s remain, so the 30 s spent suspended would end the countdown if they
        // counted.
        Assert.InRange(left, 3f, 3.6f);

        Suspend(rig.Host, true);
        rig.Host.RunFor(30f);
        Assert.True(popup.isShowing);
        Assert.False(rig.GameOverPopup.isShowing);
        Assert.Equal(left, popup.duration);
        Assert.Equal(shown, popup.durationText.text);

        Suspend(rig.Host, false);
        // Stops 0.3 s short of the end: the popup must still be up, and the game-over popup
        // follows within the next second.
        rig.Host.RunFor(left - 0.3f);
        Assert.True(popup.isShowing, "the countdown went on from where it stood");
        Assert.True(rig.Host.RunUntil(() => rig.GameOverPopup.isShowing, 1f));
    }

    [Fact]
    public void ARewardedAdsCountdownWaitsToo()
    {
        var rig = new RewardsRig();
        var overlay = SampleAdOverlay.Open(rig.Scene, SampleAdOverlay.Kind.Rewarded, "test", AdSettings.Default with { rewardedDuration = 5f });
        rig.Host.RunFor(2f);
        float elapsed = overlay.elapsed;
        Suspend(rig.Host, true);
        rig.Host.RunFor(20f);
        Assert.Equal(elapsed, overlay.elapsed);
        // 2 s played plus 20 s suspended exceed the ad's 5 s; the reward comes once played time
        // does, at 2 + 3.5.
        Assert.False(overlay.rewardEarned);
        Suspend(rig.Host, false);
        rig.Host.RunFor(3.5f);
        Assert.True(overlay.rewardEarned);
    }
}
