/// <summary>
/// Which backend the game talks to (a scene service the launcher sets): the leaderboard server at
/// <see cref="serverUrl"/>, or, when none is set, the in-process stand-in with the same behaviour.
/// </summary>
public sealed record BackendSettings
{
    /// <summary>The title id of this game on the service.</summary>
    public const string GameTitle = "blockwise";

    /// <summary>The server's base address (for example http://127.0.0.1:5080); null for the stand-in.</summary>
    public string serverUrl { get; init; }

    /// <summary>Seconds a request may take before it counts as failed.</summary>
    public double requestTimeout { get; init; } = 10;

    /// <summary>The backend these settings ask for, made on the scene's inbox.</summary>
    public IBackend Create(Scene scene) =>
        string.IsNullOrWhiteSpace(serverUrl)
            ? scene.Service<LocalBackend>()
            : new HttpBackend(new Uri(serverUrl), TimeSpan.FromSeconds(requestTimeout), scene.Service<BackendInbox>());
}
