namespace Blockwise.Server.Storage;

public sealed record PlayerRecord(string PlayerId, bool NewlyCreated, string DisplayName, string AvatarUrl);

public sealed record SessionRecord(string PlayerId, string Title, long ExpiresAt);

public sealed record StatisticWrite(string Name, string Period, int Value, bool KeepMaximum);

public sealed record StatisticKey(string Name, string Period);

public sealed record StoredStatistic(string Name, int Value);

public sealed record BoardRow(int Position, string PlayerId, int Value, string DisplayName, string AvatarUrl);

public sealed record AroundRows(BoardRow Player, IReadOnlyList<BoardRow> Rows);

public sealed record RateHit(string Bucket, long WindowStart, long ExpiresAt);

// Everything the service keeps. Times are Unix milliseconds. Every instance of the service may use the
// same store at once, so nothing here relies on state held in one process.
public interface ILeaderboardStore
{
    // Creates or upgrades the schema; safe when several instances start together.
    Task Migrate(CancellationToken ct);

    Task<bool> Ping(CancellationToken ct);

    // The account of (title, custom id hash): found, or created when allowed (null when absent and not
    // created). candidateId is the id a new account gets.
    Task<PlayerRecord> Login(string title, string customIdHash, bool create, string candidateId, long now, CancellationToken ct);

    Task CreateSession(string ticketHash, string playerId, string title, long expiresAt, CancellationToken ct);

    Task<SessionRecord> FindSession(string ticketHash, long now, CancellationToken ct);

    Task<PlayerRecord> GetPlayer(string playerId, CancellationToken ct);

    Task SetDisplayName(string playerId, string displayName, CancellationToken ct);

    Task SetAvatarUrl(string playerId, string avatarUrl, CancellationToken ct);

    // All writes in one transaction; a maximum only ever rises, so concurrent submits lose nothing.
    Task SubmitStatistics(string playerId, string title, IReadOnlyList<StatisticWrite> writes, CancellationToken ct);

    Task<IReadOnlyList<StoredStatistic>> ReadStatistics(string playerId, IReadOnlyList<StatisticKey> keys, CancellationToken ct);

    // Best first; equal values in the order they were reached.
    Task<IReadOnlyList<BoardRow>> ReadTop(string title, StatisticKey key, int max, CancellationToken ct);

    Task<AroundRows> ReadAround(string title, StatisticKey key, string playerId, int max, CancellationToken ct);

    // Counts one request in each window and returns each window's count, in the order given.
    Task<IReadOnlyList<long>> Hit(IReadOnlyList<RateHit> hits, CancellationToken ct);

    // Deletes sessions and rate windows that ended before now.
    Task Sweep(long now, CancellationToken ct);
}
