/*
 * Plays small written levels and checks how gems, crates, snails, boxes and ice take clears, leave
 * their cells and come back from a saved record; the last tests look at the object pool and the
 * random colours. Most tests build the level text with Level, or with OneCell for a single cell,
 * and pass it to a LevelRig, which writes the file, starts the level and clears cells one pass at
 * a time. Text rows run from the top, while the rig's Cell counts rows from the bottom, so the
 * first text row is row 7. LevelRobustnessTests also uses Level, so a change to its text reaches
 * both classes.
 */
using Ormond.Level;
using Ormond.Level.Items;
using Ormond.Level.Pool;

namespace Blockwise.Tests.Levels;

public class LevelItemTests
{
    /// <summary>An 8x8 level whose board and ice are the given top rows (the rest empty).</summary>
    public static string Level(string[] board, string[] ice = null, string fields = "")
    {
        // Pads the given rows to eight, so one row gets seven empty ones below it. More than eight
        // rows make Repeat throw on a negative count.
        string Grid(string[] top) => string.Join("\n", top.Concat(Enumerable.Repeat("........", 8 - top.Length)));
        var text = "level 1\nitems-on-pieces no\n" + fields + "\nboard\n" + Grid(board) + "\n";
        if (ice != null) text += "\nice\n" + Grid(ice) + "\n";
        return text;
    }

    /// <summary>A single thing in the bottom-left cell of an 8x8 board (ice optional), and nothing else.</summary>
    static LevelRig OneCell(char symbol, char ice = '.', string fields = "")
    {
        // Seven empty rows come first, so the symbol lands in the last text row, which is Cell(0,
        // 0).
        var board = Enumerable.Repeat("........", 7).Append(symbol + ".......").ToArray();
        var iceRows = ice == '.' ? null : Enumerable.Repeat("........", 7).Append(ice + ".......").ToArray();
        return new LevelRig().WithLevels((1, Level(board, iceRows, fields))).PlayLevel(1);
    }

    /// <summary>
    /// The last number is the exact count of clears needed. Ice shields what is under it: a gem
    /// under two layers takes 2 + 1 = 3 clears, while a plain block under the same ice takes 2,
    /// because the test ends when the ice is gone and the block stays.
    /// </summary>
    [Theory]
    [InlineData('g', '.', 1)]
    [InlineData('1', '.', 1)]
    [InlineData('2', '.', 2)]
    [InlineData('3', '.', 3)]
    [InlineData('s', '.', 2)]
    [InlineData('#', '1', 1)]
    [InlineData('#', '2', 2)]
    [InlineData('g', '2', 3)]
    public void EveryKindTakesTheClearsItWasGivenAndIsAnnouncedOnceWhenItGoes(char symbol, char ice, int clears)
    {
        using var rig = OneCell(symbol, ice);
        var cell = rig.Cell(0, 0);
        var announced = new List<string>();
        rig.Levels.OnDestroySprite += (sprite, _, _, _) => announced.Add(sprite.name);
        // Taken before the first clear, because the cell drops its references when its items go,
        // and the checks below still need the objects.
        var things = new List<Item> { cell.BlockItem, cell.OverlapItem }.Where(i => i != null).ToList();
        // A plain block only has to bring some item, here its ice; any other symbol must have put
        // its own item on the cell.
        Assert.NotEmpty(symbol == '#' ? things : things.Where(i => i == cell.BlockItem));

        // Runs clears - 1 times, so not at all for one clear. After each pass something must
        // remain and keep the cell taken, which catches an item that goes too early.
        for (int k = 1; k < clears; k++)
        {
            rig.Clear(new[] { cell });
            Assert.True(cell.BlockItem != null || cell.OverlapItem != null, $"gone after {k} of {clears} clears");
            Assert.False(cell.CanPlace);
        }
        rig.Clear(new[] { cell });

        Assert.Null(cell.BlockItem);
        Assert.Null(cell.OverlapItem);
        Assert.All(things, i => Assert.False(i.gameObject.activeSelf));
        // Both lists are sorted, so the order of the announcements is free, but a name missing or
        // announced twice still fails.
        Assert.Equal(things.Select(i => i.Picture.name).OrderBy(n => n), announced.OrderBy(n => n));
        // A block under the ice stays; an item leaves its cell free.
        Assert.Equal(symbol == '#', cell.IsBlockShown);
        Assert.Equal(symbol != '#', cell.CanPlace);
        // The running slot and the record in the store are checked apart: a used-up item left in
        // the store would return on resume.
        Assert.Empty(rig.Slot.itemDetails);
        Assert.Empty(rig.StoredLevel(1).itemDetails);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// A crate shows one picture fewer than it has layers, so three layers need two objects. Each
    /// pair is noted before its clear, giving (3, 2), (2, 1) and (1, 0); the third clear then
    /// removes the crate itself.
    /// </summary>
    [Fact]
    public void ACrateOfThreeLayersPeelsOneLayerAndItsPicturePerClear()
    {
        using var rig = OneCell('3');
        var cell = rig.Cell(0, 0);
        var crate = cell.BlockItem;
        var layers = crate.layeredBlock.objects;
        Assert.Equal(2, layers.Length);
        var seen = new List<(int layer, int pictures)>();
        for (int k = 0; k < 3; k++)
        {
            seen.Add((crate.itemDetail.layer, layers.Count(o => o.activeSelf)));
            rig.Clear(new[] { cell });
        }
        Assert.Equal(new[] { (3, 2), (2, 1), (1, 0) }, seen);
        Assert.Null(cell.BlockItem);
    }

    /// <summary>
    /// The eyes' vertical scale tells sleep from waking: 0 at the start, 1 after the first clear.
    /// </summary>
    [Fact]
    public void ASnailWakesOnTheFirstClearAndGoesOnTheSecond()
    {
        using var rig = OneCell('s');
        var snail = (Snail)rig.Cell(0, 0).BlockItem;
        var eyes = snail.eyeAnimator.transform;
        Assert.Equal(0f, eyes.localScale.Y);
        // Runs 0.5 s rather than the default 0.1 s, so that the eyes have reached full height when
        // their scale is read.
        rig.Clear(new[] { rig.Cell(0, 0) }, 0.5f);
        Assert.Equal(1, snail.step);
        Assert.Equal(1f, eyes.localScale.Y, 3);
        Assert.True(snail.gameObject.activeSelf);
        rig.Clear(new[] { rig.Cell(0, 0) });
        Assert.False(snail.gameObject.activeSelf);
    }

    /// <summary>
    /// One box object is shared by four cells, in rows 7 and 6 and columns 0 and 1. Each line
    /// crosses two of them: the first leaves the box on all four, the second frees all four
    /// together, including the two in the row cleared earlier.
    /// </summary>
    [Fact]
    public void ABoxTakesTwoLinesThroughItAndFreesItsFourCells()
    {
        using var rig = new LevelRig().WithLevels((1, Level(new[] { "BB......", "BB......" }))).PlayLevel(1);
        var box = (Box)rig.Cell(7, 0).BlockItem;
        var covered = new[] { rig.Cell(7, 0), rig.Cell(7, 1), rig.Cell(6, 0), rig.Cell(6, 1) };
        Assert.All(covered, c => Assert.Same(box, c.BlockItem));
        Assert.Equal(new[] { "BB......", "BB......" }, rig.Picture().Take(2));

        rig.Clear(rig.Row(7));
        Assert.Equal(2, box.step);
        Assert.True(box.damaged.activeSelf);
        Assert.All(covered, c => Assert.Same(box, c.BlockItem));

        rig.Clear(rig.Row(6));
        Assert.False(box.gameObject.activeSelf);
        Assert.All(covered, c => Assert.True(c.CanPlace));
        // A freed cell must also be gone from the play grid and from the slot's list of block
        // indices; otherwise the board and the saved record would disagree about it.
        Assert.All(covered, c => Assert.Null(rig.Play.gridInGame[c.x, c.y]));
        Assert.DoesNotContain(rig.Slot.blocksModeIndex, i => covered.Any(c => c.blockIndex == i));
    }

    /// <summary>
    /// Two rigs share one store, and the first is disposed before the second starts, so all the
    /// second knows of the attempt comes from the saved record.
    /// </summary>
    [Fact]
    public void UsedUpIceCountsForItsTargetAndDoesNotComeBackOnResume()
    {
        var store = KeyValueStore.InMemory();
        var text = Level(new[] { "##......" }, new[] { "12......" }, "target Ice 2");
        using (var rig = new LevelRig(store: store).WithLevels((1, text)).PlayLevel(1))
        {
            rig.Clear(new[] { rig.Cell(7, 0) }, 1f);
            Assert.Equal(1, rig.Targets.Single().Count);
            Assert.Equal("1/2", rig.Targets.Single().countUI.text);
            var stored = rig.StoredLevel(1);
            // Indices are row * 8 + column, so the thick ice in row 7, column 1 is 57. The used-up
            // ice at 56 must be gone from the record.
            Assert.Equal(new[] { 7 * 8 + 1 }, stored.itemDetails.Select(d => d.itemIndex));
            Assert.Equal(1, stored.itemTargets.Single().count);
            // A layer of the thick ice goes: it keeps its last layer on resume.
            rig.Clear(new[] { rig.Cell(7, 1) }, 0.2f);
        }
        using (var rig = new LevelRig(store: store).WithLevels((1, text)).PlayLevel(1))
        {
            // Column 0 shows its bare block and column 1 still shows ice. The level file has ice
            // on both, so this picture can only come from the save.
            Assert.Equal(new[] { "#*......" }, rig.Picture().Take(1));
            var ice = rig.Cell(7, 1).OverlapItem;
            Assert.Equal((1, 1), (ice.itemDetail.overlapLayer, ice.layeredBlock.currentLayer));
            Assert.False(ice.layeredBlock.objects[0].activeSelf);
            Assert.Equal("1/2", rig.Targets.Single().countUI.text);
        }
    }

    /// <summary>
    /// The level file has a single block in the top row and no ice, so ice at index 3, which is
    /// Cell(0, 3), must come from the seeded record. Its saved step of 2 lets it outlast one clear.
    /// </summary>
    [Fact]
    public void AnOverlayComesBackWithItsSavedStep()
    {
        var slot = new DataMode
        {
            dataGameMode = DataGameMode.COLLECTION_8X8, mode = GameMode.COLLECTION, width = 8,
            piecesId = new[] { 0, 0, 0, -1 }, blocksModeIndex = { 3 },
            itemDetails = { new BlockItemDetail { itemName = LevelItemNames.BaseBlock, overlayItemName = LevelItemNames.Ice, itemIndex = 3, step = 2 } },
        };
        var root = new DataInGame { dataGameModes = { slot } };
        using var rig = new LevelRig(s => s.SetString(StoreKeys.DataInLevel(1), SavedRecords.SaveDataMode(root, slot)))
            .WithLevels((1, Level(new[] { "#......." }))).PlayLevel(1);
        var ice = rig.Cell(0, 3).OverlapItem;
        Assert.Equal(2, ice.step);
        rig.Clear(new[] { rig.Cell(0, 3) });
        Assert.NotNull(rig.Cell(0, 3).OverlapItem);
    }

    /// <summary>
    /// An object counts as busy from being handed out until PutBack, which is why two requests in a
    /// row give different gems and a returned one is given again.
    /// </summary>
    [Fact]
    public void ThePoolHandsOutFreeObjectsByNameAndMakesMoreWhenAllAreBusy()
    {
        using var rig = new LevelRig();
        var pool = ObjectPooler.Instance;
        var a = pool.GetPooledObject(LevelItemNames.Gem);
        var b = pool.GetPooledObject(LevelItemNames.Gem);
        Assert.NotSame(a, b);
        Assert.True(a.activeSelf && b.activeSelf);
        Assert.Equal(LevelItemNames.Gem, a.GetComponent<PoolBehaviour>().itemName);
        pool.PutBack(a);
        Assert.Same(a, pool.GetPooledObject(LevelItemNames.Gem));
        // An item that may not go round again is never handed out, even when free.
        a.GetComponent<Item>().canBePooled = false;
        pool.PutBack(a);
        Assert.NotSame(a, pool.GetPooledObject(LevelItemNames.Gem));
        Assert.Null(pool.GetPooledObject("Nothing"));
    }

    [Fact]
    public void TheLaunchFillsThePoolFromItsSettings()
    {
        using var rig = new LevelRig(launchPage: true);
        // The pool fills over several frames, so the host runs until it reports loaded, for 5 s at
        // most, before anything is counted.
        Assert.True(rig.Host.RunUntil(() => ObjectPooler.Instance.Loaded, 5f));
        var pooled = ObjectPooler.Instance.pooledObjects;
        Assert.Equal(16, pooled.Count(p => p.itemName == LevelItemNames.Gem));
        Assert.Equal(24, pooled.Count(p => p.itemName == LevelItemNames.Ice));
        Assert.All(pooled, p => Assert.False(p.gameObject.activeSelf));
    }

    [Fact]
    public void AnItemSetUpWithNoStepLeftRemovesItselfAtOnce()
    {
        using var rig = OneCell('.');
        var gem = ObjectPooler.Instance.GetPooledObject(LevelItemNames.Gem).GetComponent<Item>();
        gem.step = 0;
        var detail = new BlockItemDetail { itemName = LevelItemNames.Gem, step = 0 };
        // The detail is put in the slot first, so that its absence after Setup shows a removal and
        // not merely that it was never added.
        rig.Slot.itemDetails.Add(detail);
        gem.Setup(rig.Cell(0, 0), 0, detail);
        Assert.False(gem.gameObject.activeSelf);
        Assert.DoesNotContain(detail, rig.Slot.itemDetails);
    }

    /// <summary>
    /// The first argument is the number of colours, drawn from 0 up to one less: four colours
    /// without 0 and 1 leave 2 and 3. A count of zero gives 0. The fixed seed keeps the fifty draws
    /// the same on every run.
    /// </summary>
    [Fact]
    public void ARandomColourAvoidsTheExceptedOnesWhileOthersAreLeft()
    {
        var random = new Random(5);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.InRange(ColorGenerator.GenColor(4, new[] { 0, 1 }, false, random), 2, 3));
        Assert.All(Enumerable.Range(0, 50), _ => Assert.InRange(ColorGenerator.GenColor(3, null, false, random), 0, 2));
        Assert.Equal(0, ColorGenerator.GenColor(0, null, false, random));
    }
}
