/*
 * Feeds each row of Events to one theory, so every row runs as its own test case. A row holds a
 * call on AnalyticsLog, the event text that call must produce and the parameter names it must
 * carry. The test builds a scene holding just that component, makes the call, and reads the result
 * back from the component's Events list. A new event method is covered only once it has a row
 * here.
 */
namespace Blockwise.Tests.Names;

/// <summary>
/// What each event method puts on the wire: the event's text and its parameters, in order. Reports are
/// built on these texts, so a renamed event or a parameter lost or swapped is a fault even when the game plays on.
/// </summary>
public class AnalyticsEventTests
{
    /// <summary>
    /// Short names for the parameters that many rows share. The texts are written out here rather
    /// than taken from AnalyticsParam, so changing a constant there does not change what these rows
    /// expect.
    /// </summary>
    const string V = "version", R = "region", T = "local_time", N = "network_state", U = "uuid";

    /// <summary>
    /// The tuple type on the array gives the lambdas their delegate type, and the Select lays each
    /// row out in the order of the test's arguments. Where a bool picks the event, both values have
    /// a row: LevelEnd with false expects "level_end", with true "daily_level_end".
    /// </summary>
    public static IEnumerable<object[]> Events() => new (Action<AnalyticsLog> log, string name, string[] parameters)[]
    {
        (l => l.ClassicStart(GameMode.TIME, 2, 3), "classic_start", new[] { "level_name", "booster0", "booster4", V, N, R, T }),
        (l => l.ClassicEnd(GameMode.BOMB, 10, 20), "classic_end", new[] { "level_name", "currentscore", "bestscore", V, R, T }),
        (l => l.LevelEnd(false, 6, 2, false, 1), "level_end", new[] { "level_name", V, "times", "success", "daily_finish_total", R, T }),
        (l => l.LevelEnd(true, 23, 1, false, 4), "daily_level_end", new[] { "level_name", V, "times", "success", "daily_finish_total", R, T }),
        (l => l.AdBreak(700, 650), "ad_break", new[] { V, "cur_score", "adbreak_score", R, T }),
        (l => l.TabbarSwitch(2), "tabbar_switch", new[] { V, "index", R, T }),
        (l => l.AppRate(4.5), "app_rate", new[] { "rate", V, R, T }),
        (l => l.UseBooster(1), "use_booster", new[] { "booster" }),
        (l => l.GetBoosterAd(4), "get_booster_ad", new[] { "booster" }),
        (l => l.EffectBooster(BoosterType.ONE_VERTICAL), "effect_booster", new[] { "booster" }),
        (l => l.GiftGet(0), "gift_get", new[] { "booster" }),
        (l => l.GiftGetAds(1), "gift_get_ads", new[] { "booster" }),
        (l => l.InterstitialShown(true), "inter_ad_primary", new[] { V, N, U, R, T }),
        (l => l.InterstitialShown(false), "inter_ad_secondary", new[] { V, N, U, R, T }),
        (l => l.RewardedShown(true), "rewarded_ad_primary", new[] { V, N, U, R, T }),
        (l => l.RewardedShown(false), "rewarded_ad_secondary", new[] { V, N, U, R, T }),
        (l => l.PrimaryLoadFailed(3), "primary_load_failed", new[] { V, "error", U, R, T }),
        (l => l.SecondaryInterFailed("NO_FILL"), "secondary_inter_failed", new[] { "reason" }),
        (l => l.SecondaryRewardFailed("NO_FILL"), "secondary_reward_failed", new[] { "reason" }),
        (l => l.TutorialCompletion(), "tutorial_completion", Array.Empty<string>()),
        (l => l.MenuOpenLevel(), "Menu_OpenLevel", Array.Empty<string>()),
        (l => l.DailyPlay(), "daily_play", Array.Empty<string>()),
        (l => l.BackHome(), "back_home", Array.Empty<string>()),
        (l => l.GameOverInter(), "gameover_inter", Array.Empty<string>()),
        (l => l.GameOverToDaily(), "gameover_to_daily", Array.Empty<string>()),
        (l => l.GameOverToLevel(), "gameover_to_level", Array.Empty<string>()),
        (l => l.Replay(), "replay", Array.Empty<string>()),
        (l => l.ReplaySetting(), "replay_setting", Array.Empty<string>()),
        (l => l.UseMagnetic(), "use_magnetic", Array.Empty<string>()),
        (l => l.GetMagnetic(), "get_magnetic", Array.Empty<string>()),
        (l => l.SecondChanceClick(), "second_chance_click", Array.Empty<string>()),
        (l => l.GiftClick(), "gift_click", Array.Empty<string>()),
        (l => l.GiftBoxCloseInter(), "giftboxclose_inter", Array.Empty<string>()),
    }.Select(e => new object[] { e.log, e.name, e.parameters });

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventGoesOutUnderItsTextWithItsParametersInOrder(Action<AnalyticsLog> log, string name, string[] parameters)
    {
        // A new host for each row, so events logged by one case cannot be counted in another.
        var host = new HeadlessHost(new SceneOptions(), _ => new GameObject("Analytics").AddComponent<AnalyticsLog>());
        var analytics = host.Scene.FindObjectOfType<AnalyticsLog>();
        log(analytics);
        // Fails when the call logs nothing and also when it logs more than one event.
        var logged = Assert.Single(analytics.Events);
        Assert.Equal(name, logged.Name);
        // Compares names position by position: for LevelEnd, "version" must come second, before
        // "times". A row with an empty array demands an event without parameters.
        Assert.Equal(parameters, logged.Parameters.Keys);
        // Values are checked only for not being null, so the numbers passed in the rows are not
        // compared. With no parameters this passes.
        Assert.All(logged.Parameters.Values, Assert.NotNull);
    }
}
