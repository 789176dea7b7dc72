/// <summary>The analytics events of the adventure levels and the daily challenge, with the parameters each carries.</summary>
public static class AnalyticsEvents
{
    /// <summary>A won level is followed by an interstitial that can show. No parameters.</summary>
    public const string LevelWinInter = "levelwin_inter";
    /// <summary>Home from a level's end: level, "version", "region", "local_time".</summary>
    public const string LevelEndHome = "level_end_home";
    /// <summary>Next from the win popup: level, "version", "region", "local_time".</summary>
    public const string LevelEndNext = "level_end_next";
    /// <summary>A failed level asks for an interstitial that can show: "level_type", "times".</summary>
    public const string LevelFailedInter = "level_failed_inter";
    /// <summary>Replay from the failed popup: "level_type", "level".</summary>
    public const string ReplayLevel = "replay_level";
    /// <summary>The daily level's start and end (the adventure levels use the logger's standard ones).</summary>
    public const string DailyLevelStart = "daily_level_start";
    public const string DailyLevelEnd = "daily_level_end";
    /// <summary>Play on a daily panel, or the home screen's daily entry: no parameters.</summary>
    public const string DailyPlay = "daily_play";
    /// <summary>The home screen's daily button opens the daily popup: no parameters.</summary>
    public const string ShowDailyPop = "show_dailypop";
    /// <summary>The game-over popup's daily button: no parameters.</summary>
    public const string GameOverToDaily = "gameover_to_daily";
    /// <summary>The home screen's level button: no parameters.</summary>
    public const string MenuOpenLevel = "Menu_OpenLevel";
}
