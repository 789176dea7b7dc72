using Blockwise.Server.Settings;
using Blockwise.Server.Storage;
using Microsoft.Extensions.Options;

namespace Blockwise.Server.Api;

// Marks the one call that needs no session (the login).
public sealed class OpenCall;

// Runs before every /v1 call: the title must exist, the caller's address and ticket must be within
// their rate windows, and (but for the login) the ticket must name a live session of this title.
public sealed class ApiGate(ILeaderboardStore store, TitleCatalog titles, IOptions<ServerSettings> options, TimeProvider clock,
    SessionCache sessions) : IEndpointFilter
{
    public const string TitleItem = "title", SessionItem = "session";

    public async ValueTask<object> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var title = titles.Find(context.Request.RouteValues["title"] as string);
        if (title == null)
            return ApiResults.NotFound("unknown_title", "no such title");
        context.Items[TitleItem] = title;

        var open = context.GetEndpoint()?.Metadata.GetMetadata<OpenCall>() != null;
        var ticket = open ? null : BearerTicket(context.Request);
        var refusal = await CheckRates(context, ticket);
        if (refusal != null)
            return refusal;
        if (!open)
        {
            if (ticket == null)
                return Unauthorized(context, "a session ticket is required (Authorization: Bearer)");
            var session = Secrets.LooksLikeTicket(ticket) ? await sessions.Find(Secrets.Hash(ticket), context.RequestAborted) : null;
            if (session == null || session.Title != title.Id)
                return Unauthorized(context, "the session ticket is unknown or has expired; log in again");
            context.Items[SessionItem] = session;
        }
        return await next(invocation);
    }

    static IResult Unauthorized(HttpContext context, string message)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return ApiResults.Unauthorized(message);
    }

    static string BearerTicket(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    // One round trip counts the request in the address's window and, when a ticket is given, in the
    // ticket's. Windows are fixed slices of time, the same on every instance.
    async Task<IResult> CheckRates(HttpContext context, string ticket)
    {
        var settings = options.Value;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var limits = new List<(RateLimit Limit, RateHit Hit)>();
        void Add(RateLimit limit, string bucket)
        {
            if (limit.Limit <= 0)
                return;
            var window = Math.Max(1, (long)limit.Window.TotalMilliseconds);
            var start = now - now % window;
            limits.Add((limit, new RateHit(bucket, start, start + window)));
        }
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        Add(settings.PerAddress, "a:" + Secrets.Hash(address)[..32]);
        if (ticket != null)
            Add(settings.PerTicket, "t:" + Secrets.Hash(ticket)[..32]);
        if (limits.Count == 0)
            return null;
        var counts = await store.Hit(limits.Select(l => l.Hit).ToList(), context.RequestAborted);
        for (var i = 0; i < limits.Count; i++)
        {
            if (counts[i] > limits[i].Limit.Limit)
            {
                var retry = Math.Max(1, (limits[i].Hit.ExpiresAt - now + 999) / 1000);
                context.Response.Headers.RetryAfter = retry.ToString();
                return ApiResults.Error(StatusCodes.Status429TooManyRequests, "rate_limited",
                    $"too many requests; try again in {retry} s");
            }
        }
        return null;
    }
}
