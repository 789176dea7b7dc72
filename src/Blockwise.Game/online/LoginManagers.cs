using Blockwise.Engine;
using Blockwise.Protocol;

namespace Pexar.Server.Network
{
    /// <summary>The login service of the online hub.</summary>
    public interface ILoginManager
    {
        void LoginWithSocialToken(string accessToken, string titleId);
        void Login(string titleId);
        void Logout();
        void UpdateName(string userName);
        void UpdateAvatarUrl(string url);
        bool IsYou(string id);
    }

    /// <summary>
    /// Logs in with the device id on the backend (login-or-create, the profile asked for in the same call)
    /// and sends the nickname and the avatar. Failures are silent and change nothing.
    /// </summary>
    public sealed class BackendLoginManager : ILoginManager
    {
        readonly NetworkManager hub;
        string lastPlayerId;

        public BackendLoginManager(NetworkManager hub) => this.hub = hub;

        IBackend Backend => hub.backend;
        KeyValueStore Store => hub.scene.Store();

        // This game has no social login.
        public void LoginWithSocialToken(string accessToken, string titleId) { }

        public void Login(string titleId)
        {
            if (string.IsNullOrEmpty(Backend.TitleId)) Backend.TitleId = titleId;
            // Always login-or-create: a server that lost the account makes a new one rather than refuse the device.
            Backend.LoginWithCustomId(hub.scene.Platform.DeviceId, createAccount: true, getPlayerProfile: true, login =>
            {
                if (hub.IsDestroyed || string.IsNullOrEmpty(login.PlayerId)) return;
                lastPlayerId = login.PlayerId;
                hub.UserID = login.PlayerId;
                if (login.NewlyCreated)
                {
                    Store.SetInt(StoreKeys.BACKEND_CREATED_ACCOUNT, 1);
                    Store.Save();
                }
                if (!string.IsNullOrEmpty(login.Profile?.DisplayName)) hub.DisplayName = login.Profile.DisplayName;
                if (!string.IsNullOrEmpty(login.Profile?.AvatarUrl)) hub.AvatarUrl = login.Profile.AvatarUrl;
                hub.IsLoggedIn = true;
            }, _ => { });
        }

        public void Logout() => hub.IsLoggedIn = false;

        /// <summary>Sends a nickname, checked first as the server checks it; the hub says whether it was taken.</summary>
        public void UpdateName(string userName)
        {
            if (userName == null) return;
            var name = DisplayNameRule.Normalise(userName, out _);
            if (name == null)
            {
                hub.PlayerNameFailed();
                return;
            }
            Backend.UpdateDisplayName(name, accepted =>
            {
                if (hub.IsDestroyed) return;
                hub.DisplayName = accepted;
                hub.PlayerNameUpdated();
            }, _ =>
            {
                if (!hub.IsDestroyed) hub.PlayerNameFailed();
            });
        }

        public void UpdateAvatarUrl(string url)
        {
            if (url == null) return;
            Backend.UpdateAvatarUrl(url, () =>
            {
                if (!hub.IsDestroyed) hub.AvatarUrl = url;
            }, _ => { });
        }

        public bool IsYou(string id) => id != null && id == lastPlayerId;
    }

    /// <summary>
    /// Logs in once per run by itself, before its first frame, and sends the nickname and avatar the
    /// nickname popup chose whenever a login event comes.
    /// </summary>
    public class DeviceLoginManager : ScreenFrameWork.SingletonComponent<DeviceLoginManager>
    {
        public static DeviceLoginManager THIS => Instance;

        /// <summary>What the next login event sends; none until the nickname popup fills them.</summary>
        public string nickName, avatarId;
        public bool loginOnce;

        public override void Awake()
        {
            if (instance != null && instance != this && !instance.IsDestroyed)
            {
                Destroy(gameObject);
                return;
            }
            instance = this;
        }

        public override void OnEnable()
        {
            if (NetworkManager.THIS is not { } hub) return;
            hub.OnLoginEvent += GetUserName;
            hub.OnLoginEvent += GetPicture;
        }

        public override void OnDisable()
        {
            if (NetworkManager.THIS is not { } hub) return;
            hub.OnLoginEvent -= GetUserName;
            hub.OnLoginEvent -= GetPicture;
        }

        public override void Start() => CallLogin();

        public void CallLogin()
        {
            if (loginOnce) return;
            loginOnce = true;
            NetworkManager.THIS?.Login();
        }

        public void GetUserName() => NetworkManager.THIS?.UpdateName(nickName);

        public void GetPicture() => NetworkManager.THIS?.UpdateAvatarUrl(avatarId);
    }
}
