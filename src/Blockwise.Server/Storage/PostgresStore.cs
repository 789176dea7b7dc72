using System.Data.Common;
using Npgsql;

namespace Blockwise.Server.Storage;

// Several instances on one PostgreSQL database.
public sealed class PostgresStore : SqlStore, IAsyncDisposable
{
    // An arbitrary number that names the migration lock among the database's advisory locks.
    const long MigrationLock = 0x426C6B77;

    readonly NpgsqlDataSource dataSource;

    public PostgresStore(string connectionString)
    {
        // The store sets no session state, so a pooled connection needs no reset; its few queries are
        // prepared once per connection instead of parsed and planned on every call.
        var settings = new NpgsqlConnectionStringBuilder(connectionString) { NoResetOnClose = true };
        if (settings.MaxAutoPrepare == 0)
            settings.MaxAutoPrepare = 32;
        dataSource = NpgsqlDataSource.Create(settings.ConnectionString);
    }

    protected override async ValueTask<DbConnection> Open(CancellationToken ct) => await dataSource.OpenConnectionAsync(ct);

    protected override async Task LockForMigration(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        await Scalar(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", ct, ("@lock", MigrationLock));

    protected override string NextReachOrder => "nextval('statistics_reach_order')";

    // Rate windows are worth nothing after a crash, so they skip the write-ahead log.
    protected override string RateTable => "UNLOGGED TABLE";

    protected override IEnumerable<string> ReachOrderSchema => ["CREATE SEQUENCE statistics_reach_order"];

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
