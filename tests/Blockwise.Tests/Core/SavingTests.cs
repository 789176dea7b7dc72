using static Blockwise.Tests.Core.SceneRig;

namespace Blockwise.Tests.Core;

/// <summary>A move changes the saved game many times over; the store writes it once per frame.</summary>
public class SavingTests
{
    [Fact]
    public void APlacementWithAClearWritesTheRecordOnceAndCommitsOnceInEachOfItsTwoFrames()
    {
        // Row 0 lacks its first two cells: the square fills them and the row clears 0.02 s later.
        var row0 = Cells(8, Enumerable.Range(2, 6).Select(c => (0, c)));
        var backend = new MemoryKeyValueBackend();
        var store = new KeyValueStore(backend);
        var rig = new SceneRig(s => SeedSlot(s, DataGameMode.CLASSIC_8X8, slot =>
        {
            slot.blocksModeIndex = new List<int>(row0);
            slot.piecesId = new[] { SQUARE, SINGLE, SINGLE, -1 };
        }), store: store);
        rig.Game.classicBoard = 0;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        int score = rig.Game.currentScore;

        long serialised = store.RecordsSerialised;
        int commits = backend.WriteCount;
        var frames = new List<(int serialised, int commits, DataMode stored)>();
        void Sample()
        {
            var text = backend.LoadAll().Single(e => e.Key == StoreKeys.DATA_IN_GAME).StringValue;
            var stored = SavedRecords.LoadDataInGame(text).FindDataMode(DataGameMode.CLASSIC_8X8);
            frames.Add(((int)(store.RecordsSerialised - serialised), backend.WriteCount - commits, stored));
            serialised = store.RecordsSerialised;
            commits = backend.WriteCount;
        }

        // The finger lifts on the last frame of the drag; the clear follows two frames later.
        rig.Place(0, (0, 0), (0, 1), (1, 0), (1, 1));
        Sample();
        for (int i = 0; i < 30; i++)
        {
            rig.Host.RunFrames(1);
            Sample();
        }

        var writing = frames.Select((f, i) => (f, i)).Where(x => x.f.serialised > 0 || x.f.commits > 0).ToList();
        Assert.Equal(new[] { (1, 1), (1, 1) }, writing.Select(x => (x.f.serialised, x.f.commits)));
        // What is on disk after each frame: the placement at once, the cleared row with the clear's frame.
        var (placed, cleared) = (writing[0].f.stored, writing[1].f.stored);
        Assert.Equal(0, writing[0].i);
        Assert.Equal(row0.Concat(new[] { 0, 1, 8, 9 }).ToHashSet(), placed.blocksModeIndex.ToHashSet());
        Assert.Equal(score + 4, placed.currentScore);
        Assert.Equal(new HashSet<int> { 8, 9 }, cleared.blocksModeIndex.ToHashSet());
        Assert.Equal(score + 4 + 8, cleared.currentScore);
        Assert.Equal(rig.ShownCells(), cleared.blocksModeIndex.ToHashSet());
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// A write makes afresh only the slots that changed and puts the record together from the slots' texts: what
    /// it stores is the serializer's text of the whole record, after changes to one slot, to another and to a
    /// slot of another rule set, after a write with nothing changed, after a recorded step changed in place, and after
    /// the game starts afresh.
    /// </summary>
    [Fact]
    public void TheStoredRecordIsTheWholeRecordsTextWhicheverSlotsChanged()
    {
        var backend = new MemoryKeyValueBackend();
        var rig = new SceneRig(s => SeedSlot(s, DataGameMode.CLASSIC_8X8, slot => slot.piecesId = new[] { SQUARE, SINGLE, LINE3, -1 }),
            store: new KeyValueStore(backend));
        string Stored() => backend.LoadAll().Single(e => e.Key == StoreKeys.DATA_IN_GAME).StringValue;
        void Same()
        {
            rig.Host.RunFrames(1);
            Assert.Equal(JsonRecordSerializer.Serialize(rig.Game.GetDataInGame()), Stored());
        }

        rig.Game.classicBoard = 0;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        rig.Place(0, (0, 0), (0, 1), (1, 0), (1, 1));
        rig.Host.RunFor(0.3f);
        Same();
        // Marked changed with nothing changed, then changed.
        rig.Game.SaveDataMode();
        Same();
        rig.Game.UpdateScore(7);
        Same();
        // A recorded step changed where it lies (the hold slot writes the tray into the newest step) is written anew.
        var step = rig.Game.GetCurrentDataMode().dataPlacePieces[^1];
        step.pieces[0] = LINE3;
        step.blocksHideIndex.Add(63);
        rig.Game.SaveDataMode();
        Same();
        step.pieceItems[1].itemList.Add(new PieceItem { itemName = step.pieceItems[1].itemList.Count.ToString(), index = 2 });
        rig.Game.SaveDataMode();
        Same();
        rig.Game.PlayEndless(GameMode.BOMB, BoardType.Classic_10x10);
        rig.Host.RunFor(0.3f);
        rig.Game.UpdateScore(3);
        Same();
        rig.Game.ReplayGame();
        rig.Host.RunFor(0.3f);
        Same();
        Assert.Contains("\\\"dataGameMode\\\":5", Stored());
    }
}
