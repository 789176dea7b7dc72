using System.Collections.Concurrent;
using Blockwise.Server.Storage;

namespace Blockwise.Server.Api;

// Sessions found in the database, kept by this instance until they expire. A session never changes and
// is never ended early, so a copy answers exactly as the database would; the cache is only a shortcut,
// and another instance needs nothing from it.
public sealed class SessionCache(ILeaderboardStore store, TimeProvider clock)
{
    const int Capacity = 100_000;

    readonly ConcurrentDictionary<string, SessionRecord> known = new();

    public async Task<SessionRecord> Find(string ticketHash, CancellationToken ct)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (known.TryGetValue(ticketHash, out var session))
        {
            if (session.ExpiresAt > now)
                return session;
            known.TryRemove(ticketHash, out _);
        }
        session = await store.FindSession(ticketHash, now, ct);
        if (session != null)
        {
            // Bounded: when full, start again rather than track ages.
            if (known.Count >= Capacity)
                known.Clear();
            known[ticketHash] = session;
        }
        return session;
    }
}
