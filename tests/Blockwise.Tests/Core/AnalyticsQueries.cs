/// <summary>What the tests ask of the analytics stand-in's record.</summary>
static class AnalyticsQueries
{
    /// <summary>The last event logged under that name, or null.</summary>
    public static AnalyticsEvent Last(this AnalyticsLog log, string name) => log.Events.LastOrDefault(e => e.Name == name);
}
