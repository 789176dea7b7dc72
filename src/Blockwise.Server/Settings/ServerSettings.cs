namespace Blockwise.Server.Settings;

// Everything the service reads from appsettings.json, the environment (prefix Server__) or the
// command line (--Server:Section:Key=value). Secrets, such as a PostgreSQL password, belong in the
// environment or the command line, never in the repository.
public sealed class ServerSettings
{
    public const string Section = "Server";

    // Used when neither --urls nor ASPNETCORE_URLS says where to listen.
    public string BindAddress { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 5080;

    public DatabaseSettings Database { get; set; } = new();

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);
    public int MaxBodyBytes { get; set; } = 4096;
    public RateLimit PerTicket { get; set; } = new() { Limit = 240, Window = TimeSpan.FromMinutes(1) };
    public RateLimit PerAddress { get; set; } = new() { Limit = 3000, Window = TimeSpan.FromMinutes(1) };

    // How often expired sessions and rate windows are deleted.
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromMinutes(5);

    public List<TitleSettings> Titles { get; set; } = new();
}

public sealed class DatabaseSettings
{
    // "sqlite" (one machine) or "postgres" (several instances on one database).
    public string Provider { get; set; } = "sqlite";

    // PostgreSQL's connection string.
    public string ConnectionString { get; set; }

    // SQLite's folder (its files leaderboard.db and rate-windows.db); by default in the user's data folder.
    public string DataDir { get; set; }
}

public sealed class RateLimit
{
    // Requests allowed per window; 0 turns the limit off.
    public int Limit { get; set; }
    public TimeSpan Window { get; set; } = TimeSpan.FromMinutes(1);
}

public sealed class TitleSettings
{
    public string Id { get; set; }
    public List<StatisticSettings> Statistics { get; set; } = new();
}

public sealed class StatisticSettings
{
    public string Name { get; set; }
    // "max" (the best value counts, the default) or "last" (the latest value counts).
    public string Aggregation { get; set; } = "max";
    // "none" (the default), "daily", "weekly" (weeks from Monday) or "monthly", in UTC.
    public string Reset { get; set; } = "none";
}
