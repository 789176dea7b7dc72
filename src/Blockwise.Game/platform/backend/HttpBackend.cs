/*
 * Turns each backend call into one HTTP request and its outcome into a queued callback. The call
 * methods only pick the path, the body and the answer type; Send builds the request on the calling
 * thread, sends and parses it in a pool task, then queues the success or failure action in the
 * inbox, which runs it in a later frame. A successful login stores the session ticket that later
 * requests carry, so a call that needs the session has to wait until the login has been answered.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Blockwise.Protocol;

/// <summary>
/// The client of the leaderboard server over HTTP. Requests run off the game's thread; each has its own
/// timeout, after which it counts as failed. Answers go through the scene's <see cref="BackendInbox"/>.
/// </summary>
public sealed class HttpBackend : IBackend, IDisposable
{
    readonly HttpClient http;
    readonly TimeSpan timeout;
    readonly BackendInbox inbox;
    /// <summary>
    /// Null until a login answer has run. It is written in the login callback and read in Send,
    /// both on the game's thread, so it needs no lock; a failed later login leaves the earlier
    /// ticket in place.
    /// </summary>
    string ticket;

    public HttpBackend(Uri server, TimeSpan timeout, BackendInbox inbox)
    {
        // The timeout is per request (below); the client's own would be shared by all.
        http = new HttpClient { BaseAddress = server, Timeout = Timeout.InfiniteTimeSpan };
        this.timeout = timeout;
        this.inbox = inbox;
    }

    public string TitleId { get; set; } = BackendSettings.GameTitle;

    string Title => Uri.EscapeDataString(TitleId ?? "");

    public void LoginWithCustomId(string customId, bool createAccount, bool getPlayerProfile, Action<LoginResponse> ok, Action<BackendError> fail) =>
        Send<LoginResponse>(HttpMethod.Post, $"v1/titles/{Title}/login/custom-id",
            new LoginRequest { CustomId = customId, CreateAccount = createAccount, GetPlayerProfile = getPlayerProfile },
            login =>
            {
                // Stored before ok runs, so a call made from inside ok already carries the ticket.
                ticket = login.SessionTicket;
                ok?.Invoke(login);
            }, fail, withTicket: false);

    /// <summary>
    /// The request type doubles as the answer type; ok gets the name the server sent back, not the
    /// one passed in.
    /// </summary>
    public void UpdateDisplayName(string displayName, Action<string> ok, Action<BackendError> fail) =>
        Send<DisplayNameRequest>(HttpMethod.Post, $"v1/titles/{Title}/player/display-name", new DisplayNameRequest { DisplayName = displayName },
            r => ok?.Invoke(r.DisplayName), fail);

    public void UpdateAvatarUrl(string avatarUrl, Action ok, Action<BackendError> fail) =>
        Send<AvatarUrlRequest>(HttpMethod.Post, $"v1/titles/{Title}/player/avatar-url", new AvatarUrlRequest { AvatarUrl = avatarUrl },
            _ => ok?.Invoke(), fail);

    public void UpdateStatistics(IReadOnlyList<StatisticValue> statistics, Action ok, Action<BackendError> fail) =>
        Send<StatisticsBody>(HttpMethod.Post, $"v1/titles/{Title}/player/statistics", new StatisticsBody { Statistics = statistics.ToList() },
            _ => ok?.Invoke(), fail);

    /// <summary>
    /// Names are escaped one by one before joining, so only the separators stay bare commas: "a,b"
    /// and "c" become names=a%2Cb,c.
    /// </summary>
    public void GetStatistics(IReadOnlyList<string> names, Action<List<StatisticValue>> ok, Action<BackendError> fail) =>
        Send<StatisticsBody>(HttpMethod.Get,
            $"v1/titles/{Title}/player/statistics?names={string.Join(",", names.Select(Uri.EscapeDataString))}", null,
            r => ok?.Invoke(r.Statistics ?? new List<StatisticValue>()), fail);

    public void GetLeaderboard(string statistic, int max, Action<List<LeaderboardEntry>> ok, Action<BackendError> fail) =>
        Send<LeaderboardResponse>(HttpMethod.Get, $"v1/titles/{Title}/leaderboards/{Uri.EscapeDataString(statistic)}?max={max}", null,
            r => ok?.Invoke(r.Entries ?? new List<LeaderboardEntry>()), fail);

    public void GetLeaderboardAroundPlayer(string statistic, int max, Action<AroundPlayerResponse> ok, Action<BackendError> fail) =>
        Send<AroundPlayerResponse>(HttpMethod.Get, $"v1/titles/{Title}/leaderboards/{Uri.EscapeDataString(statistic)}/around-player?max={max}", null,
            r => ok?.Invoke(r), fail);

    // Built on the game's thread (the ticket and the frame are read there), sent and read on another.
    void Send<T>(HttpMethod method, string path, object body, Action<T> ok, Action<BackendError> fail, bool withTicket = true) where T : class
    {
        // The inbox releases an answer once the current frame is greater than this one, so a call
        // made in frame 10 is answered in frame 11 at the earliest.
        var frame = inbox.Frame;
        var request = new HttpRequestMessage(method, path);
        if (withTicket && ticket != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        // Serialised before the task starts, so changes the caller makes to its objects afterwards
        // do not reach the request. The GET calls pass null and send no content.
        if (body != null)
            request.Content = new StringContent(JsonSerializer.Serialize(body, body.GetType(), ProtocolJson.Tolerant), Encoding.UTF8, "application/json");
        _ = Task.Run(async () =>
        {
            Action answer;
            try
            {
                // One token covers both the sending and the reading of the body, so with a limit
                // of 10 seconds, headers that take 3 leave 7 for the rest.
                using var cancel = new CancellationTokenSource(timeout);
                using var response = await http.SendAsync(request, cancel.Token);
                var text = await response.Content.ReadAsStringAsync(cancel.Token);
                if (response.IsSuccessStatusCode)
                {
                    var value = JsonSerializer.Deserialize<T>(text, ProtocolJson.Tolerant);
                    // The JSON literal null parses to no object; it goes to fail with the
                    // response's own status, for example 200 and bad_answer.
                    answer = value != null ? () => ok?.Invoke(value) : Failed(fail, (int)response.StatusCode, "bad_answer", "an empty answer");
                }
                else
                {
                    // An error page that is not JSON gives null here, and the generic code and the
                    // reason phrase are used instead.
                    var error = TryRead<ErrorBody>(text);
                    answer = Failed(fail, (int)response.StatusCode, error?.Error ?? "http_error", error?.Message ?? response.ReasonPhrase);
                }
            }
            catch (OperationCanceledException)
            {
                answer = Failed(fail, 0, "timeout", "no answer in time");
            }
            catch (Exception e) when (e is HttpRequestException or JsonException or IOException)
            {
                // A success answer whose text does not parse as T also ends here, so status 0
                // covers it along with connection failures.
                answer = Failed(fail, 0, "unreachable", e.Message);
            }
            finally
            {
                request.Dispose();
            }
            inbox.Deliver(frame, answer);
        });
    }

    /// <summary>
    /// Only wraps the error; fail itself is called when the inbox runs the action, not on the pool
    /// thread.
    /// </summary>
    static Action Failed(Action<BackendError> fail, int status, string error, string message) =>
        () => fail?.Invoke(new BackendError(status, error, message));

    static T TryRead<T>(string text) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(text, ProtocolJson.Tolerant); }
        catch (JsonException) { return null; }
    }

    public void Dispose() => http.Dispose();
}
