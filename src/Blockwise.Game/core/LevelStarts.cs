using Blockwise.Engine;
using Ormond.Level;
using ScreenFrameWork;

/// <summary>
/// How the flow controller starts an adventure level or today's daily level: the level's record and its saved
/// attempt are loaded in the order the level controller needs, the start is logged, and the game begins on the
/// level's slot; a level that cannot be played is reported in the log and the player lands home.
/// </summary>
public sealed class LevelStarts
{
    readonly GameManager game;

    public LevelStarts(GameManager game) => this.game = game;

    Scene Scene => game.scene;

    public void Play(bool daily)
    {
        var levels = LevelGameManager.Instance;
        if (levels == null || LevelManager.Instance == null)
        {
            Scene.Log.Error(daily ? "no level controller in the scene; the daily level cannot start" : "no level controller in the scene; the level cannot start");
            return;
        }
        // A level's attempt keeps its level, whatever a win does to the last level reached meanwhile; the daily
        // level is today's day of the month.
        int level = daily ? Scene.Clock.Now.Day : levels.Progress.CurrentLevel;
        if (!daily) levels.Progress.CurrentLevel = level;
        game.SetInLevel(true);
        game.TutorialMode = false;
        if (!Load(level, (int)(daily ? LevelType.DailyChallenge : LevelType.Normal)))
        {
            LeaveBroken();
            return;
        }
        LogStart(daily);
        levels.StartLevel(level);
        game.BeginLevelGame();
    }

    /// <summary>Loads a level's record and its saved attempt; false when either cannot be used (the reason is logged).</summary>
    public bool Load(int level, int type)
    {
        var levels = LevelManager.Instance;
        game.dataInGame = new DataInGame();
        string text = game.Slots.ReadLevelText(level, type);
        if (levels == null || !levels.LoadLevel(level, type))
        {
            Scene.Log.Error($"level {level} cannot be played: its record is missing or broken");
            return false;
        }
        if (!string.IsNullOrEmpty(text))
        {
            var attempt = game.Slots.ReadLevelAttempt(level, type, text);
            if (attempt == null) return false;
            game.dataInGame = attempt;
        }
        var root = game.dataInGame;
        bool fresh = root.dataGameModes.Count == 0 || root.dataGameModes[0].width == 0;
        if (fresh)
        {
            root = game.dataInGame = new DataInGame();
            levels.UpdateDataInGame(root);
        }
        var slot = root.dataGameModes.Count > 0 ? root.dataGameModes[0] : null;
        if (slot == null)
        {
            Scene.Log.Error($"level {level}: no slot could be built from its record");
            return false;
        }
        levels.PrepareTargets(slot);
        game.gameMode = slot.mode;
        game.SetLevelGameMode(slot.width == GameManager.BOARD_10X10 ? 1 : 0);
        return true;
    }

    void LeaveBroken()
    {
        game.SetInLevel(false);
        game.HideAllBoard();
        var screens = ScreenManager.Instance;
        if (screens != null && screens.CurrentScreenId != ScreenIds.Menu)
        {
            var tabs = Tabbar.Instance;
            if (tabs != null) tabs.SwitchScreen(GameOverPopup.HOME_TAB);
            else screens.Show(ScreenIds.Menu);
        }
    }

    void LogStart(bool daily)
    {
        var boosters = BoosterManager.Instance;
        int first = boosters?.GetBoosterCount(0) ?? 0, fifth = boosters?.GetBoosterCount(4) ?? 0;
        if (daily)
            AnalyticsLog.Instance?.DailyLevelStart(game.gameMode, first, fifth, game.CurrentMapLevel, DailyChallengeManager.Instance?.GetFinishedDays() ?? 0);
        else
            AnalyticsLog.Instance?.LevelStart(game.gameMode, first, fifth, game.CurrentMapLevel);
    }
}
