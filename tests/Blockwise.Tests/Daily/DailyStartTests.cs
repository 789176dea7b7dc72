/*
 * Launches the game headless with the daily start options, over a store in memory and a clock
 * fixed in November 2026, then checks the level opened, the won days written to the store and the
 * daily tab that Back returns to.
 */
using Ormond.Level;
using ScreenFrameWork;

namespace Blockwise.Tests.Daily;

/// <summary>The desktop's daily options reach the game: a tab after the launch, today's level, won days for a look.</summary>
public class DailyStartTests
{
    [Fact]
    public void TheDailyOptionsOpenTodaysLevelOverTheDailyTabWithTheNamedDaysWon()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(StoreKeys.PRIVACY_AGREE, 1);
        store.SetString(StoreKeys.GAME_SETTING, SavedRecords.SaveSetting(new GameSetting { tutorialClassic = false, tutorialHexa = false }));
        var options = new GameStartOptions { daily = true, tab = ScreenIds.Daily, dailyWon = new List<int> { 1, 2, 31 }, analyticsNow = true };
        var host = new HeadlessHost(new SceneOptions { RandomSeed = 3, Clock = new ManualClock(new DateTime(2026, 11, 23, 10, 0, 0)) }, scene =>
        {
            scene.UseStore(store);
            GameBootstrap.Build(scene, options);
        });
        // Scene.Current is static, so it is cleared even when an assertion fails; otherwise this
        // scene would still be set when the next test begins.
        try
        {
            Assert.True(host.RunUntil(() => PlayingManager.Instance.isInGame && SceneLoadingPage.Instance.Finished, 4f));
            Assert.True(GameManager.Instance.IsDailyLevel);
            // The clock stands at the 23rd, and the daily level takes its number from the day of
            // the month.
            Assert.Equal(23, LevelManager.Instance.levelNum);
            // November has no 31st: that day is left alone.
            Assert.Equal(new[] { 1, 1, 0 }, new[] { 1, 2, 30 }.Select(d => store.GetInt(StoreKeys.DailyChallengePassed(new DateTime(2026, 11, d)))));
            // The key is spelled out by hand because new DateTime(2026, 11, 31) would throw before
            // the store could be asked.
            Assert.False(store.HasKey(StoreKeys.DAILY_CHALLENGE_PASSED + "2026-11-31"));

            host.PressBack();
            host.RunFor(0.6f);
            Assert.Equal(ScreenIds.Daily, ScreenManager.Instance.CurrentScreenId);
            var panel = ((DailyScreen)ScreenManager.Instance.GetScreenById(ScreenIds.Daily)).dailyPanel;
            Assert.Equal("2 days won in November", panel.wonText.text);
        }
        finally { Scene.Current = null; }
    }
}
