/*
 * Checks how the daily tab turns stored win flags and the clock's date into a day count, a
 * milestone track and a calendar. Most tests seed the store through Won before the app starts,
 * open the tab, then read the track or the cells. The count of days won this month drives the
 * track; the calendar reads each date's own flag. DailyRig.Cell looks only in the month on
 * display, so a test must bring up the right month before asking for a day.
 */
using System.Globalization;

namespace Blockwise.Tests.Daily;

/// <summary>The daily tab's calendar and milestone track, and the records they read.</summary>
public class DailyPageTests
{
    /// <summary>
    /// Returns a seeding step that the rig applies to its store as the app is built. The value 1
    /// marks a date as won; with no dates nothing is written.
    /// </summary>
    static Action<KeyValueStore> Won(params DateTime[] dates) => store =>
    {
        foreach (var d in dates) store.SetInt(StoreKeys.DailyChallengePassed(d), 1);
    };

    /// <summary>
    /// Accepts 1 to 31, as DateTime throws on an impossible day; the damaged-key test therefore has
    /// to spell out "2026-12-40" as text.
    /// </summary>
    static DateTime Dec(int day) => new(2026, 12, day);

    // ---- the records ----

    public static TheoryData<DateTime, DateTime[], int> FinishedCases => new()
    {
        // today, the dates won, the days won this month up to today
        { new DateTime(2026, 12, 1, 8, 0, 0), new[] { new DateTime(2026, 11, 30), new DateTime(2026, 11, 1) }, 0 },
        { new DateTime(2026, 12, 1, 8, 0, 0), new[] { new DateTime(2026, 11, 30), Dec(1) }, 1 },
        { new DateTime(2026, 12, 23, 8, 0, 0), new[] { Dec(1), Dec(22), Dec(23), Dec(24), Dec(31), new DateTime(2025, 12, 5) }, 3 },
        { new DateTime(2027, 1, 31, 23, 59, 59), Enumerable.Range(1, 31).Select(d => new DateTime(2027, 1, d)).ToArray(), 31 },
    };

    /// <summary>
    /// In the third case today is 23 December 2026: the 1st, 22nd and 23rd count, the 24th and 31st
    /// are still ahead, and 5 December 2025 is in another year, giving 3. The last case stands one
    /// second before the month ends and still counts all 31 days.
    /// </summary>
    [Theory]
    [MemberData(nameof(FinishedCases))]
    public void OnlyTheDaysOfThisMonthUpToTodayCount(DateTime now, DateTime[] won, int finished)
    {
        using var rig = new DailyRig(Won(won), now: now);
        Assert.Equal(finished, rig.Daily.GetFinishedDays());
    }

    [Fact]
    public void ANewDayIsReportedOnceAndRecorded()
    {
        using var rig = new DailyRig();
        // True on the first call also shows that opening the app to the home screen does not
        // record the day by itself; the second call finds today's date stored and answers false.
        Assert.True(rig.Daily.CheckIsNewDay());
        Assert.False(rig.Daily.CheckIsNewDay());
        Assert.Equal("2026-12-23", rig.Store.GetString(StoreKeys.DAY_RECORD_KEY));
        // Checked with no frame run since the call, so the write cannot be waiting for a later
        // save.
        Assert.False(rig.Store.IsDirty, "the day is saved when it is recorded");
        rig.Clock.Now = rig.Clock.Now.AddDays(1);
        Assert.True(rig.Daily.CheckIsNewDay());
        Assert.False(rig.Daily.CheckIsNewDay());
    }

    [Fact]
    public void DamagedDailyKeysShowNoStarAndTouchNothingElse()
    {
        // Each key is damaged in its own way: text where a number belongs, a number other than 1,
        // an impossible date, a date in another format, a number where the day record is text, a
        // total with no room to grow, and broken JSON in today's slot.
        using var rig = new DailyRig(s =>
        {
            s.SetString(StoreKeys.DailyChallengePassed(Dec(5)), "yes");
            s.SetInt(StoreKeys.DailyChallengePassed(Dec(7)), 9);
            s.SetInt(StoreKeys.DAILY_CHALLENGE_PASSED + "2026-12-40", 1);
            s.SetInt(StoreKeys.DAILY_CHALLENGE_PASSED + "12/09/2026", 1);
            s.SetInt(StoreKeys.DAY_RECORD_KEY, 23);
            s.SetInt(StoreKeys.DAILY_TOTAL_FINISH, int.MaxValue);
            s.SetString(StoreKeys.DataInDailyLevel(23), "{not json");
        });
        var panel = rig.OpenTab();
        foreach (int day in new[] { 5, 7, 9 }) Assert.False(DailyRig.StarShown(rig.Cell(day)), $"day {day}");
        Assert.True(panel.emptyTrackHint.activeSelf);
        // Showing the calendar must only read: the odd values are still there unchanged after the
        // page has drawn.
        Assert.Equal("yes", rig.Store.GetString(StoreKeys.DailyChallengePassed(Dec(5))));
        Assert.Equal(9, rig.Store.GetInt(StoreKeys.DailyChallengePassed(Dec(7))));
        Assert.Empty(rig.App.Errors);

        // Today's level starts afresh on the damaged slot, and a win keeps the total at its largest.
        rig.PlayFrom(panel);
        // Starting the level replaces the numeric day record with proper text, so the damage does
        // not outlast one play.
        Assert.Equal("2026-12-23", rig.Store.GetString(StoreKeys.DAY_RECORD_KEY));
        rig.WinFixture();
        // Adding one to int.MaxValue would wrap to a negative total, so the count has to stop
        // there.
        Assert.Equal(int.MaxValue, rig.Store.GetInt(StoreKeys.DAILY_TOTAL_FINISH));
        Assert.Equal(1, rig.Store.GetInt(StoreKeys.DailyChallengePassed(Dec(23))));
        Assert.Equal(9, rig.Store.GetInt(StoreKeys.DailyChallengePassed(Dec(7))));
    }

    // ---- the track ----

    public static TheoryData<int, int, float[], float> TrackCases => new()
    {
        // days won, milestones lit, the three bars' fills, where the head is along its bar (-1: hidden)
        { 1, 1, new[] { 0f, 0f, 0f }, -1f },
        { 2, 1, new[] { 0.5f, 0f, 0f }, 0.5f },
        { 3, 2, new[] { 1f, 0f, 0f }, -1f },
        { 5, 2, new[] { 1f, 2f / 7f, 0f }, 2f / 7f },
        { 10, 3, new[] { 1f, 1f, 0f }, -1f },
        { 24, 4, new[] { 1f, 1f, 1f }, -1f },
    };

    /// <summary>
    /// The cases put the first three milestones at 1, 3 and 10 days, and a bar fills by the share
    /// of the gap covered. With 2 days the first bar is (2-1)/(3-1) = 0.5; with 5 the second is
    /// (5-3)/(10-3) = 2/7. Exactly on a milestone no bar is partly filled, so the head is hidden.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrackCases))]
    public void TheTrackLightsTheMilestonesReachedAndRidesTheBarInProgress(int won, int lit, float[] fills, float head)
    {
        // Late enough in the month for all 24 days of the largest case to lie in the past; a win
        // after today would not be counted.
        var now = new DateTime(2026, 12, 28, 12, 0, 0);
        using var rig = new DailyRig(Won(Enumerable.Range(1, won).Select(Dec).ToArray()), now: now);
        var panel = rig.OpenTab();
        var track = rig.Track;
        Assert.True(panel.starSegmentRoot.activeSelf);
        Assert.False(panel.emptyTrackHint.activeSelf);
        // Star and progress label are opposites: a milestone reached shows its star, one still
        // ahead shows its label.
        Assert.Equal(Enumerable.Range(0, 4).Select(k => k < lit), track.starSegments.Select(s => s.star.activeSelf));
        Assert.Equal(Enumerable.Range(0, 4).Select(k => k >= lit), track.starSegments.Select(s => s.progressLb.gameObject.activeSelf));
        Assert.Equal(fills, track.starSegmentProgresses.Select(b => b.fillAmount), new FloatNear());
        Assert.Equal(head >= 0, track.head.gameObject.activeSelf);
        if (head >= 0)
        {
            // Single throws unless exactly one bar is partly filled, which also guards the rule
            // that only one bar is in progress at a time.
            var bar = track.starSegmentProgresses.Single(b => b.fillAmount > 0f && b.fillAmount < 1f).rectTransform;
            // The bar's anchored X is taken as its left end, so for 5 days the head sits 2/7 of
            // the width to the right of it.
            Assert.Equal(bar.anchoredPosition.X + head * bar.rect.width, track.head.anchoredPosition.X, 2);
            Assert.Equal(bar.anchoredPosition.Y, track.head.anchoredPosition.Y, 2);
            Assert.Equal(won.ToString(CultureInfo.InvariantCulture), track.headText.text);
        }
    }

    [Fact]
    public void WithNoDayWonThisMonthTheTrackMakesWayForItsHint()
    {
        // The win on 30 November is only in the previous month, so December's count is zero and
        // the track has nothing to show.
        using var rig = new DailyRig(Won(new DateTime(2026, 11, 30)));
        var panel = rig.OpenTab();
        Assert.False(panel.starSegmentRoot.activeSelf);
        Assert.True(panel.emptyTrackHint.activeSelf);
    }

    /// <summary>
    /// Compares fills such as 2/7 within a tolerance. The constant hash keeps the contract that
    /// equal values hash alike, which a hash of the float itself would break for two values that
    /// differ slightly.
    /// </summary>
    sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }

    // ---- the calendar ----

    public static TheoryData<int> MonthsOf2027 => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    /// <summary>2027's months begin on every weekday; the grid starts on the Monday on or before the 1st.</summary>
    [Theory]
    [MemberData(nameof(MonthsOf2027))]
    public void EveryMonthLaysOutSixWeeksFromTheMondayOnOrBeforeItsFirst(int month)
    {
        // From January 2028 back through 2027 (the calendar looks back: there is no month-forward on today's month).
        using var rig = new DailyRig(Won(new DateTime(2027, month, 2), new DateTime(2027, month, 1).AddDays(-1)), now: new DateTime(2028, 1, 10, 9, 0, 0));
        rig.OpenTab();
        // The page opens on January 2028, so December 2027 takes 1 press back and January 2027
        // takes 12.
        for (int i = 0; i < 13 - month; i++) rig.App.Press(rig.Picker.monthDecButton, 0.1f);
        var first = new DateTime(2027, month, 1);
        Assert.Equal((first.ToString("MMMM", CultureInfo.InvariantCulture), "2027"), (rig.Picker.CurrentMonth.text, rig.Picker.CurrentYear.text));
        Assert.True(rig.Picker.monthIncGo.activeSelf, "away from today's month the month-forward button shows");

        // DayOfWeek counts from Sunday = 0; adding 6 modulo 7 makes Monday 0 and Sunday 6. 1
        // January 2027 is a Friday, so (5+6) % 7 = 4 and the grid starts on Monday 28 December
        // 2026.
        int lead = ((int)first.DayOfWeek + 6) % 7;
        var cells = rig.Picker.DayToggles;
        Assert.Equal(42, cells.Length);
        for (int i = 0; i < cells.Length; i++)
        {
            var date = first.AddDays(i - lead);
            var cell = cells[i];
            // The month number alone is enough, because 42 consecutive days cannot reach the same
            // month of another year.
            bool inMonth = date.Month == month;
            Assert.Equal(date, cell.dateTime);
            Assert.Equal($"Day Toggle ({date.ToString("MMM", CultureInfo.InvariantCulture)} {date.Day})", cell.gameObject.name);
            Assert.Equal(inMonth, cell.interactable);
            // The last day of the previous month is seeded as won too, so where it appears among
            // the leading cells it must still show neither star nor number.
            Assert.Equal(inMonth && date.Day == 2, DailyRig.StarShown(cell));
            Assert.Equal(inMonth && date.Day != 2 ? date.Day.ToString(CultureInfo.InvariantCulture) : "", DailyRig.Label(cell));
            // Today, 10 January 2028, is in none of these grids: even December's runs from 29
            // November to 9 January.
            Assert.False(DailyRig.MarkerShown(cell));
        }
        // The widest month here is August, which starts on a Sunday: 6 + 31 = 37 cells, within the
        // 42.
        Assert.True(lead + DateTime.DaysInMonth(2027, month) <= 42);
        // The weekday row stands over the cells, Monday first.
        var names = rig.Picker.DayContainer.transform.Children.Take(7).Select(t => t.GetComponent<Text>().text);
        Assert.Equal(new[] { "Mon", "Tue", "Wed", "Thu", "Fri", "Sat", "Sun" }, names);
    }

    [Fact]
    public void TheButtonsMoveAcrossTheYearAndBackWhileThePressedDayStaysSelected()
    {
        using var rig = new DailyRig();
        var picker = rig.OpenTab().datePicker;
        Assert.Equal("23-12-2026", picker.SelectedDateText.text);
        Assert.True(rig.Cell(23).isOn);
        Assert.True(DailyRig.MarkerShown(rig.Cell(23)));
        Assert.False(picker.monthIncGo.activeSelf, "today's month has no month-forward button");

        rig.App.Press(rig.Cell(10), 0.2f);
        Assert.Equal("10-12-2026", picker.SelectedDateText.text);
        Assert.True(rig.Cell(10).isOn);
        Assert.False(rig.Cell(23).isOn);
        // A plain toggle would switch off on a second press; here one day must stay selected.
        rig.App.Press(rig.Cell(10), 0.2f);
        Assert.True(rig.Cell(10).isOn, "pressing the selected day again leaves it selected");

        (string, string) Header() => (picker.CurrentMonth.text, picker.CurrentYear.text);
        rig.App.Press(picker.monthDecButton, 0.2f);
        Assert.Equal(("November", "2026"), Header());
        Assert.True(picker.monthIncGo.activeSelf);
        // 1 November 2026 is a Sunday, so six days of October come before it and the first cell is
        // Monday the 26th.
        Assert.Equal(new DateTime(2026, 10, 26), picker.DayToggles[0].dateTime);
        // Changing the month shown does not touch the selection, which may lie outside the visible
        // grid.
        Assert.Equal("10-12-2026", picker.SelectedDateText.text);

        // Forward over the end of a year, and back.
        rig.App.Press(picker.yearIncButton, 0.2f);
        Assert.Equal(("November", "2027"), Header());
        rig.App.Press(picker.monthIncButton, 0.2f);
        rig.App.Press(picker.monthIncButton, 0.2f);
        Assert.Equal(("January", "2028"), Header());
        Assert.Equal(new DateTime(2027, 12, 27), picker.DayToggles[0].dateTime);
        rig.App.Press(picker.monthDecButton, 0.2f);
        Assert.Equal(("December", "2027"), Header());
        rig.App.Press(picker.yearDecButton, 0.2f);
        Assert.Equal(("December", "2026"), Header());
        Assert.False(picker.monthIncGo.activeSelf);
        Assert.True(rig.Cell(10).isOn, "back on its month the selected day is on again");
        Assert.True(DailyRig.MarkerShown(rig.Cell(23)));

        // Back over the start of the year, and home with the today button.
        for (int i = 0; i < 12; i++) rig.App.Press(picker.monthDecButton, 0.1f);
        Assert.Equal(("December", "2025"), Header());
        // December 2025 has a 23rd as well; the marker compares the whole date, not the day
        // number.
        Assert.False(DailyRig.MarkerShown(rig.Cell(23)));
        rig.App.Press(picker.todayButton, 0.2f);
        Assert.Equal(("December", "2026"), Header());
        Assert.True(DailyRig.MarkerShown(rig.Cell(23)));
        // The today button changes only the month shown: the selection stays on the 10th and does
        // not jump to the 23rd.
        Assert.True(rig.Cell(10).isOn);

        // On today's month the today button redraws nothing.
        var cell = picker.DayToggles[5];
        // The label is overwritten as a probe: any redraw would put the real text back, so finding
        // "x" after the press proves that none happened.
        cell.SetText("x");
        rig.App.Press(picker.todayButton, 0.2f);
        Assert.Equal("x", DailyRig.Label(cell));
    }

    [Fact]
    public void PickingForwardOnlyLocksThePastButAYearBackFromALaterYearStillMoves()
    {
        using var rig = new DailyRig();
        var picker = rig.OpenTab().datePicker;
        picker.ForwardPickOnly = true;
        // Redrawn by hand so that the cells already on screen take up the new flag before they are
        // checked.
        picker.Redraw();
        Assert.False(rig.Cell(22).interactable);
        Assert.True(rig.Cell(23).interactable && rig.Cell(31).interactable);

        (string, string) Header() => (picker.CurrentMonth.text, picker.CurrentYear.text);
        // From today's month neither button may go back, so after both presses the header still
        // reads December 2026.
        rig.App.Press(picker.monthDecButton, 0.2f);
        rig.App.Press(picker.yearDecButton, 0.2f);
        Assert.Equal(("December", "2026"), Header());

        rig.App.Press(picker.yearIncButton, 0.2f);
        rig.App.Press(picker.monthDecButton, 0.2f);
        Assert.Equal(("November", "2027"), Header());
        // November 2027 back to November 2026 is allowed although that month is past; its cells
        // are all locked, and the month button then refuses to go further.
        rig.App.Press(picker.yearDecButton, 0.2f);
        Assert.Equal(("November", "2026"), Header());
        Assert.All(picker.DayToggles, cell => Assert.False(cell.interactable));
        rig.App.Press(picker.monthDecButton, 0.2f);
        Assert.Equal(("November", "2026"), Header());
    }

    [Fact]
    public void ARefreshAfterAWinRedrawsTodaysCellNotTheSelectedOne()
    {
        using var rig = new DailyRig();
        var panel = rig.OpenTab();
        // Selecting the 10th separates the selected day from today, so a refresh aimed at the
        // selection would be caught.
        rig.App.Press(rig.Cell(10), 0.2f);

        rig.Daily.SetDateCompleted(rig.Clock.Now, true);
        panel.UpdatePanel();
        Assert.True(DailyRig.StarShown(rig.Cell(23)) && DailyRig.MarkerShown(rig.Cell(23)));
        Assert.False(DailyRig.StarShown(rig.Cell(10)));
        Assert.Equal("10", DailyRig.Label(rig.Cell(10)));

        // Another month shown: nothing of it is redrawn as today.
        rig.App.Press(rig.Picker.monthDecButton, 0.2f);
        panel.UpdatePanel();
        Assert.All(rig.Picker.DayToggles, cell => Assert.False(DailyRig.StarShown(cell) || DailyRig.MarkerShown(cell)));
        // November's grid ends on 6 December, so today has no cell in it; the cell that shares its
        // day number must keep its plain "23".
        Assert.Equal("23", DailyRig.Label(rig.Cell(23)));
    }
}
