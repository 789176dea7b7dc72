/*
 * Hosts the web service in-process for tests, on a SQLite or PostgreSQL database and a clock the
 * tests control. InitializeAsync takes an empty database from the subclass, starts a host on it
 * and opens the shared client. Between tests, Wipe empties the tables and puts the clock back. On
 * disposal the base class stops the hosts first, then the subclass deletes its databases. Without
 * a PostgreSQL server, Available is false and neither database nor host is made.
 */
using System.Data.Common;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Blockwise.Server.Tests;

// One service in the test host on a database of its own, shared by the tests of one class (which run
// one after the other; each starts on empty tables).
public abstract class ServerFixture : IAsyncLifetime
{
    // A second title beside the shipped one, with every aggregation and reset.
    static readonly Dictionary<string, string> TestTitle = new()
    {
        ["Server:Titles:1:Id"] = "testgame",
        ["Server:Titles:1:Statistics:0:Name"] = "best",
        ["Server:Titles:1:Statistics:1:Name"] = "latest",
        ["Server:Titles:1:Statistics:1:Aggregation"] = "last",
        ["Server:Titles:1:Statistics:2:Name"] = "daily",
        ["Server:Titles:1:Statistics:2:Reset"] = "daily",
        ["Server:Titles:1:Statistics:3:Name"] = "weekly",
        ["Server:Titles:1:Statistics:3:Reset"] = "weekly",
        ["Server:Titles:1:Statistics:4:Name"] = "monthly",
        ["Server:Titles:1:Statistics:4:Reset"] = "monthly",
    };

    /// <summary>
    /// Holds the main host and any extra ones, because Start adds each factory it returns;
    /// DisposeAsync walks this list.
    /// </summary>
    readonly List<WebApplicationFactory<Program>> started = new();
    WebApplicationFactory<Program> main;

    /// <summary>
    /// Shared by all hosts of the fixture, so moving it moves time for each of them.
    /// </summary>
    public FakeClock Clock { get; } = new();
    public bool Available { get; protected set; } = true;
    /// <summary>
    /// The reason to show when Available is false; null otherwise.
    /// </summary>
    public string Unavailable { get; protected set; }
    public HttpClient Http { get; private set; }

    // Rate limits high enough that only the tests about them meet them.
    protected virtual Dictionary<string, string> Limits => new()
    {
        ["Server:PerTicket:Limit"] = "100000",
        ["Server:PerAddress:Limit"] = "1000000",
    };

    // Settings for a new, empty database of this kind.
    public abstract Task<Dictionary<string, string>> FreshDatabase();

    /// <summary>
    /// Returns an unopened connection, which the caller opens and disposes. The argument is a
    /// dictionary from FreshDatabase, since the subclass looks up its own keys in it.
    /// </summary>
    protected abstract DbConnection Connect(Dictionary<string, string> database);

    protected abstract string WipeSql { get; }

    /// <summary>
    /// Null until InitializeAsync has run, and still null after it when Available is false; Wipe
    /// and Cells need it set.
    /// </summary>
    Dictionary<string, string> mainDatabase;
    protected Dictionary<string, string> MainDatabase => mainDatabase;

    public virtual async Task InitializeAsync()
    {
        // Leaves Http null, so a test must check Available before using it.
        if (!Available)
            return;
        mainDatabase = await FreshDatabase();
        main = Start(mainDatabase);
        // The factory is lazy: creating the client is what builds and starts the host, not the
        // call to Start.
        Http = main.CreateClient();
    }

    // A service on the given database, stopped with the fixture.
    public WebApplicationFactory<Program> Start(Dictionary<string, string> database, Dictionary<string, string> extra = null)
    {
        var factory = new WebApplicationFactory<Program>().WithWebHostBuilder(host =>
        {
            // A later pair replaces an earlier one with the same key, so extra wins over database,
            // and both win over Limits. Passing "Server:PerTicket:Limit" = "3" in extra, for
            // example, replaces the default "100000" for that host alone.
            foreach (var (key, value) in TestTitle.Concat(Limits).Concat(database).Concat(extra ?? []))
                host.UseSetting(key, value);
            // Test services are registered after the application's own, and the last TimeProvider
            // registered is the one resolved.
            host.ConfigureTestServices(services => services.AddSingleton<TimeProvider>(Clock));
        });
        started.Add(factory);
        return factory;
    }

    public virtual async Task Wipe()
    {
        // An earlier test may have advanced the clock, so time goes back along with the data.
        Clock.Set(FakeClock.Start);
        await using var connection = Connect(mainDatabase);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = WipeSql;
        await command.ExecuteNonQueryAsync();
    }

    // Every value stored in a table, as text.
    public async Task<List<string>> Cells(string table)
    {
        await using var connection = Connect(mainDatabase);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT * FROM " + table;
        await using var reader = await command.ExecuteReaderAsync();
        // Flattened row by row: two rows of three columns give six entries. A NULL becomes an
        // empty string.
        var cells = new List<string>();
        while (await reader.ReadAsync())
            for (var i = 0; i < reader.FieldCount; i++)
                cells.Add(Convert.ToString(reader.GetValue(i)));
        return cells;
    }

    /// <summary>
    /// Takes the settings explicitly, so a test can also reach a database other than the main one.
    /// </summary>
    public async Task Execute(Dictionary<string, string> database, string sql)
    {
        await using var connection = Connect(database);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    public virtual async Task DisposeAsync()
    {
        foreach (var factory in started)
            await factory.DisposeAsync();
    }
}

public class SqliteServer : ServerFixture
{
    readonly string folder = Directory.CreateTempSubdirectory("bw-server-tests-").FullName;

    /// <summary>
    /// A new GUID-named subfolder per call keeps databases apart, while the one parent folder lets
    /// DisposeAsync delete them together.
    /// </summary>
    public override Task<Dictionary<string, string>> FreshDatabase() => Task.FromResult(new Dictionary<string, string>
    {
        ["Server:Database:Provider"] = "sqlite",
        ["Server:Database:DataDir"] = Directory.CreateDirectory(Path.Combine(folder, Guid.NewGuid().ToString("N"))).FullName,
    });

    protected override DbConnection Connect(Dictionary<string, string> database) =>
        new SqliteConnection($"Data Source={Path.Combine(database["Server:Database:DataDir"], "leaderboard.db")}");

    protected override string WipeSql => "DELETE FROM statistics; DELETE FROM sessions; DELETE FROM players;";

    // The rate windows have a file of their own.
    public override async Task Wipe()
    {
        await base.Wipe();
        await using var rates = new SqliteConnection($"Data Source={Path.Combine(mainFolder, "rate-windows.db")}");
        await rates.OpenAsync();
        await using var command = rates.CreateCommand();
        command.CommandText = "DELETE FROM rate_windows";
        await command.ExecuteNonQueryAsync();
    }

    string mainFolder;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // Read only after the base call, which is what fills MainDatabase.
        mainFolder = MainDatabase["Server:Database:DataDir"];
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        // Pooled connections keep the database files open after disposal, which would block the
        // delete on Windows. This has to come after the hosts stop and before the delete.
        SqliteConnection.ClearAllPools();
        // A leftover temp folder should not fail the tests.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

// Runs when BLOCKWISE_TEST_POSTGRES holds a connection string to a server where it may create
// databases (CI starts one); each fixture makes a database of its own and drops it at the end.
public class PostgresServer : ServerFixture
{
    public const string Variable = "BLOCKWISE_TEST_POSTGRES";

    readonly string admin = Environment.GetEnvironmentVariable(Variable);
    readonly List<string> databases = new();

    public PostgresServer()
    {
        // A blank value counts as unset.
        if (!string.IsNullOrWhiteSpace(admin))
            return;
        // In CI the PostgreSQL half must run; elsewhere it reports itself as not run.
        if (Environment.GetEnvironmentVariable("CI") == "true")
            throw new InvalidOperationException($"{Variable} is not set in CI: the PostgreSQL tests cannot run.");
        Available = false;
        Unavailable = $"PostgreSQL tests NOT RUN: set {Variable} to a connection string of a PostgreSQL server.";
    }

    public override async Task<Dictionary<string, string>> FreshDatabase()
    {
        // Eight characters plus 32 hex digits make 40, within PostgreSQL's 63-byte limit for
        // names; lowercase letters, digits and underscores need no quoting.
        var name = "bw_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // Recorded only once created, for DisposeAsync to drop.
        databases.Add(name);
        // Server, user and other options carry over from the admin string; only the database name
        // changes.
        return new Dictionary<string, string>
        {
            ["Server:Database:Provider"] = "postgres",
            ["Server:Database:ConnectionString"] = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString(),
        };
    }

    protected override DbConnection Connect(Dictionary<string, string> database) =>
        new NpgsqlConnection(database["Server:Database:ConnectionString"]);

    /// <summary>
    /// One statement names all four tables, because PostgreSQL refuses to truncate a table that a
    /// table outside the statement references.
    /// </summary>
    protected override string WipeSql => "TRUNCATE statistics, sessions, rate_windows, players";

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        // With no connection string there is nothing to connect to or drop.
        if (!Available)
            return;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        foreach (var name in databases)
        {
            // FORCE ends sessions still connected, which would otherwise make the drop fail.
            await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
            await command.ExecuteNonQueryAsync();
        }
    }
}

// The same, with small rate windows.
public class SqliteLimitedServer : SqliteServer
{
    protected override Dictionary<string, string> Limits => LimitedSettings.Values;
}

public class PostgresLimitedServer : PostgresServer
{
    protected override Dictionary<string, string> Limits => LimitedSettings.Values;
}

public static class LimitedSettings
{
    /// <summary>
    /// Two full tickets use 10 of the address's 12, so a single ticket meets its own limit well
    /// before the address limit.
    /// </summary>
    public const int PerTicket = 5, PerAddress = 12;

    public static Dictionary<string, string> Values => new()
    {
        ["Server:PerTicket:Limit"] = PerTicket.ToString(),
        ["Server:PerTicket:Window"] = "00:01:00",
        ["Server:PerAddress:Limit"] = PerAddress.ToString(),
        ["Server:PerAddress:Window"] = "00:01:00",
    };
}
