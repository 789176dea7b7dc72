/*
 * Maps the calls that belong to no title: a health check that pings the store, the request
 * metrics, and a not-found answer for paths that no other route takes.
 */
using Blockwise.Server.Storage;

namespace Blockwise.Server.Api;

public static class ServiceEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/health", Health);
        app.MapGet("/metrics", (RequestMetrics metrics) => ApiResults.Ok(metrics.Snapshot()));
        app.MapFallback(() => ApiResults.NotFound("not_found", "no such call"));
    }

    // Healthy only when the database answers.
    static async Task<IResult> Health(ILeaderboardStore store, ILogger<ILeaderboardStore> log, CancellationToken ct)
    {
        try
        {
            if (await store.Ping(ct))
                return ApiResults.Ok(new { status = "ok" });
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning("Health check: the database does not answer ({Kind})", e.GetType().Name);
        }
        // Reached both when Ping returns false and when it throws; only a cancelled request leaves
        // as an exception.
        return ApiResults.Error(StatusCodes.Status503ServiceUnavailable, "unavailable", "the database does not answer");
    }
}
