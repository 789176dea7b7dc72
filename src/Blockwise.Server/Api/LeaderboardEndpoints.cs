/*
 * Serves the two leaderboard reads, the top rows and the rows around the calling player. Both
 * first resolve the statistic, its current period and the row limit through Board, then query the
 * store and map rows to wire entries. They rely on ApiGate having already put the title, and for
 * the player's view the session, into the request context.
 */
using Blockwise.Protocol;
using Blockwise.Server.Storage;

namespace Blockwise.Server.Api;

public static class LeaderboardEndpoints
{
    const int DefaultRows = 10, MaxRows = 100;

    public static void Map(RouteGroupBuilder title)
    {
        title.MapGet("/leaderboards/{statistic}", Top);
        title.MapGet("/leaderboards/{statistic}/around-player", AroundPlayer);
    }

    static async Task<IResult> Top(HttpContext context, ILeaderboardStore store, TimeProvider clock)
    {
        var (key, max, refusal) = Board(context, clock);
        if (refusal != null)
            return refusal;
        var rows = await store.ReadTop(context.Title().Id, key, max, context.RequestAborted);
        return ApiResults.Ok(new LeaderboardResponse { Entries = rows.Select(Entry).ToList() });
    }

    static async Task<IResult> AroundPlayer(HttpContext context, ILeaderboardStore store, TimeProvider clock)
    {
        var (key, max, refusal) = Board(context, clock);
        if (refusal != null)
            return refusal;
        // The player comes from the session, not from the request, so this route must not be
        // marked as an open call: without a session this line would throw.
        var around = await store.ReadAround(context.Title().Id, key, context.Session().PlayerId, max, context.RequestAborted);
        return ApiResults.Ok(new AroundPlayerResponse
        {
            Entries = around.Rows.Select(Entry).ToList(),
            Player = around.Player == null ? null : Entry(around.Player),
        });
    }

    static (StatisticKey Key, int Max, IResult Refusal) Board(HttpContext context, TimeProvider clock)
    {
        var name = context.Request.RouteValues["statistic"] as string;
        var definition = context.Title().Find(name);
        if (definition == null)
            return (null, 0, ApiResults.NotFound("unknown_statistic", $"this title has no statistic '{PlayerEndpoints.Clip(name ?? "")}'"));
        // With no max in the query this default stands, giving 10 rows.
        var max = DefaultRows;
        var asked = context.Request.Query["max"];
        // max=100 passes; max=0, max=101, max=abc and a repeated max are refused, not clamped. A
        // failed parse sets max to 0, but that value never leaves this method.
        if (asked.Count > 1 || (asked.Count == 1 && (!int.TryParse(asked[0], out max) || max < 1 || max > MaxRows)))
            return (null, 0, ApiResults.BadRequest($"max must be a whole number from 1 to {MaxRows}"));
        // The key takes the name from the title's definition and the period from the clock, so a
        // request reads the board of the period current when it arrives.
        return (new StatisticKey(definition.Name, definition.PeriodAt(clock.GetUtcNow())), max, null);
    }

    static LeaderboardEntry Entry(BoardRow row) => new()
    {
        Position = row.Position,
        PlayerId = row.PlayerId,
        DisplayName = row.DisplayName,
        Value = row.Value,
        Profile = new PlayerProfile { DisplayName = row.DisplayName, AvatarUrl = row.AvatarUrl },
    };
}
