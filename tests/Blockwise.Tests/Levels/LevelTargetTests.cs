/*
 * Checks level goals by playing short levels written as text and reading the goal bar, the flights
 * and the saved slot afterwards. A test typically builds its level with Level, starts it through a
 * LevelRig, clears cells with rig.Clear and compares the goal's label and remaining Count with
 * expected numbers. Timing matters: a short run after a clear catches flights in the air, a longer
 * one lets them land. Tests that need goals of their own add them to the rig's catalogue before
 * the level starts. The last tests follow goals into the win and failed popups and onto newly
 * dealt pieces.
 */
using Ormond.Level;
using Ormond.Level.Items;
using static Blockwise.Tests.Levels.LevelItemTests;
using LevelState = Ormond.Level.GameState;

namespace Blockwise.Tests.Levels;

/// <summary>The target bar: what a goal counts, what it saves, its flights, and the pieces that bring its items.</summary>
public class LevelTargetTests
{
    /// <summary>
    /// A flight is recognised by its object's name alone, and destroyed renderers are skipped, so
    /// the number falls as flights land and are removed.
    /// </summary>
    static int Flights(LevelRig rig) => rig.Scene.Index<SpriteRenderer>().Count(r => r.gameObject.name == TargetObject.FLIGHT_NAME && !r.IsDestroyed);

    [Fact]
    public void ADestroyedItemFliesToItsGoalWhichCountsItOnArrivalAndSavesTheProgress()
    {
        // The first string is row 7, the next one row 6; the clears below rely on that order.
        var text = Level(new[] { "g#g#####" }, null, "target Gem 10");
        using var rig = new LevelRig().WithLevels((1, text)).PlayLevel(1);
        var target = rig.Targets.Single();
        Assert.Equal(("0/10", 10), (target.countUI.text, target.Count));

        rig.Clear(rig.Row(7), 0.1f);
        Assert.Equal(2, Flights(rig));
        var flight = rig.Scene.Index<SpriteRenderer>().First(r => r.gameObject.name == TargetObject.FLIGHT_NAME);
        Assert.Equal((TargetObject.FLIGHT_LAYER, TargetObject.FLIGHT_TAG), (flight.sortingLayerName, flight.gameObject.tag));
        Assert.Equal(LevelItemNames.Gem, flight.sprite.name);
        // Count is what is still to take. It stays at 10 while the two gems are in the air,
        // because arrival and not destruction lowers it.
        Assert.Equal(10, target.Count);
        rig.Host.RunFor(0.7f);

        Assert.Equal(0, Flights(rig));
        // The label shows taken/wanted and Count the rest: two of ten gems give "2/10" and 8.
        Assert.Equal(("2/10", 8), (target.countUI.text, target.Count));
        // The slot saves the number taken, 2, and not the 8 that remain.
        Assert.Equal(2, rig.StoredLevel(1).itemTargets.Single(t => t.spriteName == LevelItemNames.Gem).count);
        Assert.False(target.IsDone());
        Assert.False(target.check.activeSelf);
    }

    [Fact]
    public void AGoalTakesUpItsSavedProgress()
    {
        var text = Level(new[] { "#......." }, null, "target Gem 10");
        var slot = new DataMode
        {
            dataGameMode = DataGameMode.COLLECTION_8X8, mode = GameMode.COLLECTION, width = 8, piecesId = new[] { 0, 0, 0, -1 },
            itemTargets = { new BlockItemTarget { spriteName = LevelItemNames.Gem, count = 4 } },
        };
        // The slot goes into the store before the level starts. Its saved count of 4 is progress,
        // so a goal of 10 opens at "4/10" with 6 left.
        var saved = SavedRecords.SaveDataMode(new DataInGame { dataGameModes = { slot } }, slot);
        using var rig = new LevelRig(s => s.SetString(StoreKeys.DataInLevel(1), saved)).WithLevels((1, text)).PlayLevel(1);
        Assert.Equal(("4/10", 6), (rig.Targets.Single().countUI.text, rig.Targets.Single().Count));
    }

    [Fact]
    public void AMetGoalShowsItsTickAndClaimsNoMoreItems()
    {
        var text = Level(new[] { "g#######", "gg######" }, null, "target Gem 1\ntarget Acorn 1");
        using var rig = new LevelRig().WithLevels((1, text)).PlayLevel(1);
        var gem = rig.Targets[0];
        // Row 7 holds one gem, enough for the goal of 1; the acorn goal stays open and keeps the
        // level in play.
        rig.Clear(rig.Row(7), 1f);
        Assert.True(gem.IsDone());
        Assert.True(gem.check.activeSelf);
        Assert.Equal("1/1", gem.countUI.text);

        rig.Clear(rig.Row(6), 0.1f);
        // Row 6 had two more gems. A met goal claims neither, so no flight starts even this soon
        // after the clear.
        Assert.Equal(0, Flights(rig));
        rig.Host.RunFor(1f);
        Assert.Equal(0, gem.Count);
        // The saved count stays at 1; counting the surplus gems would have made it 3.
        Assert.Equal(1, rig.StoredLevel(1).itemTargets.Single(t => t.spriteName == LevelItemNames.Gem).count);
        Assert.Equal(LevelState.Playing, rig.Levels.GameState);
    }

    [Fact]
    public void ItemsMatchedThroughAnotherPictureCountForTheGoalAndAreSavedUnderItsIcon()
    {
        using var rig = new LevelRig();
        var catalogue = rig.Levels.catalogue;
        // The goal joins the catalogue before the level is started, since the level text refers to
        // it by name. It matches two pictures, and the one marked uiSprite, the flower, is its
        // icon.
        catalogue.targets.Add(new TargetScriptable
        {
            name = "Nature", action = TargetActions.Destroy,
            targetSprites = { new SpriteObject { icon = catalogue.SpriteOf(LevelItemNames.Flower), uiSprite = true }, new SpriteObject { icon = catalogue.SpriteOf(LevelItemNames.Acorn) } },
        });
        rig.WithLevels((1, Level(new[] { "af######" }, null, "target Nature 3"))).PlayLevel(1);
        var target = rig.Targets.Single();
        Assert.Equal(new[] { LevelItemNames.Flower, LevelItemNames.Acorn }, target.targetBind.sprites.Select(s => s.name));

        rig.Clear(rig.Row(7), 1f);
        // One acorn and one flower both count: 3 - 2 = 1 left. They share a single saved record
        // under the flower's name.
        Assert.Equal(1, target.Count);
        var progress = rig.StoredLevel(1).itemTargets;
        Assert.Equal((LevelItemNames.Flower, 2), (progress.Single().spriteName, progress.Single().count));
    }

    [Fact]
    public void AnItemOfNoGoalThatFallsAfterDriftsUpAndAwayWithoutCounting()
    {
        var text = Level(new[] { "ag######" }, null, "target Gem 2");
        using var rig = new LevelRig().WithLevels((1, text)).PlayLevel(1);
        var acorn = rig.Cell(7, 0).BlockItem;
        // No goal here wants acorns, so the flag is what gives this one a flight. The two flights
        // are the gem's and the acorn's.
        acorn.fallAfter = true;
        rig.Clear(rig.Row(7), 0.1f);
        Assert.Equal(2, Flights(rig));
        rig.Host.RunFor(1f);
        // The gem alone counted: 2 - 1 = 1.
        Assert.Equal(1, rig.Targets.Single().Count);
        Assert.True(acorn.fallAnimated);
    }

    [Fact]
    public void ACountUpGoalIsDoneFromTheStartAndTalliesUp()
    {
        using var rig = new LevelRig();
        var catalogue = rig.Levels.catalogue;
        catalogue.targets.Add(new TargetScriptable
        {
            name = "Tally", action = TargetActions.Collect,
            targetSprites = { new SpriteObject { icon = catalogue.SpriteOf(LevelItemNames.Acorn), uiSprite = true } },
        });
        rig.WithLevels((1, Level(new[] { "aa######" }, null, "target Tally 5\ntarget Gem 1"))).PlayLevel(1);
        var tally = rig.Targets[0];
        // With the Collect action the goal counts as done before anything is taken. The gem goal
        // beside it is left unmet.
        Assert.True(tally.IsDone());
        rig.Clear(rig.Row(7), 1f);
        // Count rises from 5 by the two acorns to 7. The label still works out wanted minus Count,
        // 5 - 7, hence "-2/5".
        Assert.Equal(7, tally.Count);
        Assert.Equal("-2/5", tally.countUI.text);
    }

    [Fact]
    public void ABoardCountedGoalRecountsFromTheBoard()
    {
        using var rig = new LevelRig();
        var catalogue = rig.Levels.catalogue;
        catalogue.targets.Add(new TargetScriptable
        {
            name = "Field", action = TargetActions.Destroy, countFromField = true,
            targetSprites = { new SpriteObject { icon = catalogue.SpriteOf(LevelItemNames.Acorn), uiSprite = true } },
        });
        rig.WithLevels((1, Level(new[] { "a#######", "a#######", "a.......", ".a......" }, null, "target Field 4"))).PlayLevel(1);
        var field = rig.Targets.Single();
        // UpdateTargets makes the goal count the acorns standing on the board, four here. Clearing
        // row 7 takes one of them, and the recount gives 3.
        rig.Levels.UpdateTargets();
        Assert.Equal(4, field.Count);
        rig.Clear(rig.Row(7), 1f);
        Assert.Equal(3, field.Count);
    }

    [Fact]
    public void ADisplayOnlyBarShowsEveryGoalMetAndRegistersNone()
    {
        var text = Level(new[] { "g#######" }, null, "target Gem 1\ntarget Acorn 4");
        using var rig = new LevelRig().WithLevels((1, text)).PlayLevel(1);
        rig.Clear(rig.Row(7), 1f);
        // The same wait is used again below, where the popup does appear, so its absence here is
        // not a matter of time.
        rig.Host.RunFor(2.5f);
        var win = (LevelWinPopup)rig.Popup(PopupIds.LevelWin);
        Assert.False(win.isShowing, "the acorns are still to take");
        // Forces the win although four acorns are left, to see what the popup shows for a goal
        // that is not met.
        rig.Levels.GameState = LevelState.PreWin;
        rig.Host.RunFor(2.5f);
        Assert.True(win.isShowing);
        var shown = win.collectionRoot.GetComponentsInChildren<TargetObject>().Where(t => t.gameObject.activeSelf).ToList();
        // The acorn goal reads "4/4" with none taken: the popup's bar shows the full amount
        // whatever the progress.
        Assert.Equal(new[] { "1/1", "4/4" }, shown.Select(t => t.countUI.text));
        // The popup's goal objects are separate from the level's. Were they registered, the level
        // would hold four goals instead of two.
        Assert.All(shown, t => Assert.DoesNotContain(t, rig.Targets));
        Assert.Equal(2, rig.Targets.Count);
    }

    [Fact]
    public void TheFailedPopupListsOnlyTheGoalsLeft()
    {
        var text = Level(new[] { "g#######" }, null, "target Gem 1\ntarget Acorn 4\ntarget Flower 2");
        using var rig = new LevelRig().WithLevels((1, text)).PlayLevel(1);
        rig.Clear(rig.Row(7), 1f);
        // The flag is set by hand before GameOver is called, as no blocked board leads to the loss
        // here.
        rig.Play.IsGameOver = true;
        rig.Game.GameOver();
        rig.Host.RunFor(0.5f);
        var failed = (LevelFailedPopup)rig.Popup(PopupIds.LevelFailed);
        var left = failed.collectionRoot.GetComponentsInChildren<TargetObject>().Where(t => t.gameObject.activeSelf).ToList();
        // The gem goal was met by the clear and is left out of the popup, while the level itself
        // keeps its three goals.
        Assert.Equal(new[] { LevelItemNames.Acorn, LevelItemNames.Flower }, left.Select(t => t.targetBind.Key));
        Assert.Equal(3, rig.Targets.Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ANewTrayBringsAGoalItemOnItsFirstPieceWhenNoneIsOnTheBoard(bool itemsOnPieces, bool carried)
    {
        // Works on the level text itself: the yes case rewrites the option line, and the no case
        // puts back what was there.
        var text = Level(new[] { "#......." }, null, "target Gem 3").Replace("items-on-pieces no", "items-on-pieces " + (itemsOnPieces ? "yes" : "no"));
        using var rig = new LevelRig().WithLevels((1, text)).PlayLevel(1);
        // The lone block on the board carries no item, so a gem can only arrive with the new tray.
        rig.Dealer.CreateNewPieces(true, null, false);
        var first = rig.Dealer.piecesInGame[0];
        Assert.Equal(carried, first.PieceItems.itemList.Any(i => i.itemName == LevelItemNames.Gem));
        // The slot's record for the first piece must agree with the piece, or the gem would be
        // lost on a reload.
        Assert.Equal(carried ? 1 : 0, rig.Slot.pieceItems[0].itemList.Count);
        if (!carried) return;

        // Carried onto the board, the gem is the level's: saved with the slot and counted by its goal when cleared.
        int block = first.PieceItems.itemList[0].index;
        var gem = first.blockObjs[block].item;
        Assert.NotNull(gem);
        var cell = rig.Cell(3, 3);
        // Copies by hand what a placement does: the cell takes over the block object first, then
        // InitItemFromPiece picks up the item on it.
        cell.BlockObj = first.blockObjs[block];
        cell.InitItemFromPiece();
        Assert.Same(gem, cell.BlockItem);
        Assert.Contains(gem.itemDetail, rig.Slot.itemDetails);
        rig.Clear(new[] { cell }, 1f);
        // One gem cleared out of three leaves 2.
        Assert.Equal(2, rig.Targets.Single().Count);
    }
}
