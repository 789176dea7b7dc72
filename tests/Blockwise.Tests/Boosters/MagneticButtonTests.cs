/*
 * Exercises the magnet button through a BoosterRig, an in-memory key-value store and, where time
 * matters, a clock moved by hand. A test seeds the store, taps the button or the ad offer, runs
 * the host, then compares the button's fields with the stored values and logged events. Host time
 * and clock time are separate: running the host moves the blocks and the ads, while the cooldown
 * follows the clock and shows its new value after a further frame.
 */
using Tikko;

namespace Blockwise.Tests.Boosters;

public class MagneticButtonTests
{
    /// <summary>
    /// Has to equal the name under which the button starts its timer; with another name the checks
    /// that expect no timer would pass without proving anything.
    /// </summary>
    const string TimerName = "queststimertikko";

    /// <summary>Row 3 full but for column 0, and one block high up in column 0: after the fall row 0 is full and clears.</summary>
    static readonly int[] FallBoard = Enumerable.Range(1, 7).Select(c => 3 * 8 + c).Append(5 * 8 + 0).ToArray();

    /// <summary>
    /// Puts one magnet in the store for the button to find when the rig is built; without it a tap
    /// has nothing to spend.
    /// </summary>
    static void OneMagnet(KeyValueStore store) => store.SetInt(MagneticButton.MAGNETIC_COUNT_KEY, 1);

    /// <summary>
    /// Fill rates of 1 and latencies far below the 10 and 15 second waits keep the ad test from
    /// depending on chance.
    /// </summary>
    static AdSettings AlwaysFilled => AdSettings.Default with
    {
        consentForm = false, primaryFillRate = 1f, secondaryFillRate = 1f, primaryLatency = 0.2f, secondaryLatency = 0.2f, startLatency = 0.1f,
    };

    [Fact]
    public void TheMagnetLetsTheBlocksFallThenItsCooldownSurvivesARestart()
    {
        // Store and clock are made outside the rig because the second rig takes over both, which
        // is what makes it a restart.
        var store = KeyValueStore.InMemory();
        var clock = new ManualClock(BoosterRig.Noon);
        var rig = new BoosterRig(occupied: FallBoard, seed: OneMagnet, store: store, clock: clock);
        var magnet = rig.Magnet;
        Assert.Equal(120, magnet.questDurationSeconds);
        Assert.Equal(1, magnet.magneticCount);
        Assert.True(magnet.iconActive.activeSelf);
        Assert.True(magnet.bgActive.activeSelf);
        Assert.Equal("1", magnet.magneticText.text);
        int score = rig.Game.currentScore;

        rig.Host.TapUI(magnet);
        Assert.Equal(0, store.GetInt(MagneticButton.MAGNETIC_COUNT_KEY, -1));
        Assert.Equal(120f, store.GetFloat(MagneticButton.MAGNETIC_CD_KEY));
        Assert.True(magnet.IsWork);
        Assert.True(GlobalTimer.Exist(store, TimerName));
        Assert.Equal(1f, magnet.timerProgress.fillAmount, 3);
        Assert.False(magnet.iconActive.activeSelf);

        // Every block fell to row 0, which filled and cleared.
        rig.Host.RunFor(1.5f);
        Assert.Empty(rig.Occupied());
        // FallBoard holds indices 25 to 31 and 40, eight blocks in eight different columns, so the
        // fall fills row 0 exactly and its clear adds 8.
        Assert.Equal(score + 8, rig.Game.currentScore);
        Assert.Equal("use_magnetic", rig.Events("use_magnetic").Single().Name);

        clock.Advance(TimeSpan.FromSeconds(30));
        rig.Host.RunFrames(1);
        // 120 - 30 leaves 90 seconds, shown as 1 minute and 30 seconds, and 90 / 120 gives the bar
        // 0.75. The 1.5 seconds of host time above took nothing off.
        Assert.Equal((1f, 30f), (magnet.RestMinutes, magnet.RestSeconds));
        Assert.Equal(0.75f, magnet.timerProgress.fillAmount, 3);
        rig.Dispose();

        // Closed for half a minute, then opened again.
        clock.Advance(TimeSpan.FromSeconds(30));
        using var again = new BoosterRig(store: store, clock: clock);
        magnet = again.Magnet;
        Assert.True(magnet.IsWork);
        Assert.Equal(0, magnet.magneticCount);
        Assert.False(magnet.adButton.gameObject.activeSelf);
        // 30 seconds before closing, 30 while closed and 1 now make 61 of 120, so 59 remain.
        clock.Advance(TimeSpan.FromSeconds(1));
        again.Host.RunFrames(1);
        Assert.Equal((0f, 59f), (magnet.RestMinutes, magnet.RestSeconds));
        Assert.Equal(59f / 120f, magnet.timerProgress.fillAmount, 3);

        // Half a second before the end the cooldown still runs; at exactly 120 seconds it is over.
        clock.Now = BoosterRig.Noon.AddSeconds(119.5);
        again.Host.RunFrames(1);
        Assert.True(magnet.IsWork);
        clock.Now = BoosterRig.Noon.AddMinutes(2);
        again.Host.RunFrames(1);
        Assert.False(magnet.IsWork);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0f, store.GetFloat(MagneticButton.MAGNETIC_CD_KEY, -1f));
        Assert.False(GlobalTimer.Exist(store, TimerName));
        Assert.Equal(0f, magnet.timerProgress.fillAmount);
        // No ad network: nothing is offered, the button just waits.
        again.Host.RunFor(1f);
        Assert.False(magnet.adButton.gameObject.activeSelf);
        Assert.Empty(rig.Errors);
        Assert.Empty(again.Errors);
    }

    [Fact]
    public void PressingWithNoMagnetHeldDoesNothing()
    {
        using var rig = new BoosterRig(occupied: FallBoard);
        var before = rig.Occupied();
        rig.Host.TapUI(rig.Magnet);
        rig.Host.RunFor(1.5f);
        Assert.Equal(before, rig.Occupied());
        Assert.False(rig.Magnet.IsWork);
        Assert.False(rig.Store.HasKey(MagneticButton.MAGNETIC_CD_KEY));
        Assert.Empty(rig.Events("use_magnetic"));
    }

    [Theory]
    [InlineData(0.0001f, false)]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    public void AStoredCooldownAtOrBelowATenThousandthCountsAsNone(float stored, bool running)
    {
        // The limit itself counts as no cooldown: 0.0001 starts no timer, 0.01 does.
        using var rig = new BoosterRig(seed: s => s.SetFloat(MagneticButton.MAGNETIC_CD_KEY, stored));
        Assert.Equal(running, rig.Magnet.IsWork);
        Assert.Equal(running, GlobalTimer.Exist(rig.Store, TimerName));
    }

    [Fact]
    public void AfterTheCooldownAReadyAdIsOfferedAndEarnsOneMagnetOnly()
    {
        using var rig = new BoosterRig(occupied: FallBoard, ads: AlwaysFilled);
        var magnet = rig.Magnet;
        Assert.True(rig.Host.RunUntil(() => magnet.adButton.gameObject.activeSelf, 10f), "the offer comes once an ad is ready");
        Assert.True(magnet.bgActive.activeSelf);
        Assert.False(magnet.magneticTextRoot.activeSelf);

        rig.Host.TapUI(magnet.adButton);
        Assert.True(rig.Host.RunUntil(() => magnet.magneticCount == 1, 15f), "the watched ad pays");
        Assert.Equal(1, rig.Store.GetInt(MagneticButton.MAGNETIC_COUNT_KEY));
        Assert.Single(rig.Events("get_magnetic"));
        // The player leaves the finished ad.
        SampleAdOverlay.Showing(rig.Scene)?.Close();
        rig.Host.RunFor(1f);
        Assert.True(magnet.iconActive.activeSelf);
        Assert.False(magnet.adButton.gameObject.activeSelf);

        // A second reward still leaves one magnet.
        Assert.True(rig.Host.RunUntil(() => AdManager.Instance.CheckRewardBasedVideo(), 10f));
        // Called directly, since the offer is hidden while a magnet is held. The second event
        // proves that the reward arrived, and the count still reads 1.
        magnet.GetMagnetic();
        Assert.True(rig.Host.RunUntil(() => rig.Events("get_magnetic").Count == 2, 15f));
        Assert.Equal(1, magnet.magneticCount);
        Assert.Empty(rig.Errors);
    }
}
