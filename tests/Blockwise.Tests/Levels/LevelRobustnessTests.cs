/*
 * Starts levels from damaged saves and missing or bad files, leaves one straight after its start,
 * and checks second chances and the choice of record for high level numbers. SavedSlot makes the
 * stored text of an attempt, which a test puts in the store under the level's key before the scene
 * is built; starting the level then reads it back. The results are read from the logged errors,
 * the current screen, the board and the store. Where a save and a level file both exist, the save
 * decides the board, and several tests rely on the two being different.
 */
using Ormond.Level;
using Ormond.Level.Items;
using ScreenFrameWork;
using static Blockwise.Tests.Levels.LevelItemTests;
using LevelState = Ormond.Level.GameState;

namespace Blockwise.Tests.Levels;

/// <summary>What a broken record, a broken file or a player leaving at the wrong moment does to a level.</summary>
public class LevelRobustnessTests
{
    /// <summary>
    /// The text keeps its "level 1" line because the replay test below swaps that number for
    /// another.
    /// </summary>
    static readonly string Plain = Level(new[] { "g#######" }, null, "target Gem 1");

    /// <summary>
    /// Starts from an 8-wide collection slot and lets the caller change it, so each broken save
    /// differs from the common form only in what its row names.
    /// </summary>
    static string SavedSlot(Action<DataMode> change)
    {
        var slot = new DataMode
        {
            dataGameMode = DataGameMode.COLLECTION_8X8, mode = GameMode.COLLECTION, width = 8,
            piecesId = new[] { 0, 0, 0, -1 },
        };
        change(slot);
        return SavedRecords.SaveDataMode(new DataInGame { dataGameModes = { slot } }, slot);
    }

    /// <summary>
    /// The first text is cut off and cannot be read at all; the others read well but hold a width
    /// or mode that a level on this board cannot use. The second value is the part of the error
    /// that must name the cause.
    /// </summary>
    public static TheoryData<string, string> BrokenSaves => new()
    {
        { "{\"dataGameModes\":[", "cannot be used" },
        { SavedSlot(s => s.width = 7), "board width 7" },
        { SavedSlot(s => s.width = 12), "board width 12" },
        { SavedSlot(s => s.mode = GameMode.CLASSIC), "mode CLASSIC is no level mode" },
        { SavedSlot(s => s.mode = GameMode.BOMB), "mode BOMB is no level mode" },
        { SavedSlot(s => s.mode = GameMode.HEXA), "mode HEXA is no level mode" },
    };

    [Theory, MemberData(nameof(BrokenSaves))]
    public void ABrokenSavedAttemptIsReportedAndThePlayerLandsHomeWithNothingElseTouched(string saved, string reason)
    {
        // The endless record and the stars of level 2 are bystanders, compared at the end to show
        // that dropping one attempt touches nothing else.
        string endless = SavedRecords.SaveDataInGame(SavedRecords.LoadDataInGame(""));
        using var app = new Screens.AppRig(s =>
        {
            s.SetString(StoreKeys.DataInLevel(1), saved);
            s.SetString(StoreKeys.DATA_IN_GAME, endless);
            s.SetInt("Level.002.StarsCount", 3);
        }).RunToHome();
        // Counted only once the home screen is up, so that keys written during the launch do not
        // blur the comparison below.
        int keys = app.Store.Count;

        app.OpenLevelFromGrid(1);

        // The key and the reason must stand in the same message, so that the log tells which
        // record failed and why.
        Assert.Contains(app.Errors, e => e.Contains(StoreKeys.DataInLevel(1)) && e.Contains(reason));
        Assert.Equal(ScreenIds.Menu, app.Current);
        Assert.False(app.Play.isInGame);
        Assert.False(PopupShowing(PopupIds.GameOver));
        // Only the attempt's own copy is added, kept as it was stored.
        Assert.Equal(keys + 1, app.Store.Count);
        Assert.Equal(saved, app.Store.GetString(StoreKeys.DamagedCopy(StoreKeys.DataInLevel(1), 1)));
        Assert.Equal(endless, app.Store.GetString(StoreKeys.DATA_IN_GAME));
        Assert.Equal(3, app.Store.GetInt("Level.002.StarsCount"));
        // The broken attempt is dropped, so the next press plays the level afresh.
        app.OpenLevelFromGrid(1);
        Assert.Equal(ScreenIds.Game, app.Current);
        Assert.Equal(1, LevelManager.Instance.levelNum);
    }

    static bool PopupShowing(string id) => PopUpFrameWork.PopupManager.instance.GetPopupById(id).isShowing;

    /// <summary>
    /// Level 2 has no file, since only 1 and 99 are written here, and 99 comes from a fixture. Both
    /// must end on the menu with the same message.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(99)]
    public void AMissingOrBrokenLevelFileIsReportedAndThePlayerLandsHome(int level)
    {
        using var rig = new LevelRig().WithLevels((1, Plain), (99, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures", "levels", "level_099.txt"))));
        rig.Store.SetString(StoreKeys.DATA_IN_GAME, "endless games");
        rig.PlayLevel(level);
        Assert.Contains(rig.Errors, e => e.Contains($"level {level} cannot be played"));
        Assert.Equal(ScreenIds.Menu, ScreenManager.Instance.CurrentScreenId);
        Assert.False(rig.Play.isInGame);
        Assert.False(rig.Game.InLevel);
        Assert.Equal("endless games", rig.Store.GetString(StoreKeys.DATA_IN_GAME));
        // A level that failed to start must not leave a record behind, or the next press would try
        // to resume it.
        Assert.False(rig.Store.HasKey(StoreKeys.DataInLevel(level)));
    }

    /// <summary>
    /// An 8x8 board has indices 0 to 63, so blocks 64 and -2 and items 500 and -7 are dropped.
    /// Block 3 is row 0, column 3, the last picture row; the acorn at 9 is row 1, column 1, the row
    /// above it. The empty top row shows that the file's full row was not laid over the save.
    /// </summary>
    [Fact]
    public void SavedCellsAndItemsOffTheBoardAreSkippedAndTheRestComesBack()
    {
        var saved = SavedSlot(s =>
        {
            s.blocksModeIndex = new List<int> { 3, 64, -2 };
            s.itemDetails = new List<BlockItemDetail>
            {
                new() { itemName = LevelItemNames.Gem, itemIndex = 500 },
                new() { itemName = LevelItemNames.Gem, itemIndex = -7 },
                new() { itemName = LevelItemNames.Acorn, itemIndex = 9 },
            };
        });
        using var rig = new LevelRig(s => s.SetString(StoreKeys.DataInLevel(1), saved)).WithLevels((1, Plain)).PlayLevel(1);
        Assert.True(rig.Game.InLevel);
        Assert.Equal("........", rig.Picture()[0]);
        Assert.Equal(".A......", rig.Picture()[6]);
        Assert.Equal("...#....", rig.Picture()[7]);
        Assert.DoesNotContain(rig.Errors, e => e.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void LeavingAtOnceLeavesNoItemBehindOnAnyCell()
    {
        using var rig = new LevelRig().WithLevels((1, Level(new[] { "gfa1s#..", "BB......", "BB......" })));
        // The rig's own PlayLevel would run 0.3 s and let the items appear, so the level is
        // started directly, with no frame run before leaving.
        rig.Progress.CurrentLevel = 1;
        rig.Game.PlayLevel();
        // Gone before the items come back, 0.02 s after the set-up.
        ScreenManager.Instance.Show(ScreenIds.Menu);
        rig.Host.RunFor(0.5f);
        Assert.All(rig.Board.allBlocksInBoard, c => Assert.True(c.BlockItem == null && c.OverlapItem == null));
        // Looks at the pool as well as the cells, since an item could be active on the scene
        // without any cell holding it.
        Assert.DoesNotContain(Ormond.Level.Pool.ObjectPooler.Instance.pooledObjects, p => p.gameObject.activeSelf && p.GetComponent<Item>() != null);
    }

    /// <summary>
    /// True takes the second chance that clears the middle of the board, false the one that only
    /// deals new pieces. The crate, in row 4, goes only in the first case.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSecondChanceKeepsTheItemsStillOnTheBoardAndTheirTargets(bool clearMiddle)
    {
        var text = Level(new[] { "gg......", "........", "........", "##1#####" }, null, "target Gem 4\ntarget Crate 1");
        using var rig = new LevelRig().WithLevels((1, text)).PlayLevel(1);
        int gems = rig.Board.GetItems(LevelItemNames.Gem).Count;
        Assert.Equal(2, gems);
        rig.Play.IsGameOver = true;
        if (clearMiddle) rig.Play.DestroyBlockSecondChance();
        else rig.Play.SecondChanceRefreshPieces();
        rig.Host.RunFor(1.5f);

        // The gems at the top stay; the crate in the middle rows is cleared by the second chance and counts.
        Assert.Equal(2, rig.Board.GetItems(LevelItemNames.Gem).Count);
        Assert.Equal(2, rig.Slot.itemDetails.Count(d => d.itemName == LevelItemNames.Gem));
        Assert.Equal(2, rig.StoredLevel(1).itemDetails.Count(d => d.itemName == LevelItemNames.Gem));
        Assert.Equal(clearMiddle ? 0 : 1, rig.Board.GetItems(LevelItemNames.Crate).Count);
        // Count is what is still to be collected and Targets keeps the order of the file: entry 1
        // is the crate, which falls from 1 to 0 when cleared.
        Assert.Equal(clearMiddle ? 0 : 1, rig.Targets[1].Count);
        Assert.Equal(new[] { "GG......" }, rig.Picture().Take(1));
        // Clearing the top row takes both gems, so the target falls from 4 to 2: the items that
        // stayed still count after the second chance.
        rig.Clear(rig.Row(7), 1f);
        Assert.Equal(2, rig.Targets[0].Count);
    }

    /// <summary>
    /// The file asks for 100 points but the save holds a target of 0, and the save is used. With 50
    /// points a plain comparison would already be a win and a division by the target would have no
    /// result, so the bar must stay at 0 and the level go on.
    /// </summary>
    [Fact]
    public void AScoreSlotWithoutATargetShowsAnEmptyBarAndIsNeverWonByItsScore()
    {
        var text = Level(new[] { "#......." }, null, "mode scoretarget\nscore 100");
        var saved = SavedSlot(s => { s.mode = GameMode.SCORETARGET; s.dataGameMode = DataGameMode.SCORETARGET_8X8; s.targetScore = 0; });
        using var rig = new LevelRig(s => s.SetString(StoreKeys.DataInLevel(1), saved)).WithLevels((1, text)).PlayLevel(1);
        var mode = (ScoreTargetMode)rig.Mode;
        rig.Game.UpdateScore(50);
        rig.Host.RunFor(1f);
        Assert.Equal(0f, mode.fill);
        Assert.Equal(LevelState.Playing, rig.Levels.GameState);
    }

    /// <summary>
    /// From 91 on, records 6 to 89 repeat in a cycle of 84: 91 gives 6, 174 gives 6 + 83 = 89, and
    /// 175 starts again at 6. For 1000, 909 % 84 is 69, so record 75 is played.
    /// </summary>
    [Theory]
    [InlineData(90, 90)]
    [InlineData(91, 6)]
    [InlineData(92, 7)]
    [InlineData(174, 89)]
    [InlineData(175, 6)]
    [InlineData(1000, 6 + (1000 - 91) % 84)]
    public void LevelsAboveTheAuthoredOnesReplayOneRecordEachTime(int level, int record)
    {
        Assert.Equal(record, LevelManager.RecordNumber(level, LevelGameManager.TOTAL_LEVELS));
        using var rig = new LevelRig().WithLevels((record, Plain.Replace("level 1", $"level {record}")));
        // Loaded twice, because a repeat must choose the same record. The manager keeps the number
        // asked for, while the record keeps its own.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            Assert.True(rig.Levels.LoadLevel(level, 0));
            Assert.Equal((level, record), (rig.Levels.levelNum, rig.Levels.level.num));
        }
    }

    /// <summary>
    /// No file exists for level 4, yet the load succeeds: with type 7 the record in place is kept,
    /// and only the state and the count of plays change.
    /// </summary>
    [Fact]
    public void ALoadOfAnotherTypeKeepsThePreviousRecordAndPrepares()
    {
        using var rig = new LevelRig().WithLevels((1, Plain)).PlayLevel(1);
        var record = rig.Levels.level;
        int times = rig.Levels.playTimes;
        Assert.True(rig.Levels.LoadLevel(4, 7));
        Assert.Same(record, rig.Levels.level);
        Assert.Equal((LevelState.Prepare, times + 1), (rig.Levels.GameState, rig.Levels.playTimes));
    }
}
