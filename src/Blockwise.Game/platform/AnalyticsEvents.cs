/// <summary>
/// Every analytics event the game logs, with its parameters. Each event has a method here that takes its
/// values typed and adds the common ones (version, region, local time, network state, device id) itself, so
/// a call cannot misspell an event or a parameter or leave one out. The event and parameter texts are what
/// the reports are built on: never change one. Log an event only through its method.
/// </summary>
public static class AnalyticsEvents
{
    // ---- event names ----

    public const string CLASSIC_START = "classic_start";
    public const string CLASSIC_END = "classic_end";
    /// <summary>The logger's standard level events; the adventure level's end is logged under <see cref="LEVEL_END"/>.</summary>
    public const string LEVEL_START = "level_start";
    public const string LEVEL_END = "level_end";
    public const string DAILY_LEVEL_START = "daily_level_start";
    public const string DAILY_LEVEL_END = "daily_level_end";
    public const string AD_BREAK = "ad_break";
    public const string TABBAR_SWITCH = "tabbar_switch";
    public const string MENU_OPEN_LEVEL = "Menu_OpenLevel";
    public const string DAILY_PLAY = "daily_play";
    public const string SHOW_DAILYPOP = "show_dailypop";
    public const string BACK_HOME = "back_home";
    public const string GAMEOVER_INTER = "gameover_inter";
    public const string GAMEOVER_TO_DAILY = "gameover_to_daily";
    public const string GAMEOVER_TO_LEVEL = "gameover_to_level";
    public const string REPLAY = "replay";
    public const string REPLAY_SETTING = "replay_setting";
    public const string APP_RATE = "app_rate";
    public const string TUTORIAL_COMPLETION = "tutorial_completion";
    public const string USE_BOOSTER = "use_booster";
    public const string GET_BOOSTER_AD = "get_booster_ad";
    public const string EFFECT_BOOSTER = "effect_booster";
    public const string USE_MAGNETIC = "use_magnetic";
    public const string GET_MAGNETIC = "get_magnetic";
    public const string SECOND_CHANCE_CLICK = "second_chance_click";
    public const string GIFT_CLICK = "gift_click";
    public const string GIFT_GET = "gift_get";
    public const string GIFT_GET_ADS = "gift_get_ads";
    public const string GIFTBOXCLOSE_INTER = "giftboxclose_inter";
    public const string INTER_AD_PRIMARY = "inter_ad_primary";
    public const string INTER_AD_SECONDARY = "inter_ad_secondary";
    public const string REWARDED_AD_PRIMARY = "rewarded_ad_primary";
    public const string REWARDED_AD_SECONDARY = "rewarded_ad_secondary";
    public const string PRIMARY_LOAD_FAILED = "primary_load_failed";
    public const string SECONDARY_INTER_FAILED = "secondary_inter_failed";
    public const string SECONDARY_REWARD_FAILED = "secondary_reward_failed";
    public const string NICKNAME_SUBMIT = "nickname_submit";
    public const string NICKNAME_GIVEUP = "nickname_giveup";
    public const string SHOW_LEADERBOARD = "show_leaderboard";
    /// <summary>Whether the second leaderboard arrived ("success" 1) or its request failed (0).</summary>
    public const string LEADERBOARD_RESULT = "leaderboard_result";
    public const string LEVELWIN_INTER = "levelwin_inter";
    public const string LEVEL_END_HOME = "level_end_home";
    public const string LEVEL_END_NEXT = "level_end_next";
    public const string LEVEL_FAILED_INTER = "level_failed_inter";
    public const string REPLAY_LEVEL = "replay_level";
    public const string GRIDE_OPEN_LEVEL = "gride_OpenLevel";
    public const string JIGSAW_START = "jigsaw__start";
    public const string JIGSAW_FINISH = "jigsaw_finish";
    public const string JIGSAW_FINISH_INTER = "jigsawfinish_inter";
    /// <summary>The social SDK's standard app event of a finished game (not an analytics event).</summary>
    public const string LEVEL_ACHIEVED = "level_achieved";

    // ---- the endless game and levels ----

    public static void ClassicStart(this AnalyticsLog log, GameMode mode, int booster0, int booster4) =>
        log.LogEvent(CLASSIC_START,
            (AnalyticsParam.LEVEL_NAME, mode.ToString()),
            (AnalyticsParam.BOOSTER0, booster0),
            (AnalyticsParam.BOOSTER4, booster4),
            Version(log), NetworkState(log), Region(log), LongTime(log));

    public static void ClassicEnd(this AnalyticsLog log, GameMode mode, int currentScore, int bestScore) =>
        log.LogEvent(CLASSIC_END,
            (AnalyticsParam.LEVEL_NAME, mode.ToString()),
            (AnalyticsParam.CURRENTSCORE, currentScore),
            (AnalyticsParam.BESTSCORE, bestScore),
            Version(log), Region(log), ShortTime(log));

    /// <summary>The end of a level: the daily level's own event, or the logger's standard one for an adventure level.</summary>
    public static void LevelEnd(this AnalyticsLog log, bool daily, int level, int times, bool success, int dailyFinishTotal) =>
        log.LogEvent(daily ? DAILY_LEVEL_END : LEVEL_END,
            (AnalyticsParam.LEVEL_NAME, level),
            Version(log),
            (AnalyticsParam.TIMES, times),
            (AnalyticsParam.SUCCESS, success ? 1 : 0),
            (AnalyticsParam.DAILY_FINISH_TOTAL, dailyFinishTotal),
            Region(log), ShortTime(log));

    /// <summary>An adventure level starts: its mode, two booster counts and the map's current level.</summary>
    public static void LevelStart(this AnalyticsLog log, GameMode mode, int booster0, int booster4, int level) =>
        log.LogEvent(LEVEL_START,
            (AnalyticsParam.LEVEL_NAME, mode.ToString()),
            (AnalyticsParam.BOOSTER0, booster0),
            (AnalyticsParam.BOOSTER4, booster4),
            (AnalyticsParam.LEVEL, level),
            Version(log), NetworkState(log), Region(log), LongTime(log));

    /// <summary>Today's daily level starts: as an adventure level does, with the days won this month.</summary>
    public static void DailyLevelStart(this AnalyticsLog log, GameMode mode, int booster0, int booster4, int level, int finished) =>
        log.LogEvent(DAILY_LEVEL_START,
            (AnalyticsParam.LEVEL_NAME, mode.ToString()),
            (AnalyticsParam.BOOSTER0, booster0),
            (AnalyticsParam.BOOSTER4, booster4),
            (AnalyticsParam.LEVEL, level),
            (AnalyticsParam.FINISHED, finished),
            Version(log), NetworkState(log), Region(log), LongTime(log));

    /// <summary>A won level is followed by an interstitial that can show.</summary>
    public static void LevelWinInter(this AnalyticsLog log) => log.LogEvent(LEVELWIN_INTER);

    /// <summary>Home (<see cref="LEVEL_END_HOME"/>) or the next level (<see cref="LEVEL_END_NEXT"/>) from a level's end.</summary>
    public static void LevelEndHome(this AnalyticsLog log, int level) => LevelMove(log, LEVEL_END_HOME, level);
    public static void LevelEndNext(this AnalyticsLog log, int level) => LevelMove(log, LEVEL_END_NEXT, level);

    static void LevelMove(AnalyticsLog log, string name, int level) =>
        log.LogEvent(name, (AnalyticsParam.LEVEL_NAME, level), Version(log), Region(log), ShortTime(log));

    /// <summary>A failed level asks for an interstitial that can show: normal (0) or daily (1), and the attempt.</summary>
    public static void LevelFailedInter(this AnalyticsLog log, int levelType, int times) =>
        log.LogEvent(LEVEL_FAILED_INTER, (AnalyticsParam.LEVEL_TYPE, levelType), (AnalyticsParam.TIMES, times));

    /// <summary>Replay from the failed popup: normal (0) or daily (1), and the record's number.</summary>
    public static void ReplayLevel(this AnalyticsLog log, int levelType, int level) =>
        log.LogEvent(REPLAY_LEVEL, (AnalyticsParam.LEVEL_TYPE, levelType), (AnalyticsParam.LEVEL, level));

    // ---- the level grid and the jigsaw ----

    /// <summary>A level opened from the level grid.</summary>
    public static void GridOpenLevel(this AnalyticsLog log) => log.LogEvent(GRIDE_OPEN_LEVEL);

    /// <summary>A jigsaw started: its number (from 1).</summary>
    public static void JigsawStart(this AnalyticsLog log, int number) =>
        log.LogEvent(JIGSAW_START, (AnalyticsParam.LEVEL_NAME, number), Version(log), (AnalyticsParam.SUCCESS, 1), Region(log), ShortTime(log));

    /// <summary>A jigsaw finished: its number (from 1).</summary>
    public static void JigsawFinish(this AnalyticsLog log, int number) =>
        log.LogEvent(JIGSAW_FINISH, (AnalyticsParam.LEVEL_NAME, number), Version(log), Region(log), ShortTime(log));

    /// <summary>A finished jigsaw is followed by an interstitial that can show.</summary>
    public static void JigsawFinishInter(this AnalyticsLog log) => log.LogEvent(JIGSAW_FINISH_INTER);

    public static void AdBreak(this AnalyticsLog log, int currentScore, int adBreakScore) =>
        log.LogEvent(AD_BREAK,
            Version(log),
            (AnalyticsParam.CUR_SCORE, currentScore),
            (AnalyticsParam.ADBREAK_SCORE, adBreakScore),
            Region(log), LongTime(log));

    public static void TutorialCompletion(this AnalyticsLog log) => log.LogEvent(TUTORIAL_COMPLETION);

    // ---- the online profile and leaderboards ----

    public static void NicknameSubmit(this AnalyticsLog log) => log.LogEvent(NICKNAME_SUBMIT);
    public static void NicknameGiveup(this AnalyticsLog log) => log.LogEvent(NICKNAME_GIVEUP);
    public static void ShowLeaderboard(this AnalyticsLog log) => log.LogEvent(SHOW_LEADERBOARD);
    public static void LeaderboardResult(this AnalyticsLog log, bool success) =>
        log.LogEvent(LEADERBOARD_RESULT, (AnalyticsParam.SUCCESS, success ? 1 : 0));

    // ---- home, tab bar and menu popups ----

    public static void TabbarSwitch(this AnalyticsLog log, int index) =>
        log.LogEvent(TABBAR_SWITCH, Version(log), (AnalyticsParam.INDEX, index), Region(log), ShortTime(log));

    public static void MenuOpenLevel(this AnalyticsLog log) => log.LogEvent(MENU_OPEN_LEVEL);
    public static void DailyPlay(this AnalyticsLog log) => log.LogEvent(DAILY_PLAY);
    /// <summary>The home screen's daily button opens the daily popup.</summary>
    public static void ShowDailyPop(this AnalyticsLog log) => log.LogEvent(SHOW_DAILYPOP);
    public static void BackHome(this AnalyticsLog log) => log.LogEvent(BACK_HOME);
    public static void GameOverInter(this AnalyticsLog log) => log.LogEvent(GAMEOVER_INTER);
    public static void GameOverToDaily(this AnalyticsLog log) => log.LogEvent(GAMEOVER_TO_DAILY);
    public static void GameOverToLevel(this AnalyticsLog log) => log.LogEvent(GAMEOVER_TO_LEVEL);
    public static void Replay(this AnalyticsLog log) => log.LogEvent(REPLAY);
    public static void ReplaySetting(this AnalyticsLog log) => log.LogEvent(REPLAY_SETTING);

    public static void AppRate(this AnalyticsLog log, double rate) =>
        log.LogEvent(APP_RATE, (AnalyticsParam.RATE, rate), Version(log), Region(log), ShortTime(log));

    // ---- boosters, magnet, second chance, gifts ----

    /// <summary>A booster button pressed (its index under the board).</summary>
    public static void UseBooster(this AnalyticsLog log, int index) => log.LogEvent(USE_BOOSTER, (AnalyticsParam.BOOSTER, index));
    public static void GetBoosterAd(this AnalyticsLog log, int index) => log.LogEvent(GET_BOOSTER_AD, (AnalyticsParam.BOOSTER, index));
    /// <summary>An armed booster acting on a tapped cell: the booster is logged by its type's name.</summary>
    public static void EffectBooster(this AnalyticsLog log, BoosterType type) => log.LogEvent(EFFECT_BOOSTER, (AnalyticsParam.BOOSTER, type.ToString()));
    public static void UseMagnetic(this AnalyticsLog log) => log.LogEvent(USE_MAGNETIC);
    public static void GetMagnetic(this AnalyticsLog log) => log.LogEvent(GET_MAGNETIC);
    public static void SecondChanceClick(this AnalyticsLog log) => log.LogEvent(SECOND_CHANCE_CLICK);
    public static void GiftClick(this AnalyticsLog log) => log.LogEvent(GIFT_CLICK);
    /// <summary>A gift taken (<see cref="GiftGet"/>) or taken with an ad (<see cref="GiftGetAds"/>): the booster index it holds.</summary>
    public static void GiftGet(this AnalyticsLog log, int booster) => log.LogEvent(GIFT_GET, (AnalyticsParam.BOOSTER, booster));
    public static void GiftGetAds(this AnalyticsLog log, int booster) => log.LogEvent(GIFT_GET_ADS, (AnalyticsParam.BOOSTER, booster));
    public static void GiftBoxCloseInter(this AnalyticsLog log) => log.LogEvent(GIFTBOXCLOSE_INTER);

    // ---- advertising ----

    /// <summary>An interstitial (or a rewarded ad) shown by the primary or the secondary network.</summary>
    public static void InterstitialShown(this AnalyticsLog log, bool primary) => AdShown(log, primary ? INTER_AD_PRIMARY : INTER_AD_SECONDARY);
    public static void RewardedShown(this AnalyticsLog log, bool primary) => AdShown(log, primary ? REWARDED_AD_PRIMARY : REWARDED_AD_SECONDARY);

    static void AdShown(AnalyticsLog log, string name) =>
        log.LogEvent(name, Version(log), NetworkState(log), Uuid(log), Region(log), LongTime(log));

    public static void PrimaryLoadFailed(this AnalyticsLog log, int errorCode) =>
        log.LogEvent(PRIMARY_LOAD_FAILED, Version(log), (AnalyticsParam.ERROR, errorCode), Uuid(log), Region(log), LongTime(log));

    /// <summary>The secondary network's interstitial (or rewarded ad) failed to load: the error kind's name.</summary>
    public static void SecondaryInterFailed(this AnalyticsLog log, string reason) => log.LogEvent(SECONDARY_INTER_FAILED, (AnalyticsParam.REASON, reason));
    public static void SecondaryRewardFailed(this AnalyticsLog log, string reason) => log.LogEvent(SECONDARY_REWARD_FAILED, (AnalyticsParam.REASON, reason));

    // ---- the social SDK ----

    /// <summary>The social SDK's level-achieved app event: the value and its one parameter are both the level.</summary>
    public static void LevelAchieved(this SocialSdk sdk, int level) =>
        sdk.LogAppEvent(LEVEL_ACHIEVED, level, new Dictionary<string, object> { [AnalyticsParam.LEVEL] = level });

    // ---- the common parameters ----

    static (string, object) Version(AnalyticsLog log) => (AnalyticsParam.VERSION, log.scene.Platform.Version);
    static (string, object) Region(AnalyticsLog log) => (AnalyticsParam.REGION, log.scene.Platform.RegionName);
    static (string, object) NetworkState(AnalyticsLog log) => (AnalyticsParam.NETWORK_STATE, log.scene.Platform.IsNetworkReachable ? 1 : 0);
    static (string, object) Uuid(AnalyticsLog log) => (AnalyticsParam.UUID, log.scene.Platform.DeviceId);
    static (string, object) LongTime(AnalyticsLog log) => (AnalyticsParam.LOCAL_TIME, log.scene.Platform.LocalTimeLong(log.scene.Clock.Now));
    static (string, object) ShortTime(AnalyticsLog log) => (AnalyticsParam.LOCAL_TIME, log.scene.Platform.LocalTimeShort(log.scene.Clock.Now));
}

/// <summary>The parameter names of the events above.</summary>
public static class AnalyticsParam
{
    /// <summary>The logger's standard level-name parameter.</summary>
    public const string LEVEL_NAME = "level_name";
    public const string LEVEL = "level";
    /// <summary>0 for an adventure level, 1 for the daily level.</summary>
    public const string LEVEL_TYPE = "level_type";
    public const string VERSION = "version";
    public const string REGION = "region";
    public const string LOCAL_TIME = "local_time";
    public const string NETWORK_STATE = "network_state";
    public const string UUID = "uuid";
    public const string BOOSTER = "booster";
    public const string BOOSTER0 = "booster0";
    public const string BOOSTER4 = "booster4";
    public const string CURRENTSCORE = "currentscore";
    public const string BESTSCORE = "bestscore";
    public const string TIMES = "times";
    public const string SUCCESS = "success";
    public const string DAILY_FINISH_TOTAL = "daily_finish_total";
    /// <summary>The days of the month whose daily challenge is won.</summary>
    public const string FINISHED = "finished";
    public const string CUR_SCORE = "cur_score";
    public const string ADBREAK_SCORE = "adbreak_score";
    public const string INDEX = "index";
    public const string RATE = "rate";
    public const string ERROR = "error";
    public const string REASON = "reason";
}
