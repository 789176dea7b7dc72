/*
 * Checks GlobalTimer, a countdown that keeps its start, end and last tick as text in the store and
 * so goes on while the app is closed. The tests move a manual clock and then call Update, since
 * time only takes effect there: it raises the tick events, or the end event once the end is
 * reached, and an ended timer removes its keys. Clocked holds the store and clock that a new timer
 * and a resumed one share, and logs the events in the order they come. The last tests cover the
 * static helpers, which use the running scene's store and clock, and the date format provider.
 */
using System.Globalization;
using Tikko;

namespace Blockwise.Tests.Boosters;

public class GlobalTimerTests
{
    const string Name = "testtimer";
    static readonly DateTime Start = new(2024, 3, 7, 14, 5, 9);

    /// <summary>
    /// Making a second timer on the same store and clock stands for reopening the app. Events of
    /// both go into one list.
    /// </summary>
    sealed class Clocked
    {
        public readonly KeyValueStore Store = KeyValueStore.InMemory();
        public readonly ManualClock Clock = new(Start);
        public readonly List<string> Calls = new();

        public GlobalTimer New(float d, float h, float m, float s) => Listen(new GlobalTimer(Store, Clock, Name, d, h, m, s));
        /// <summary>
        /// Gives no span: the timer takes its start and end from the stored text.
        /// </summary>
        public GlobalTimer Resume() => Listen(new GlobalTimer(Store, Clock, Name));

        GlobalTimer Listen(GlobalTimer t)
        {
            // Numbers are written in the current culture, which is why Round parses them in that
            // culture too.
            t.TickPassedSecondsEvent += s => Calls.Add($"passed {s}");
            t.TickRestSecondsEvent += s => Calls.Add($"rest {s}");
            t.TickPassedDaysHourMinSecEvent += (d, h, m, s) => Calls.Add($"passed {d}:{h}:{m}:{s}");
            t.TickRestDaysHourMinSecEvent += (d, h, m, s) => Calls.Add($"rest {d}:{h}:{m}:{s}");
            t.TimePassedEvent += (init, real) => Calls.Add($"end {init} {real}");
            return t;
        }

        public void Advance(double seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));
        public bool Stored => GlobalTimer.Exist(Store, Name);
    }

    /// <summary>
    /// Each part is clamped by itself before they are added up: 30 hours become 24, giving 86400 s,
    /// while 1.5 days and 2 minutes give 129600 + 120 = 129720 s.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, 1f, 259201)]   // the activity period
    [InlineData(0f, 30f, 0f, 0f, 86400)]   // hours above 24 count as 24
    [InlineData(0f, 0f, 75f, 0f, 3600)]    // minutes above 60 count as 60
    [InlineData(0f, 0f, 0f, 90f, 60)]      // seconds above 60 count as 60
    [InlineData(-2f, -1f, -1f, -1f, 0)]    // nothing negative
    [InlineData(1.5f, 0f, 2f, 0f, 129720)] // part days count
    public void ANewCountdownLastsItsClampedSpan(float d, float h, float m, float s, double seconds)
    {
        var c = new Clocked();
        var timer = c.New(d, h, m, s);
        Assert.Equal(seconds, (timer.endDT - timer.startDT).TotalSeconds, 3);
        Assert.True(c.Stored);

        // The row of zero length skips this, as seconds - 1 would set the clock back; that timer
        // ends on its first update. The others are still running one second before the end and are
        // over exactly on it.
        if (seconds > 1)
        {
            c.Advance(seconds - 1);
            timer.Update();
            Assert.False(timer.IsTimePassed);
            c.Advance(1);
        }
        timer.Update();
        Assert.True(timer.IsTimePassed);
        Assert.False(c.Stored);
        Assert.Equal($"end {seconds} {seconds}", c.Calls.Last());
        // An ended timer stays ended.
        c.Advance(5);
        timer.Update();
        // The end event comes once, however often Update is called afterwards.
        Assert.Single(c.Calls, x => x.StartsWith("end"));
    }

    [Fact]
    public void MomentsAreStoredAsInvariantTextWhateverTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German dates are written with dots and the day first, so text made in the current
            // culture would differ from the month-first form expected here.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var c = new Clocked();
            c.New(0, 1, 0, 0);
            Assert.Equal("03/07/2024 14:05:09", c.Store.GetString(Name + "_startTick"));
            Assert.Equal("03/07/2024 15:05:09", c.Store.GetString(Name + "_endTick"));
            Assert.Equal("03/07/2024 14:05:09", c.Store.GetString(Name + "_lastTick"));
            var resumed = c.Resume();
            Assert.Equal(Start, resumed.startDT);
            // Reading back happens under the same foreign culture, so parsing has to ignore it as
            // well.
            Assert.Equal(Start.AddHours(1), resumed.endDT);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void TicksComeOncePerSecondInOrderAndReportTheRoundedParts()
    {
        var c = new Clocked();
        var timer = c.New(0, 0, 2, 0);
        c.Advance(0.5);
        timer.Update();
        // Half a second has passed, less than the one a tick needs.
        Assert.Empty(c.Calls);

        // 1 minute 30.6 seconds left.
        c.Advance(28.9);
        timer.Update();
        // A jump of 28.9 s gives one round of ticks and not one for every second missed. The plain
        // events carry the exact seconds, while the split ones round them: 29.4 becomes 29, and
        // 90.6 becomes 1 minute 31.
        Assert.Equal(new[] { "passed 29.4", "rest 90.6", "passed 0:0:0:29", "rest 0:0:1:31" }, c.Calls.Select(Round));
        timer.RestTime(out int rd, out int rh, out int rm, out float rs);
        Assert.Equal((0, 0, 1, 31f), (rd, rh, rm, rs));
        timer.PassedTime(out int pd, out int ph, out int pm, out float ps);
        Assert.Equal((0, 0, 0, 29f), (pd, ph, pm, ps));
        Assert.Equal(GlobalTimer.Format(c.Clock.Now), c.Store.GetString(Name + "_lastTick"));

        c.Calls.Clear();
        c.Advance(0.9);
        // The second is counted from the last tick, so 0.9 s later nothing is due.
        timer.Update();
        Assert.Empty(c.Calls);
    }

    /// <summary>
    /// Trims floating point noise to three decimals and leaves the d:h:m:s lines as they are. Only
    /// the first number survives, so lines of the end event, which have two, must not go through
    /// here.
    /// </summary>
    static string Round(string call)
    {
        var parts = call.Split(' ');
        return double.TryParse(parts[1], NumberStyles.Float, CultureInfo.CurrentCulture, out var v) && !parts[1].Contains(':')
            ? $"{parts[0]} {Math.Round(v, 3).ToString(CultureInfo.InvariantCulture)}"
            : call;
    }

    [Fact]
    public void AResumedCountdownCountsTheTimeTheAppWasClosed()
    {
        var c = new Clocked();
        c.New(1, 0, 0, 0);
        c.Advance(10 * 3600);
        var resumed = c.Resume();
        c.Advance(1);
        resumed.Update();
        // 24 h - 10 h - 1 s.
        Assert.Equal((0, 13, 59, 59f), (resumed.rest_days, resumed.rest_hours, resumed.rest_minutes, resumed.rest_seconds));
        Assert.False(resumed.IsTimePassed);
    }

    [Fact]
    public void ACountdownThatEndedWhileClosedEndsOnTheFirstUpdateWithoutTicks()
    {
        var c = new Clocked();
        c.New(0, 0, 2, 0);
        c.Advance(600);
        var resumed = c.Resume();
        resumed.Update();
        Assert.True(resumed.IsTimePassed);
        // The first number is the planned span, the second the time that really went by, here 600
        // s, not cut down to 120.
        Assert.Equal(new[] { "end 120 600" }, c.Calls);
        Assert.False(c.Stored);
        Assert.False(c.Store.HasKey(Name + "_startTick") || c.Store.HasKey(Name + "_endTick") || c.Store.HasKey(Name + "_lastTick"));
    }

    [Fact]
    public void MovingTheClockBackADayAddsADayToTheTimeLeft()
    {
        var c = new Clocked();
        var timer = c.New(0, 2, 0, 0);
        c.Advance(10);
        timer.Update();
        Assert.Equal((0, 1, 59, 50f), (timer.rest_days, timer.rest_hours, timer.rest_minutes, timer.rest_seconds));

        // Set back: reported at once, not only once the clock has caught up again.
        c.Advance(-86400);
        timer.Update();
        Assert.Equal((1, 1, 59, 50f), (timer.rest_days, timer.rest_hours, timer.rest_minutes, timer.rest_seconds));
        Assert.False(timer.IsTimePassed);

        // A resumed timer sees the same.
        var resumed = c.Resume();
        c.Advance(1);
        resumed.Update();
        Assert.Equal((1, 1, 59, 49f), (resumed.rest_days, resumed.rest_hours, resumed.rest_minutes, resumed.rest_seconds));
    }

    /// <summary>
    /// An unreadable end becomes the present moment, so nothing is left and the timer ends. An
    /// unreadable start only restarts the count of time passed: after 2 s it reads 2, not 32, and
    /// the end stays where it was.
    /// </summary>
    [Theory]
    [InlineData("_endTick", true)]
    [InlineData("_startTick", false)]
    public void AnUnreadableStoredMomentIsTakenAsTheMomentOfReading(string key, bool endsAtOnce)
    {
        var c = new Clocked();
        c.New(0, 1, 0, 0);
        c.Store.SetString(Name + key, "not a moment");
        c.Advance(30);
        var resumed = c.Resume();
        resumed.Update();
        Assert.Equal(endsAtOnce, resumed.IsTimePassed);
        if (!endsAtOnce)
        {
            c.Advance(2);
            resumed.Update();
            Assert.Equal(2f, resumed.seconds);
            Assert.Equal(0, resumed.minutes);
        }
    }

    /// <summary>
    /// Exist needs all three keys, so the loss of any one makes the timer count as absent.
    /// </summary>
    [Theory]
    [InlineData("_startTick")]
    [InlineData("_endTick")]
    [InlineData("_lastTick")]
    public void ATimerWithAKeyMissingDoesNotExist(string key)
    {
        var c = new Clocked();
        c.New(0, 1, 0, 0);
        c.Store.DeleteKey(Name + key);
        Assert.False(c.Stored);
        // Resumed anyway, it ends rather than count towards nothing.
        var resumed = c.Resume();
        resumed.Update();
        Assert.True(resumed.IsTimePassed);
    }

    [Fact]
    public void StaticHelpersReadTheRunningScenesStoreAndClock()
    {
        var clock = new ManualClock(Start);
        var host = new HeadlessHost(new SceneOptions { Clock = clock });
        // The helpers without a store or clock argument look them up in the current scene, so it
        // must be set first, and cleared in the finally block so that later tests do not find this
        // one.
        Scene.Current = host.Scene;
        try
        {
            // A timer that was never stored gives DateTime.MinValue, unlike text that cannot be
            // read, which gives the clock's present moment further down.
            Assert.Equal(DateTime.MinValue, GlobalTimer.GetStartTick(Name));
            var timer = new GlobalTimer(Name, 0, 0, 1, 0);
            Assert.True(GlobalTimer.Exist(Name));
            Assert.Equal(Start, GlobalTimer.GetStartTick(Name));
            Assert.Equal(Start.AddMinutes(1), GlobalTimer.GetEndTick(Name));
            Assert.Equal(Start, GlobalTimer.GetLastTick(Name));
            Assert.Equal(60, GlobalTimer.GetTimeSpanSeconds(GlobalTimer.Format(Start), GlobalTimer.Format(Start.AddMinutes(1))));
            Assert.Equal(Start, GlobalTimer.DTFromSring(""));
            // There is no month 31 and no hour 99, so parsing fails and the clock's moment, still
            // Start, is returned.
            Assert.Equal(Start, GlobalTimer.DTFromSring("31/31/2024 99:00:00"));
            GlobalTimer.RemoveTimerPrefs(Name);
            Assert.False(GlobalTimer.Exist(Name));
        }
        finally { Scene.Current = null; }
    }

    [Fact]
    public void TheProviderGivesOnlyItsCulturesDateRules()
    {
        var provider = new CustomProvider("fr-FR");
        Assert.Equal("fr-FR", provider.cultureName);
        Assert.Same(CultureInfo.GetCultureInfo("fr-FR").DateTimeFormat, provider.GetFormat(typeof(DateTimeFormatInfo)));
        // For anything but dates the provider answers null, which makes .NET fall back to the
        // current culture.
        Assert.Null(provider.GetFormat(typeof(NumberFormatInfo)));
        var invariant = new CustomProvider(CultureInfo.InvariantCulture);
        // DateTime.Parse asks the provider for its date rules; the invariant ones read 03/07 as 7
        // March.
        Assert.Equal(new DateTime(2024, 3, 7, 14, 5, 9), DateTime.Parse("03/07/2024 14:05:09", invariant));
    }
}
