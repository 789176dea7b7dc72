/*
 * Builds the leaderboard store from settings, prepares it at startup and clears it out
 * periodically while the server runs. SchemaMigration works in the host's starting phase, which
 * ends before hosted services such as Sweeper are started, so no sweep meets an old schema.
 * StoreFactory picks the store implementation that both of them use through ILeaderboardStore.
 */
using Blockwise.Server.Settings;
using Microsoft.Extensions.Options;

namespace Blockwise.Server.Storage;

// Brings the schema up to date before the server takes its first request.
public sealed class SchemaMigration(ILeaderboardStore store, ILogger<SchemaMigration> log) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken ct)
    {
        // An exception here goes up to the host and stops the start, so the server does not run on
        // a schema it could not migrate.
        await store.Migrate(ct);
        log.LogInformation("Database ready");
    }

    public Task StartAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StoppingAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StopAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken ct) => Task.CompletedTask;
}

// Deletes ended sessions and rate windows now and then; any instance may do it, twice does no harm.
public sealed class Sweeper(ILeaderboardStore store, IOptions<ServerSettings> options, TimeProvider clock, ILogger<Sweeper> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken ct)
    {
        // The first tick comes one full interval after start, not at once.
        using var timer = new PeriodicTimer(options.Value.SweepInterval, clock);
        while (await timer.WaitForNextTickAsync(ct))
        {
            try
            {
                await store.Sweep(clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // An exception leaving ExecuteAsync would stop the host by default, so a failed
                // sweep is logged and the next tick tries again.
                log.LogWarning("Sweep failed: {Kind}: {Message}", e.GetType().Name, e.Message);
            }
        }
    }
}

public static class StoreFactory
{
    /// <summary>
    /// A null provider means sqlite, and case is ignored. A null or empty DataDir falls back to the
    /// per-user folder.
    /// </summary>
    public static ILeaderboardStore Create(DatabaseSettings settings) => (settings.Provider ?? "sqlite").ToLowerInvariant() switch
    {
        "sqlite" => new SqliteStore(settings.DataDir is { Length: > 0 } dir ? dir : DefaultDataDir()),
        "postgres" or "postgresql" => new PostgresStore(string.IsNullOrWhiteSpace(settings.ConnectionString)
            ? throw new InvalidOperationException("Server:Database:ConnectionString is required for PostgreSQL.")
            : settings.ConnectionString),
        _ => throw new InvalidOperationException("Server:Database:Provider must be sqlite or postgres."),
    };

    static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "BlockwiseServer");
}
