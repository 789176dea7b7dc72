using System.Globalization;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Records;

public class ScoreRecordTests
{
    /// <summary>A scene holding only the score records, on a memory store and a clock the test moves.</summary>
    sealed class Records
    {
        public readonly HeadlessHost Host;
        public readonly ManualClock Clock = new(new DateTime(2024, 3, 5, 18, 30, 0));
        public readonly KeyValueStore Store = KeyValueStore.InMemory();
        readonly ScoreManager scores;

        public Records()
        {
            Host = new HeadlessHost(new SceneOptions { Clock = Clock }, scene =>
            {
                scene.UseStore(Store);
                new GameObject("ScoreManager").AddComponent<ScoreManager>();
            });
            Host.RunFrames(1);
            scores = ScoreManager.Instance;
        }

        ScoreManager Scores
        {
            get { Scene.Current = Host.Scene; return scores; }
        }

        /// <summary>An update on the given day (late in the evening, so a time of day cannot matter).</summary>
        public Records Play(string day, int best)
        {
            On(day);
            Scores.UpdateScore(best);
            return this;
        }

        public Records On(string day)
        {
            Clock.Now = DateTime.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture).AddHours(23).AddMinutes(59);
            return this;
        }

        /// <summary>Year, month, week and today as the leaderboard reads them.</summary>
        public (int year, int month, int week, int today) Read()
        {
            var s = Scores;
            return (s.GetScoreYear(), s.GetScoreMonth(), s.GetScoreWeek(), s.GetScoreToday());
        }

        public int Best => Scores.GetScoreBest();
        public string LastPlay => Store.GetString(ScoreManager.DATETIME_LAST_PLAY, null);
    }

    // ---- updating ----

    [Fact]
    public void NothingStoredReadsZeroEverywhere()
    {
        var r = new Records();
        Assert.Equal((0, 0, 0, 0), r.Read());
        Assert.Equal(0, r.Best);
        Assert.Null(r.LastPlay);
    }

    [Fact]
    public void TheFirstUpdateSetsOnlyTheYearRecordAndStoresTheDay()
    {
        // 1900 lies in another year: only the year record is set.
        var r = new Records().Play("2024-03-05", 120);
        Assert.Equal("2024-03-05", r.LastPlay);
        Assert.Equal(120, r.Store.GetInt(ScoreManager.SCORE_YEAR_LAST_PLAY));
        Assert.False(r.Store.HasKey(ScoreManager.SCORE_MONTH_LAST_PLAY));
        Assert.Equal((120, 0, 0, 0), r.Read());
    }

    [Fact]
    public void ASecondUpdateOnTheSameDayRaisesEveryRecordAndALowerOneChangesNothing()
    {
        var r = new Records().Play("2024-03-05", 120).Play("2024-03-05", 130);
        Assert.Equal((130, 130, 130, 130), r.Read());
        r.Play("2024-03-05", 90);
        Assert.Equal((130, 130, 130, 130), r.Read());
    }

    [Fact]
    public void ANewMonthSetsMonthWeekAndDayToTheBestScore()
    {
        var r = new Records().Play("2024-03-05", 120).Play("2024-04-02", 150);
        Assert.Equal((150, 150, 150, 150), r.Read());
        Assert.Equal("2024-04-02", r.LastPlay);
    }

    [Fact]
    public void ANewMonthSetsTheRecordsEvenToALowerScore()
    {
        // The 9x9 best in March, the 8x8 best (lower) in April: April's records start from it.
        var r = new Records().Play("2024-03-05", 500).Play("2024-03-05", 500).Play("2024-04-02", 80);
        Assert.Equal((500, 80, 80, 80), r.Read());
    }

    [Fact]
    public void TheFirstUpdateOfANewWeekLeavesTheWeekAndDayRecordsAndTheNextRaisesThem()
    {
        // Tuesday 5th and Wednesday 6th: one week. Monday 11th starts the next one.
        var r = new Records().Play("2024-03-05", 100).Play("2024-03-06", 200);
        Assert.Equal((200, 200, 200, 0), r.Read()); // the day record was left on the new day
        r.Play("2024-03-06", 200);
        Assert.Equal((200, 200, 200, 200), r.Read());

        r.Play("2024-03-11", 250);
        Assert.Equal(250, r.Store.GetInt(ScoreManager.SCORE_YEAR_LAST_PLAY));
        Assert.Equal(250, r.Store.GetInt(ScoreManager.SCORE_MONTH_LAST_PLAY));
        Assert.Equal(200, r.Store.GetInt(ScoreManager.SCORE_WEEK_LAST_PLAY));
        Assert.Equal(200, r.Store.GetInt(ScoreManager.SCORE_TODAY_LAST_PLAY));
        Assert.Equal("2024-03-11", r.LastPlay);

        r.Play("2024-03-11", 260);
        Assert.Equal((260, 260, 260, 260), r.Read());
    }

    [Theory]
    // Last play on the week's Monday, updates later that week: the Monday belongs to the week.
    [InlineData("2024-03-11", "2024-03-17", true)]
    [InlineData("2024-03-11", "2024-03-13", true)]
    // Last play on a Sunday, update on the next day (Monday): a new week.
    [InlineData("2024-03-10", "2024-03-11", false)]
    [InlineData("2024-03-17", "2024-03-18", false)]
    public void TheWeekRecordIsRaisedOnlyWhenTheLastPlayLiesInTheCurrentWeek(string last, string next, bool raised)
    {
        var r = new Records().Play("2024-03-01", 10).Play("2024-03-01", 10);
        r.Play(last, 40);
        int weekBefore = r.Store.GetInt(ScoreManager.SCORE_WEEK_LAST_PLAY);
        r.Play(next, 70);
        Assert.Equal(raised ? 70 : weekBefore, r.Store.GetInt(ScoreManager.SCORE_WEEK_LAST_PLAY));
        Assert.Equal(70, r.Store.GetInt(ScoreManager.SCORE_MONTH_LAST_PLAY));
    }

    [Fact]
    public void ANewYearSetsTheYearRecordAndLeavesTheOthersAsTheyWere()
    {
        var r = new Records().Play("2024-12-02", 300).Play("2024-12-02", 300);
        r.Play("2025-01-08", 150);
        Assert.Equal(150, r.Store.GetInt(ScoreManager.SCORE_YEAR_LAST_PLAY));
        Assert.Equal(300, r.Store.GetInt(ScoreManager.SCORE_MONTH_LAST_PLAY));
        Assert.Equal(300, r.Store.GetInt(ScoreManager.SCORE_WEEK_LAST_PLAY));
        Assert.Equal(300, r.Store.GetInt(ScoreManager.SCORE_TODAY_LAST_PLAY));
        Assert.Equal("2025-01-08", r.LastPlay);
        Assert.Equal(150, r.Read().year);
    }

    [Fact]
    public void TheDateIsStoredInTheCalendarFormWhateverTheCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture with another calendar and other digits must not leak into the stored text.
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            var r = new Records().Play("2024-03-05", 120).Play("2024-03-05", 130);
            Assert.Equal("2024-03-05", r.LastPlay);
            Assert.Equal((130, 130, 130, 130), r.Read());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    // ---- reading ----

    [Theory]
    // The records of a play on Tuesday 2024-03-05 as read on later days.
    [InlineData("2024-03-05", 500, 400, 300, 200)]
    [InlineData("2024-03-06", 500, 400, 300, 0)]   // the next day, same week
    [InlineData("2024-03-10", 500, 400, 300, 0)]   // Sunday closes the week
    [InlineData("2024-03-11", 500, 400, 0, 0)]     // the next Monday
    [InlineData("2024-05-05", 500, 0, 0, 0)]       // a month passed without a play
    [InlineData("2025-03-05", 0, 0, 0, 0)]         // a year passed
    [InlineData("2024-03-04", 500, 400, 300, 0)]   // the Monday before (a clock set back) is in the same week
    public void EachRecordReadsZeroOnceItsPeriodHasPassed(string day, int year, int month, int week, int today)
    {
        var r = new Records();
        r.Store.SetString(ScoreManager.DATETIME_LAST_PLAY, "2024-03-05");
        r.Store.SetInt(ScoreManager.SCORE_YEAR_LAST_PLAY, 500);
        r.Store.SetInt(ScoreManager.SCORE_MONTH_LAST_PLAY, 400);
        r.Store.SetInt(ScoreManager.SCORE_WEEK_LAST_PLAY, 300);
        r.Store.SetInt(ScoreManager.SCORE_TODAY_LAST_PLAY, 200);
        r.On(day);
        Assert.Equal((year, month, week, today), r.Read());
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2024-13-40")]
    [InlineData("05/03/2024")]
    public void ALastPlayDateThatDoesNotParseCountsAsLongAgo(string stored)
    {
        var r = new Records();
        r.Store.SetString(ScoreManager.DATETIME_LAST_PLAY, stored);
        r.Store.SetInt(ScoreManager.SCORE_YEAR_LAST_PLAY, 900);
        r.Store.SetInt(ScoreManager.SCORE_MONTH_LAST_PLAY, 900);
        r.On("2024-03-05");
        Assert.Equal((0, 0, 0, 0), r.Read());
        r.Play("2024-03-05", 120);
        Assert.Equal(120, r.Read().year);
        Assert.Equal(900, r.Store.GetInt(ScoreManager.SCORE_MONTH_LAST_PLAY));
        Assert.Equal("2024-03-05", r.LastPlay);
    }

    [Fact]
    public void ARecordStoredWithTheWrongTypeReadsAsZeroAndIsRewritten()
    {
        var r = new Records().Play("2024-03-05", 100);
        r.Store.SetString(ScoreManager.SCORE_YEAR_LAST_PLAY, "lots");
        Assert.Equal(0, r.Read().year);
        r.Play("2024-03-05", 110);
        Assert.Equal(110, r.Read().year);
    }

    [Fact]
    public void TheBestScoreIsThatOfTheNineByNineClassicGame()
    {
        var r = new Records();
        SceneRig.SeedSlot(r.Store, DataGameMode.CLASSIC_8X8, s => s.bestScore = 4000);
        SceneRig.SeedSlot(r.Store, DataGameMode.CLASSIC_10X10, s => s.bestScore = 777);
        Assert.Equal(777, r.Best);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"dataGameModes\":[],\"jsonGameMode\":\"[]\"}")]
    public void TheBestScoreOfADamagedOrEmptyRecordIsZero(string stored)
    {
        var r = new Records();
        r.Store.SetString(StoreKeys.DATA_IN_GAME, stored);
        Assert.Equal(0, r.Best);
    }

    // ---- fed by the flow controller ----

    [Theory]
    [InlineData(GameMode.CLASSIC, true)]
    [InlineData(GameMode.TIME, false)]
    public void TheClassicGameFeedsTheRecordsWithTheSlotsBestScore(GameMode mode, bool fed)
    {
        var store = KeyValueStore.InMemory();
        SceneRig.SeedSlot(store, DataGameMode.CLASSIC_10X10, s => s.bestScore = 300);
        SceneRig.SeedSlot(store, DataGameMode.TIME_10X10, s => s.bestScore = 300);
        using var game = new GameFixture(new GameLaunch { mode = mode, board = BoardType.Classic_10x10 }, store,
            now: new DateTime(2024, 3, 5, 12, 0, 0));
        var scores = ScoreManager.Instance;
        if (!fed)
        {
            game.Game.UpdateScore(40);
            Assert.False(store.HasKey(ScoreManager.DATETIME_LAST_PLAY));
            return;
        }

        // The start of the game fed the best score once (a first play: year only).
        Assert.Equal("2024-03-05", store.GetString(ScoreManager.DATETIME_LAST_PLAY));
        Assert.Equal(300, scores.GetScoreYear());
        game.Game.UpdateScore(40);
        Assert.Equal(300, scores.GetScoreToday()); // the best score, not the 40 points of the game
        game.Game.UpdateScore(280);
        Assert.Equal((320, 320, 320, 320), (scores.GetScoreYear(), scores.GetScoreMonth(), scores.GetScoreWeek(), scores.GetScoreToday()));
        Assert.Equal(320, scores.GetScoreBest());
    }
}
