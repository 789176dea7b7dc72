/*
 * Loads levels from text into a LevelRig and checks what reaches the saved slot, the targets, the
 * headers and the game state. WithLevels supplies the level texts and PlayLevel starts one, so
 * anything a level refers to, such as an added target definition, has to be in place before
 * PlayLevel. Score and clears are then driven directly, and game time is run where a change of
 * state takes a while. Tests about resuming share one store between two rigs.
 */
using Ormond.Level;
using ScreenFrameWork;
using static Blockwise.Tests.Levels.LevelItemTests;
using LevelState = Ormond.Level.GameState;

namespace Blockwise.Tests.Levels;

/// <summary>How a record becomes a saved slot and target descriptions, and how a level comes into play.</summary>
public class LevelDataTests
{
    [Fact]
    public void AFreshSlotIsBuiltFromTheRecord()
    {
        using var rig = new LevelRig();
        rig.Levels.levelContent = LevelFileTests.Fixtures;
        rig.PlayLevel(1);
        var slot = rig.Slot;
        const int n = 9;
        // Saved cells are numbered row by row over the level's own width of 9, so (7, 1) is 7 * 9
        // + 1 = 64.
        int At(int row, int column) => row * n + column;

        Assert.Equal((DataGameMode.COLLECTION_10X10, GameMode.COLLECTION, 9, 0), (slot.dataGameMode, slot.mode, slot.width, slot.bestScore));
        // The first piece is named by the record and looked up by template name, so the test does
        // not depend on its place in the set; -1 marks a slot without a piece.
        Assert.Equal(new[] { PieceTemplateBuilder.LoadSet(null, false).FindIndex(t => t.name == "square2"), -1 },
            new[] { slot.piecesId[0], slot.piecesId[3] });
        // The record leaves this piece to chance, so only its range can be checked; both ends are
        // allowed.
        Assert.InRange(slot.piecesId[1], 0, LevelManager.MAX_RANDOM_PIECE);

        // Blocks, the anchors of items and the blocks under ice are the occupied cells; a box only by its anchor.
        var expected = new[] { At(0, 0), At(0, 1), At(0, 2), At(0, 3), At(0, 4), At(2, 0), At(2, 1), At(2, 2), At(2, 3), At(2, 4), At(2, 5), At(2, 6), At(2, 7),
            At(4, 2), At(4, 3), At(4, 4), At(6, 5), At(7, 1) };
        Assert.Equal(expected.OrderBy(i => i), slot.blocksModeIndex.OrderBy(i => i));

        // Single throws when a cell has no record or more than one, so each lookup also proves
        // that the cell has exactly one.
        BlockItemDetail D(int index) => slot.itemDetails.Single(d => d.itemIndex == index);
        // The box is 2 by 2 but has its one record, with its size, at the anchor cell.
        Assert.Equal((LevelItemNames.Box, 2, 2, 4), (D(At(7, 1)).itemName, D(At(7, 1)).itemWidth, D(At(7, 1)).itemHeight, D(At(7, 1)).step));
        Assert.Equal((LevelItemNames.Snail, 2), (D(At(6, 5)).itemName, D(At(6, 5)).step));
        Assert.Equal(new[] { 1, 2, 3 }, new[] { D(At(4, 2)), D(At(4, 3)), D(At(4, 4)) }.Select(d => d.layer));
        // Ice over a block lies on a plain block; ice over an item shares the item's record.
        Assert.Equal((LevelItemNames.BaseBlock, LevelItemNames.Ice, 1), (D(At(2, 1)).itemName, D(At(2, 1)).overlayItemName, D(At(2, 1)).overlapLayer));
        Assert.Equal((LevelItemNames.Gem, LevelItemNames.Ice, 2), (D(At(0, 2)).itemName, D(At(0, 2)).overlayItemName, D(At(0, 2)).overlapLayer));
        Assert.Equal(12, slot.itemDetails.Count);

        // On the board: the block under the ice shows, the item under the ice does not.
        Assert.True(rig.Cell(2, 1).IsBlockShown);
        // A cell with an item holds it as BlockItem and shows no plain block, although the slot
        // lists the cell as occupied.
        Assert.False(rig.Cell(0, 2).IsBlockShown);
        Assert.NotNull(rig.Cell(0, 2).BlockItem);
        Assert.Equal(new[] { "Gem", "Crate", "Snail", "Box", "Ice" }, slot.itemTargets.Select(t => t.spriteName));
        // A target's count is the amount collected so far, so a fresh slot starts at zero.
        Assert.All(slot.itemTargets, t => Assert.Equal(0, t.count));
        Assert.True(rig.Levels.levelLoaded);
    }

    [Fact]
    public void TargetDescriptionsFollowTheDefinitionsAndTheirAmounts()
    {
        using var rig = new LevelRig();
        var catalogue = rig.Levels.catalogue;
        var flower = catalogue.SpriteOf(LevelItemNames.Flower);
        var acorn = catalogue.SpriteOf(LevelItemNames.Acorn);
        // The flower is marked as a picture for the bar and the acorn is not: both stay in the
        // description, but only the flower becomes a goal in the slot.
        catalogue.targets.Add(new TargetScriptable
        {
            name = "Pair", action = TargetActions.Destroy, generateFromPiece = true, itemName = LevelItemNames.Flower,
            targetSprites = { new SpriteObject { icon = flower, uiSprite = true }, new SpriteObject { icon = acorn } },
        });
        // Both pictures are meant for the bar here, so the amounts in the level text decide which
        // of them become goals.
        catalogue.targets.Add(new TargetScriptable
        {
            name = "Both", action = TargetActions.Destroy,
            targetSprites = { new SpriteObject { icon = flower, uiSprite = true }, new SpriteObject { icon = acorn, uiSprite = true } },
        });
        // "Pair 10" gives one amount for the whole definition; "Acorn=3" names a single picture
        // and asks nothing of the flower.
        rig.WithLevels((1, Level(new[] { "#......." }, null, "target Pair 10\ntarget Both Acorn=3"))).PlayLevel(1);

        var d = rig.Levels.targets;
        Assert.Equal(2, d.Count);
        Assert.Equal(new[] { "Flower", "Acorn" }, d[0].sprites.Select(s => s.name));
        Assert.Equal((10, true, LevelItemNames.Flower), (d[0].count, d[0].generateFromPiece, d[0].itemName));
        // A bar picture asked for nothing gives no goal: only the acorns of the second definition count.
        Assert.Equal(new[] { "Acorn" }, d[1].sprites.Select(s => s.name));
        Assert.Equal(3, d[1].count);
        Assert.Equal(new[] { "Flower", "Acorn" }, rig.Slot.itemTargets.Select(t => t.spriteName));
        Assert.Equal(LevelState.Playing, rig.Levels.GameState);
    }

    [Fact]
    public void ALevelWithoutGoalsIsNeverWonByItsBar()
    {
        using var rig = new LevelRig().WithLevels((1, Level(new[] { "#......." }))).PlayLevel(1);
        // Time has to pass, because an empty list of goals could be taken for a finished one on a
        // later frame.
        rig.Host.RunFor(3f);
        Assert.Empty(rig.Targets);
        Assert.Equal(LevelState.Playing, rig.Levels.GameState);
    }

    [Fact]
    public void EveryAttemptCountsAndAWinStartsTheCountAgain()
    {
        using var rig = new LevelRig().WithLevels((1, Level(new[] { "g#######" }, null, "target Gem 1")));
        var seen = new List<int>();
        // Reads the count while the win is being announced. It must still be 2 there, so the reset
        // to zero has to come after the event.
        rig.Levels.OnGamestateChanged += (s, _) => { if (s == LevelState.Win) seen.Add(rig.Levels.playTimes); };
        rig.PlayLevel(1);
        rig.PlayLevel(1);
        Assert.Equal(2, rig.Levels.playTimes);
        rig.Clear(rig.Row(7), 1f);
        // Clearing the gem does not reach Win at once; the state gets there after a delay.
        rig.Host.RunFor(2.5f);
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(0, rig.Levels.playTimes);
        rig.PlayLevel(2);
        Assert.Equal(1, rig.Levels.playTimes);
    }

    [Theory]
    [InlineData("mode collection", 8, BoardType.Classic_8x8, DataGameMode.COLLECTION_8X8, GameMode.COLLECTION)]
    [InlineData("mode scoretarget\nscore 50", 9, BoardType.Classic_10x10, DataGameMode.SCORETARGET_10X10, GameMode.SCORETARGET)]
    public void ALevelPlaysOnItsBoardInItsGoalModeAndKeepsItsOwnSlot(string fields, int width, BoardType board, DataGameMode slot, GameMode mode)
    {
        var empty = new string('.', width);
        // The board has as many rows as columns: for width 9, eight empty rows and a last one of
        // "#........".
        var text = "level 1\n" + fields + "\nboard\n" + string.Join("\n", Enumerable.Repeat(empty, width - 1).Append("#" + empty[1..])) + "\n";
        var endless = SavedRecords.LoadDataInGame("");
        // The endless slots are stored before the level starts, so there is saved data that a
        // wrongly placed score would change.
        using var rig = new LevelRig(s => s.SetString(StoreKeys.DATA_IN_GAME, SavedRecords.SaveDataMode(endless, null))).WithLevels((1, text)).PlayLevel(1);
        Assert.Equal((board, mode, slot), (rig.Game.GetBoardType(), rig.Game.GetGameMode(), rig.Slot.dataGameMode));
        // The 9-wide level uses the 10x10 board type and slot, but the board in play keeps the
        // level's own width.
        Assert.Equal(width, rig.Game.currentBoard);
        Assert.IsType(mode == GameMode.COLLECTION ? typeof(CollectionMode) : typeof(ScoreTargetMode), rig.Play.CurrentGameMode);
        // 30 stays under the target of 50 in the second case, so the level is still running when
        // the scores are read.
        rig.Game.UpdateScore(30);
        // A level's score stays with the level: no endless slot moves.
        var stored = SavedRecords.LoadDataInGame(rig.Store.GetString(StoreKeys.DATA_IN_GAME));
        Assert.All(stored.dataGameModes, s => Assert.Equal(0, s.currentScore));
        Assert.Equal(30, rig.StoredLevel(1).currentScore);
        // The argument true includes inactive objects, as the headers that are not in use are
        // switched off.
        var header = rig.Scene.FindObjectOfType<GameTargetHeader>(true);
        Assert.Equal((false, mode == GameMode.COLLECTION, mode == GameMode.SCORETARGET),
            (header.ClassicHeader.activeSelf, header.CollectionHeader.activeSelf, header.ScoreTargetHeader.activeSelf));
        Assert.Equal("Level 1", header.CollectionHeader.GetComponentInChildren<LevelCounter>(true).label.text);
    }

    [Fact]
    public void TheScoreBarFillsTowardsTheTargetAndItsTextStopsThere()
    {
        var text = Level(new[] { "#......." }, null, "mode scoretarget\nscore 500");
        using var rig = new LevelRig().WithLevels((1, text)).PlayLevel(1);
        var mode = (ScoreTargetMode)rig.Mode;
        Assert.Equal("500", mode.targetScoreText.text);
        // Measured from the laid-out bar, so the expected place of the head follows its real size.
        float width = mode.processTime.rectTransform.rect.width;
        rig.Game.UpdateScore(250);
        Assert.Equal((0.5f, "250"), (mode.processTime.fillAmount, mode.currentScoreText.text));
        // 250 of 500 is half, so the head stands at half the bar's width.
        Assert.Equal(width / 2, mode.currentHead.anchoredPosition.X, 3);
        Assert.Equal(LevelState.Playing, rig.Levels.GameState);
        // UpdateScore adds to the score: 250 + 370 = 620, past the target, yet the fill stops at 1
        // and the text at 500.
        rig.Game.UpdateScore(370);
        Assert.Equal((1f, "500"), (mode.processTime.fillAmount, mode.currentScoreText.text));
        Assert.Equal(LevelState.PreWin, rig.Levels.GameState);
    }

    [Fact]
    public void AScoreLevelResumedAtItsTargetIsWonAsItStarts()
    {
        var text = Level(new[] { "#......." }, null, "mode scoretarget\nscore 60");
        var store = KeyValueStore.InMemory();
        using (var rig = new LevelRig(store: store).WithLevels((1, text)).PlayLevel(1))
        {
            // Written straight into the slot, past UpdateScore, so the first rig saves a score of
            // 70 against a target of 60.
            rig.Slot.currentScore = 70;
            rig.Game.SaveDataMode();
        }
        // The second rig reads the same store, and the win must be noticed on loading, with no
        // further score to set it off.
        using (var rig = new LevelRig(store: store).WithLevels((1, text)).PlayLevel(1))
            Assert.True(rig.Levels.IsPreWin);
    }

    [Fact]
    public void ALevelNamedAtStartIsPlayedOnceHomeComesUp()
    {
        using var app = new Screens.AppRig(launch: new GameLaunch { launchPage = true, startGame = true, level = 3, skipTutorial = true, analyticsDelay = 0.3f });
        // Start-up passes through the launch page and home before the level opens, so the test
        // waits up to 8 seconds for both conditions together.
        Assert.True(app.Host.RunUntil(() => app.Game.InLevel && app.Play.isInGame, 8f));
        Assert.Equal((3, ScreenIds.Game), (LevelManager.Instance.levelNum, app.Current));
    }
}
