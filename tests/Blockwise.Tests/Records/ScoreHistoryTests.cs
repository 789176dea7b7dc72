/*
 * Checks the score history from the end of a game to the chart that draws it. Some tests play and
 * lose games in a SceneRig and read the text left in the KeyValueStore; others use ScoreHistory
 * directly or open the chart in an AppRig. A restart is played out by building a second rig on the
 * same store, so only what was written there survives. Scores are kept per DataGameMode slot, and
 * a slot also counts the games played.
 */
using Blockwise.Tests.Core;
using Blockwise.Tests.Screens;

namespace Blockwise.Tests.Records;

/// <summary>The score history: written as each endless game ends, kept across starts, bounded, and robust to damage.</summary>
public class ScoreHistoryTests
{
    /// <summary>Plays an endless game to the given score and loses it, as the board's game-over routine ends it.</summary>
    static void LoseWith(SceneRig rig, int score)
    {
        // UpdateScore adds to the score, so the difference is passed. A game standing at 40 that
        // should end at 90 gets 50.
        rig.Game.UpdateScore(score - rig.Game.currentScore);
        rig.Playing.IsGameOver = true;
        rig.Game.GameOver();
        rig.Host.RunFor(0.5f);
        rig.GameOverPopup.Hide(false);
        // Starts a new game, so that LoseWith can be called again straight away on the same rig.
        rig.Game.ReplayGame();
        rig.Host.RunFor(0.3f);
    }

    /// <summary>
    /// Starts the classic game with classicBoard 1, whose scores go to the CLASSIC_10X10 slot; the
    /// tests look there. Passing a store used before acts as a restart.
    /// </summary>
    static SceneRig Classic9(KeyValueStore store = null)
    {
        var rig = new SceneRig(store: store);
        rig.Game.classicBoard = 1;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        return rig;
    }

    /// <summary>
    /// Reads the saved text afresh instead of asking the running book, so it shows what a later
    /// start would find. A missing key reads as empty text, which gives an empty history.
    /// </summary>
    static ScoreHistory Stored(KeyValueStore store) => ScoreHistory.Read(store.GetString(StoreKeys.SCORE_HISTORY, ""), new RecordRepairs());

    [Fact]
    public void ThreeGamesLeaveThreeScoresInOrderThatOutliveARestart()
    {
        var store = KeyValueStore.InMemory();
        var rig = Classic9(store);
        foreach (int score in new[] { 50, 200, 120 }) LoseWith(rig, score);
        rig.Host.RunFrames(1);
        Assert.Equal(new[] { 50, 200, 120 }, Stored(store).Latest(DataGameMode.CLASSIC_10X10, 30));
        Assert.Equal(3, Stored(store).Played(DataGameMode.CLASSIC_10X10));
        // The other board size must stay empty, which shows that a game is filed under its own
        // slot.
        Assert.Empty(Stored(store).Latest(DataGameMode.CLASSIC_8X8, 30));

        var again = Classic9(store);
        Assert.Equal(new[] { 50, 200, 120 }, ScoreHistoryBook.Instance.History.Latest(DataGameMode.CLASSIC_10X10, 30));
        // A game after the restart must be added behind the loaded scores, not start a new list.
        LoseWith(again, 75);
        again.Host.RunFrames(1);
        Assert.Equal(new[] { 50, 200, 120, 75 }, Stored(store).Latest(DataGameMode.CLASSIC_10X10, 30));
        Assert.Empty(again.Errors);
    }

    [Fact]
    public void EachSlotKeepsItsLatestHundredAndCountsEveryGame()
    {
        var history = new ScoreHistory();
        // Thirty games more than a slot keeps: scores 1 to 30 drop out and 31 to 130 stay, while
        // the count of games still reaches 130. The latest 30 are then 101 to 130, oldest first.
        for (int i = 1; i <= 130; i++) history.Add(DataGameMode.HEXA, i);
        history.Add(DataGameMode.TIME_8X8, 9);
        Assert.Equal(Enumerable.Range(31, 100), history.Find(DataGameMode.HEXA).scores);
        Assert.Equal(130, history.Played(DataGameMode.HEXA));
        Assert.Equal(Enumerable.Range(101, 30), history.Latest(DataGameMode.HEXA, 30));
        Assert.Equal(new[] { 9 }, history.Latest(DataGameMode.TIME_8X8, 30));
        // Writing and reading back must give the same scores in the same order.
        var back = ScoreHistory.Read(history.Write(), new RecordRepairs());
        Assert.Equal(history.Find(DataGameMode.HEXA).scores, back.Find(DataGameMode.HEXA).scores);
    }

    /// <summary>
    /// Each row holds the stored text, the scores expected in the CLASSIC_10X10 slot, which the
    /// texts call slot 1, and the expected count of games.
    /// </summary>
    public static TheoryData<string, int[], int> Damaged => new()
    {
        // Not a record at all: the history starts empty.
        { "%%% not json", new int[0], 0 },
        { "", new int[0], 0 },
        // Cut short inside the second slot: the first is kept whole.
        { "{\"slots\":[{\"slot\":1,\"played\":4,\"scores\":[10,20,30,40]},{\"slot\":6,\"played\":2,\"sco", new[] { 10, 20, 30, 40 }, 4 },
        // Scores below zero read as nought; a count below the scores kept is raised to them.
        { "{\"slots\":[{\"slot\":1,\"played\":1,\"scores\":[-5,7]}]}", new[] { 0, 7 }, 2 },
        // A slot that is no slot, and one given twice: the unknown one goes, the first of the two stays.
        { "{\"slots\":[{\"slot\":77,\"played\":1,\"scores\":[1]},{\"slot\":1,\"played\":1,\"scores\":[5]},{\"slot\":1,\"played\":1,\"scores\":[6]}]}", new[] { 5 }, 1 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedHistoryKeepsWhatCanBeReadAndTouchesNoOtherKey(string stored, int[] scores, int played)
    {
        var store = KeyValueStore.InMemory();
        var rig = Classic9(store);
        // Leaves an unfinished game at 40 points in the store; it must come back intact although
        // the history beside it is damaged.
        rig.Game.UpdateScore(40);
        rig.Host.RunFrames(1);
        // Overwrites only the history, after the first rig has saved its records and before the
        // second one loads them.
        store.SetString(StoreKeys.SCORE_HISTORY, stored);
        string[] texts = { StoreKeys.DATA_IN_GAME, StoreKeys.GAME_SETTING, ScoreManager.DATETIME_LAST_PLAY };
        var others = texts.ToDictionary(k => k, k => store.GetString(k));
        // Kept as a number in the store, so it is read and compared apart from the text keys.
        int year = store.GetInt(ScoreManager.SCORE_YEAR_LAST_PLAY);

        var again = Classic9(store);
        var history = ScoreHistoryBook.Instance.History;
        again.Host.RunFrames(1);
        Assert.Equal(scores, history.Latest(DataGameMode.CLASSIC_10X10, 30));
        Assert.Equal(played, history.Played(DataGameMode.CLASSIC_10X10));
        foreach (var (key, value) in others) Assert.Equal(value, store.GetString(key));
        Assert.Equal(year, store.GetInt(ScoreManager.SCORE_YEAR_LAST_PLAY));
        Assert.Equal(40, again.Game.currentScore);
        // What was stored is kept as it was, beside the repaired history.
        if (stored.Length > 0) Assert.Equal(stored, store.GetString(StoreKeys.DamagedCopy(StoreKeys.SCORE_HISTORY, 1)));
        // The repaired history must still accept games: the restored 40 points are raised to 90,
        // and that score joins those that could be read.
        LoseWith(again, 90);
        again.Host.RunFrames(1);
        Assert.Equal(scores.Append(90), Stored(store).Latest(DataGameMode.CLASSIC_10X10, 30));
    }

    [Fact]
    public void TheChartShowsTheLatestGamesOfTheHomeChoiceWithTheBestInGoldAndTheAverage()
    {
        using var app = new AppRig(store =>
        {
            var history = new ScoreHistory();
            foreach (int s in new[] { 50, 200, 120 }) history.Add(DataGameMode.CLASSIC_10X10, s);
            // Scores 0 to 440 in steps of ten, more games than the chart shows at once.
            for (int i = 0; i < 45; i++) history.Add(DataGameMode.HEXA, i * 10);
            store.SetString(StoreKeys.SCORE_HISTORY, history.Write());
        }).RunToHome();
        app.Press(app.Tab(0));
        var chart = Scene.Current.FindObjectOfType<ScoreHistoryChart>();
        Assert.True(chart.gameObject.activeInHierarchy);
        Assert.Equal(DataGameMode.CLASSIC_10X10, chart.Slot);
        Assert.Equal(new[] { 50, 200, 120 }, chart.Shown);
        Assert.Equal(3, chart.bars.Count(b => b.gameObject.activeSelf));
        // Bars count from 0, so the best score, 200, is bar 1.
        Assert.Equal(1, chart.BestBar);
        Assert.Equal(chart.bestColor, chart.bars[1].color);
        Assert.Equal(chart.barColor, chart.bars[0].color);
        // The best score fills the full height and the others are scaled to it: 50 of 200 gives a
        // quarter.
        Assert.Equal(chart.area.size.Y, chart.bars[1].rectTransform.sizeDelta.Y, 1);
        Assert.Equal(chart.area.size.Y * 50 / 200, chart.bars[0].rectTransform.sizeDelta.Y, 1);
        Assert.Equal("avg 123", chart.averageText.text);
        // The line stands at the exact mean, 370 / 3 or about 123.3, while the label shows it as
        // 123.
        Assert.Equal(chart.area.size.Y * (370f / 3) / 200, chart.averageLine.rectTransform.anchoredPosition.Y, 1);
        Assert.Equal("3 games played", chart.playedText.text);
        Assert.False(chart.emptyText.gameObject.activeSelf);

        // The hexagonal game chosen at home: its latest 30 of 45.
        app.Press(app.Tab(1));
        app.Press(app.Row(GameMode.HEXA).button);
        // Returning to the chart's tab must make the same chart object take up the new choice.
        app.Press(app.Tab(0));
        Assert.Equal(DataGameMode.HEXA, chart.Slot);
        Assert.Equal(Enumerable.Range(15, 30).Select(i => i * 10), chart.Shown);
        // The scores rise with each game, so the best of the 30 shown, 440, is the last bar. The
        // count of games still says 45, not 30.
        Assert.Equal(29, chart.BestBar);
        Assert.Equal("45 games played", chart.playedText.text);
    }
}
