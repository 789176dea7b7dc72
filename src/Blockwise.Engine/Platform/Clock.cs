namespace Blockwise.Engine;

/// <summary>Wall-clock local time. Game code never reads the system clock directly.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to; optionally follows game time.</summary>
public sealed class ManualClock : IClock
{
    public DateTime Now { get; set; }
    public ManualClock(DateTime start) => Now = start;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The system clock moved to another date: it starts on that date at the time of day it is now, and runs on.</summary>
public sealed class ShiftedClock : IClock
{
    readonly IClock source;
    readonly TimeSpan shift;

    public ShiftedClock(DateTime startDate, IClock from = null)
    {
        source = from ?? new SystemClock();
        shift = startDate.Date - source.Now.Date;
    }

    public DateTime Now => source.Now + shift;
}
