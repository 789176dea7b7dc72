namespace Blockwise.Server.Tests;

// The service's clock in tests: it moves only when a test moves it.
public sealed class FakeClock : TimeProvider
{
    // A Wednesday, noon UTC.
    public static readonly DateTimeOffset Start = new(2026, 3, 4, 12, 0, 0, TimeSpan.Zero);

    readonly Lock gate = new();
    DateTimeOffset now = Start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate)
            return now;
    }

    public void Set(DateTimeOffset value)
    {
        lock (gate)
            now = value;
    }

    public void Advance(TimeSpan by) => Set(GetUtcNow() + by);
}
