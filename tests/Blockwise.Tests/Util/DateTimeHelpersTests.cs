/*
 * Checks calendar rules such as the Monday-based week, past and future months, and date-only
 * comparison against a chosen today. The helpers read the current time from the static
 * DateTimeHelpers.Now delegate, which SetToday replaces with a constant. Because the whole process
 * shares that delegate, the tests belong to a collection with parallel running disabled, and
 * Dispose puts the saved clock back after each case. Tests that pass every date explicitly do not
 * touch the clock.
 */
namespace Blockwise.Tests.Util;

/// <summary>Tests that replace the process-wide DateTimeHelpers.Now clock must not run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class ClockCollection
{
    /// <summary>
    /// Used by both the definition and the test class, since xUnit links them by matching this
    /// string.
    /// </summary>
    public const string Name = "DateTimeHelpers clock";
}

[Collection(ClockCollection.Name)]
public class DateTimeHelpersTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this captures the clock before the case
    /// can replace it.
    /// </summary>
    private readonly Func<DateTime> savedClock = DateTimeHelpers.Now;

    public void Dispose()
    {
        DateTimeHelpers.Now = savedClock;
    }

    /// <summary>
    /// The default of 15:00 keeps today away from midnight, so a helper that compared full
    /// timestamps instead of dates would give wrong answers.
    /// </summary>
    private static void SetToday(string date, int hour = 15)
    {
        var today = DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture).AddHours(hour);
        // Captures one computed instant, so repeated reads within a test agree.
        DateTimeHelpers.Now = () => today;
    }

    /// <summary>
    /// Text without a time parses as midnight, which lets the cases probe both the first and the
    /// last second of a day.
    /// </summary>
    private static DateTime D(string date) =>
        DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The cases sit on the edges: Sunday 23:59:59 is still inside the week and the next midnight
    /// is outside. The same day and month a year earlier must not match.
    /// </summary>
    [Theory]
    // Wednesday 2024-05-15: the week runs Monday 13th to Sunday 19th.
    [InlineData("2024-05-15", "2024-05-13", true)]
    [InlineData("2024-05-15", "2024-05-13 00:00:01", true)]
    [InlineData("2024-05-15", "2024-05-14", true)]
    [InlineData("2024-05-15", "2024-05-19", true)]
    [InlineData("2024-05-15", "2024-05-19 23:59:59", true)]
    [InlineData("2024-05-15", "2024-05-20", false)]
    [InlineData("2024-05-15", "2024-05-12", false)]
    [InlineData("2024-05-15", "2024-05-12 23:59:59", false)]
    [InlineData("2024-05-15", "2023-05-15", false)]
    // Sunday 2024-05-19 still belongs to the week of Monday 13th.
    [InlineData("2024-05-19", "2024-05-13", true)]
    [InlineData("2024-05-19", "2024-05-19", true)]
    [InlineData("2024-05-19", "2024-05-20", false)]
    [InlineData("2024-05-19", "2024-05-12", false)]
    // Monday 2024-05-13 starts a new week.
    [InlineData("2024-05-13", "2024-05-13", true)]
    [InlineData("2024-05-13", "2024-05-12", false)]
    // A week across a month and year boundary.
    [InlineData("2025-01-01", "2024-12-30", true)]
    [InlineData("2025-01-01", "2024-12-29", false)]
    [InlineData("2025-01-01", "2025-01-05", true)]
    public void IsThisWeekRunsMondayToSunday(string today, string date, bool expected)
    {
        SetToday(today);
        Assert.Equal(expected, DateTimeHelpers.IsThisWeek(D(date)));
    }

    /// <summary>
    /// The last case goes from a Sunday in March back across the leap day to a Monday in February.
    /// </summary>
    [Theory]
    [InlineData("2024-05-19", "2024-05-13")]
    [InlineData("2024-05-15", "2024-05-13")]
    [InlineData("2024-05-13", "2024-05-13")]
    [InlineData("2024-05-18", "2024-05-13")]
    [InlineData("2024-03-03", "2024-02-26")]
    public void WeekStartIsTheMonday(string day, string monday)
    {
        // The nine added hours must be dropped: the result is Monday at midnight.
        Assert.Equal(D(monday), DateTimeHelpers.WeekStart(D(day).AddHours(9)));
    }

    /// <summary>
    /// Midnight on the 15th is earlier than the 15:00 clock but does not count as past, because
    /// only a previous calendar day does.
    /// </summary>
    [Theory]
    [InlineData("2024-05-14", true)]
    [InlineData("2024-05-14 23:59:59", true)]
    [InlineData("2024-05-15", false)]
    [InlineData("2024-05-15 23:59:59", false)]
    [InlineData("2024-05-16", false)]
    [InlineData("2024-04-30", true)]
    [InlineData("2024-06-01", false)]
    [InlineData("2023-12-31", true)]
    [InlineData("2025-01-01", false)]
    public void IsPastMeansADayBeforeToday(string date, bool expected)
    {
        SetToday("2024-05-15");
        Assert.Equal(expected, DateTimeHelpers.IsPast(D(date)));
    }

    /// <summary>
    /// The year outranks the month number: December 2023 is past although 12 is greater than 5, and
    /// January 2025 is future although 1 is smaller. Days within the current month are neither.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01", false, false)]
    [InlineData("2024-05-31", false, false)]
    [InlineData("2024-05-15", false, false)]
    [InlineData("2024-04-30", true, false)]
    [InlineData("2023-05-15", true, false)]
    [InlineData("2023-12-01", true, false)]
    [InlineData("2024-06-01", false, true)]
    [InlineData("2025-01-01", false, true)]
    [InlineData("2025-04-01", false, true)]
    public void PastAndFutureMonths(string date, bool past, bool future)
    {
        SetToday("2024-05-15");
        Assert.Equal(past, DateTimeHelpers.IsPastYearMonth(D(date)));
        Assert.Equal(future, DateTimeHelpers.IsFutureYearMonth(D(date)));
    }

    [Theory]
    [InlineData("2024-05-15", true, true, true)]
    [InlineData("2024-05-15 23:59:59", true, true, true)]
    [InlineData("2024-05-16", false, true, true)]
    [InlineData("2024-04-15", false, false, true)]
    [InlineData("2023-05-15", false, false, false)]
    public void TodayMonthAndYear(string date, bool today, bool month, bool year)
    {
        // Today is set to exactly midnight here, so 23:59:59 on the same date lies almost a full
        // day ahead and must still count as today.
        SetToday("2024-05-15", hour: 0);
        Assert.Equal(today, DateTimeHelpers.IsToday(D(date)));
        // May 2023 shares the month number but not the year, so it must not count as the current
        // month.
        Assert.Equal(month, DateTimeHelpers.IsCurrentYearMonth(D(date)));
        Assert.Equal(year, DateTimeHelpers.IsCurrentYear(D(date)));
    }

    [Fact]
    public void DateComparisonsAndMonthArithmetic()
    {
        var date = new DateTime(2024, 2, 10, 13, 45, 0);

        Assert.True(DateTimeHelpers.IsSameYearMonth(date, 2024, 2));
        Assert.False(DateTimeHelpers.IsSameYearMonth(date, 2023, 2));
        Assert.True(DateTimeHelpers.IsSameYearMonth(date, new DateTime(2024, 2, 29)));
        Assert.True(DateTimeHelpers.IsSameDate(date, new DateTime(2024, 2, 10)));
        Assert.False(DateTimeHelpers.IsSameDate(date, new DateTime(2023, 2, 10)));
        Assert.Equal(new DateTime(2024, 2, 1), DateTimeHelpers.GetYearMonthStart(date));
        Assert.Equal(new DateTime(2024, 12, 1), DateTimeHelpers.GetYearMonthStart(2024, 12));
        // The year, month and day come from the second argument, and its 13:45 is not carried
        // over.
        Assert.Equal(new DateTime(2024, 2, 10), DateTimeHelpers.DuplicateDate(new DateTime(1999, 1, 1), date));
        // February has 29 days in leap year 2024 and 28 in 2023; December checks the last month of
        // the year.
        Assert.Equal(29, DateTimeHelpers.DaysInMonth(date));
        Assert.Equal(28, DateTimeHelpers.DaysInMonth(new DateTime(2023, 2, 1)));
        Assert.Equal(31, DateTimeHelpers.DaysInMonth(new DateTime(2023, 12, 31)));
    }
}
