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
