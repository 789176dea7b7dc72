using Blockwise.Engine;
using ScreenFrameWork;

namespace Pexar.Server.Network
{
    /// <summary>Login and the backend's data service. Until the backend is in, it stays silent.</summary>
    public class NetworkManager : SingletonComponent<NetworkManager>
    {
        public bool IsLoggedIn => false;

        /// <summary>Sends a player statistic (a best score) to the backend; dropped while offline.</summary>
        public void SetPlayerScore(string statisticName, int value) { }
    }
}
