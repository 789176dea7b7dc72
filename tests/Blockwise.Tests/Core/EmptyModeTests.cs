/*
 * Checks how the classic and hexa modes put items on the board, take them off again and keep the
 * slot's item records in step. Most tests start from WithItems, which seeds a stored slot, swaps
 * in a fake item source and starts play, so the records are turned into items before the test
 * looks at cells, mode lists and the play grid. The last tests start without seeded records and
 * hand an item built by Carried straight to SetItemForBlockBoard. Each test builds its own
 * SceneRig, and PlayGame has to run before cells are inspected or items placed.
 */
using Ormond.Level;
using Ormond.Level.Items;
using Ormond.Level.Pool;

namespace Blockwise.Tests.Core;

public class EmptyModeTests
{
    /// <summary>
    /// Serves both as the poolName on each item and as the name of the scene object that placed
    /// items are parented under, so the two uses must stay equal.
    /// </summary>
    const string Pool = "ItemPool";

    /// <summary>Items come from a small pool of fresh objects; names starting with "Ice" are overlays.</summary>
    static Func<string, GameObject> ItemSource(List<Item> made) => name =>
    {
        var go = new GameObject(name);
        // The name prefix picks the component type, and OverlapItem must remain assignable to Item
        // for this to compile. "Box" and "Stone" give a plain Item, "Ice" an OverlapItem.
        Item item = name.StartsWith("Ice") ? go.AddComponent<OverlapItem>() : go.AddComponent<Item>();
        item.sr = new[] { go.AddComponent<SpriteRenderer>() };
        go.AddComponent<PoolBehaviour>().poolName = Pool;
        // Recording each object handed out lets a test count the requests, and still reach the
        // items after the board has let go of them.
        made.Add(item);
        return go;
    };

    /// <summary>A classic 9x9 game whose slot holds these item records (slot width 9).</summary>
    static (SceneRig rig, List<Item> made) WithItems(params BlockItemDetail[] details)
    {
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_10X10, s =>
        {
            // Cell indexes in the records are row * 9 + column, so the index arithmetic in the
            // tests holds for this width alone.
            s.width = 9;
            s.itemDetails = details.ToList();
        }));
        new GameObject(Pool);
        var made = new List<Item>();
        // The source has to be replaced before play starts, because the stored records are turned
        // into items during the start and the two frames that follow.
        rig.ClassicMode.pooledObjects = ItemSource(made);
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFrames(2);
        return (rig, made);
    }

    [Fact]
    public void EveryModeRegistersItselfBeforeItsFirstFrame()
    {
        var rig = new SceneRig();
        // No frame has been run since the rig was built, so registration can't depend on a first
        // update. The comparison is ordered: classic comes before hexa.
        Assert.Equal(new IGameMode[] { rig.ClassicMode, rig.HexaMode }, rig.Playing.gameModes.OfType<EmptyMode>());
        Assert.False(rig.ClassicMode.NextPiece());
    }

    [Fact]
    public void SetupShowsTheModesDisplayOnlyForTheModeInPlay()
    {
        var rig = new SceneRig();
        rig.Game.PlayGame();
        Assert.True(rig.ClassicMode.objsUsedInMode[0].activeSelf);
        Assert.False(rig.HexaMode.objsUsedInMode[0].activeSelf);
        rig.Game.GoHome();
        Assert.False(rig.ClassicMode.objsUsedInMode[0].activeSelf);
    }

    [Fact]
    public void ATwoByTwoItemOccupiesItsAnchorTheCellRightAndTheTwoAbove()
    {
        // On a board 9 wide, 40 is row 4, column 4, far enough from the edges for a 2x2 item to
        // fit whole.
        const int i = 40;
        var (rig, made) = WithItems(new BlockItemDetail { itemName = "Box", itemIndex = i, itemWidth = 2, itemHeight = 2, step = 2 });
        var item = made.Single();
        var cells = rig.Board9.allBlocksInBoard;

        // Width extends to the next index and height goes one row of 9 lower in index, giving 40,
        // 41, 31 and 32.
        var covered = new[] { i, i + 1, i - 9, i - 8 };
        Assert.All(covered, c => Assert.Same(item, cells[c].BlockItem));
        // Together with the check above, a count of exactly 4 shows that no cell outside the
        // footprint refers to the item.
        Assert.Equal(4, cells.Count(c => c.BlockItem != null));
        // The item is drawn in place of the blocks, and the cells count as occupied.
        Assert.All(covered, c => Assert.False(cells[c].block.enabled));
        Assert.All(covered, c => Assert.False(cells[c].CanPlace));
        Assert.Equal(covered.ToHashSet(), rig.GridCells());

        // Four cells point to the item, but it points back to one: its anchor, which also supplies
        // its name, position and sorting order.
        Assert.Same(cells[i], item.blockBoard);
        Assert.Equal(2, item.step);
        Assert.Equal(cells[i].gameObject.name, item.gameObject.name);
        Assert.Equal(cells[i].transform.position, item.transform.position);
        Assert.Equal(cells[i].BlockLayer + 1, item.sr[0].sortingOrder);
        Assert.Equal(BoardBuilder.SORTING_LAYER, item.sr[0].sortingLayerName);
        Assert.Equal(new[] { item }, rig.ClassicMode.blockItems);
    }

    [Fact]
    public void ALargeItemInTheBottomRowSkipsPositionsBelowTheBoard()
    {
        // Index 4 lies in row 0, so the second row of the item would fall on 4 - 9 = -5 and 4 - 8
        // = -4. Those are skipped, leaving 4 and 5, and no error is logged.
        var (rig, made) = WithItems(new BlockItemDetail { itemName = "Box", itemIndex = 4, itemWidth = 2, itemHeight = 2 });
        var cells = rig.Board9.allBlocksInBoard;
        Assert.Equal(new[] { 4, 5 }, cells.Where(c => c.BlockItem != null).Select(c => c.blockIndex).ToArray());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void OverlaysAreRestoredOverABlockOrOverAnItem()
    {
        var (rig, made) = WithItems(
            new BlockItemDetail { itemName = LevelItemNames.BaseBlock, overlayItemName = "Ice", itemIndex = 10 },
            new BlockItemDetail { itemName = "Stone", overlayItemName = "Ice", itemIndex = 20, step = 3 });
        var cells = rig.Board9.allBlocksInBoard;

        // The base block record yields just its overlay, while the stone record yields an item and
        // an overlay: 1 + 2 = 3 objects.
        Assert.Equal(3, made.Count);
        var iceOnBlock = Assert.IsType<OverlapItem>(cells[10].OverlapItem);
        Assert.Null(cells[10].BlockItem);
        // An overlay alone leaves the block drawn beneath it; at cell 20 the block is hidden
        // because an item takes its place.
        Assert.True(cells[10].block.enabled);
        // The record for cell 10 sets no step, yet the overlay ends up with 1.
        Assert.Equal(1, iceOnBlock.step);

        Assert.NotNull(cells[20].BlockItem);
        Assert.NotNull(cells[20].OverlapItem);
        Assert.False(cells[20].block.enabled);
        Assert.Equal(3, cells[20].BlockItem.step);

        Assert.Equal(2, rig.ClassicMode.overlapItems.Count);
        Assert.Single(rig.ClassicMode.blockItems);
        // Cell 20 holds two items but appears once, since the grid tracks occupied cells and not
        // items.
        Assert.Equal(new HashSet<int> { 10, 20 }, rig.GridCells());
    }

    [Fact]
    public void ARecordOffTheBoardIsSkipped()
    {
        // A 9x9 board has indexes 0 to 80, so 400 is out of range. Putting it first shows that a
        // skipped record doesn't stop the ones after it, and the single made object shows that
        // nothing was requested for it.
        var (rig, made) = WithItems(
            new BlockItemDetail { itemName = "Box", itemIndex = 400 },
            new BlockItemDetail { itemName = "Box", itemIndex = 7 });
        Assert.Single(made);
        Assert.Same(made[0], rig.Board9.allBlocksInBoard[7].BlockItem);
    }

    [Fact]
    public void LeavingTheGameClearsTheItemsOfEveryCell()
    {
        var (rig, made) = WithItems(
            new BlockItemDetail { itemName = "Box", itemIndex = 40, itemWidth = 2, itemHeight = 2 },
            new BlockItemDetail { itemName = LevelItemNames.BaseBlock, overlayItemName = "Ice", itemIndex = 3 });
        var cells = rig.Board9.allBlocksInBoard;
        // None of the records produces a bomb, so one is set on a cell by hand to prove that
        // leaving clears this kind too.
        cells[60].BombItem = new GameObject("Bomb").AddComponent<BombItem>();

        rig.Game.GoHome();

        Assert.All(cells, c => Assert.True(c.BlockItem == null && c.OverlapItem == null && c.BombItem == null));
        // The item objects are deactivated as well as detached from their cells.
        Assert.All(made, item => Assert.False(item.gameObject.activeSelf));
        Assert.Empty(rig.ClassicMode.blockItems);
        Assert.Empty(rig.ClassicMode.overlapItems);
        Assert.False(rig.ClassicMode.objsUsedInMode[0].activeSelf);
        // The records stay: the game is continued with its items next time.
        Assert.Equal(2, rig.StoredSlot(DataGameMode.CLASSIC_10X10).itemDetails.Count);
    }

    [Fact]
    public void ResetClearsTheItemsAndSavesAnEmptyItemList()
    {
        var (rig, made) = WithItems(new BlockItemDetail { itemName = "Box", itemIndex = 12 });
        // Confirms the record is in the store beforehand, so the empty list found later must come
        // from Reset.
        Assert.Single(rig.StoredSlot(DataGameMode.CLASSIC_10X10).itemDetails);

        rig.ClassicMode.Reset();

        // Both the live slot and the stored one are checked: Reset has to save the emptied list,
        // unlike going home, which keeps the records.
        Assert.Empty(rig.Slot.itemDetails);
        Assert.Empty(rig.StoredSlot(DataGameMode.CLASSIC_10X10).itemDetails);
        Assert.False(made[0].gameObject.activeSelf);
        Assert.Null(rig.Board9.allBlocksInBoard[12].BlockItem);
        // Its display stays: the game goes on.
        Assert.True(rig.ClassicMode.objsUsedInMode[0].activeSelf);
    }

    // ---- items carried onto the board ----

    static Item Carried(string objectName, string itemName, string overlayName, string pool = Pool)
    {
        var go = new GameObject(objectName);
        // The overlay name decides the type here, not the object name as in ItemSource.
        Item item = string.IsNullOrEmpty(overlayName) ? go.AddComponent<Item>() : go.AddComponent<OverlapItem>();
        item.sr = new[] { go.AddComponent<SpriteRenderer>() };
        // A null pool leaves the component off; any other value adds it under that name.
        if (pool != null) go.AddComponent<PoolBehaviour>().poolName = pool;
        item.itemDetail = new BlockItemDetail { itemName = itemName, overlayItemName = overlayName, step = 2 };
        // Starts at half size so that a test can see placement bring the scale back to one.
        go.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        return item;
    }

    [Fact]
    public void ACarriedIceOverlayTakesTheCellAndOneLayer()
    {
        var rig = new SceneRig();
        var pool = new GameObject(Pool);
        rig.Game.PlayGame();
        var cell = rig.Board9.allBlocksInBoard[30];
        // A piece block's overlay carries only its overlay name.
        var ice = Carried(LevelItemNames.Ice, "", LevelItemNames.Ice);

        rig.ClassicMode.SetItemForBlockBoard(cell, ice);

        Assert.Same(pool.transform, ice.transform.parent);
        Assert.Equal(cell.transform.position, ice.transform.position);
        Assert.Equal(Vector3.One, ice.transform.localScale);
        // Carried leaves itemIndex and overlapLayer unset, so the 30 and the 1 are written during
        // placement, while the step of 2 is copied from the record to the item.
        Assert.Equal(30, ice.itemDetail.itemIndex);
        Assert.Equal(1, ice.itemDetail.overlapLayer);
        Assert.Equal(2, ice.step);
        Assert.Equal(cell.gameObject.name, ice.gameObject.name);
        Assert.Same(ice, cell.OverlapItem);
        Assert.Null(cell.BlockItem);
        // The grid is addressed by the cell's x and y and holds the cell itself, not the item.
        Assert.Same(cell, rig.Playing.gridInGame[cell.x, cell.y]);
        Assert.Contains(ice.itemDetail, rig.Slot.itemDetails);
        Assert.Equal(cell.BlockLayer + 1, ice.sr[0].sortingOrder);
    }

    [Fact]
    public void OnlyAnItemNamedIceGetsTheLayer()
    {
        var rig = new SceneRig();
        new GameObject(Pool);
        rig.Game.PlayGame();
        var cell = rig.Board9.allBlocksInBoard[5];
        var stone = Carried("Stone", "Stone", "");

        rig.ClassicMode.SetItemForBlockBoard(cell, stone);

        // Stone takes the same path as the ice overlay, but its layer stays 0 and it lands in
        // BlockItem instead of OverlapItem.
        Assert.Equal(0, stone.itemDetail.overlapLayer);
        Assert.Same(stone, cell.BlockItem);
        Assert.Null(cell.OverlapItem);
        Assert.Equal(new[] { stone }, rig.ClassicMode.blockItems);
    }

    [Fact]
    public void AnItemWithoutAPoolIsNotPlaced()
    {
        var rig = new SceneRig();
        rig.Game.PlayGame();
        var cell = rig.Board9.allBlocksInBoard[5];
        var stray = Carried("Stone", "Stone", "", pool: "");
        // Taken before the call, so the last check can show that a refused item isn't moved to
        // another parent.
        var parent = stray.transform.parent;

        rig.ClassicMode.SetItemForBlockBoard(cell, stray);

        Assert.Null(cell.BlockItem);
        // A refusal must leave no partial state: the cell, the grid, the slot's records and the
        // mode's list are each checked to be untouched.
        Assert.Null(rig.Playing.gridInGame[cell.x, cell.y]);
        Assert.Empty(rig.Slot.itemDetails);
        Assert.Empty(rig.ClassicMode.blockItems);
        Assert.Same(parent, stray.transform.parent);
    }
}
