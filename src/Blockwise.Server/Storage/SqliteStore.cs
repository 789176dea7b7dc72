using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Blockwise.Server.Storage;

// One machine: an SQLite file in write-ahead mode; SQLite serialises the writers.
public sealed class SqliteStore : SqlStore
{
    readonly string connectionString;

    public SqliteStore(string connectionString)
    {
        this.connectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = true }.ToString();
    }

    public static string FileIn(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        return new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "leaderboard.db") }.ToString();
    }

    protected override async ValueTask<DbConnection> Open(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        // Write-ahead mode is kept in the file; a commit is then safe against a killed process without a
        // disk flush per request.
        await using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;";
        await pragma.ExecuteNonQueryAsync(ct);
        return connection;
    }

    // Transactions here begin immediate, which already excludes every other writer.
    protected override Task LockForMigration(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        Task.CompletedTask;

    // Writers are serialised, so the next number is the largest so far plus one (found through its index).
    protected override string NextReachOrder => "(SELECT COALESCE(MAX(reached), 0) + 1 FROM statistics)";

    protected override string RateTable => "TABLE";

    protected override IEnumerable<string> ReachOrderSchema => [];
}
