/*
 * Sends HTTP requests to the leaderboard service and turns the answers into values that tests can
 * compare. Each call method of Api builds a path and a JSON body and ends in Send, which returns a
 * Reply whatever the status, so tests can check refusals as easily as successes. NewPlayer logs in
 * and returns a Player, whose title and ticket the later calls reuse.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Blockwise.Server.Tests;

public sealed record Player(string Title, string CustomId, string Id, string Ticket);

public sealed record Reply(HttpStatusCode Status, JsonElement Body, HttpResponseHeaders Headers)
{
    /// <summary>
    /// Null when the body is empty, is not an object or has no error member, so it can be read on a
    /// successful reply too.
    /// </summary>
    public string Error => Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty("error", out var e) ? e.GetString() : null;

    public string Message => Body.GetProperty("message").GetString();

    /// <summary>
    /// Rows keep the order of the JSON array, so comparing the list checks ranking as well as
    /// content. A JSON null name becomes null.
    /// </summary>
    public List<(int Position, string PlayerId, long Value, string Name)> Entries(string member = "entries") =>
        Body.GetProperty(member).EnumerateArray()
            .Select(e => (e.GetProperty("position").GetInt32(), e.GetProperty("playerId").GetString(), e.GetProperty("value").GetInt64(),
                e.GetProperty("displayName").GetString()))
            .ToList();
}

// The calls of the service, as a client sends them.
public sealed class Api(HttpClient http)
{
    public const string Game = "blockwise", Test = "testgame";
    public const string Classic = "SCOREIDCLASSIC_10X10_ANDROID";

    /// <summary>
    /// A null ticket sends no Authorization header, and a null json sends no content at all.
    /// </summary>
    public async Task<Reply> Send(HttpMethod method, string path, string ticket = null, string json = null,
        string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(method, path);
        if (ticket != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        if (json != null)
            request.Content = new StringContent(json, Encoding.UTF8, contentType);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty body gives a default element, whose kind is Undefined. Clone detaches the
        // element from its document, so the Reply does not depend on that document's lifetime.
        var body = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return new Reply(response.StatusCode, body, response.Headers);
    }

    public Task<Reply> Post(Player player, string call, string json) =>
        Send(HttpMethod.Post, $"/v1/titles/{player.Title}/{call}", player.Ticket, json);

    public Task<Reply> Get(Player player, string call) => Send(HttpMethod.Get, $"/v1/titles/{player.Title}/{call}", player.Ticket);

    public Task<Reply> Login(string title, string customId, bool create = true, bool profile = false) =>
        Send(HttpMethod.Post, $"/v1/titles/{title}/login/custom-id", json: JsonSerializer.Serialize(new
        {
            customId,
            createAccount = create,
            getPlayerProfile = profile,
        }));

    /// <summary>
    /// The random id makes a new account on each call. Passing the custom id of an existing player
    /// logs that player in again with a fresh ticket.
    /// </summary>
    public async Task<Player> NewPlayer(string title = Test, string name = null, string customId = null)
    {
        customId ??= "device-" + Guid.NewGuid().ToString("N");
        var reply = await Login(title, customId);
        // Failing here points at the setup, before a missing playerId would throw a less clear
        // error.
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var player = new Player(title, customId, reply.Body.GetProperty("playerId").GetString(),
            reply.Body.GetProperty("sessionTicket").GetString());
        if (name != null)
            Assert.Equal(HttpStatusCode.OK, (await SetName(player, name)).Status);
        return player;
    }

    public Task<Reply> SetName(Player player, string name) =>
        Post(player, "player/display-name", JsonSerializer.Serialize(new { displayName = name }));

    public Task<Reply> Submit(Player player, string statistic, long value) =>
        Post(player, "player/statistics", JsonSerializer.Serialize(new { statistics = new[] { new { name = statistic, value } } }));

    public Task<Reply> Board(Player viewer, string statistic, int max = 100) =>
        Get(viewer, $"leaderboards/{statistic}?max={max}");

    public Task<Reply> Around(Player viewer, string statistic, int max) =>
        Get(viewer, $"leaderboards/{statistic}/around-player?max={max}");
}
