using Ormond.Level;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.LevelCheck;

/// <summary>How one attempt ended.</summary>
public enum TrialEnd { Won, Lost, OutOfTime, Broken }

/// <summary>One seeded attempt at a level by the bot.</summary>
public sealed class TrialResult
{
    public TrialEnd end;
    public int placements;
    public int score;
    /// <summary>Game time the attempt took, in seconds.</summary>
    public double seconds;
    /// <summary>Errors the game logged during the attempt.</summary>
    public List<string> errors = new();
    public bool Won => end == TrialEnd.Won;
}

/// <summary>
/// Plays one attempt: the whole game scene on the headless host with an in-memory store and no ads (so no
/// second chance), the level started as a tap on the level map starts it (a daily level as the daily tab
/// starts it, on a day of that number), and the bot playing through the pointer until the level is won (its
/// pre-win state) or lost (the failed popup), or the game time runs out.
/// </summary>
public static class LevelTrial
{
    /// <summary>Game time an attempt may take before it counts as not won.</summary>
    public const float TIME_LIMIT = 900f;
    static readonly DateTime Start = new(2026, 12, 23, 10, 0, 0);
    // A month of 31 days: its day n plays daily level n.
    static readonly DateTime DailyMonth = new(2027, 1, 1, 10, 0, 0);

    /// <summary>Plays adventure level <paramref name="number"/>, or the daily level of that day.</summary>
    public static TrialResult Play(int number, int seed, LevelType type = LevelType.Normal, float timeLimit = TIME_LIMIT)
    {
        bool daily = type == LevelType.DailyChallenge;
        var result = new TrialResult();
        var store = KeyValueStore.InMemory();
        store.SetInt(StoreKeys.PRIVACY_AGREE, 1);
        AutoPlayer bot = null;
        var host = new HeadlessHost(new SceneOptions
        {
            RandomSeed = seed,
            Clock = new ManualClock((daily ? DailyMonth.AddDays(number - 1) : Start).AddMinutes(seed)),
            LogSink = (level, text) => { if (level >= LogLevel.Error) result.errors.Add(text); },
        }, scene =>
        {
            scene.UseStore(store);
            GameSceneBuilder.Build(scene, new GameLaunch { startGame = false, skipTutorial = true, analyticsDelay = 0f });
            PieceManager.Instance.SetRandom(new Random(seed));
            bot = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
            bot.replayOnGameOver = false;
        });
        try
        {
            // Every component starts on the first frame; then the level starts as the level map or the daily tab starts it.
            host.RunFrames(1);
            if (daily) GameManager.Instance.PlayDailyLevel();
            else
            {
                LevelGameManager.Instance.Progress.CurrentLevel = number;
                GameManager.Instance.PlayLevel();
            }
            host.RunFrames(1);
            var game = GameManager.Instance;
            var controller = LevelManager.Instance;
            var failed = PopupManager.instance.GetPopupById(PopupIds.LevelFailed);
            if (!game.InLevel || controller.level == null)
            {
                result.end = TrialEnd.Broken;
                return result;
            }
            double begin = host.Scene.time.unscaledTimeAsDouble;
            bool over = host.RunUntil(() => controller.IsPreWin || failed.isShowing || !game.InLevel, timeLimit);
            result.seconds = host.Scene.time.unscaledTimeAsDouble - begin;
            result.end = !over ? TrialEnd.OutOfTime : controller.IsPreWin ? TrialEnd.Won : game.InLevel ? TrialEnd.Lost : TrialEnd.Broken;
            result.placements = bot.placements;
            result.score = game.GetCurrentDataMode()?.currentScore ?? 0;
            return result;
        }
        finally
        {
            Scene.Current = null;
        }
    }
}
