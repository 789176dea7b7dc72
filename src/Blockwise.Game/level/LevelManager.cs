using Blockwise.Engine;
using ScreenFrameWork;

namespace Ormond.Level
{
    /// <summary>The level controller's state.</summary>
    public enum GameState { Map, PrepareGame, Playing, PreWinAnimations, Win, GameOver, PreFailed, Pause }

    /// <summary>The adventure levels. Until they are in, there is no level: attempts 0, never about to win.</summary>
    public class LevelManager : SingletonComponent<LevelManager>
    {
        public int playTimes;
        public int currentLevel = 1;
        /// <summary>0 for an adventure level, 1 for the daily level.</summary>
        public int levelType;
        public GameState gameStatus = GameState.Map;

        public bool IsPreWin => gameStatus == GameState.PreWinAnimations;
    }
}
