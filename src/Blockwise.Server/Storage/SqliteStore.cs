using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Blockwise.Server.Storage;

// One machine, one instance: SQLite files in write-ahead mode in the data folder. Readers run side by
// side; writers take turns in this process. The rate windows, written on every request, have a file of
// their own: a write to a file makes every other connection to it drop its page cache, and readers of
// the boards would then read their pages again on every request.
public sealed class SqliteStore : SqlStore
{
    public const string FileName = "leaderboard.db", RatesFileName = "rate-windows.db";

    readonly SqliteFile main, rates;

    public SqliteStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        main = new SqliteFile(Path.Combine(dataDir, FileName));
        rates = new SqliteFile(Path.Combine(dataDir, RatesFileName));
    }

    protected override ValueTask<DbConnection> Open(CancellationToken ct) => main.Open(ct);
    protected override ValueTask<IDisposable> EnterWrite(CancellationToken ct) => main.EnterWrite(ct);
    protected override ValueTask<DbConnection> OpenRates(CancellationToken ct) => rates.Open(ct);
    protected override ValueTask<IDisposable> EnterRateWrite(CancellationToken ct) => rates.EnterWrite(ct);

    // Transactions here begin immediate, which already excludes every other writer.
    protected override Task LockForMigration(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        Task.CompletedTask;

    // Writers take turns, so the next number is the largest so far plus one (found through its index).
    protected override string NextReachOrder => "(SELECT COALESCE(MAX(reached), 0) + 1 FROM statistics)";

    protected override string RateTable => "TABLE";

    protected override IEnumerable<string> ReachOrderSchema => [];

    sealed class SqliteFile(string path)
    {
        readonly string connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        readonly SemaphoreSlim writer = new(1, 1);

        public async ValueTask<DbConnection> Open(CancellationToken ct)
        {
            var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(ct);
            // Write-ahead mode stays set in the file; with it a commit survives a killed process without a
            // disk flush per request. Mapped pages make reading them again cheap.
            await using var pragma = connection.CreateCommand();
            pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA mmap_size = 268435456;";
            await pragma.ExecuteNonQueryAsync(ct);
            return connection;
        }

        public async ValueTask<IDisposable> EnterWrite(CancellationToken ct)
        {
            await writer.WaitAsync(ct);
            return new Turn(writer);
        }
    }

    sealed class Turn(SemaphoreSlim writer) : IDisposable
    {
        public void Dispose() => writer.Release();
    }
}
