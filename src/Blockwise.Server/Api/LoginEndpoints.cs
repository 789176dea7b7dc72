/*
 * Logs a player in with a custom id and hands out a session ticket. The handler checks the body,
 * asks the store for the account kept under a hash of title and custom id, and stores a session
 * under the ticket's hash. The account has to come first, because a session row refers to its
 * player.
 */
using Blockwise.Protocol;
using Blockwise.Server.Settings;
using Blockwise.Server.Storage;
using Microsoft.Extensions.Options;

namespace Blockwise.Server.Api;

public static class LoginEndpoints
{
    public static void Map(RouteGroupBuilder title)
    {
        title.MapPost("/login/custom-id", Login).WithMetadata(new OpenCall());
    }

    // Login or create by custom id (the game sends its device id); every login opens a new session.
    static async Task<IResult> Login(HttpContext context, ILeaderboardStore store, IOptions<ServerSettings> options, TimeProvider clock)
    {
        var (body, refusal) = await JsonBody.Read<LoginRequest>(context);
        if (refusal != null)
            return refusal;
        var problem = Calls.CheckText(body.CustomId, "customId", 128);
        if (problem != null)
            return ApiResults.BadRequest(problem);

        var title = context.Title();
        var ct = context.RequestAborted;
        // The new id is only a candidate: an account that already exists keeps its own, so a
        // repeated login returns the same player.
        var player = await store.Login(title.Id, Secrets.CustomIdHash(title.Id, body.CustomId), body.CreateAccount,
            Secrets.NewPlayerId(), clock.Now(), ct);
        if (player == null)
            return ApiResults.NotFound("account_not_found", "no account has this custom id; log in with createAccount to make one");

        var ticket = Secrets.NewTicket();
        var expires = clock.GetUtcNow().Add(options.Value.SessionLifetime).ToUnixTimeMilliseconds();
        // Stored before the reply goes out, so the ticket can be found as soon as the client has
        // it.
        await store.CreateSession(Secrets.Hash(ticket), player.PlayerId, title.Id, expires, ct);
        return ApiResults.Ok(new LoginResponse
        {
            PlayerId = player.PlayerId,
            NewlyCreated = player.NewlyCreated,
            SessionTicket = ticket,
            Profile = body.GetPlayerProfile ? new PlayerProfile { DisplayName = player.DisplayName, AvatarUrl = player.AvatarUrl } : null,
        });
    }
}
