/*
 * Answers the leaderboard calls from accounts held in memory and saved in the game's store. Attach
 * has to run first, as it finds the inbox and loads the saved accounts. Each call passes through
 * Answer, which runs its checks and changes at once, saves after a success, and queues the success
 * action or the refusal for a later frame. Login sets the session that the other calls work on,
 * and without it they are refused with 401. Boards are sorted afresh from the accounts for each
 * request.
 */
using Blockwise.Protocol;

/// <summary>
/// The in-process stand-in for the leaderboard server (a scene service), used when no server is set: the
/// same calls with the same rules (login-or-create by device id, names checked as the server checks them,
/// the best value of each statistic kept, boards best first and equal values in the order reached), its
/// answers handed over in a later frame. The player is alone on its boards unless a test adds others.
/// </summary>
public sealed class LocalBackend : IBackend, ISceneAware
{
    sealed class Account
    {
        public string id, displayName, avatarUrl, customId;
        /// <summary>
        /// Best value by statistic name, with the stamp it got when it was reached; among equal
        /// values the lower stamp ranks first.
        /// </summary>
        public readonly Dictionary<string, (int value, long order)> statistics = new();
    }

    /// <summary>
    /// Holds the accounts that can log in, and is what Save writes. The accounts list also has
    /// those from AddPlayer, and is what boards are built from.
    /// </summary>
    readonly Dictionary<string, Account> byCustomId = new();
    readonly List<Account> accounts = new();
    BackendInbox inbox;
    Account session;
    /// <summary>
    /// Last stamp given out, shared by all accounts and statistics. It is saved too, so values
    /// reached after a restart rank behind equal older ones.
    /// </summary>
    long order;
    int nextId = 0x1A2B;

    public void Attach(Scene s)
    {
        scene = s;
        inbox = s.Service<BackendInbox>();
        // Reads the store through scene, so it has to follow the assignment above.
        Load();
    }

    Scene scene;

    public string TitleId { get; set; } = BackendSettings.GameTitle;

    /// <summary>The statistics the title has, as the server is configured for the game.</summary>
    public HashSet<string> statisticNames = new(ConstValue.ScoresIDGameModeAndroid, StringComparer.Ordinal);

    /// <summary>Every call fails (as an unreachable server would).</summary>
    public bool failing;
    /// <summary>No call is ever answered (as a server that hangs would, until the client's timeout).</summary>
    public bool silent;
    /// <summary>Calls made so far, by name (for tests).</summary>
    public readonly List<string> calls = new();

    /// <summary>Another player on the boards (tests and looks).</summary>
    public string AddPlayer(string displayName, string avatarUrl, params (string statistic, int value)[] values)
    {
        // The account gets no custom id and no entry in byCustomId, so no login can reach it. Its
        // values go straight to Submit, without the name and range checks of UpdateStatistics.
        var account = NewAccount();
        account.displayName = displayName;
        account.avatarUrl = avatarUrl;
        foreach (var (statistic, value) in values) Submit(account, statistic, value);
        return account.id;
    }

    public void LoginWithCustomId(string customId, bool createAccount, bool getPlayerProfile, Action<LoginResponse> ok, Action<BackendError> fail) =>
        Answer("login", fail, () =>
        {
            if (string.IsNullOrEmpty(customId)) return Refused("invalid_request", "customId is required");
            bool created = false;
            if (!byCustomId.TryGetValue(customId, out var account))
            {
                // Refused before anything changes, so a session from an earlier login stays in
                // use.
                if (!createAccount) return new BackendError(404, "account_not_found", "no account has this custom id");
                account = byCustomId[customId] = NewAccount();
                account.customId = customId;
                created = true;
            }
            // Set while the call runs, not when its answer is delivered, so a call made right
            // after the login in the same frame already has a session.
            session = account;
            var response = new LoginResponse
            {
                PlayerId = account.id,
                NewlyCreated = created,
                SessionTicket = Guid.NewGuid().ToString("N"),
                Profile = getPlayerProfile ? Profile(account) : null,
            };
            return Done(() => ok?.Invoke(response));
        });

    public void UpdateDisplayName(string displayName, Action<string> ok, Action<BackendError> fail) =>
        Answer("display-name", fail, () =>
        {
            if (session == null) return Unauthorized();
            // A null result means the name is refused, with the cause in reason. Otherwise the
            // normalised form is what gets stored and handed to ok.
            var name = DisplayNameRule.Normalise(displayName, out var reason);
            if (name == null) return Refused("invalid_request", reason);
            session.displayName = name;
            return Done(() => ok?.Invoke(name));
        });

    public void UpdateAvatarUrl(string avatarUrl, Action ok, Action<BackendError> fail) =>
        Answer("avatar-url", fail, () =>
        {
            if (session == null) return Unauthorized();
            if (string.IsNullOrEmpty(avatarUrl) || avatarUrl.Length > 256 || avatarUrl.Any(char.IsControl))
                return Refused("invalid_request", "avatarUrl must be 1 to 256 characters without control characters");
            session.avatarUrl = avatarUrl;
            return Done(ok);
        });

    public void UpdateStatistics(IReadOnlyList<StatisticValue> statistics, Action ok, Action<BackendError> fail) =>
        Answer("statistics", fail, () =>
        {
            if (session == null) return Unauthorized();
            // Checks the whole list before submitting any of it, so one bad entry leaves all
            // values as they were.
            foreach (var s in statistics)
            {
                if (s?.Name == null || !statisticNames.Contains(s.Name)) return Refused("unknown_statistic", "no such statistic");
                // The upper bound keeps the cast to int below exact: 0 and 2147483647 pass, -1 and
                // 2147483648 are refused.
                if (s.Value is not (>= 0 and <= int.MaxValue)) return Refused("invalid_request", "the value is out of range");
            }
            foreach (var s in statistics) Submit(session, s.Name, (int)s.Value);
            return Done(ok);
        });

    public void GetStatistics(IReadOnlyList<string> names, Action<List<StatisticValue>> ok, Action<BackendError> fail) =>
        Answer("get-statistics", fail, () =>
        {
            if (session == null) return Unauthorized();
            if (names.Any(n => !statisticNames.Contains(n))) return Refused("unknown_statistic", "no such statistic");
            // A known statistic the player has no value for is left out, so the answer can be
            // shorter than names; it keeps their order.
            var values = names.Where(session.statistics.ContainsKey)
                .Select(n => new StatisticValue { Name = n, Value = session.statistics[n].value }).ToList();
            return Done(() => ok?.Invoke(values));
        });

    public void GetLeaderboard(string statistic, int max, Action<List<LeaderboardEntry>> ok, Action<BackendError> fail) =>
        Answer("board", fail, () =>
        {
            if (session == null) return Unauthorized();
            // An unknown name is a 404 on the board calls but a 400 on the two statistics calls,
            // under the same error code.
            if (!statisticNames.Contains(statistic)) return new BackendError(404, "unknown_statistic", "no such statistic");
            // A max of 0 still gives one entry, and 500 gives at most 100.
            var entries = Board(statistic).Take(Math.Clamp(max, 1, 100)).ToList();
            return Done(() => ok?.Invoke(entries));
        });

    public void GetLeaderboardAroundPlayer(string statistic, int max, Action<AroundPlayerResponse> ok, Action<BackendError> fail) =>
        Answer("around-player", fail, () =>
        {
            if (session == null) return Unauthorized();
            if (!statisticNames.Contains(statistic)) return new BackendError(404, "unknown_statistic", "no such statistic");
            var board = Board(statistic);
            // Gives -1 when the player has no value on this board; ok is still called, with the
            // response as newly made.
            int at = board.FindIndex(e => e.PlayerId == session.id);
            var response = new AroundPlayerResponse();
            if (at >= 0)
            {
                max = Math.Clamp(max, 1, 100);
                // Centres the window on the player, then shifts it to stay on the board. With 10
                // entries and max 5, index 7 starts at 5, index 9 would start at 7 but is held to
                // 5, and index 0 starts at 0. On a board shorter than max the inner Math.Max makes
                // the limit 0, so the whole board is returned.
                int first = Math.Clamp(at - (max - 1) / 2, 0, Math.Max(0, board.Count - max));
                response.Entries = board.Skip(first).Take(max).ToList();
                response.Player = board[at];
            }
            return Done(() => ok?.Invoke(response));
        });

    Account NewAccount()
    {
        // Sixteen characters: the counter as four hex digits, 1A2B for the first, then 12 from a
        // new GUID. The counter starts over in each run, so the GUID part is what keeps new ids
        // apart from loaded ones.
        var account = new Account { id = (nextId++).ToString("X4") + Guid.NewGuid().ToString("N")[..12].ToUpperInvariant() };
        accounts.Add(account);
        return account;
    }

    void Submit(Account account, string statistic, int value)
    {
        // Only a strictly greater value replaces the old one. Sending 50 again keeps its first
        // stamp and so its place among equals, while 60 takes a new stamp. A first value is stored
        // even when it is 0.
        if (!account.statistics.TryGetValue(statistic, out var old) || value > old.value)
            account.statistics[statistic] = (value, ++order);
    }

    /// <summary>
    /// Position is the index after sorting, from 0. Values 80 (stamp 4), 90 (stamp 5) and 80 (stamp
    /// 2) come out as 90, 80 with stamp 2, 80 with stamp 4.
    /// </summary>
    List<LeaderboardEntry> Board(string statistic) =>
        accounts.Where(a => a.statistics.ContainsKey(statistic))
            .OrderByDescending(a => a.statistics[statistic].value).ThenBy(a => a.statistics[statistic].order)
            .Select((a, i) => new LeaderboardEntry
            {
                Position = i, PlayerId = a.id, DisplayName = a.displayName, Value = a.statistics[statistic].value, Profile = Profile(a),
            }).ToList();

    static PlayerProfile Profile(Account a) => new() { DisplayName = a.displayName, AvatarUrl = a.avatarUrl };

    // Each call runs now and answers in a later frame: its result, or its refusal.
    void Answer(string call, Action<BackendError> fail, Func<object> run)
    {
        // Recorded before the two switches are tested, so unanswered and failed calls are listed
        // too.
        calls.Add(call);
        // Returns without running the call, so nothing changes and neither callback is queued.
        if (silent) return;
        var frame = inbox.Frame;
        if (failing)
        {
            inbox.Deliver(frame, () => fail?.Invoke(new BackendError(0, "unreachable", "the stand-in is set to fail")));
            return;
        }
        var result = run();
        // Refusals return before changing any account, so only successes are saved, reads
        // included.
        if (result is not BackendError) Save();
        // Anything that is not a BackendError is cast to Action, so run has to return either an
        // error or the result of Done.
        inbox.Deliver(frame, result is BackendError error ? () => fail?.Invoke(error) : (Action)result);
    }

    // ---- kept in the game's store, so the offline boards and profile last from one start to the next ----

    void Load()
    {
        var text = scene.Store().GetString(StoreKeys.OFFLINE_BACKEND, "");
        // With no text, or text that cannot be read, the backend starts without accounts, and the
        // next successful call writes a new record.
        if (string.IsNullOrEmpty(text) || !JsonRecordSerializer.TryDeserialize<OfflineBackendRecord>(text, out var record, out var error))
            return;
        order = record.order;
        foreach (var a in record.accounts)
        {
            // Both ids are required, and of two entries with the same custom id the first is kept.
            if (string.IsNullOrEmpty(a.customId) || string.IsNullOrEmpty(a.id) || byCustomId.ContainsKey(a.customId)) continue;
            var account = new Account { id = a.id, customId = a.customId, displayName = NullIfEmpty(a.displayName), avatarUrl = NullIfEmpty(a.avatarUrl) };
            // Drops nameless and negative values; if a name occurs twice, the later entry wins.
            foreach (var st in a.statistics)
                if (st.name != null && st.value >= 0) account.statistics[st.name] = (st.value, st.order);
            byCustomId[a.customId] = account;
            accounts.Add(account);
        }
    }

    void Save()
    {
        var record = new OfflineBackendRecord { order = order };
        // Rewrites the whole record each time. Null names and avatars are written as empty
        // strings, which Load turns back into null.
        foreach (var a in byCustomId.Values)
            record.accounts.Add(new OfflineAccountRecord
            {
                customId = a.customId, id = a.id, displayName = a.displayName ?? "", avatarUrl = a.avatarUrl ?? "",
                statistics = a.statistics.Select(kv => new OfflineStatisticRecord { name = kv.Key, value = kv.Value.value, order = kv.Value.order }).ToList(),
            });
        var store = scene.Store();
        store.SetString(StoreKeys.OFFLINE_BACKEND, JsonRecordSerializer.Serialize(record));
        store.Save();
    }

    static string NullIfEmpty(string s) => string.IsNullOrEmpty(s) ? null : s;

    /// <summary>
    /// Returns object so that a call's lambda can yield this or a BackendError. A null callback
    /// becomes an empty action, which gives the inbox something to invoke.
    /// </summary>
    static object Done(Action answer) => answer ?? (() => { });
    static BackendError Refused(string error, string message) => new(400, error, message);
    static BackendError Unauthorized() => new(401, "unauthorized", "log in first");
}

/// <summary>The stand-in backend's saved accounts (this device's own; players added for tests are not kept).</summary>
public sealed class OfflineBackendRecord
{
    public List<OfflineAccountRecord> accounts = new();
    public long order;
}

public sealed class OfflineAccountRecord
{
    /// <summary>
    /// An empty displayName or avatarUrl means none is set; an empty customId or id makes Load skip
    /// the account.
    /// </summary>
    public string customId = "", id = "", displayName = "", avatarUrl = "";
    public List<OfflineStatisticRecord> statistics = new();
}

public sealed class OfflineStatisticRecord
{
    public string name = "";
    public int value;
    /// <summary>
    /// The stamp from Submit, kept so that equal values hold their ranking after a restart.
    /// </summary>
    public long order;
}
