/*
 * Checks the leaderboard service from outside, through HTTP calls and, in a few tests, direct
 * looks at its database. ServerSuite skips when the server's database is unavailable and wipes the
 * store before each test, so tests can expect exact boards. ApiSuite covers logins, profiles,
 * submissions, rankings, resets, restarts and metrics, while RateLimitSuite needs a server
 * configured with the small limits in LimitedSettings. Both are abstract and run through derived
 * classes that supply the ServerFixture. Time is moved through Server.Clock, so expiry and period
 * changes need no waiting.
 */
using System.Net;
using System.Text.Json;

namespace Blockwise.Server.Tests;

// A suite of requests against one server: skipped when its database is not there, every test on an empty store.
public abstract class ServerSuite : IAsyncLifetime
{
    protected readonly ServerFixture Server;
    protected readonly Api Api;

    protected ServerSuite(ServerFixture server)
    {
        // Throws a skip exception that the Skippable attributes report as skipped; under a plain
        // Fact it would count as a failure. It comes first so that neither the client nor the wipe
        // is reached without a database.
        Skip.IfNot(server.Available, server.Unavailable);
        Server = server;
        Api = new Api(server.Http);
    }

    /// <summary>
    /// xUnit awaits this after the constructor and before the test body, so the store is empty by
    /// the first request.
    /// </summary>
    public Task InitializeAsync() => Server.Wipe();
    public Task DisposeAsync() => Task.CompletedTask;
}

// The API's behaviour, run once against SQLite and once against PostgreSQL (see StoreSuites.cs).
public abstract class ApiSuite : ServerSuite
{
    protected ApiSuite(ServerFixture server) : base(server) { }

    /// <summary>
    /// The same custom id in the same title must lead to one player, while another id or another
    /// title must lead to a different one.
    /// </summary>
    [SkippableFact]
    public async Task Login_creates_once_then_finds_the_same_player_with_a_new_ticket()
    {
        var first = await Api.Login(Api.Game, "device-1", profile: true);
        var again = await Api.Login(Api.Game, "device-1", profile: true);
        var other = await Api.Login(Api.Game, "device-2");
        var otherTitle = await Api.Login(Api.Test, "device-1");

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.True(first.Body.GetProperty("newlyCreated").GetBoolean());
        Assert.False(again.Body.GetProperty("newlyCreated").GetBoolean());
        var id = first.Body.GetProperty("playerId").GetString();
        Assert.Equal(id, again.Body.GetProperty("playerId").GetString());
        Assert.NotEqual(id, other.Body.GetProperty("playerId").GetString());
        Assert.NotEqual(id, otherTitle.Body.GetProperty("playerId").GetString());
        // The player stays the same but each login issues its own ticket.
        Assert.NotEqual(first.Body.GetProperty("sessionTicket").GetString(), again.Body.GetProperty("sessionTicket").GetString());
        // A new account has a profile with nothing in it; the profile comes only when asked for.
        var profile = first.Body.GetProperty("profile");
        Assert.Equal(JsonValueKind.Null, profile.GetProperty("displayName").ValueKind);
        Assert.Equal(JsonValueKind.Null, profile.GetProperty("avatarUrl").ValueKind);
        // This login left getPlayerProfile false, so the member is present but null.
        Assert.Equal(JsonValueKind.Null, other.Body.GetProperty("profile").ValueKind);
    }

    /// <summary>
    /// The refused login and the later successful one use the same custom id, so the only thing
    /// that changes the outcome is the account made in between.
    /// </summary>
    [SkippableFact]
    public async Task Login_without_create_finds_an_account_but_makes_none()
    {
        var missing = await Api.Login(Api.Game, "device-new", create: false);
        Assert.Equal(HttpStatusCode.NotFound, missing.Status);
        Assert.Equal("account_not_found", missing.Error);

        var made = await Api.NewPlayer(Api.Game, customId: "device-new");
        var found = await Api.Login(Api.Game, "device-new", create: false, profile: true);
        Assert.Equal(made.Id, found.Body.GetProperty("playerId").GetString());
        Assert.False(found.Body.GetProperty("newlyCreated").GetBoolean());
    }

    [SkippableFact]
    public async Task The_profile_comes_back_at_the_next_login_and_on_the_boards()
    {
        var player = await Api.NewPlayer(Api.Game, customId: "device-p");
        // The reply carries the stored form of the name, already trimmed, not the text that was
        // sent.
        Assert.Equal("Ada", (await Api.SetName(player, "  Ada  ")).Body.GetProperty("displayName").GetString());
        Assert.Equal(HttpStatusCode.OK, (await Api.Post(player, "player/avatar-url", """{"avatarUrl":"5"}""")).Status);
        // A player appears on a board only with a value there, so one is submitted before the
        // board is read.
        await Api.Submit(player, Api.Classic, 40);

        var login = await Api.Login(Api.Game, "device-p", profile: true);
        var profile = login.Body.GetProperty("profile");
        Assert.Equal("Ada", profile.GetProperty("displayName").GetString());
        Assert.Equal("5", profile.GetProperty("avatarUrl").GetString());
        // The board gives the name on the entry itself and the avatar inside a nested profile,
        // unlike the login, which has both in the profile.
        var entry = (await Api.Board(player, Api.Classic)).Body.GetProperty("entries")[0];
        Assert.Equal("Ada", entry.GetProperty("displayName").GetString());
        Assert.Equal("5", entry.GetProperty("profile").GetProperty("avatarUrl").GetString());
    }

    [SkippableFact]
    public async Task Custom_ids_and_tickets_are_stored_only_as_hashes()
    {
        var player = await Api.NewPlayer(Api.Game, customId: "secret-device-id");
        // Both tables are searched together, because the custom id belongs to the account and the
        // ticket to the session.
        var stored = (await Server.Cells("players")).Concat(await Server.Cells("sessions")).ToList();
        Assert.DoesNotContain(stored, cell => cell.Contains("secret-device-id"));
        Assert.DoesNotContain(stored, cell => cell.Contains(player.Ticket));
        // The player id is stored in the clear, so finding it proves that cells really were read;
        // on an empty list the two checks above would pass for nothing.
        Assert.Contains(player.Id, stored);
    }

    // Display names: trimmed, 1 to 20 printable characters, kept exactly as given otherwise.
    [SkippableTheory]
    [InlineData("Zed", "Zed")]
    [InlineData("  padded name\t", "padded name")]
    [InlineData("<b>bold</b> & co", "<b>bold</b> & co")]
    [InlineData("twenty chars exactly", "twenty chars exactly")]
    [InlineData("Ünïcödé 名前 🙂🙂", "Ünïcödé 名前 🙂🙂")]
    public async Task A_display_name_is_trimmed_and_kept_verbatim(string sent, string kept)
    {
        // The kept name is checked twice: in the reply to the change and after a new login, which
        // reads it back from the store. Markup and non-Latin text must come back unescaped, and
        // the sample of exactly 20 characters marks the upper limit.
        var player = await Api.NewPlayer(Api.Game);
        var reply = await Api.SetName(player, sent);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(kept, reply.Body.GetProperty("displayName").GetString());
        var login = await Api.Login(Api.Game, player.CustomId, profile: true);
        Assert.Equal(kept, login.Body.GetProperty("profile").GetProperty("displayName").GetString());
    }

    /// <summary>
    /// In the raw strings the backslash escapes travel as written, and the server's JSON parser
    /// decodes them into control, direction-override, zero-width and lone surrogate characters. The
    /// sample "twenty-one characters" is 21 long, one over the limit. The rest are wrong types,
    /// missing, extra or repeated members, a root that is no object, and text that is not JSON.
    /// </summary>
    public static TheoryData<string> RefusedNameBodies => new()
    {
        """{"displayName":""}""",
        """{"displayName":"    "}""",
        """{"displayName":"bell\u0007"}""",
        """{"displayName":"two\nlines"}""",
        """{"displayName":"nul\u0000"}""",
        """{"displayName":"\u202Eevil"}""",
        """{"displayName":"zero\u200Bwidth"}""",
        """{"displayName":"lone \ud800"}""",
        """{"displayName":"twenty-one characters"}""",
        "{\"displayName\":\"" + new string('x', 1000) + "\"}",
        """{"displayName":null}""",
        """{"displayName":42}""",
        """{}""",
        """{"displayName":"Zed","extra":1}""",
        """{"displayName":"Zed","displayName":"Two"}""",
        """["Zed"]""",
        """null""",
        """not json""",
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedNameBodies))]
    public async Task A_refused_display_name_is_a_400_and_changes_nothing(string body)
    {
        // The player starts with a name, so a refused request that cleared or replaced it would
        // show in the login below.
        var player = await Api.NewPlayer(Api.Game, name: "Before");
        var reply = await Api.Post(player, "player/display-name", body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal("invalid_request", reply.Error);
        Assert.False(string.IsNullOrWhiteSpace(reply.Message));
        var login = await Api.Login(Api.Game, player.CustomId, profile: true);
        Assert.Equal("Before", login.Body.GetProperty("profile").GetProperty("displayName").GetString());
    }

    /// <summary>
    /// An avatar must be a non-empty string without control characters, under the member name
    /// avatarUrl; the number 3 is refused although the string "3" has the right type.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"avatarUrl":""}""")]
    [InlineData("""{"avatarUrl":"a\u0001"}""")]
    [InlineData("""{"avatarUrl":3}""")]
    [InlineData("""{"url":"3"}""")]
    public async Task A_refused_avatar_is_a_400(string body)
    {
        var player = await Api.NewPlayer(Api.Game);
        var reply = await Api.Post(player, "player/avatar-url", body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        // The body is well formed and the digits are acceptable characters, so the length of 300
        // is what gets it refused.
        var long_ = await Api.Post(player, "player/avatar-url", JsonSerializer.Serialize(new { avatarUrl = new string('7', 300) }));
        Assert.Equal(HttpStatusCode.BadRequest, long_.Status);
    }

    /// <summary>
    /// Each body is paired with its error code. Values must be whole numbers from 0 to 2147483647,
    /// written plainly: 2147483648 is one too many, and 1e3 is refused although it equals 1000.
    /// Names are case-sensitive, so BEST is unknown. Trailing commas, comments, repeated names and
    /// deep nesting are refused as well. The generated body has 26 entries with names s0 to s25,
    /// and its expected code shows that the malformed list is reported rather than the unknown
    /// names.
    /// </summary>
    public static TheoryData<string, string> RefusedSubmissions => new()
    {
        { """{}""", "invalid_request" },
        { """{"statistics":[]}""", "invalid_request" },
        { """{"statistics":null}""", "invalid_request" },
        { """{"statistics":[{"name":"nosuch","value":1}]}""", "unknown_statistic" },
        { """{"statistics":[{"name":"BEST","value":1}]}""", "unknown_statistic" },
        { """{"statistics":[{"name":"best","value":-1}]}""", "invalid_request" },
        { """{"statistics":[{"name":"best","value":2147483648}]}""", "invalid_request" },
        { """{"statistics":[{"name":"best","value":99999999999999999999999}]}""", "invalid_request" },
        { """{"statistics":[{"name":"best","value":1.5}]}""", "invalid_request" },
        { """{"statistics":[{"name":"best","value":1e3}]}""", "invalid_request" },
        { """{"statistics":[{"name":"best","value":"12"}]}""", "invalid_request" },
        { """{"statistics":[{"name":"best","value":null}]}""", "invalid_request" },
        { """{"statistics":[{"name":"best"}]}""", "invalid_request" },
        { """{"statistics":[{"value":3}]}""", "invalid_request" },
        { """{"statistics":[null]}""", "invalid_request" },
        { """{"statistics":[{"name":"best","value":1,"when":"now"}]}""", "invalid_request" },
        { """{"statistics":[{"name":"best","value":1},{"name":"best","value":2}]}""", "invalid_request" },
        { """{"statistics":{"name":"best","value":1}}""", "invalid_request" },
        { """{"statistics":[{"name":"best","value":1}],}""", "invalid_request" },
        { """{"statistics":[{"name":"best","value":1}]} // note""", "invalid_request" },
        { """{"Statistics":[{"name":"best","value":1}]}""", "invalid_request" },
        { "{\"statistics\":[" + string.Join(",", Enumerable.Range(0, 26).Select(i => $"{{\"name\":\"s{i}\",\"value\":1}}")) + "]}", "invalid_request" },
        { """{"statistics":[[[[[[[[[[[]]]]]]]]]]]}""", "invalid_request" },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedSubmissions))]
    public async Task A_refused_submission_is_a_400_with_a_reason_and_stores_nothing(string body, string error)
    {
        // The player gets a value first, so the check at the end compares against a known board
        // and not an empty one.
        var player = await Api.NewPlayer();
        await Api.Submit(player, "best", 10);
        var reply = await Api.Post(player, "player/statistics", body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal(error, reply.Error);
        Assert.False(string.IsNullOrWhiteSpace(reply.Message));
        // The row is position, player id, value and display name; the name is null because this
        // player never set one.
        Assert.Equal([(0, player.Id, 10L, null)], (await Api.Board(player, "best")).Entries());
    }

    [SkippableFact]
    public async Task Oversized_bodies_are_413_and_other_media_types_415()
    {
        var player = await Api.NewPlayer();
        // The JSON is valid and trailing spaces are legal in it, so the size of the body is the
        // sole reason to refuse it.
        var padded = """{"statistics":[{"name":"best","value":1}]}""" + new string(' ', 5000);
        var big = await Api.Post(player, "player/statistics", padded);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.Status);
        Assert.Equal("payload_too_large", big.Error);

        // Logins carry no ticket, so this shows that the size limit also holds for callers who
        // have not been identified.
        var bigLogin = await Api.Send(HttpMethod.Post, "/v1/titles/blockwise/login/custom-id",
            json: JsonSerializer.Serialize(new { customId = new string('d', 5000) }));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, bigLogin.Status);

        // The body would be accepted as application/json; the media type alone makes the
        // difference.
        var text = await Api.Send(HttpMethod.Post, "/v1/titles/testgame/player/statistics", player.Ticket,
            """{"statistics":[{"name":"best","value":1}]}""", "text/plain");
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, text.Status);
        // Neither the padded nor the text/plain submission may have left a value behind.
        Assert.Empty((await Api.Board(player, "best")).Entries());
    }

    /// <summary>
    /// Covers a missing, empty, null, numeric or NUL-carrying custom id, a createAccount that is no
    /// boolean, and a member the call does not know.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{}""")]
    [InlineData("""{"customId":""}""")]
    [InlineData("""{"customId":null}""")]
    [InlineData("""{"customId":12345}""")]
    [InlineData("""{"customId":"dev\u0000ice"}""")]
    [InlineData("""{"customId":"d","createAccount":"yes"}""")]
    [InlineData("""{"customId":"d","password":"x"}""")]
    public async Task A_refused_login_is_a_400(string body)
    {
        var reply = await Api.Send(HttpMethod.Post, "/v1/titles/blockwise/login/custom-id", json: body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal("invalid_request", reply.Error);
    }

    /// <summary>
    /// Null stands for a request without the header. The others are a scheme with no ticket,
    /// tickets that were not issued by a login, and a different scheme.
    /// </summary>
    public static TheoryData<string> BadAuthorizations => new()
    {
        null,
        "Bearer",
        "Bearer ",
        "Bearer not-a-ticket",
        "Bearer 0123456789abcdef0123456789abcdef",
        "Basic dXNlcjpwYXNz",
    };

    [SkippableTheory]
    [MemberData(nameof(BadAuthorizations))]
    public async Task Calls_without_a_live_ticket_are_401(string authorization)
    {
        var player = await Api.NewPlayer();
        await Api.Submit(player, "best", 5);
        // One entry for each call that needs a ticket: method, path below the title and body. A
        // new call of that kind belongs here too, or its refusal goes untested.
        var calls = new (HttpMethod, string, string)[]
        {
            (HttpMethod.Post, "player/display-name", """{"displayName":"Mallory"}"""),
            (HttpMethod.Post, "player/avatar-url", """{"avatarUrl":"1"}"""),
            (HttpMethod.Post, "player/statistics", """{"statistics":[{"name":"best","value":99}]}"""),
            (HttpMethod.Get, "player/statistics?names=best", null),
            (HttpMethod.Get, "leaderboards/best?max=10", null),
            (HttpMethod.Get, "leaderboards/best/around-player?max=10", null),
        };
        foreach (var (method, call, body) in calls)
        {
            // The request is built by hand because Api.Send can produce only a Bearer header with
            // a given ticket.
            using var request = new HttpRequestMessage(method, "/v1/titles/testgame/" + call);
            // Adding without validation lets malformed values such as a bare scheme reach the
            // server instead of being rejected by the client.
            if (authorization != null)
                request.Headers.TryAddWithoutValidation("Authorization", authorization);
            if (body != null)
                request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
            using var response = await Server.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Contains("unauthorized", await response.Content.ReadAsStringAsync());
        }
        // Had a refused submission gone through, 99 would have replaced 5 on this maximum board,
        // and a refused rename would show as Mallory instead of null.
        Assert.Equal([(0, player.Id, 5L, null)], (await Api.Board(player, "best")).Entries());
    }

    /// <summary>
    /// The lifetime is 24 hours with the end excluded: the ticket works at 23:59:59 after login and
    /// is refused at 24:00:00.
    /// </summary>
    [SkippableFact]
    public async Task A_ticket_lives_for_the_session_lifetime_and_only_for_its_title()
    {
        var player = await Api.NewPlayer();
        Server.Clock.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await Api.Board(player, "best")).Status);
        // The same ticket is sent under another title while it is still live, so the 401 comes
        // from the title and not from its age.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Api.Get(player with { Title = Api.Game }, $"leaderboards/{Api.Classic}")).Status);
        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        // The successful request one second earlier did not extend the session.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Api.Board(player, "best")).Status);
        // Logging in again with the same custom id leads back to the same account, so an expired
        // session costs the player nothing stored.
        var fresh = await Api.NewPlayer(customId: player.CustomId);
        Assert.Equal(player.Id, fresh.Id);
        Assert.Equal(HttpStatusCode.OK, (await Api.Board(fresh, "best")).Status);
    }

    [SkippableFact]
    public async Task A_ticket_acts_only_for_its_own_player()
    {
        var alice = await Api.NewPlayer(name: "Alice");
        var bob = await Api.NewPlayer(name: "Bob");
        await Api.Submit(alice, "best", 10);
        // Bob's ticket with Alice's custom id in hand still changes only Bob.
        await Api.SetName(bob with { CustomId = alice.CustomId }, "Bobby");
        await Api.Submit(bob, "best", 3);
        var entries = (await Api.Board(alice, "best")).Entries();
        // Alice keeps her name and value, and Bob's changes land on his own row, ranked below
        // hers.
        Assert.Equal([(0, alice.Id, 10L, "Alice"), (1, bob.Id, 3L, "Bobby")], entries);
    }

    [SkippableFact]
    public async Task Unknown_titles_statistics_and_calls_are_404()
    {
        var player = await Api.NewPlayer();
        Assert.Equal("unknown_title", (await Api.Login("nosuchgame", "d")).Error);
        Assert.Equal("unknown_statistic", (await Api.Board(player, "nosuch")).Error);
        // Statistic names in the path are case-sensitive too: best exists, Best does not.
        Assert.Equal(HttpStatusCode.NotFound, (await Api.Around(player, "Best", 5)).Status);
        // A path that matches no call still gets a JSON error body, with its own code to tell it
        // from an unknown title or statistic.
        var call = await Api.Get(player, "player/inventory");
        Assert.Equal(HttpStatusCode.NotFound, call.Status);
        Assert.Equal("not_found", call.Error);
    }

    /// <summary>
    /// The row count must be a single whole number from 1 to 100; the samples sit just outside both
    /// ends, are not whole numbers, or give the parameter twice.
    /// </summary>
    [SkippableTheory]
    [InlineData("max=0")]
    [InlineData("max=101")]
    [InlineData("max=-3")]
    [InlineData("max=ten")]
    [InlineData("max=2.5")]
    [InlineData("max=5&max=6")]
    public async Task A_bad_row_count_is_a_400(string query)
    {
        var player = await Api.NewPlayer();
        Assert.Equal(HttpStatusCode.BadRequest, (await Api.Get(player, "leaderboards/best?" + query)).Status);
        // Both board calls must apply the same range, so a change to one has to be made in the
        // other.
        Assert.Equal(HttpStatusCode.BadRequest, (await Api.Get(player, "leaderboards/best/around-player?" + query)).Status);
    }

    [SkippableFact]
    public async Task Statistics_read_back_as_submitted_and_unknown_names_are_refused()
    {
        var player = await Api.NewPlayer();
        // One request sets two statistics, and 2147483647 is the largest value that is accepted.
        var both = await Api.Post(player, "player/statistics",
            """{"statistics":[{"name":"best","value":7},{"name":"latest","value":2147483647}]}""");
        Assert.Equal(HttpStatusCode.OK, both.Status);

        var read = await Api.Get(player, "player/statistics?names=best,latest");
        var values = read.Body.GetProperty("statistics").EnumerateArray()
            .ToDictionary(s => s.GetProperty("name").GetString(), s => s.GetProperty("value").GetInt64());
        Assert.Equal(new Dictionary<string, long> { ["best"] = 7, ["latest"] = int.MaxValue }, values);
        // Without names the call returns each statistic for which the player has a value, here the
        // two just submitted.
        Assert.Equal(2, (await Api.Get(player, "player/statistics")).Body.GetProperty("statistics").GetArrayLength());
        // A known statistic without a value is left out of the list; it is neither an error nor a
        // zero.
        Assert.Equal(0, (await Api.Get(player, "player/statistics?names=daily")).Body.GetProperty("statistics").GetArrayLength());
        // One unknown name refuses the whole request, even though best has a value.
        Assert.Equal("unknown_statistic", (await Api.Get(player, "player/statistics?names=best,nosuch")).Error);
    }

    /// <summary>
    /// From 10, 30, 20 the board best keeps 30 and latest keeps 20. The last case shows that zero
    /// counts as a value and earns a row.
    /// </summary>
    [SkippableTheory]
    [InlineData("best", new long[] { 10, 30, 20 }, 30)]
    [InlineData("latest", new long[] { 10, 30, 20 }, 20)]
    [InlineData("best", new long[] { 0 }, 0)]
    public async Task Aggregation_keeps_the_maximum_or_the_last_value(string statistic, long[] submitted, long kept)
    {
        var player = await Api.NewPlayer();
        foreach (var value in submitted)
            Assert.Equal(HttpStatusCode.OK, (await Api.Submit(player, statistic, value)).Status);
        Assert.Equal([(0, player.Id, kept, null)], (await Api.Board(player, statistic)).Entries());
    }

    [SkippableFact]
    public async Task Equal_values_rank_by_who_reached_them_first()
    {
        // The names tell the order in which the players reach 80, which differs from the order of
        // their first submissions.
        var (early, late, later) = (await Api.NewPlayer(), await Api.NewPlayer(), await Api.NewPlayer());
        await Api.Submit(later, "best", 50);
        await Api.Submit(early, "best", 80);
        await Api.Submit(late, "best", 70);
        // This lifts late from 70 to 80, after early got there and before later does.
        await Api.Submit(late, "best", 80);
        // Submitting the same value again, or a lower one, does not move anyone back.
        await Api.Submit(early, "best", 80);
        await Api.Submit(early, "best", 60);
        // The player who submitted first of all reaches 80 last. Ranking by first submission would
        // put this player on top; ranking by when the present value was reached gives early, late,
        // later.
        await Api.Submit(later, "best", 80);

        var ids = (await Api.Board(early, "best")).Entries().Select(e => (e.Position, e.PlayerId)).ToList();
        Assert.Equal([(0, early.Id), (1, late.Id), (2, later.Id)], ids);
    }

    /// <summary>
    /// The 12 players get 100, 110 and so on up to 210, so the last one made ranks first.
    /// </summary>
    [SkippableFact]
    public async Task The_board_lists_the_first_max_rows_with_positions_from_zero()
    {
        var players = new List<Player>();
        for (var i = 0; i < 12; i++)
        {
            var player = await Api.NewPlayer(name: $"P{i}");
            await Api.Submit(player, "best", 100 + i * 10);
            players.Add(player);
        }
        var entries = (await Api.Board(players[0], "best", max: 5)).Entries();
        // Position i belongs to player 11 - i: position 0 is P11 with 210 and position 4 is P7
        // with 170.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => (i, players[11 - i].Id, 210L - 10 * i, $"P{11 - i}")), entries);
        // With no max in the query the board gives 10 rows, although 12 players have values.
        Assert.Equal(10, (await Api.Get(players[0], "leaderboards/best")).Entries().Count);
    }

    /// <summary>
    /// The columns are board size, the player's rank, max, and the first and last position
    /// expected. For rank 13 and max 5 the window is 13 - 2 to 13 + 2, so 11 to 15; near an end it
    /// shifts instead of shrinking, so rank 19 of 20 gets 15 to 19.
    /// </summary>
    [SkippableTheory]
    [InlineData(20, 13, 5, 11, 15)]  // in the middle: two above, two below
    [InlineData(20, 0, 5, 0, 4)]     // at the top: the rows lean down
    [InlineData(20, 19, 5, 15, 19)]  // at the bottom: the rows lean up
    [InlineData(3, 1, 10, 0, 2)]     // a short board: all of it
    [InlineData(20, 7, 1, 7, 7)]     // only the player
    public async Task Around_player_gives_the_true_position_and_the_rows_near_it(int count, int rank, int max, int first, int last)
    {
        var players = new List<Player>();
        for (var i = 0; i < count; i++)
        {
            var player = await Api.NewPlayer();
            // Falling values make a player's index in the list equal to the position on the board.
            await Api.Submit(player, "best", 1000 - i);
            players.Add(player);
        }
        var reply = await Api.Around(players[rank], "best", max);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        // The position counts from the top of the whole board, not from the first row returned.
        Assert.Equal(rank, reply.Body.GetProperty("player").GetProperty("position").GetInt32());
        Assert.Equal(players[rank].Id, reply.Body.GetProperty("player").GetProperty("playerId").GetString());
        // The cast gives the tuple's last element a type, which a bare null would not.
        var expected = Enumerable.Range(first, last - first + 1).Select(i => (i, players[i].Id, 1000L - i, (string)null));
        Assert.Equal(expected, reply.Entries());
    }

    /// <summary>
    /// The board does hold a ranked player, so the empty list comes from the viewer having no
    /// value, not from an empty board. The call still succeeds.
    /// </summary>
    [SkippableFact]
    public async Task Around_player_without_a_value_has_no_player_entry()
    {
        var ranked = await Api.NewPlayer();
        await Api.Submit(ranked, "best", 9);
        var reply = await Api.Around(await Api.NewPlayer(), "best", 10);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(JsonValueKind.Null, reply.Body.GetProperty("player").ValueKind);
        Assert.Empty(reply.Entries());
    }

    // A board with a reset period starts empty in each new period; the old values stay stored.
    [SkippableTheory]
    [InlineData("daily", "2026-03-04T23:59:59Z", "2026-03-05T00:00:00Z")]
    [InlineData("weekly", "2026-03-08T23:59:59Z", "2026-03-09T00:00:00Z")]   // Sunday to Monday
    [InlineData("monthly", "2026-03-31T23:59:59Z", "2026-04-01T00:00:00Z")]
    [InlineData("monthly", "2026-12-31T12:00:00Z", "2027-01-01T12:00:00Z")]
    public async Task A_reset_period_starts_a_new_board(string statistic, string last, string next)
    {
        // The clock is set before the first login, so sessions and values alike fall in the old
        // period.
        Server.Clock.Set(DateTimeOffset.Parse(last));
        var early = await Api.NewPlayer();
        await Api.Submit(early, statistic, 500);
        var player = await Api.NewPlayer();
        await Api.Submit(player, statistic, 300);
        // Both values show while the period lasts, which makes the empty board after the change
        // meaningful.
        Assert.Equal([early.Id, player.Id], (await Api.Board(player, statistic)).Entries().Select(e => e.PlayerId));

        Server.Clock.Set(DateTimeOffset.Parse(next));
        // A new login is needed because the jump can end the session: from noon on 31 December to
        // noon on 1 January is exactly 24 hours.
        player = await Api.NewPlayer(customId: player.CustomId);
        Assert.Empty((await Api.Board(player, statistic)).Entries());
        // The player's own statistics follow the period too, so the old 300 is not reported there
        // either.
        Assert.Equal(0, (await Api.Get(player, $"player/statistics?names={statistic}")).Body.GetProperty("statistics").GetArrayLength());
        await Api.Submit(player, statistic, 20);
        // The new value of 20 is lower than both old ones, so a 300 or 500 carried over would show
        // here.
        Assert.Equal([(0, player.Id, 20L, null)], (await Api.Board(player, statistic)).Entries());
        // A board without a reset goes on.
        await Api.Submit(player, "best", 1);
        Server.Clock.Advance(TimeSpan.FromDays(40));
        // Forty days outlast the session, so the player logs in again before reading the board.
        player = await Api.NewPlayer(customId: player.CustomId);
        Assert.Single((await Api.Board(player, "best")).Entries());
    }

    /// <summary>
    /// Submissions for the same player overlap, so an update that read the old value and wrote back
    /// without guarding against others could replace a higher value with a lower one.
    /// </summary>
    [SkippableFact]
    public async Task Concurrent_submits_lose_no_maximum()
    {
        var players = new List<Player>();
        for (var i = 0; i < 8; i++)
            players.Add(await Api.NewPlayer());
        // The fixed seed gives the same values on each run, though the order in which they arrive
        // still varies.
        var random = new Random(7);
        // Eight players with 25 values each make 200 submissions. ToList matters: a lazy query
        // would draw new random numbers when the maxima are worked out below, and they would not
        // match what was sent.
        var plan = players.SelectMany(p => Enumerable.Range(0, 25).Select(_ => (Player: p, Value: (long)random.Next(0, 1_000_000)))).ToList();
        await Parallel.ForEachAsync(plan, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (step, _) =>
            Assert.Equal(HttpStatusCode.OK, (await Api.Submit(step.Player, "best", step.Value)).Status));

        var board = (await Api.Board(players[0], "best")).Entries().ToDictionary(e => e.PlayerId, e => e.Value);
        // The expected value is the highest in the player's share of the plan, whatever order the
        // requests were handled in.
        foreach (var player in players)
            Assert.Equal(plan.Where(s => s.Player == player).Max(s => s.Value), board[player.Id]);
    }

    [SkippableFact]
    public async Task A_restarted_service_keeps_everything()
    {
        // A database of its own lets two servers run on it one after the other, apart from the
        // server the other tests use.
        var database = await Server.FreshDatabase();
        var first = Server.Start(database);
        var api = new Api(first.CreateClient());
        var player = await api.NewPlayer(name: "Keeper");
        await api.Submit(player, "best", 321);
        // The first server is shut down before the second opens the database, so what the second
        // returns has to come from storage and not from the first one's memory.
        await first.DisposeAsync();

        var second = new Api(Server.Start(database).CreateClient());
        // With create off, a lost account would give an error instead of being quietly made anew.
        var again = await second.Login(Api.Test, player.CustomId, create: false, profile: true);
        Assert.Equal(player.Id, again.Body.GetProperty("playerId").GetString());
        Assert.Equal("Keeper", again.Body.GetProperty("profile").GetProperty("displayName").GetString());
        Assert.Equal([(0, player.Id, 321L, "Keeper")], (await second.Board(player, "best")).Entries());
    }

    [SkippableFact]
    public async Task A_database_from_a_newer_server_is_refused_at_start()
    {
        var database = await Server.FreshDatabase();
        // Plants a version table holding 99, so the migration at start finds a schema version
        // above the ones it knows.
        await Server.Execute(database, "CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version (version) VALUES (99)");
        // Starting the server and making its client are both inside the lambda, so the failure is
        // caught whichever of them raises it.
        var failure = Assert.ThrowsAny<Exception>(() => Server.Start(database).CreateClient());
        // The text of ToString includes inner exceptions, so the message is found even if the host
        // wraps the error.
        Assert.Contains("newer", failure.ToString());
    }

    [SkippableFact]
    public async Task Health_checks_the_database_and_metrics_count_the_calls()
    {
        var health = await Api.Send(HttpMethod.Get, "/health");
        Assert.Equal(HttpStatusCode.OK, health.Status);
        Assert.Equal("ok", health.Body.GetProperty("status").GetString());

        var player = await Api.NewPlayer();
        await Api.Board(player, "best");
        // An unknown statistic gives a 404 on the same route as the call before, so that route
        // must show at least two requests and one 404.
        await Api.Board(player, "nosuch");
        var metrics = await Api.Send(HttpMethod.Get, "/metrics");
        // Calls are grouped by route template, not by actual path. Single throws if the route is
        // missing or listed more than once, for example once per statistic.
        var board = metrics.Body.GetProperty("routes").EnumerateArray()
            .Single(r => r.GetProperty("route").GetString() == "GET /v1/titles/{title}/leaderboards/{statistic}");
        // Lower bounds leave room for calls that other tests made to the same server.
        Assert.True(board.GetProperty("requests").GetInt64() >= 2);
        Assert.True(board.GetProperty("statuses").GetProperty("404").GetInt64() >= 1);
        Assert.True(board.GetProperty("p99Ms").GetDouble() > 0);
    }
}

// Rate windows, with small limits.
public abstract class RateLimitSuite : ServerSuite
{
    protected RateLimitSuite(ServerFixture server) : base(server) { }

    [SkippableFact]
    public async Task A_ticket_over_its_limit_gets_429_until_the_window_ends()
    {
        // Each player's login costs one request of the address's window.
        var busy = await Api.NewPlayer();
        // Both players come from one address but hold different tickets, which separates the two
        // kinds of window.
        var calm = await Api.NewPlayer();
        // Uses up the ticket's allowance exactly, so the next call is the first one over it.
        for (var i = 0; i < LimitedSettings.PerTicket; i++)
            Assert.Equal(HttpStatusCode.OK, (await Api.Board(busy, "best")).Status);
        var refused = await Api.Board(busy, "best");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Equal("rate_limited", refused.Error);
        // The header must be a number of seconds, since a date would fail to parse, and it cannot
        // exceed the one-minute window.
        Assert.True(int.Parse(refused.Headers.RetryAfter.ToString()) is > 0 and <= 60);
        // The other ticket has its own count. Its success also shows that the address was not over
        // its limit, so the refusal above was due to the ticket.
        Assert.Equal(HttpStatusCode.OK, (await Api.Board(calm, "best")).Status);

        Server.Clock.Advance(TimeSpan.FromMinutes(1));
        // A full minute later a new window has begun, and the same ticket works again without a
        // new login.
        Assert.Equal(HttpStatusCode.OK, (await Api.Board(busy, "best")).Status);
    }

    [SkippableFact]
    public async Task An_address_over_its_limit_gets_429_even_for_logins()
    {
        // Logins carry no ticket, so they count against the address alone, and different custom
        // ids do not give a caller more room.
        for (var i = 0; i < LimitedSettings.PerAddress; i++)
            Assert.Equal(HttpStatusCode.OK, (await Api.Login(Api.Game, $"device-{i}")).Status);
        var refused = await Api.Login(Api.Game, "one-more");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        // The refused login made no account.
        Server.Clock.Advance(TimeSpan.FromMinutes(1));
        // With create off this probe cannot make the account itself, so a 404 means that none
        // exists.
        Assert.Equal(HttpStatusCode.NotFound, (await Api.Login(Api.Game, "one-more", create: false)).Status);
    }
}
