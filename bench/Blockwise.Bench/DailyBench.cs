/*
 * Times the switch to the daily tab in one headless scene, from the SwitchScreen call until the
 * panel's day toggles are generated. Run seeds a store, builds the scene without starting a game,
 * then alternates between the daily and home tabs 300 times. The first 50 openings only warm up;
 * the other 250 give the median, p95 and average allocation.
 */
using System.Diagnostics;
using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>Opening the daily tab: a new panel from its template, its 42 day cells and weekday row, and the milestone track.</summary>
public static class DailyBench
{
    const float Step = 1f / 60f;

    public static void Run()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(StoreKeys.PRIVACY_AGREE, 1);
        // The passed days share a month with the manual clock below, which stands at 23 December
        // 2026.
        foreach (int day in new[] { 1, 2, 4, 7, 9 }) store.SetInt(StoreKeys.DailyChallengePassed(new DateTime(2026, 12, day)), 1);
        var host = new HeadlessHost(new SceneOptions { RandomSeed = 11, Clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0)) }, scene =>
        {
            scene.UseStore(store);
            GameSceneBuilder.Build(scene, new GameLaunch { startGame = false, skipTutorial = true });
        });
        host.RunFor(0.5f);
        var tabs = Tabbar.Instance;
        var daily = (DailyScreen)ScreenManager.Instance.GetScreenById(ScreenIds.Daily);

        var times = new List<double>();
        long allocated = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < 300; i++)
        {
            // The press switches the tab; the panel's calendar and track are built before its first frame.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            tabs.SwitchScreen(Tabbar.DAILY_TAB);
            while (daily.dailyPanel == null || !daily.dailyPanel.datePicker.m_dayTogglesGenerated) host.Scene.Tick(Step);
            sw.Stop();
            if (i >= 50)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
                // The counter covers this thread alone, so allocations made on other threads are
                // not in the figure.
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
            tabs.SwitchScreen(GameOverPopup.HOME_TAB);
            host.RunFor(0.5f);
        }
        // The percentiles are read by index, so the list must be sorted: of 250 samples, 125 is
        // the median and 237 the p95.
        times.Sort();
        Console.WriteLine($"opening the daily tab (panel, 42 cells, track; update work): median {times[times.Count / 2]:0.000} ms, " +
                          $"p95 {times[(int)(times.Count * 0.95)]:0.000} ms, {allocated / times.Count / 1024} KB allocated (target < 3 ms)");
        Scene.Current = null;
    }
}
