/*
 * Turns the configured titles into read-only definitions that requests look up by id and name.
 * TitleCatalog checks the settings in its constructor and builds one TitleDefinition per title,
 * which holds its StatisticDefinitions. PeriodAt then links a statistic to storage: its key picks
 * the row a value is written to, so a new period starts an empty board without anything being
 * deleted.
 */
namespace Blockwise.Server.Settings;

public enum Aggregation { Max, Last }

public enum ResetPeriod { None, Daily, Weekly, Monthly }

public sealed record StatisticDefinition(string Name, Aggregation Aggregation, ResetPeriod Reset)
{
    // The key of the board that a moment belongs to: one board per day, week or month, or one for ever.
    public string PeriodAt(DateTimeOffset now)
    {
        // Taken in UTC, so players in different time zones change boards at the same instant.
        var day = now.UtcDateTime.Date;
        // For weekly boards the sum counts the days since Monday: Monday (1) gives 0, Wednesday
        // (3) gives 2 and Sunday (0) gives 6. The "w" keeps a week's key distinct from the daily
        // key of its Monday. Stored rows carry these keys, so changing a format cuts the current
        // boards off from their rows.
        return Reset switch
        {
            ResetPeriod.Daily => day.ToString("yyyy-MM-dd"),
            ResetPeriod.Weekly => "w" + day.AddDays(-(((int)day.DayOfWeek + 6) % 7)).ToString("yyyy-MM-dd"),
            ResetPeriod.Monthly => day.ToString("yyyy-MM"),
            _ => "",
        };
    }
}

public sealed class TitleDefinition
{
    readonly Dictionary<string, StatisticDefinition> statistics;

    /// <summary>
    /// Names must be unique, since ToDictionary throws on a repeat; the catalogue checks this first
    /// to give a clearer message.
    /// </summary>
    public TitleDefinition(string id, IEnumerable<StatisticDefinition> statistics)
    {
        Id = id;
        // Statistic names are exact, case included.
        this.statistics = statistics.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    public string Id { get; }
    public IEnumerable<StatisticDefinition> Statistics => statistics.Values;
    /// <summary>
    /// Null for an unknown name, and for a null one, on which TryGetValue would throw.
    /// </summary>
    public StatisticDefinition Find(string name) => name != null && statistics.TryGetValue(name, out var s) ? s : null;
}

// The titles the service answers for, checked once at start so that a typo in the settings stops the
// server with a reason instead of refusing every call later.
public sealed class TitleCatalog
{
    readonly Dictionary<string, TitleDefinition> titles = new(StringComparer.Ordinal);

    public TitleCatalog(IEnumerable<TitleSettings> settings)
    {
        foreach (var title in settings ?? [])
        {
            // The 64-character limits here and for statistic names match the VARCHAR(64) columns
            // they are stored in.
            if (string.IsNullOrWhiteSpace(title.Id) || title.Id.Length > 64)
                throw new InvalidOperationException("Every title in Server:Titles needs an Id of 1 to 64 characters.");
            // Ids compare by exact case, so 'Main' and 'main' are two titles.
            if (titles.ContainsKey(title.Id))
                throw new InvalidOperationException($"Title '{title.Id}' is configured twice.");
            var definitions = new List<StatisticDefinition>();
            foreach (var stat in title.Statistics ?? [])
            {
                if (string.IsNullOrWhiteSpace(stat.Name) || stat.Name.Length > 64)
                    throw new InvalidOperationException($"A statistic of title '{title.Id}' needs a Name of 1 to 64 characters.");
                if (definitions.Any(d => d.Name == stat.Name))
                    throw new InvalidOperationException($"Statistic '{stat.Name}' of title '{title.Id}' is configured twice.");
                definitions.Add(new StatisticDefinition(stat.Name, ParseAggregation(stat, title.Id), ParseReset(stat, title.Id)));
            }
            titles[title.Id] = new TitleDefinition(title.Id, definitions);
        }
        // Also catches a missing list, which the loop treats as empty.
        if (titles.Count == 0)
            throw new InvalidOperationException("No title is configured (Server:Titles).");
    }

    public TitleDefinition Find(string id) => id != null && titles.TryGetValue(id, out var t) ? t : null;

    /// <summary>
    /// Case does not matter and null means max; any other word throws and so stops the start.
    /// </summary>
    static Aggregation ParseAggregation(StatisticSettings stat, string title) => (stat.Aggregation ?? "max").ToLowerInvariant() switch
    {
        "max" => Aggregation.Max,
        "last" => Aggregation.Last,
        _ => throw new InvalidOperationException($"Statistic '{stat.Name}' of title '{title}': Aggregation must be max or last."),
    };

    static ResetPeriod ParseReset(StatisticSettings stat, string title) => (stat.Reset ?? "none").ToLowerInvariant() switch
    {
        "none" => ResetPeriod.None,
        "daily" => ResetPeriod.Daily,
        "weekly" => ResetPeriod.Weekly,
        "monthly" => ResetPeriod.Monthly,
        _ => throw new InvalidOperationException($"Statistic '{stat.Name}' of title '{title}': Reset must be none, daily, weekly or monthly."),
    };
}
