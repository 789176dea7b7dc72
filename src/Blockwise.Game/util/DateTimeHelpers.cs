/// <summary>Calendar tests against today's local date. Weeks run Monday to Sunday.</summary>
public static class DateTimeHelpers
{
    /// <summary>The clock every "today" is read from: the local clock of the running scene.</summary>
    public static Func<DateTime> Now = () => Blockwise.Engine.Scene.Current?.Clock.Now ?? DateTime.Now;

    private static DateTime Today => Now().Date;

    public static bool IsToday(DateTime date)
    {
        return IsSameDate(date, Today);
    }

    /// <summary>The Monday (00:00) of the week that holds <paramref name="day"/>.</summary>
    public static DateTime WeekStart(DateTime day)
    {
        int dayOfWeek = (int)day.DayOfWeek; // Sunday = 0 ... Saturday = 6
        int back = dayOfWeek == 0 ? 6 : dayOfWeek - 1;
        return day.Date.AddDays(-back);
    }

    /// <summary>The date falls in the current week, Monday to Sunday inclusive.</summary>
    public static bool IsThisWeek(DateTime date)
    {
        // Compare whole calendar days so a time of day cannot move a date across the week's edge.
        int days = (date.Date - WeekStart(Today)).Days;
        return days >= 0 && days <= 6;
    }

    public static bool IsCurrentYear(DateTime date)
    {
        return date.Year == Today.Year;
    }

    public static bool IsCurrentYearMonth(DateTime date)
    {
        return IsSameYearMonth(date, Today);
    }

    public static bool IsPastYearMonth(DateTime date)
    {
        var today = Today;
        return date.Year < today.Year || (date.Year == today.Year && date.Month < today.Month);
    }

    /// <summary>A day strictly before today.</summary>
    public static bool IsPast(DateTime date)
    {
        var today = Today;
        return IsPastYearMonth(date)
               || (date.Year == today.Year && date.Month == today.Month && date.Day < today.Day);
    }

    public static bool IsFutureYearMonth(DateTime date)
    {
        var today = Today;
        return date.Year > today.Year || (date.Year == today.Year && date.Month > today.Month);
    }

    public static bool IsSameYearMonth(DateTime date, int year, int month)
    {
        return date.Year == year && date.Month == month;
    }

    public static bool IsSameYearMonth(DateTime date, DateTime other)
    {
        return IsSameYearMonth(date, other.Year, other.Month);
    }

    public static bool IsSameDate(DateTime date, DateTime other)
    {
        return date.Day == other.Day && date.Month == other.Month && date.Year == other.Year;
    }

    public static DateTime GetYearMonthStart(DateTime date)
    {
        return GetYearMonthStart(date.Year, date.Month);
    }

    public static DateTime GetYearMonthStart(int year, int month)
    {
        return new DateTime(year, month, 1);
    }

    /// <summary>The date part of <paramref name="from"/> at 00:00; <paramref name="value"/> is not used.</summary>
    public static DateTime DuplicateDate(DateTime value, DateTime from)
    {
        return new DateTime(from.Year, from.Month, from.Day);
    }

    public static int DaysInMonth(DateTime date)
    {
        return DateTime.DaysInMonth(date.Year, date.Month);
    }
}
