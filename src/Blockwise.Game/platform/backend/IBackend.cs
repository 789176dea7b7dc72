using Blockwise.Protocol;

/// <summary>Why a backend call failed: the HTTP status (0 when no answer came) and the service's error code.</summary>
public sealed record BackendError(int Status, string Error, string Message);

/// <summary>
/// The game's client of the leaderboard service: login with the device id, the profile, statistics and
/// leaderboards. Every answer reaches its callback on the game's thread, in a frame after the call; a call
/// that fails (refused, unreachable, no answer within the timeout) reaches <c>fail</c> instead. Once logged
/// in, the client holds the session for the calls that need one.
/// </summary>
public interface IBackend
{
    /// <summary>The title the calls are for; set once, before the first login.</summary>
    string TitleId { get; set; }

    void LoginWithCustomId(string customId, bool createAccount, bool getPlayerProfile, Action<LoginResponse> ok, Action<BackendError> fail);
    void UpdateDisplayName(string displayName, Action<string> ok, Action<BackendError> fail);
    void UpdateAvatarUrl(string avatarUrl, Action ok, Action<BackendError> fail);
    void UpdateStatistics(IReadOnlyList<StatisticValue> statistics, Action ok, Action<BackendError> fail);
    void GetStatistics(IReadOnlyList<string> names, Action<List<StatisticValue>> ok, Action<BackendError> fail);
    void GetLeaderboard(string statistic, int max, Action<List<LeaderboardEntry>> ok, Action<BackendError> fail);
    void GetLeaderboardAroundPlayer(string statistic, int max, Action<AroundPlayerResponse> ok, Action<BackendError> fail);
}

/// <summary>
/// Where backend answers wait for the game's thread. An answer is handed over in a frame after the one its
/// call was made in, whenever it arrives (an in-process answer is ready at once, a network one comes from
/// another thread).
/// </summary>
public sealed class BackendInbox : ISceneSystem, ISceneAware
{
    readonly System.Collections.Concurrent.ConcurrentQueue<(int frame, Action answer)> waiting = new();
    readonly List<(int frame, Action answer)> held = new();
    Scene scene;

    public void Attach(Scene s) => scene = s;

    /// <summary>The frame a call is made in (read on the game's thread).</summary>
    public int Frame => scene?.time.frameCount ?? 0;

    /// <summary>Safe from any thread.</summary>
    public void Deliver(int callFrame, Action answer) => waiting.Enqueue((callFrame, answer));

    public void FrameStep(float dt)
    {
        while (waiting.TryDequeue(out var item)) held.Add(item);
        if (held.Count == 0) return;
        var now = Frame;
        var due = held.Where(h => h.frame < now).ToList();
        held.RemoveAll(h => h.frame < now);
        foreach (var (_, answer) in due)
        {
            try { answer(); }
            catch (Exception e) { scene?.Log.Exception(e, "backend answer"); }
        }
    }
}
