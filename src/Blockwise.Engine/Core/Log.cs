/*
 * Keeps the latest messages in memory, each stamped with a frame number, and passes each on to an
 * optional sink. The level methods all go through Write, which stores and trims under a lock on
 * the queue; Contains searches under the same lock.
 */
namespace Blockwise.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The platform's debug log: kept in memory (last entries) and forwarded to a sink.</summary>
public sealed class Logger
{
    const int Keep = 2000;
    readonly Queue<LogEntry> entries = new();
    readonly Func<int> frame;
    public Action<LogLevel, string> Sink;

    public Logger(Func<int> frame = null, Action<LogLevel, string> sink = null)
    {
        // Without a frame source, entries are stamped with frame 0.
        this.frame = frame ?? (() => 0);
        Sink = sink;
    }

    public IReadOnlyCollection<LogEntry> Entries => entries;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e, string context = null) =>
        Write(LogLevel.Error, (context == null ? "" : context + ": ") + e);

    public void Write(LogLevel level, string message)
    {
        // Stored messages are never null, which the search in Contains relies on.
        message ??= "";
        lock (entries)
        {
            entries.Enqueue(new LogEntry(level, message, frame()));
            while (entries.Count > Keep) entries.Dequeue();
        }
        // Called after the lock is released, so a slow sink does not hold up other threads that
        // write or search.
        Sink?.Invoke(level, message);
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (entries)
            return entries.Any(e => e.Message.Contains(fragment) && (level == null || e.Level == level));
    }
}
