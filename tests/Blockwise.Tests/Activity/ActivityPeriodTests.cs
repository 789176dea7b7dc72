using Tikko;

namespace Blockwise.Tests.Activity;

/// <summary>
/// The 72-hour activity period: its countdown over the level grid, its end and the pause before the next, and its
/// life across restarts and time spent closed. The wall clock moves with the frames (1/60 s each).
/// </summary>
public class ActivityPeriodTests
{
    static readonly TimeSpan Period = TimeSpan.FromHours(72) + TimeSpan.FromSeconds(1);

    static DateTime End(KeyValueStore store) => GlobalTimer.DTFromSring(store.GetString(StoreKeys.ACTIVITY_TIMER + StoreKeys.END_TICK));

    [Fact]
    public void RightAfterAPeriodStartsTheCountdownReadsTwoDaysTwentyThreeHoursAndThePeriodLastsSeventyTwoHoursAndASecond()
    {
        using var rig = new ActivityRig();
        var start = rig.App.Clock.Now;
        Assert.True(GlobalTimer.Exist(rig.Store, StoreKeys.ACTIVITY_TIMER));
        Assert.Equal(start + Period, End(rig.Store));
        Assert.Equal(1, rig.Store.GetInt(StoreKeys.ACTIVITY_KEY));
        rig.OpenActivity();
        // The first tick comes a frame after the first second: a hair under 72 hours are left.
        rig.Frames(62);
        Assert.Equal(ActiviityScreen.TimeText(2, 23), rig.App.Activity.timeText.text);
        Assert.Equal("Left time\n 2 Days 23 Hours", rig.App.Activity.timeText.text);
    }

    [Fact]
    public void AtTheEndTheActivityClosesForFiveSecondsThenOneNewPeriodStartsHoweverOftenTheScreenWasShown()
    {
        using var rig = new ActivityRig();
        for (int i = 0; i < 3; i++)
        {
            rig.OpenActivity();
            rig.App.Press(rig.App.Tab(GameOverPopup.HOME_TAB));
        }
        rig.OpenActivity();
        int starts = 0;
        rig.Period.TimerStartEvent += () => starts++;

        rig.App.Clock.Advance(Period);
        rig.Frames(1);
        Assert.Equal(ActiviityScreen.EVENT_END, rig.App.Activity.timeText.text);
        Assert.Equal(0, rig.Store.GetInt(StoreKeys.ACTIVITY_KEY));
        Assert.False(rig.Period.IsActivityOpening());
        Assert.False(GlobalTimer.Exist(rig.Store, StoreKeys.ACTIVITY_TIMER));

        rig.Frames(290);
        Assert.Equal((0, 0), (starts, rig.Store.GetInt(StoreKeys.ACTIVITY_KEY)));
        rig.Frames(20);
        Assert.Equal((1, 1), (starts, rig.Store.GetInt(StoreKeys.ACTIVITY_KEY)));
        Assert.Equal(rig.App.Clock.Now + Period, End(rig.Store), TimeSpan.FromSeconds(1));
        rig.Frames(65);
        Assert.Equal(ActiviityScreen.TimeText(2, 23), rig.App.Activity.timeText.text);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void APeriodRunsOnWhileTheGameIsClosed()
    {
        var backend = new MemoryKeyValueBackend();
        DateTime end;
        using (var first = new ActivityRig(store: new KeyValueStore(backend)))
        {
            end = End(first.Store);
            first.Frames(10);
        }
        using var again = new ActivityRig(store: new KeyValueStore(backend));
        Assert.Equal(end, End(again.Store));
        // Ten hours later (the game came back at the moment it was closed): 62 hours and a second were left.
        again.App.Clock.Advance(TimeSpan.FromHours(10));
        again.OpenActivity();
        again.Frames(2);
        Assert.Equal(ActiviityScreen.TimeText(2, 14), again.App.Activity.timeText.text);
        Assert.Equal(1, again.Store.GetInt(StoreKeys.ACTIVITY_KEY));
    }

    [Fact]
    public void APeriodThatEndedWhileTheGameWasClosedEndsOnTheFirstFrameAndANewOneFollows()
    {
        var store = KeyValueStore.InMemory();
        var now = Screens.AppRig.Wednesday;
        store.SetString(StoreKeys.ACTIVITY_TIMER + StoreKeys.START_TICK, GlobalTimer.Format(now - TimeSpan.FromHours(80)));
        store.SetString(StoreKeys.ACTIVITY_TIMER + StoreKeys.END_TICK, GlobalTimer.Format(now - TimeSpan.FromHours(8)));
        store.SetString(StoreKeys.ACTIVITY_TIMER + StoreKeys.LAST_TICK, GlobalTimer.Format(now - TimeSpan.FromHours(79)));
        store.SetInt(StoreKeys.ACTIVITY_KEY, 1);

        using var rig = new ActivityRig(store: store);
        // Ended on the first frame; the next period comes after the pause.
        Assert.Equal(0, rig.Store.GetInt(StoreKeys.ACTIVITY_KEY));
        Assert.False(GlobalTimer.Exist(rig.Store, StoreKeys.ACTIVITY_TIMER));
        rig.Host.RunFor(ActivityManager.PAUSE_SECONDS);
        Assert.Equal(1, rig.Store.GetInt(StoreKeys.ACTIVITY_KEY));
        Assert.Equal(now + Period, End(rig.Store));
        rig.OpenActivity();
        rig.Frames(65);
        Assert.Equal(ActiviityScreen.TimeText(2, 23), rig.App.Activity.timeText.text);
    }
}
