namespace Blockwise.Protocol;

// Bodies of the /v1 calls. Property names go on the wire in camelCase (see ProtocolJson).

public sealed class LoginRequest
{
    public string CustomId { get; set; }
    public bool CreateAccount { get; set; }
    public bool GetPlayerProfile { get; set; }
}

public sealed class PlayerProfile
{
    public string DisplayName { get; set; }
    public string AvatarUrl { get; set; }
}

public sealed class LoginResponse
{
    public string PlayerId { get; set; }
    public bool NewlyCreated { get; set; }
    public string SessionTicket { get; set; }
    public PlayerProfile Profile { get; set; }
}

public sealed class DisplayNameRequest
{
    public string DisplayName { get; set; }
}

public sealed class AvatarUrlRequest
{
    public string AvatarUrl { get; set; }
}

public sealed class StatisticValue
{
    public string Name { get; set; }
    // Wider than the stored 32 bits so that an out-of-range value is refused with a clear reason.
    public long? Value { get; set; }
}

public sealed class StatisticsBody
{
    public List<StatisticValue> Statistics { get; set; }
}

public sealed class LeaderboardEntry
{
    public int Position { get; set; }
    public string PlayerId { get; set; }
    public string DisplayName { get; set; }
    public long Value { get; set; }
    public PlayerProfile Profile { get; set; }
}

public sealed class LeaderboardResponse
{
    public List<LeaderboardEntry> Entries { get; set; } = new();
}

// The entries around the player, and the player's own entry with its true position
// (null when the player has no value on this board yet).
public sealed class AroundPlayerResponse
{
    public List<LeaderboardEntry> Entries { get; set; } = new();
    public LeaderboardEntry Player { get; set; }
}

public sealed class ErrorBody
{
    public string Error { get; set; }
    public string Message { get; set; }
}
