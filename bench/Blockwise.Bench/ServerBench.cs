/*
 * Starts one or two server processes on a fresh database, seeds the main board, drives HTTP load
 * at them and checks the results. RunAsync prepares and removes each database; LoadRun does one
 * configuration: servers first, then the seed, then the phases in order, since the login tickets
 * feed all later phases. Phase spreads numbered requests over a fixed set of workers and prints
 * their timings, while Send makes and times one request. The highest accepted score of each player
 * is kept in an array that the submit workers share, and the closing check compares it with what
 * the servers return.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

/// <summary>
/// Load on the leaderboard server over loopback: simulated players log in, choose a name, submit scores
/// and read the boards, with 100,000 other players already on the main board. Runs on SQLite (one
/// instance) and, when BLOCKWISE_TEST_POSTGRES names a PostgreSQL server where databases may be created,
/// on PostgreSQL with one instance and with two instances sharing the database (requests alternate
/// between them). Every phase is bounded in count and time. Afterwards every player's board value must be
/// the maximum it submitted (no lost update) and both instances must show the same board.
/// </summary>
public static class ServerBench
{
    const string Title = "blockwise", Board = "SCOREIDCLASSIC_10X10_ANDROID";
    /// <summary>
    /// One player sends 5 submits, 20,000 / 2,000 = 10 top reads, 2 around-player reads, one rename
    /// and one check per instance: about 20 requests on its ticket, far below TicketLimit. Raising
    /// these counts must keep that distance, or the phases themselves get refused.
    /// </summary>
    const int Seeded = 100_000, Players = 2_000, SubmitsPerPlayer = 5, TopReads = 20_000, AroundReads = 4_000;
    const int Concurrency = 64, TicketLimit = 600;
    /// <summary>
    /// Tested only before a worker takes its next request; those already in flight still finish, so
    /// a phase can last somewhat longer.
    /// </summary>
    static readonly TimeSpan PhaseLimit = TimeSpan.FromSeconds(60);

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    static async Task RunAsync()
    {
        var server = ServerProcess.Build();
        // No server to run means no bench; nothing has been created yet that would need removing.
        if (server == null) return;

        var folder = Directory.CreateTempSubdirectory("blockwise-bench-sqlite-").FullName;
        try
        {
            var sqlite = new[] { "Server:Database:Provider=sqlite", $"Server:Database:DataDir={folder}" };
            // The seed is passed as a delegate because its tables exist only once LoadRun has
            // started the server.
            await LoadRun("SQLite, one instance", server, sqlite, 1,
                () => Seed(new SqliteConnection($"Data Source={Path.Combine(folder, "leaderboard.db")}"), SqliteSeed));
        }
        finally
        {
            // Pooled connections of this process can keep the database file open, and an open file
            // cannot be deleted on Windows, so the pools are emptied first.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }

        var admin = Environment.GetEnvironmentVariable("BLOCKWISE_TEST_POSTGRES");
        if (string.IsNullOrWhiteSpace(admin))
        {
            Console.WriteLine("server bench on PostgreSQL NOT RUN: set BLOCKWISE_TEST_POSTGRES to a connection string of a PostgreSQL server");
            return;
        }
        // Each instance count gets a database of its own, so the second run does not start with
        // the first one's players and scores.
        foreach (var instances in new[] { 1, 2 })
        {
            // The "N" format gives 32 hex digits without dashes, so the name can stand unquoted in
            // the SQL, where a database name cannot be a parameter.
            var database = "bw_bench_" + Guid.NewGuid().ToString("N");
            await Admin(admin, $"CREATE DATABASE {database}");
            try
            {
                // The pool limit applies per process and the servers get this same string: two
                // instances may hold 80 connections between them, plus the one used for seeding.
                var connection = new NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 40 }.ToString();
                var settings = new[] { "Server:Database:Provider=postgres", $"Server:Database:ConnectionString={connection}" };
                await LoadRun($"PostgreSQL, {instances} instance{(instances > 1 ? "s" : "")}", server, settings, instances,
                    () => Seed(new NpgsqlConnection(connection), PostgresSeed));
            }
            finally
            {
                // A database with open sessions cannot be dropped: this empties the bench's own
                // pools, and FORCE ends sessions that are left.
                NpgsqlConnection.ClearAllPools();
                await Admin(admin, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            }
        }
    }

    /// <summary>
    /// Status 0 marks a request that threw instead of getting an answer.
    /// </summary>
    sealed record Sample(double Ms, HttpStatusCode Status);

    sealed record Simulated(string CustomId, string Ticket, string Id, long Best);

    /// <summary>
    /// A failure is caught and printed here rather than thrown, so the next configuration still
    /// runs.
    /// </summary>
    static async Task LoadRun(string name, string server, string[] database, int instances, Func<Task> seed)
    {
        var settings = database.Concat([
            $"Server:PerTicket:Limit={TicketLimit}",
            // The crowd comes from a few dozen addresses: their windows are counted but set out of reach.
            "Server:PerAddress:Limit=1000000000",
        ]).ToArray();
        // Declared outside the try so that the finally block also disposes the first process when
        // starting the second one throws.
        var processes = new List<ServerProcess>();
        try
        {
            for (var i = 0; i < instances; i++)
                processes.Add(ServerProcess.Start(server, settings));
            var seedWatch = Stopwatch.StartNew();
            await seed();
            Console.WriteLine($"{name}: {Seeded:N0} players seeded on the main board in {seedWatch.Elapsed.TotalSeconds:0.0} s; " +
                              $"{Players:N0} simulated players, {Concurrency} requests in flight");

            using var http = new HttpClient(LoopbackCrowd()) { Timeout = TimeSpan.FromSeconds(30) };
            var next = 0;
            // Round robin over the instances. The mask clears the sign bit, so the index stays
            // non-negative even after the counter overflows; with two processes the counter values
            // 1, 2, 3 pick 1, 0, 1.
            string Base() => processes[(Interlocked.Increment(ref next) & int.MaxValue) % processes.Count].Url;

            var players = new Simulated[Players];
            // Each request writes only its own slot, so the array needs no lock. A refused, failed
            // or never started login leaves null there.
            await Phase("login", Players, async i =>
            {
                var customId = $"bench-device-{i}-{Guid.NewGuid():N}";
                var (sample, body) = await Send(http, HttpMethod.Post, $"{Base()}/v1/titles/{Title}/login/custom-id", null,
                    JsonSerializer.Serialize(new { customId, createAccount = true, getPlayerProfile = true }));
                if (sample.Status == HttpStatusCode.OK)
                    players[i] = new Simulated(customId, body.GetProperty("sessionTicket").GetString(), body.GetProperty("playerId").GetString(), -1);
                return sample;
            });
            // The later phases read players[i].Ticket without a null test, so the run cannot go on
            // with a gap.
            if (players.Any(p => p == null)) { Console.WriteLine("  some logins failed; the run stops here"); return; }

            // A failed send makes t.Result throw inside the continuation, which Phase then records
            // as a sample with status 0.
            await Phase("display name", Players, i => Send(http, HttpMethod.Post, $"{Base()}/v1/titles/{Title}/player/display-name",
                players[i].Ticket, JsonSerializer.Serialize(new { displayName = $"Bencher {i}" })).ContinueWith(t => t.Result.Sample));

            // -1 means that no submission was accepted yet; 0 cannot serve for that because it is
            // a possible score.
            var best = new long[Players];
            Array.Fill(best, -1);
            // Player 7 gets requests 7, 2007, 4007, 6007 and 8007. Submissions of one player may
            // overlap, on different instances too, which is what puts the server's keeping of the
            // maximum to the test.
            await Phase("submit", Players * SubmitsPerPlayer, async n =>
            {
                var i = n % Players;
                var value = Random.Shared.Next(0, 1_200_000);
                var (sample, _) = await Send(http, HttpMethod.Post, $"{Base()}/v1/titles/{Title}/player/statistics", players[i].Ticket,
                    JsonSerializer.Serialize(new { statistics = new[] { new { name = Board, value } } }));
                // Only a value answered with 200 enters the expected maximum.
                if (sample.Status == HttpStatusCode.OK)
                    InterlockedMax(ref best[i], value);
                return sample;
            });

            await Phase("top-100 read", TopReads, async n =>
                (await Send(http, HttpMethod.Get, $"{Base()}/v1/titles/{Title}/leaderboards/{Board}?max=100", players[n % Players].Ticket, parse: false)).Sample);
            await Phase("around-player read", AroundReads, async n =>
                (await Send(http, HttpMethod.Get, $"{Base()}/v1/titles/{Title}/leaderboards/{Board}/around-player?max=10", players[n % Players].Ticket, parse: false)).Sample);

            // One ticket past its window: exactly the requests over the limit are refused.
            var hammer = await Send(http, HttpMethod.Post, $"{Base()}/v1/titles/{Title}/login/custom-id", null,
                JsonSerializer.Serialize(new { customId = "bench-hammer", createAccount = true }));
            var hammerTicket = hammer.Body.GetProperty("sessionTicket").GetString();
            // The extra login has its own ticket, so the players' windows stay untouched. With two
            // instances the 650 requests split into 325 each: the limit of 600 is reached only if
            // both count in common.
            var refused = 0;
            for (var n = 0; n < TicketLimit + 50; n++)
                if ((await Send(http, HttpMethod.Get, $"{Base()}/v1/titles/{Title}/leaderboards/{Board}?max=1", hammerTicket)).Sample.Status == HttpStatusCode.TooManyRequests)
                    refused++;
            Console.WriteLine($"  rate window: {TicketLimit + 50} requests on one ticket with a limit of {TicketLimit}: {refused} refused with 429 (expected 50 or a little more when a window ended meanwhile)");

            // No lost update: every player's own value is its best submission, on every instance.
            var lost = 0;
            // Asks each process by its own Url instead of Base(), so that every player is checked
            // on every instance; one wrong on both counts twice.
            foreach (var process in processes)
                await Parallel.ForEachAsync(Enumerable.Range(0, Players), new ParallelOptions { MaxDegreeOfParallelism = Concurrency }, async (i, _) =>
                {
                    var (sample, body) = await Send(http, HttpMethod.Get, $"{process.Url}/v1/titles/{Title}/player/statistics?names={Board}", players[i].Ticket);
                    var values = sample.Status == HttpStatusCode.OK ? body.GetProperty("statistics").EnumerateArray().Select(s => s.GetProperty("value").GetInt64()).ToList() : null;
                    var expected = Volatile.Read(ref best[i]);
                    // With expected -1 the list must be empty; with expected 500 it must hold
                    // exactly one value, 500. An answer other than 200 left null and counts as
                    // lost.
                    if (values == null || (expected < 0 ? values.Count != 0 : values.Count != 1 || values[0] != expected))
                        Interlocked.Increment(ref lost);
                });
            // The raw JSON texts are compared, so a difference in order, names or values makes the
            // boards differ.
            var boards = new List<string>();
            foreach (var process in processes)
                boards.Add((await Send(http, HttpMethod.Get, $"{process.Url}/v1/titles/{Title}/leaderboards/{Board}?max=100", players[0].Ticket)).Body.GetRawText());
            Console.WriteLine($"  check: {Players:N0} players' best values read back on {processes.Count} instance(s): {lost} wrong or lost" +
                              (processes.Count > 1 ? $"; top 100 the same on both instances: {(boards.Distinct().Count() == 1 ? "yes" : "NO")}" : ""));
        }
        catch (Exception e)
        {
            Console.WriteLine($"  {name}: the run failed: {e.Message}");
        }
        finally
        {
            foreach (var process in processes)
            {
                // Failures are collected before Dispose ends the process, also when the run broke
                // off.
                foreach (var failure in process.Failures())
                    Console.WriteLine("  server: " + failure);
                process.Dispose();
            }
        }
    }

    // Players come from many addresses, as they would: each connection leaves from its own loopback
    // address (127.0.1.1, 127.0.1.2, ...), so that each address has a rate window of its own.
    static SocketsHttpHandler LoopbackCrowd()
    {
        var next = 0;
        // The connection limit is per server endpoint, so two instances can have 128 connections.
        // The long lifetime keeps connections, and with them their source addresses, in use
        // through the phases.
        return new SocketsHttpHandler
        {
            MaxConnectionsPerServer = Concurrency,
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            ConnectCallback = async (context, ct) =>
            {
                var n = Interlocked.Increment(ref next);
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Port 0 lets the system choose. The last two bytes come from n: 249 gives
                    // 1.250 and 250 gives 2.1. They stay within 1 to 200 and 1 to 250, and repeat
                    // after 50,000 connections.
                    socket.Bind(new IPEndPoint(new IPAddress([127, 0, (byte)(1 + n / 250 % 200), (byte)(1 + n % 250)]), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    // From here the stream owns the socket and closes it; the catch below covers
                    // only a failed bind or connect.
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
    }

    // Runs count requests, Concurrency at a time, and stops early at the phase's time limit.
    static async Task Phase(string name, int count, Func<int, Task<Sample>> request)
    {
        var samples = new ConcurrentBag<Sample>();
        var deadline = Stopwatch.StartNew();
        // Starts at -1 so that the first increment hands out index 0. The atomic increment gives
        // each index to one worker only.
        var taken = -1;
        var workers = Enumerable.Range(0, Concurrency).Select(async _ =>
        {
            int n;
            while ((n = Interlocked.Increment(ref taken)) < count && deadline.Elapsed < PhaseLimit)
            {
                // An exception becomes a sample too, so one failed request neither ends its worker
                // nor goes missing from the count.
                try { samples.Add(await request(n)); }
                catch (Exception) { samples.Add(new Sample(0, 0)); }
            }
        }).ToArray();
        await Task.WhenAll(workers);
        var seconds = deadline.Elapsed.TotalSeconds;
        var times = samples.Select(s => s.Ms).OrderBy(ms => ms).ToArray();
        // Errors are grouped by numeric status, for example "429: 12, 0: 3", where 0 stands for
        // requests that threw.
        var errors = samples.Where(s => s.Status != HttpStatusCode.OK).GroupBy(s => (int)s.Status).Select(g => $"{g.Key}: {g.Count()}").ToList();
        Console.WriteLine($"  {name,-20} {samples.Count,7:N0} requests in {seconds,5:0.0} s: {samples.Count / seconds,7:N0} req/s, " +
                          $"p50 {Percentile(times, 0.50),6:0.00} ms, p99 {Percentile(times, 0.99),6:0.00} ms, " +
                          $"errors {(errors.Count == 0 ? "0" : string.Join(", ", errors))}" +
                          (samples.Count < count ? $" (stopped at the {PhaseLimit.TotalSeconds:0} s limit)" : ""));
    }

    /// <summary>
    /// The time runs until the whole body is read and leaves parsing out. With parse off or an
    /// empty body the returned element is default and has no properties to read. Otherwise it is
    /// cloned, so it does not depend on its JsonDocument.
    /// </summary>
    static async Task<(Sample Sample, JsonElement Body)> Send(HttpClient http, HttpMethod method, string url, string ticket, string json = null,
        bool parse = true)
    {
        using var request = new HttpRequestMessage(method, url);
        if (ticket != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        var watch = Stopwatch.StartNew();
        using var response = await http.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        var ms = watch.Elapsed.TotalMilliseconds;
        // The client shares the machine with the server: board reads are not parsed.
        var body = bytes.Length > 0 && parse ? JsonDocument.Parse(bytes).RootElement.Clone() : default;
        return (new Sample(ms, response.StatusCode), body);
    }

    static void InterlockedMax(ref long target, long value)
    {
        long seen;
        // Retries while value is still larger than the stored one. If another worker stores 900
        // between the read and the exchange, the exchange fails and the next pass compares with
        // 900; a value of 700 then gives up.
        while (value > (seen = Volatile.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }

    /// <summary>
    /// Nearest rank: of 10 values, q = 0.50 takes index 4 and q = 0.99 takes index 9, the largest.
    /// No samples give 0.
    /// </summary>
    static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    // The crowd on the board goes straight into the tables the server created (through the API it would
    // take minutes); values from 0 to 999,999 so that the simulated players land among them.
    static readonly string PostgresSeed = $"""
        INSERT INTO players (player_id, title, custom_id_hash, display_name, avatar_url, created_at)
        SELECT 'S' || lpad(to_hex(i), 15, '0'), '{Title}', md5(i::text) || md5((-i)::text), 'Seed ' || i, (i % 8)::text, 0
        FROM generate_series(1, {Seeded}) AS i;
        INSERT INTO statistics (player_id, title, name, period, value, reached)
        SELECT 'S' || lpad(to_hex(i), 15, '0'), '{Title}', '{Board}', '', (i * 7919) % 1000000, nextval('statistics_reach_order')
        FROM generate_series(1, {Seeded}) AS i;
        ANALYZE;
        """;

    /// <summary>
    /// A WITH clause covers one statement, so the number series is written twice. 7919 shares no
    /// factor with 1,000,000, so the 100,000 values are all different and scattered: i = 127 gives
    /// 1,005,713 and is stored as 5,713. Here i itself fills reached, where the PostgreSQL seed
    /// draws from a sequence.
    /// </summary>
    static readonly string SqliteSeed = $"""
        WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {Seeded})
        INSERT INTO players (player_id, title, custom_id_hash, display_name, avatar_url, created_at)
        SELECT printf('S%015X', i), '{Title}', printf('%064d', i), 'Seed ' || i, CAST(i % 8 AS TEXT), 0 FROM n;
        WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {Seeded})
        INSERT INTO statistics (player_id, title, name, period, value, reached)
        SELECT printf('S%015X', i), '{Title}', '{Board}', '', (i * 7919) % 1000000, i FROM n;
        ANALYZE;
        """;

    /// <summary>
    /// Takes over the connection and disposes it. The whole script goes as one command, so the
    /// timeout of 300 s covers both inserts and the ANALYZE together.
    /// </summary>
    static async Task Seed(System.Data.Common.DbConnection connection, string sql)
    {
        await using (connection)
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.CommandTimeout = 300;
            await command.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// Runs one statement per command on the administrator's own connection: PostgreSQL refuses
    /// CREATE and DROP DATABASE inside a transaction block, and a session cannot drop the database
    /// it is connected to.
    /// </summary>
    static async Task Admin(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
