/*
 * Lets a signed-in player set a display name and avatar reference, and submit or read statistics.
 * The handlers take the player id from the request's session and not from the body or query, so a
 * caller reaches only its own rows. Input is checked in full before the store is called. Statistic
 * calls look names up in the title's definitions, which turn the current time into the period
 * whose row is written or read.
 */
using Blockwise.Protocol;
using Blockwise.Server.Settings;
using Blockwise.Server.Storage;

namespace Blockwise.Server.Api;

public static class PlayerEndpoints
{
    /// <summary>
    /// Each statistic costs one upsert and then one select in the store, so this bounds the work of
    /// a single submit.
    /// </summary>
    const int MaxStatisticsPerCall = 25;

    public static void Map(RouteGroupBuilder title)
    {
        var player = title.MapGroup("/player");
        player.MapPost("/display-name", SetDisplayName);
        player.MapPost("/avatar-url", SetAvatarUrl);
        player.MapPost("/statistics", Submit);
        player.MapGet("/statistics", Read);
    }

    // Stored and returned verbatim once trimmed; clients show it as plain text.
    static async Task<IResult> SetDisplayName(HttpContext context, ILeaderboardStore store)
    {
        var (body, refusal) = await JsonBody.Read<DisplayNameRequest>(context);
        if (refusal != null)
            return refusal;
        if (body.DisplayName == null)
            return ApiResults.BadRequest("displayName is required");
        // A null result means the name was refused and reason says why.
        var name = DisplayNameRule.Normalise(body.DisplayName, out var reason);
        if (name == null)
            return ApiResults.BadRequest(reason);
        await store.SetDisplayName(context.Session().PlayerId, name, context.RequestAborted);
        // The reply carries the name as stored, which can differ from the one sent.
        return ApiResults.Ok(new DisplayNameRequest { DisplayName = name });
    }

    // An opaque reference (the game writes an avatar number); never fetched by the service.
    static async Task<IResult> SetAvatarUrl(HttpContext context, ILeaderboardStore store)
    {
        var (body, refusal) = await JsonBody.Read<AvatarUrlRequest>(context);
        if (refusal != null)
            return refusal;
        var problem = Calls.CheckText(body.AvatarUrl, "avatarUrl", 256);
        if (problem != null)
            return ApiResults.BadRequest(problem);
        await store.SetAvatarUrl(context.Session().PlayerId, body.AvatarUrl, context.RequestAborted);
        return ApiResults.Ok(new AvatarUrlRequest { AvatarUrl = body.AvatarUrl });
    }

    static async Task<IResult> Submit(HttpContext context, ILeaderboardStore store, TimeProvider clock)
    {
        var (body, refusal) = await JsonBody.Read<StatisticsBody>(context);
        if (refusal != null)
            return refusal;
        if (body.Statistics == null || body.Statistics.Count == 0)
            return ApiResults.BadRequest("statistics must list at least one statistic");
        if (body.Statistics.Count > MaxStatisticsPerCall)
            return ApiResults.BadRequest($"statistics may list at most {MaxStatisticsPerCall} statistics");

        var title = context.Title();
        // Read once, so that all entries are placed by the same moment even if midnight passes
        // during the loop.
        var now = clock.GetUtcNow();
        var writes = new List<StatisticWrite>();
        // The loop only collects writes. A bad entry returns before the store is touched, so a
        // refused call stores none of its statistics.
        for (var i = 0; i < body.Statistics.Count; i++)
        {
            var item = body.Statistics[i];
            if (item == null || item.Name == null || item.Value == null)
                return ApiResults.BadRequest($"statistics[{i}] needs a name and a value");
            var definition = title.Find(item.Name);
            if (definition == null)
                return UnknownStatistic(item.Name);
            // Keeps the cast to int below from overflowing, and keeps negative values off the
            // boards.
            if (item.Value is < 0 or > int.MaxValue)
                return ApiResults.BadRequest($"statistics[{i}].value must be a whole number from 0 to {int.MaxValue}");
            // Names compare exactly, so 'Wins' and 'wins' are not duplicates of each other. The
            // list is short enough for a plain scan.
            if (writes.Any(w => w.Name == item.Name))
                return ApiResults.BadRequest($"statistic '{item.Name}' is given twice");
            writes.Add(new StatisticWrite(item.Name, definition.PeriodAt(now), (int)item.Value, definition.Aggregation == Aggregation.Max));
        }

        var player = context.Session().PlayerId;
        await store.SubmitStatistics(player, title.Id, writes, context.RequestAborted);
        // Read back because the stored value may not be the one sent: with Max aggregation,
        // submitting 700 over a stored 900 answers 900.
        var stored = await store.ReadStatistics(player, writes.Select(w => new StatisticKey(w.Name, w.Period)).ToList(), context.RequestAborted);
        return ApiResults.Ok(Body(stored));
    }

    // names=a,b (or names=a&names=b); without names, every statistic of the title.
    static async Task<IResult> Read(HttpContext context, ILeaderboardStore store, TimeProvider clock)
    {
        var title = context.Title();
        // Both spellings may be mixed: names=a,b&names=b gives a and b once each. Blank parts are
        // dropped, so a bare names= counts as asking for nothing in particular.
        var asked = context.Request.Query["names"]
            .SelectMany(v => (v ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            .Distinct().ToList();
        var definitions = new List<StatisticDefinition>();
        foreach (var name in asked)
        {
            var definition = title.Find(name);
            if (definition == null)
                return UnknownStatistic(name);
            definitions.Add(definition);
        }
        if (asked.Count == 0)
            definitions.AddRange(title.Statistics);

        // Only the current period is read. A statistic with no value in it is left out of the
        // reply and not shown as 0, so a weekly one disappears on Monday until the next submit.
        var now = clock.GetUtcNow();
        var stored = await store.ReadStatistics(context.Session().PlayerId,
            definitions.Select(d => new StatisticKey(d.Name, d.PeriodAt(now))).ToList(), context.RequestAborted);
        return ApiResults.Ok(Body(stored));
    }

    static StatisticsBody Body(IEnumerable<StoredStatistic> stored) =>
        new() { Statistics = stored.Select(s => new StatisticValue { Name = s.Name, Value = s.Value }).ToList() };

    static IResult UnknownStatistic(string name) =>
        ApiResults.Error(StatusCodes.Status400BadRequest, "unknown_statistic", $"this title has no statistic '{Clip(name)}'");

    // Echo at most a little of a refused name.
    internal static string Clip(string text) => text.Length <= 64 ? text : text[..64] + "…";
}
