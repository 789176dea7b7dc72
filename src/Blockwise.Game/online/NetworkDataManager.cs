using System.Collections;
using Blockwise.Engine;
using Blockwise.Protocol;

namespace Pexar.Server.Network
{
    /// <summary>A row of the main leaderboard.</summary>
    public sealed class LeadboardNoFriendPlayerData
    {
        public string Name, pictureUrl, userID;
        /// <summary>1 = first.</summary>
        public int position;
        public int score;
        /// <summary>The player's true position on the whole board (1 = first) when the backend gave it, else 0.</summary>
        public int truePosition;
        /// <summary>The player's own row added below a board it is not on.</summary>
        public bool appended;
    }

    /// <summary>A row of the second leaderboard.</summary>
    public sealed class LeadboardLevelPlayerData
    {
        public string Name, pictureUrl, userID;
        public int position;
        /// <summary>The statistic's value.</summary>
        public int maxLv;
    }

    /// <summary>The data service of the hub, as the backend offers it.</summary>
    public interface IDataManager
    {
        void SetPlayerScore(string statistic, int score, Action<bool> sent);
        void GetPlayerScore(IReadOnlyList<string> statistics, Action<List<StatisticValue>> callback);
        void Logout();
        void GetLevelLeadboard(string statistic, int max, Action<List<LeaderboardEntry>> callback, Action failed);
        void GetLeadboardOnLevel(string statistic, int max, Action<List<LeaderboardEntry>> callback, Action failed);
        void GetPlayerRank(string statistic, Action<LeaderboardEntry> callback);
    }

    public sealed class BackendDataManager : IDataManager
    {
        readonly IBackend backend;

        public BackendDataManager(IBackend backend) => this.backend = backend;

        public void SetPlayerScore(string statistic, int score, Action<bool> sent) =>
            backend.UpdateStatistics(new[] { new StatisticValue { Name = statistic, Value = score } }, () => sent(true), _ => sent(false));

        public void GetPlayerScore(IReadOnlyList<string> statistics, Action<List<StatisticValue>> callback) =>
            backend.GetStatistics(statistics, callback, _ => { });

        public void Logout() { }

        public void GetLevelLeadboard(string statistic, int max, Action<List<LeaderboardEntry>> callback, Action failed) =>
            backend.GetLeaderboard(statistic, max, callback, _ => failed());

        public void GetLeadboardOnLevel(string statistic, int max, Action<List<LeaderboardEntry>> callback, Action failed) =>
            backend.GetLeaderboard(statistic, max, callback, _ => failed());

        public void GetPlayerRank(string statistic, Action<LeaderboardEntry> callback) =>
            backend.GetLeaderboardAroundPlayer(statistic, 1, r => callback(r.Player), _ => { });
    }

    /// <summary>
    /// Sends the player's best scores as statistics and fetches the two leaderboards into the hub's lists.
    /// It keeps the player's own value of each statistic (read at login, raised by each score sent), so a
    /// score is sent only when it beats what the backend already has.
    /// </summary>
    public sealed class NetworkDataManager
    {
        public const int MainRows = 100, SecondRows = 50;
        /// <summary>The statistic of the main leaderboard (the 9x9 classic board) and of the second one (the 8x8 time board).</summary>
        public static string MainStatistic => ConstValue.ScoresIDGameModeAndroid[(int)DataGameMode.CLASSIC_10X10];
        public static string SecondStatistic => ConstValue.ScoresIDGameModeAndroid[(int)DataGameMode.TIME_8X8];

        readonly NetworkManager hub;
        readonly Dictionary<string, int> records = new();
        public IDataManager dataManager;

        public NetworkDataManager(NetworkManager hub)
        {
            this.hub = hub;
            dataManager = new BackendDataManager(hub.backend);
            hub.OnLoginEvent += GetPlayerScore;
            hub.OnLogoutEvent += Logout;
        }

        /// <summary>The player's own value of the main statistic as last known (0 when none).</summary>
        public int LevelScoreCurrentRecord => Record(MainStatistic);

        public int Record(string statistic) => records.TryGetValue(statistic, out var v) ? v : 0;

        public void ForgetRecords() => records.Clear();

        KeyValueStore Store => hub.scene.Store();

        /// <summary>Sends a best score when logged in with a nickname and the score beats the statistic's record.</summary>
        public void SetPlayerScore(string statistic, int score)
        {
            if (!hub.IsLoggedIn || string.IsNullOrEmpty(hub.DisplayName) || score <= Record(statistic)) return;
            if (statistic == MainStatistic)
            {
                var own = hub.leadboardOnLevelList.FirstOrDefault(e => e.userID == hub.UserID);
                if (own != null) own.score = score;
            }
            int before = Record(statistic);
            // Raised at once, so the score updates of the frames until the answer send nothing more.
            records[statistic] = score;
            dataManager.SetPlayerScore(statistic, score, sent =>
            {
                if (sent)
                {
                    Store.SetInt(StoreKeys.Score(statistic), Math.Max(score, Store.GetInt(StoreKeys.Score(statistic), 0)));
                    Store.Save();
                }
                else if (Record(statistic) == score) records[statistic] = before;
            });
        }

        /// <summary>At each login: the player's own value of every statistic.</summary>
        public void GetPlayerScore()
        {
            if (!hub.IsLoggedIn) return;
            dataManager.GetPlayerScore(ConstValue.ScoresIDGameModeAndroid, values =>
            {
                foreach (var v in values)
                {
                    if (v?.Name == null || !ConstValue.ScoresIDGameModeAndroid.Contains(v.Name)) continue;
                    int value = (int)Math.Clamp(v.Value ?? 0, 0, int.MaxValue);
                    records[v.Name] = Math.Max(value, Record(v.Name));
                    Store.SetInt(StoreKeys.Score(v.Name), value);
                }
                Store.Save();
            });
        }

        public void Logout()
        {
            dataManager.Logout();
            hub.OnLogoutEvent -= Logout;
        }

        /// <summary>A name to show for a row: its display name, else its profile's, else "Player_" and the start of its id.</summary>
        public static string NameFor(string displayName, string profileName, string userID)
        {
            if (!string.IsNullOrEmpty(displayName)) return displayName;
            if (!string.IsNullOrEmpty(profileName)) return profileName;
            var id = userID ?? "";
            return "Player_" + id[..Math.Min(4, id.Length)];
        }

        /// <summary>The main leaderboard of a statistic into the hub's list; a routine of the view that shows it.</summary>
        public IEnumerator GetLeadboardNoFriendCor(string statistic)
        {
            hub.leadboardOnLevelList.Clear();
            while (!hub.IsLoggedIn) yield return null;
            List<LeaderboardEntry> entries = null;
            bool failed = false;
            dataManager.GetLeadboardOnLevel(statistic, MainRows, e => entries = e, () => failed = true);
            while (entries == null && !failed) yield return null;
            if (failed) yield break;

            var rows = entries.Select(e => new LeadboardNoFriendPlayerData
            {
                Name = NameFor(e.DisplayName, e.Profile?.DisplayName, e.PlayerId),
                userID = e.PlayerId,
                position = e.Position + 1,
                score = (int)Math.Clamp(e.Value, 0, int.MaxValue),
                pictureUrl = e.Profile?.AvatarUrl,
            }).ToList();
            if (!rows.Any(r => r.userID == hub.UserID))
            {
                // The player below the first hundred: its own value, and its true place when the backend tells it.
                var own = new LeadboardNoFriendPlayerData
                {
                    userID = hub.UserID,
                    Name = NameFor(hub.DisplayName, null, hub.UserID),
                    pictureUrl = Store.GetString(StoreKeys.LOGIN_AVATAR_URL, ""),
                    position = 1,
                    score = OwnScore(statistic),
                    appended = true,
                };
                bool ranked = false;
                dataManager.GetPlayerRank(statistic, player =>
                {
                    if (player != null) own.truePosition = player.Position + 1;
                    ranked = true;
                });
                // The list does not wait long for the rank: it is only a finer figure.
                for (int frames = 0; !ranked && frames < 60; frames++) yield return null;
                rows.Add(own);
            }
            hub.leadboardOnLevelList.AddRange(rows);
            if (hub.leadboardOnLevelList.Count > 0) hub.LeadboardOnLevelLoaded();
        }

        // The player's value as read at login, else its local best of the statistic's slot.
        int OwnScore(string statistic)
        {
            if (records.TryGetValue(statistic, out var value)) return value;
            int slot = ConstValue.ScoresIDGameModeAndroid.ToList().IndexOf(statistic);
            var data = GameManager.Instance?.GetDataInGame()?.FindDataMode((DataGameMode)slot);
            return data?.bestScore ?? 0;
        }

        /// <summary>The second leaderboard into the hub's list; a routine of the view that shows it.</summary>
        public IEnumerator GetLevelLeadboard()
        {
            hub.leadboardLevelList.Clear();
            while (!hub.IsLoggedIn) yield return null;
            List<LeaderboardEntry> entries = null;
            bool failed = false;
            dataManager.GetLevelLeadboard(SecondStatistic, SecondRows, e => entries = e, () => failed = true);
            while (entries == null && !failed) yield return null;
            AnalyticsLog.Instance?.LeaderboardResult(!failed);
            if (failed) yield break;
            hub.leadboardLevelList.AddRange(entries.Select(e => new LeadboardLevelPlayerData
            {
                Name = NameFor(e.DisplayName, e.Profile?.DisplayName, e.PlayerId),
                userID = e.PlayerId,
                position = e.Position + 1,
                maxLv = (int)Math.Clamp(e.Value, 0, int.MaxValue),
                pictureUrl = e.Profile?.AvatarUrl,
            }));
            if (hub.leadboardLevelList.Count > 0) hub.LevelLeadboardLoaded();
        }
    }
}
