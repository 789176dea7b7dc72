/*
 * Implements the leaderboard store in SQL that both databases accept. Each operation opens its own
 * connection, and writes first take a turn through EnterWrite; subclasses supply the connection,
 * the locks and the few differing SQL fragments. Migrate has to run before anything else, as it
 * creates the tables. Boards are ordered by value, highest first, and then by reached, a growing
 * number stamped on a row when its value changes. Rate windows go through their own pair of hooks,
 * so a subclass can keep them in another place.
 */
using System.Data;
using System.Data.Common;

namespace Blockwise.Server.Storage;

// The store's queries, written once for both databases: only the connection, the locking of a
// migration and a few words of the schema differ (see SqliteStore, PostgresStore). Every value goes
// through a parameter.
public abstract class SqlStore : ILeaderboardStore
{
    /// <summary>
    /// Gives an open connection that the caller owns and disposes.
    /// </summary>
    protected abstract ValueTask<DbConnection> Open(CancellationToken ct);

    // Held around every write; a database that takes one writer at a time queues them here rather than
    // in its busy loop.
    protected virtual ValueTask<IDisposable> EnterWrite(CancellationToken ct) => ValueTask.FromResult<IDisposable>(null);

    // Makes the migration transaction exclusive across instances.
    protected abstract Task LockForMigration(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    // An expression giving a number that grows with every statistic write, to order equal values.
    protected abstract string NextReachOrder { get; }

    // Where the rate windows are kept: by default beside everything else.
    protected virtual ValueTask<DbConnection> OpenRates(CancellationToken ct) => Open(ct);
    /// <summary>
    /// Goes with OpenRates: a store that keeps the rate windows in another database can give them
    /// their own turn as well.
    /// </summary>
    protected virtual ValueTask<IDisposable> EnterRateWrite(CancellationToken ct) => EnterWrite(ct);

    // Schema words that differ: the table type of the rate windows, and what creates the reach order.
    protected abstract string RateTable { get; }
    /// <summary>
    /// Run once, as the last statements of the first migration; it must create whatever
    /// NextReachOrder refers to.
    /// </summary>
    protected abstract IEnumerable<string> ReachOrderSchema { get; }

    /// <summary>
    /// The place in the outer list is the version: entry 0 brings a database to version 1. A
    /// version already recorded is not run again, so a schema change belongs in a new entry at the
    /// end; editing an old entry would reach only new databases.
    /// </summary>
    IReadOnlyList<IReadOnlyList<string>> Migrations =>
    [
        [
            """
            CREATE TABLE players (
                player_id VARCHAR(32) PRIMARY KEY,
                title VARCHAR(64) NOT NULL,
                custom_id_hash VARCHAR(64) NOT NULL,
                display_name VARCHAR(100),
                avatar_url VARCHAR(300),
                created_at BIGINT NOT NULL,
                UNIQUE (title, custom_id_hash))
            """,
            """
            CREATE TABLE sessions (
                ticket_hash VARCHAR(64) PRIMARY KEY,
                player_id VARCHAR(32) NOT NULL REFERENCES players (player_id),
                title VARCHAR(64) NOT NULL,
                expires_at BIGINT NOT NULL)
            """,
            "CREATE INDEX sessions_expiry ON sessions (expires_at)",
            """
            CREATE TABLE statistics (
                player_id VARCHAR(32) NOT NULL REFERENCES players (player_id),
                title VARCHAR(64) NOT NULL,
                name VARCHAR(64) NOT NULL,
                period VARCHAR(16) NOT NULL,
                value INTEGER NOT NULL,
                reached BIGINT NOT NULL,
                PRIMARY KEY (player_id, name, period))
            """,
            "CREATE INDEX statistics_board ON statistics (title, name, period, value DESC, reached)",
            "CREATE INDEX statistics_reached ON statistics (reached)",
            .. ReachOrderSchema,
        ],
    ];

    // Rate windows are worth nothing a minute later, so their table is not versioned: it is made when
    // missing, and a change of its shape may simply drop it.
    IEnumerable<string> RateSchema =>
    [
        $"""
        CREATE {RateTable} IF NOT EXISTS rate_windows (
            bucket VARCHAR(80) NOT NULL,
            window_start BIGINT NOT NULL,
            hits INTEGER NOT NULL,
            expires_at BIGINT NOT NULL,
            PRIMARY KEY (bucket, window_start))
        """,
        "CREATE INDEX IF NOT EXISTS rate_windows_expiry ON rate_windows (expires_at)",
    ];

    public int SchemaVersion => Migrations.Count;

    /// <summary>
    /// Brings the schema up to date in one transaction. If a statement fails, nothing is committed,
    /// so the recorded version and the tables stay in step. On a current database the loop does
    /// nothing.
    /// </summary>
    public async Task Migrate(CancellationToken ct)
    {
        using (await EnterWrite(ct))
        {
            await using var connection = await Open(ct);
            await using var transaction = await connection.BeginTransactionAsync(ct);
            // Taken before the version is read. An instance that waited here then sees the version
            // the other one committed, and does not create the same tables again.
            await LockForMigration(connection, transaction, ct);
            await Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
            // An empty table gives 0, so every migration runs. With one migration, a stored 1 runs
            // none and a stored 2 is refused below.
            var current = Convert.ToInt32(await Scalar(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct));
            if (current > Migrations.Count)
                throw new InvalidOperationException(
                    $"The database's schema version {current} is newer than this server's ({Migrations.Count}); run a newer server.");
            for (var version = current + 1; version <= Migrations.Count; version++)
            {
                foreach (var statement in Migrations[version - 1])
                    await Execute(connection, transaction, statement, ct);
                await Execute(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("@v", version));
            }
            await transaction.CommitAsync(ct);
        }

        // Outside the migration transaction, because the rate windows may live on another
        // connection. The first turn has been released by now; by default this is the same turn,
        // and nesting the two could leave the method waiting for itself.
        using (await EnterRateWrite(ct))
        {
            await using var rates = await OpenRates(ct);
            foreach (var statement in RateSchema)
                await Execute(rates, null, statement, ct);
        }
    }

    /// <summary>
    /// True only once a migration has been recorded. A missing table or an unreachable database
    /// throws instead of returning false.
    /// </summary>
    public async Task<bool> Ping(CancellationToken ct)
    {
        await using var connection = await Open(ct);
        return Convert.ToInt32(await Scalar(connection, null, "SELECT COUNT(*) FROM schema_version", ct)) > 0;
    }

    /// <summary>
    /// Inserts first when allowed, then reads the account either way, so a new and an existing
    /// player take the same path to the result.
    /// </summary>
    public async Task<PlayerRecord> Login(string title, string customIdHash, bool create, string candidateId, long now, CancellationToken ct)
    {
        if (create)
        {
            // The write turn is taken before a connection, as in every write, so that no one holds a
            // connection while waiting for the turn.
            using var writing = await EnterWrite(ct);
            await using var writer = await Open(ct);
            // Two first logins with one custom id may race: the unique key lets one insert win,
            // the other does nothing, and both then read the same row.
            await Execute(writer, null,
                """
                INSERT INTO players (player_id, title, custom_id_hash, created_at) VALUES (@id, @title, @hash, @now)
                ON CONFLICT (title, custom_id_hash) DO NOTHING
                """, ct, ("@id", candidateId), ("@title", title), ("@hash", customIdHash), ("@now", now));
        }
        // The write turn and its connection were released at the end of the block above, so the
        // read holds up no writer.
        await using var connection = await Open(ct);
        await using var command = Command(connection, null,
            "SELECT player_id, display_name, avatar_url FROM players WHERE title = @title AND custom_id_hash = @hash",
            ("@title", title), ("@hash", customIdHash));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        var id = reader.GetString(0);
        // The stored id equals the candidate only if this call's insert made the row, which is why
        // the caller must pass a fresh id each time.
        return new PlayerRecord(id, create && id == candidateId, NullableString(reader, 1), NullableString(reader, 2));
    }

    public async Task CreateSession(string ticketHash, string playerId, string title, long expiresAt, CancellationToken ct)
    {
        // Disposal runs in reverse order, so the connection is closed before the next writer gets
        // its turn.
        using var writing = await EnterWrite(ct);
        await using var connection = await Open(ct);
        await Execute(connection, null,
            "INSERT INTO sessions (ticket_hash, player_id, title, expires_at) VALUES (@hash, @player, @title, @expires)",
            ct, ("@hash", ticketHash), ("@player", playerId), ("@title", title), ("@expires", expiresAt));
    }

    /// <summary>
    /// A session is over at the very millisecond it expires: with expires_at 1000 it is found at
    /// 999 and not at 1000. The check in the query means that a row the sweep has not yet deleted
    /// is already refused.
    /// </summary>
    public async Task<SessionRecord> FindSession(string ticketHash, long now, CancellationToken ct)
    {
        await using var connection = await Open(ct);
        await using var command = Command(connection, null,
            "SELECT player_id, title, expires_at FROM sessions WHERE ticket_hash = @hash AND expires_at > @now",
            ("@hash", ticketHash), ("@now", now));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new SessionRecord(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)) : null;
    }

    /// <summary>
    /// NewlyCreated is false here because this only reads.
    /// </summary>
    public async Task<PlayerRecord> GetPlayer(string playerId, CancellationToken ct)
    {
        await using var connection = await Open(ct);
        await using var command = Command(connection, null,
            "SELECT player_id, display_name, avatar_url FROM players WHERE player_id = @id", ("@id", playerId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct)
            ? new PlayerRecord(reader.GetString(0), false, NullableString(reader, 1), NullableString(reader, 2))
            : null;
    }

    /// <summary>
    /// An id without a row updates nothing and raises no error.
    /// </summary>
    public async Task SetDisplayName(string playerId, string displayName, CancellationToken ct)
    {
        using var writing = await EnterWrite(ct);
        await using var connection = await Open(ct);
        await Execute(connection, null, "UPDATE players SET display_name = @name WHERE player_id = @id", ct,
            ("@name", displayName), ("@id", playerId));
    }

    public async Task SetAvatarUrl(string playerId, string avatarUrl, CancellationToken ct)
    {
        using var writing = await EnterWrite(ct);
        await using var connection = await Open(ct);
        await Execute(connection, null, "UPDATE players SET avatar_url = @url WHERE player_id = @id", ct,
            ("@url", avatarUrl), ("@id", playerId));
    }

    /// <summary>
    /// Applies the writes in order and commits them together; leaving early by an exception rolls
    /// all of them back.
    /// </summary>
    public async Task SubmitStatistics(string playerId, string title, IReadOnlyList<StatisticWrite> writes, CancellationToken ct)
    {
        using var writing = await EnterWrite(ct);
        await using var connection = await Open(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        foreach (var write in writes)
        {
            // The reach order changes only with the value, so of two equal values the older one ranks first.
            var keep = write.KeepMaximum ? "excluded.value > statistics.value" : "excluded.value <> statistics.value";
            // Comparing and writing in one statement leaves no gap for another submit. With a
            // stored 900, a maximum ignores 700 and 900 and takes 950 with a new reach number; a
            // last value takes 700 but ignores a second 900. The key has no title because a player
            // id belongs to one title.
            await Execute(connection, transaction,
                $"""
                INSERT INTO statistics (player_id, title, name, period, value, reached)
                VALUES (@player, @title, @name, @period, @value, {NextReachOrder})
                ON CONFLICT (player_id, name, period) DO UPDATE SET value = excluded.value, reached = excluded.reached
                WHERE {keep}
                """, ct, ("@player", playerId), ("@title", title), ("@name", write.Name), ("@period", write.Period),
                ("@value", write.Value));
        }
        await transaction.CommitAsync(ct);
    }

    /// <summary>
    /// Runs one query per key and keeps the order of the keys. Keys without a row are skipped, so
    /// the result can be shorter than the request and has to be matched by name.
    /// </summary>
    public async Task<IReadOnlyList<StoredStatistic>> ReadStatistics(string playerId, IReadOnlyList<StatisticKey> keys, CancellationToken ct)
    {
        var found = new List<StoredStatistic>();
        await using var connection = await Open(ct);
        foreach (var key in keys)
        {
            var value = await Scalar(connection, null,
                "SELECT value FROM statistics WHERE player_id = @player AND name = @name AND period = @period", ct,
                ("@player", playerId), ("@name", key.Name), ("@period", key.Period));
            if (value != null && value != DBNull.Value)
                found.Add(new StoredStatistic(key.Name, Convert.ToInt32(value)));
        }
        return found;
    }

    /// <summary>
    /// Rows reads these by position, so their order must match it; a query may add s.reached as the
    /// fifth column.
    /// </summary>
    const string RowColumns = "s.player_id, s.value, p.display_name, p.avatar_url";
    const string RowSource = "statistics s JOIN players p ON p.player_id = s.player_id";
    const string OnBoard = "s.title = @title AND s.name = @name AND s.period = @period";
    // The first bound on value lets the index scan start at the player instead of at an end of the board.
    const string Above = "s.value >= @value AND (s.value > @value OR s.reached < @reached)";
    /// <summary>
    /// The mirror of Above. For a player with value 100 and reach 7, rows 120 and 100 with reach 5
    /// are above, and rows 80 and 100 with reach 9 are below. The player's own row fits neither, so
    /// it is not counted or listed twice.
    /// </summary>
    const string Below = "s.value <= @value AND (s.value < @value OR s.reached > @reached)";

    /// <summary>
    /// The order is that of the statistics_board index, so the top can be read from its start.
    /// </summary>
    public async Task<IReadOnlyList<BoardRow>> ReadTop(string title, StatisticKey key, int max, CancellationToken ct)
    {
        await using var connection = await Open(ct);
        var rows = await Rows(connection,
            $"SELECT {RowColumns} FROM {RowSource} WHERE {OnBoard} ORDER BY s.value DESC, s.reached LIMIT @max",
            ct, ("@title", title), ("@name", key.Name), ("@period", key.Period), ("@max", max));
        // Positions are the zero-based index in the sorted result: the best row is 0.
        return rows.Select((row, i) => row.Row with { Position = i }).ToList();
    }

    /// <summary>
    /// Finds the player's own row, counts the rows above it to get the position, then fetches
    /// neighbours on both sides and joins them best first.
    /// </summary>
    public async Task<AroundRows> ReadAround(string title, StatisticKey key, string playerId, int max, CancellationToken ct)
    {
        await using var connection = await Open(ct);
        var board = new (string, object)[] { ("@title", title), ("@name", key.Name), ("@period", key.Period) };
        var own = await Rows(connection,
            $"SELECT {RowColumns}, s.reached FROM {RowSource} WHERE {OnBoard} AND s.player_id = @player",
            ct, [.. board, ("@player", playerId)]);
        // A player with no value on this board gets a null Player and no rows.
        if (own.Count == 0)
            return new AroundRows(null, []);
        (string, object)[] ranked = [.. board, ("@value", own[0].Row.Value), ("@reached", own[0].Reached)];
        // The number of better rows is the zero-based position: three rows above means position 3.
        var position = Convert.ToInt32(await Scalar(connection, null,
            $"SELECT COUNT(*) FROM statistics s WHERE {OnBoard} AND {Above}", ct, ranked));
        var player = own[0].Row with { Position = position };

        // Up to max rows with the player in the middle, leaning down when the player is near the top.
        var above = await Rows(connection,
            $"SELECT {RowColumns} FROM {RowSource} WHERE {OnBoard} AND {Above} ORDER BY s.value, s.reached DESC LIMIT @max",
            ct, [.. ranked, ("@max", max - 1)]);
        // Both sides fetch up to max - 1 rows, since either may have to fill the whole list when
        // the other is empty.
        var below = await Rows(connection,
            $"SELECT {RowColumns} FROM {RowSource} WHERE {OnBoard} AND {Below} ORDER BY s.value DESC, s.reached LIMIT @max",
            ct, [.. ranked, ("@max", max - 1)]);
        // With max 5 there are 4 neighbours. Given plenty on both sides, it takes 2 and 2. With
        // only 1 row below, it takes 3 above; with only 1 above, 3 below. An uneven number leans
        // down: max 4 gives 1 above and 2 below.
        var takeAbove = Math.Min(above.Count, Math.Max((max - 1) / 2, max - 1 - below.Count));
        var takeBelow = Math.Min(below.Count, max - 1 - takeAbove);
        var rows = new List<BoardRow>();
        // The rows above came nearest first, so they are added backwards. At position 7 with two
        // of them, above[1] gets 5, above[0] gets 6, and the player follows.
        for (var i = takeAbove - 1; i >= 0; i--)
            rows.Add(above[i].Row with { Position = position - 1 - i });
        rows.Add(player);
        for (var i = 0; i < takeBelow; i++)
            rows.Add(below[i].Row with { Position = position + 1 + i });
        return new AroundRows(player, rows);
    }

    /// <summary>
    /// Adds and reads back in one statement, so two requests arriving together on different
    /// instances get different counts. A later hit leaves the window's expires_at as the first one
    /// set it.
    /// </summary>
    public async Task<IReadOnlyList<long>> Hit(IReadOnlyList<RateHit> hits, CancellationToken ct)
    {
        // Without hits the VALUES list would be empty, which is not valid SQL.
        if (hits.Count == 0)
            return [];
        using var writing = await EnterRateWrite(ct);
        await using var connection = await OpenRates(ct);
        var values = string.Join(", ", hits.Select((_, i) => $"(@b{i}, @w{i}, 1, @e{i})"));
        var parameters = hits.SelectMany((h, i) => new (string, object)[]
            { ($"@b{i}", h.Bucket), ($"@w{i}", h.WindowStart), ($"@e{i}", h.ExpiresAt) }).ToArray();
        await using var command = Command(connection, null,
            $"""
            INSERT INTO rate_windows (bucket, window_start, hits, expires_at) VALUES {values}
            ON CONFLICT (bucket, window_start) DO UPDATE SET hits = rate_windows.hits + 1
            RETURNING bucket, hits
            """, parameters);
        // Returned rows need not come in the order given, so they are matched by bucket. Each
        // bucket may therefore appear only once in a call, even with different window starts.
        var counts = new Dictionary<string, long>();
        await using (var reader = await command.ExecuteReaderAsync(ct))
            while (await reader.ReadAsync(ct))
                counts[reader.GetString(0)] = reader.GetInt64(1);
        return hits.Select(h => counts.GetValueOrDefault(h.Bucket)).ToList();
    }

    /// <summary>
    /// Deletes exactly what FindSession no longer accepts: &lt;= here is the opposite of &gt;
    /// there, so no live session is removed.
    /// </summary>
    public async Task Sweep(long now, CancellationToken ct)
    {
        using (await EnterWrite(ct))
        {
            await using var connection = await Open(ct);
            await Execute(connection, null, "DELETE FROM sessions WHERE expires_at <= @now", ct, ("@now", now));
        }
        // Taken after the first turn has ended, for the same reason as in Migrate.
        using (await EnterRateWrite(ct))
        {
            await using var rates = await OpenRates(ct);
            await Execute(rates, null, "DELETE FROM rate_windows WHERE expires_at <= @now", ct, ("@now", now));
        }
    }

    // A row with its reach order, when the query selected it as a fifth column.
    sealed record RankedRow(BoardRow Row, long Reached);

    /// <summary>
    /// Leaves Position at 0 for the caller to set, and Reached at 0 unless the query selected a
    /// fifth column.
    /// </summary>
    static async Task<List<RankedRow>> Rows(DbConnection connection, string sql, CancellationToken ct,
        params (string, object)[] parameters)
    {
        await using var command = Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<RankedRow>();
        while (await reader.ReadAsync(ct))
            rows.Add(new RankedRow(
                new BoardRow(0, reader.GetString(0), Convert.ToInt32(reader.GetValue(1)), NullableString(reader, 2), NullableString(reader, 3)),
                reader.FieldCount > 4 ? reader.GetInt64(4) : 0));
        return rows;
    }

    /// <summary>
    /// With a null transaction the statement commits by itself.
    /// </summary>
    protected static async Task Execute(DbConnection connection, DbTransaction transaction, string sql, CancellationToken ct,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Gives null when there is no row. The number type inside the object depends on the database
    /// driver, so callers convert it instead of casting.
    /// </summary>
    protected static async Task<object> Scalar(DbConnection connection, DbTransaction transaction, string sql, CancellationToken ct,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteScalarAsync(ct);
    }

    /// <summary>
    /// The caller disposes the command. A transaction passed in must belong to the same connection.
    /// </summary>
    static DbCommand Command(DbConnection connection, DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET expects DBNull for an SQL NULL, not a null reference.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// GetString fails on NULL, and both profile columns are NULL until the player sets them.
    /// </summary>
    static string NullableString(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);
}
