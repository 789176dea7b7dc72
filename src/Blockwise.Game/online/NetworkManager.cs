using Blockwise.Engine;
using ScreenFrameWork;

namespace Pexar.Server.Network
{
    /// <summary>
    /// The online hub: the login state and the profile (nickname, avatar), mirrored in the store; the online
    /// events the views listen to; the login and data services; and the last fetched leaderboards.
    /// </summary>
    public class NetworkManager : SingletonComponent<NetworkManager>
    {
        public static NetworkManager THIS => Instance;

        /// <summary>The backend title id.</summary>
        public string titleId = BackendSettings.GameTitle;

        bool isLoggedIn;
        string userID;
        string displayName = "";
        string avatarUrl = "";

        /// <summary>The last fetched main leaderboard and second leaderboard.</summary>
        public readonly List<LeadboardNoFriendPlayerData> leadboardOnLevelList = new();
        public readonly List<LeadboardLevelPlayerData> leadboardLevelList = new();

        public ILoginManager loginManger;
        public NetworkDataManager dataManager;
        public IBackend backend;

        public event Action OnLoginEvent, OnLogoutEvent, OnPlayerNameUpdated, OnLevelLeadboardLoaded, OnLeadboardOnLevelLoaded;
        /// <summary>The backend refused the nickname, or the request failed.</summary>
        public event Action OnPlayerNameFailed;

        public override void Awake()
        {
            if (instance != null && instance != this && !instance.IsDestroyed)
            {
                Destroy(gameObject);
                return;
            }
            instance = this;
            backend = (scene.TryGetService<BackendSettings>() ?? new BackendSettings()).Create(scene);
            if (string.IsNullOrEmpty(backend.TitleId)) backend.TitleId = titleId;
            loginManger = new BackendLoginManager(this);
            dataManager = new NetworkDataManager(this);
            // Until the login brings the profile, the one this device last had (so the views do not ask
            // again for a nickname the player already chose); another account clears it (see UserID).
            displayName = Store.GetString(StoreKeys.LOGIN_NICK_NAME, "");
            avatarUrl = Store.GetString(StoreKeys.LOGIN_AVATAR_URL, "");
        }

        KeyValueStore Store => scene.Store();

        /// <summary>Setting it raises the login event when true and the logout event when false, changed or not.</summary>
        public bool IsLoggedIn
        {
            get => isLoggedIn;
            set
            {
                isLoggedIn = value;
                if (value) OnLoginEvent?.Invoke();
                else OnLogoutEvent?.Invoke();
            }
        }

        /// <summary>The backend player id; a different account than the stored one clears the online profile first.</summary>
        public string UserID
        {
            get => userID;
            set
            {
                var stored = Store.GetString(StoreKeys.USER_ID, "");
                // Another account on this device: only what belonged to the old one goes; all progress stays.
                if (!string.IsNullOrEmpty(stored) && stored != value) ForgetProfile();
                userID = value;
                Store.SetString(StoreKeys.USER_ID, value ?? "");
                Store.Save();
            }
        }

        public string DisplayName
        {
            get => displayName;
            set
            {
                displayName = value ?? "";
                Store.SetString(StoreKeys.LOGIN_NICK_NAME, displayName);
                Store.Save();
            }
        }

        public string AvatarUrl
        {
            get => avatarUrl;
            set
            {
                avatarUrl = value ?? "";
                Store.SetString(StoreKeys.LOGIN_AVATAR_URL, avatarUrl);
                Store.Save();
            }
        }

        void ForgetProfile()
        {
            foreach (var key in StoreKeys.OnlineKeys()) Store.DeleteKey(key);
            displayName = avatarUrl = "";
            dataManager?.ForgetRecords();
            leadboardOnLevelList.Clear();
            leadboardLevelList.Clear();
        }

        public void Login() => loginManger.Login(titleId);
        public void Logout() => loginManger.Logout();
        public void UpdateName(string userName) => loginManger.UpdateName(userName);
        public void UpdateAvatarUrl(string url) => loginManger.UpdateAvatarUrl(url);
        public bool IsYou(string id) => loginManger.IsYou(id);

        /// <summary>Sends a best score as a player statistic (see <see cref="NetworkDataManager.SetPlayerScore"/>).</summary>
        public void SetPlayerScore(string statisticName, int value) => dataManager.SetPlayerScore(statisticName, value);

        public void LevelLeadboardLoaded() => OnLevelLeadboardLoaded?.Invoke();
        public void LeadboardOnLevelLoaded() => OnLeadboardOnLevelLoaded?.Invoke();
        public void PlayerNameUpdated() => OnPlayerNameUpdated?.Invoke();
        public void PlayerNameFailed() => OnPlayerNameFailed?.Invoke();
    }
}
