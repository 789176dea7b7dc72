/*
 * Tests PieceManager, the dealer that fills a tray of three slots plus a hold slot, and with it
 * the rules for assisted choice, holding, undo and losing. DealerRig builds a small scene in which
 * Slot is the game's current save data, so a test can deal through Dealer and then compare the
 * live tray, read by TrayIds, with the ids written to Slot.piecesId. In both, -1 stands for an
 * empty slot and index 3 is the hold. Delayed effects such as fit tests, slides, destruction and
 * the game-over sound show up after the host has run frames or time. The closing class repeats the
 * deal inside a full game built by SceneRig.
 */
using Ormond.Level;
using Ormond.Level.Items;

namespace Blockwise.Tests.Core;

/// <summary>The core rig plus a dealer with the tray anchors of the game's layout and a seeded generator.</summary>
sealed class DealerRig
{
    public readonly CoreRig Core;
    public readonly PieceManager Dealer;
    public readonly LevelManager Level;
    /// <summary>
    /// The constructor makes this object Game.currentDataMode, so Score sets the best score through
    /// it and tests read the dealt ids back from it.
    /// </summary>
    public readonly DataMode Slot = new() { bestScore = 0 };

    public DealerRig(int seed = 1234, int n = 8)
    {
        Core = new CoreRig(n);
        Level = new GameObject("LevelManager").AddComponent<LevelManager>();
        var sound = new GameObject("SoundManager").AddComponent<SoundManager>();
        sound.soundSource = sound.gameObject.AddComponent<AudioSource>();
        // GameOverSounds looks for this id in the audio history, which is how tests see that a
        // lost game has run to its end.
        sound.soundClipInfors.Add(new SoundClipInfor { id = SoundIds.GameOver });
        Dealer = new GameObject("PieceManager").AddComponent<PieceManager>();
        // A dealt piece gets this as its local scale, and its centring offset shrinks by the same
        // factor.
        Dealer.scaleDefault = 0.5f;
        // List order is slot order: the piece in piecesInGame[i] hangs under entry i for slots 0
        // to 2. The hold slot, index 3, has its own anchor, 2.9 units left of Slot0.
        Dealer.pointsPlaceBlock = new List<Transform> { Anchor("Slot0", -3.1f), Anchor("Slot1", 0f), Anchor("Slot2", 3.1f) };
        Dealer.pointsPlaceHoldBlock = Anchor("Hold", -6f);
        Dealer.pointsPlaceNextBlock = Anchor("Next", 6f);
        Dealer.holderBoxLight = new GameObject("HoldLight");
        Dealer.holderBoxLight.SetActive(false);
        // A fixed seed makes the frequency and coverage tests give the same result on every run.
        Dealer.SetRandom(new Random(seed));
        Game.currentDataMode = Slot;
        Game.SetGameMode(GameMode.CLASSIC);
    }

    static Transform Anchor(string name, float x)
    {
        var t = new GameObject(name).transform;
        t.position = new Vector3(x, -4.6f, 0);
        return t;
    }

    public GameManager Game => Core.Game;
    public PlayingManager Playing => Core.Playing;
    public HeadlessHost Host => Core.Host;

    /// <summary>Template set for the square search and the dealer alike.</summary>
    public void SetTemplates(params string[][] shapes) => Dealer.piecesContainer = Core.SetTemplates(shapes);

    /// <summary>
    /// Sets what the assist rules depend on. The best score lives in the save data, the play count
    /// in the level manager, and the mode and current score in the game, so a test that skips this
    /// keeps the constructor's CLASSIC mode with a best score of 0.
    /// </summary>
    public void Score(GameMode mode, int current, int best, int playTimes = 0)
    {
        Game.SetGameMode(mode);
        Game.currentScore = current;
        Slot.bestScore = best;
        Level.playTimes = playTimes;
    }

    /// <summary>
    /// Gives the live tray in the encoding of the saved ids, empty slots as -1, so it can be
    /// compared directly with Slot.piecesId.
    /// </summary>
    public int[] TrayIds() => Dealer.piecesInGame.Select(p => p == null ? -1 : p.pieceID).ToArray();

    /// <summary>
    /// Counts over the whole audio history, so a game that ended twice would show as 2.
    /// </summary>
    public int GameOverSounds() => Core.Scene.Audio.History.Count(c => c.Clip == SoundIds.GameOver);
}

/// <summary>A rule set whose tray moves along like a conveyor.</summary>
sealed class ConveyorMode : IGameMode
{
    public GameMode GetGameMode() => GameMode.TIME;
    /// <summary>
    /// This answer is what makes a placement shift the later pieces left and deal one new piece
    /// into slot 2, instead of leaving a gap until the tray is used up.
    /// </summary>
    public bool NextPiece() => true;
    public void Setup() { }
    public void ActionPlacePiece() { }
    public void ActionDestroyBlock() { }
    public void Reset() { }
    public void ReturnHome() { }
    public void SetItemForBlockBoard(BlockBoard block, Item item) { }
}

/// <summary>
/// Checks the choice of a single id. PlainChance yields a threshold, HackRandom draws against it
/// and returns either a plain random id or one from a map of rate to candidate ids, and
/// UseBetterPieces decides whether rate 3 takes part.
/// </summary>
public class AssistedChoiceTests
{
    /// <summary>
    /// Gives the dealer ids 0 to 9, all single cells, since the tests here look at ids and not at
    /// shapes. An id of 10 or more can therefore come only from the assist map.
    /// </summary>
    static DealerRig WithTenTemplates()
    {
        var rig = new DealerRig();
        rig.Dealer.piecesContainer = Enumerable.Range(0, 10).Select(i => CoreRig.Template(i, CoreRig.Single)).ToList();
        return rig;
    }

    /// <summary>
    /// Classic play is early below 1200 points, which gives threshold 0, and behind below 0.75 x
    /// best, which gives 2000; otherwise it is 3000. Both limits are strict: 1200 points against a
    /// best of 1600 (0.75 x 1600 = 1200) is neither early nor behind. TIME and BOMB stay at 3000
    /// whatever the score. In the level modes the play count decides: COLLECTION drops to 2000 at
    /// 2, SCORETARGET starts at 2000 and drops to 0 at 3.
    /// </summary>
    [Theory]
    [InlineData(GameMode.CLASSIC, 1000, 5000, 0, 0, true)]      // early: the assist nearly always
    [InlineData(GameMode.CLASSIC, 1199, 0, 0, 0, true)]
    [InlineData(GameMode.CLASSIC, 2000, 2400, 0, 3000, false)]  // 2000 >= 1800: not behind
    [InlineData(GameMode.CLASSIC, 1200, 1600, 0, 3000, false)]  // exactly on both limits
    [InlineData(GameMode.CLASSIC, 2000, 3000, 0, 2000, false)]  // behind: 2000 < 2250
    [InlineData(GameMode.CLASSIC, 1500, 2001, 0, 2000, false)]  // 1500 < 1500.75
    [InlineData(GameMode.TIME, 100, 5000, 0, 3000, false)]      // early and behind are classic rules
    [InlineData(GameMode.BOMB, 100, 5000, 5, 3000, false)]
    [InlineData(GameMode.COLLECTION, 0, 0, 1, 3000, false)]
    [InlineData(GameMode.COLLECTION, 0, 0, 2, 2000, false)]     // a replayed level
    [InlineData(GameMode.SCORETARGET, 0, 0, 0, 2000, false)]
    [InlineData(GameMode.SCORETARGET, 0, 0, 2, 2000, false)]
    [InlineData(GameMode.SCORETARGET, 0, 0, 3, 0, false)]
    public void PlainChanceThresholdByScoreAndMode(GameMode mode, int score, int best, int playTimes, int threshold, bool early)
    {
        var rig = WithTenTemplates();
        rig.Score(mode, score, best, playTimes);
        Assert.Equal((threshold, early), rig.Dealer.PlainChance());
    }

    /// <summary>
    /// The expected count is the threshold plus one, because a draw equal to the threshold still
    /// counts as plain. Threshold 3000 gives 3001 of 10001 values, about 30%, and threshold 0 still
    /// leaves one plain draw in 10001.
    /// </summary>
    [Theory]
    [InlineData(GameMode.CLASSIC, 2000, 2400, 0, 3001)]
    [InlineData(GameMode.CLASSIC, 2000, 3000, 0, 2001)]
    [InlineData(GameMode.SCORETARGET, 0, 0, 1, 2001)]
    [InlineData(GameMode.SCORETARGET, 0, 0, 4, 1)]
    [InlineData(GameMode.CLASSIC, 1000, 5000, 0, 1)]
    public void PlainChanceFrequency(GameMode mode, int score, int best, int playTimes, int outOf10001)
    {
        var rig = WithTenTemplates();
        rig.Score(mode, score, best, playTimes);
        const int draws = 20000;
        int plain = 0;
        for (int i = 0; i < draws; i++)
        {
            // An id no template has marks the assisted answer; rates 1 to 3 cover both rate orders.
            var map = new Dictionary<int, List<int>> { [1] = new() { 99 }, [2] = new() { 99 }, [3] = new() { 99 } };
            // HackRandom removes the id it hands out, so every draw needs a fresh map. A shared
            // one would run empty, and the random ids returned after that would be counted as
            // plain.
            int id = rig.Dealer.HackRandom(map, false);
            if (id != 99)
            {
                Assert.InRange(id, 0, 9);
                plain++;
            }
        }
        // With 20000 draws the standard deviation is at most about 0.0035, so a margin of 0.015 is
        // over four deviations wide.
        Assert.InRange(plain / (double)draws, outOf10001 / 10001.0 - 0.015, outOf10001 / 10001.0 + 0.015);
    }

    /// <summary>
    /// At 1000 points the threshold is 0, so a plain draw is a 1 in 10001 event and the three calls
    /// show the rate order undisturbed.
    /// </summary>
    [Fact]
    public void EarlyInAClassicGameTheAssistTriesRatesThreeTwoOne()
    {
        var rig = WithTenTemplates();
        rig.Score(GameMode.CLASSIC, 1000, 5000);
        Assert.True(rig.Dealer.UseBetterPieces(false));
        var map = new Dictionary<int, List<int>> { [1] = new() { 10 }, [2] = new() { 20 }, [3] = new() { 30 } };
        Assert.Equal(30, rig.Dealer.HackRandom(map, false));
        Assert.Equal(20, rig.Dealer.HackRandom(map, false));
        Assert.Equal(10, rig.Dealer.HackRandom(map, false));
        // Taking the last id of a rate removes the rate's key as well. With nothing left to offer,
        // the next call falls back to a random template id.
        Assert.Empty(map);
        Assert.InRange(rig.Dealer.HackRandom(map, false), 0, 9);
    }

    /// <summary>
    /// At 2000 points against a best of 2400 the game is neither early nor behind, so about 30% of
    /// the draws are plain. Those give 0 to 9, which keeps them apart from the assisted ids 10 and
    /// 30.
    /// </summary>
    [Fact]
    public void LaterTheAssistSkipsRateThreeUnlessForced()
    {
        var rig = WithTenTemplates();
        rig.Score(GameMode.CLASSIC, 2000, 2400);
        Assert.False(rig.Dealer.UseBetterPieces(false));
        Assert.True(rig.Dealer.UseBetterPieces(true));
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
            seen.Add(rig.Dealer.HackRandom(new Dictionary<int, List<int>> { [3] = new() { 30 }, [1] = new() { 10 } }, false));
        Assert.DoesNotContain(30, seen);
        Assert.Contains(10, seen);

        // Forced: no plain chance, and rate 3 first.
        for (int i = 0; i < 300; i++)
            Assert.Equal(30, rig.Dealer.HackRandom(new Dictionary<int, List<int>> { [3] = new() { 30 }, [1] = new() { 10 } }, true));
    }

    /// <summary>
    /// The limit for the better search is 1500 points inclusive, separate from the 1200 that ends
    /// the early phase in PlainChance. Between the two, a classic game still uses rate 3 but has
    /// the normal plain chance.
    /// </summary>
    [Theory]
    [InlineData(GameMode.CLASSIC, 1500, false, true)]
    [InlineData(GameMode.CLASSIC, 1501, false, false)]
    [InlineData(GameMode.CLASSIC, 1501, true, true)]
    [InlineData(GameMode.TIME, 5000, false, true)]
    [InlineData(GameMode.SCORETARGET, 5000, false, true)]
    public void BetterPiecesOnlyEarlyOrForcedInAClassicGame(GameMode mode, int score, bool forced, bool better)
    {
        var rig = WithTenTemplates();
        rig.Score(mode, score, 0);
        Assert.Equal(better, rig.Dealer.UseBetterPieces(forced));
    }

    /// <summary>
    /// The pick within a rate is random, so the two ids are sorted before comparing. Once the list
    /// is used up its key is gone and the method returns false, yet the out value is still a valid
    /// random template id. A rate that was never in the map, such as 4, also gives false.
    /// </summary>
    [Fact]
    public void FindBetterPieceTakesItsIdOutOfTheList()
    {
        var rig = WithTenTemplates();
        rig.Dealer.piecesBetter = new Dictionary<int, List<int>> { [2] = new() { 5, 6 } };
        Assert.True(rig.Dealer.FindBetterPiece(2, out int first));
        Assert.True(rig.Dealer.FindBetterPiece(2, out int second));
        Assert.Equal(new[] { 5, 6 }, new[] { first, second }.OrderBy(i => i).ToArray());
        Assert.False(rig.Dealer.piecesBetter.ContainsKey(2));
        Assert.False(rig.Dealer.FindBetterPiece(2, out int random));
        Assert.InRange(random, 0, 9);
        Assert.False(rig.Dealer.FindBetterPiece(4, out _));
    }

    /// <summary>
    /// Checks both ends of the range: ids 0 and 9 must turn up and nothing outside may. The chance
    /// that 500 even draws miss a given id is 0.9 to the power 500, practically zero.
    /// </summary>
    [Fact]
    public void RandomIdsCoverTheWholeTemplateSet()
    {
        var rig = WithTenTemplates();
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++) seen.Add(rig.Dealer.GetRandomPieceId());
        Assert.Equal(Enumerable.Range(0, 10), seen.OrderBy(i => i));
    }

    [Fact]
    public void TheSameSeedDealsTheSameIds()
    {
        // Builds a new rig and reseeds it on each call, so neither run depends on random numbers
        // drawn earlier. The empty maps make every id a random one.
        int[] Draw()
        {
            var rig = WithTenTemplates();
            rig.Dealer.SetRandom(new Random(77));
            return Enumerable.Range(0, 20).Select(_ => rig.Dealer.HackRandom(new Dictionary<int, List<int>>(), false)).ToArray();
        }
        Assert.Equal(Draw(), Draw());
    }

    /// <summary>
    /// The rows fit (1.15 - (total - remaining + onBoard) / total) x 3000 + 2500 - 500 x slot,
    /// truncated. Fourth row: 5 collected and 3 on the board make 8 / 10, so 0.35 x 3000 = 1050,
    /// plus 2500 - 500, is 3050, which truncation turns into 3049.
    /// </summary>
    [Theory]
    // Floating-point arithmetic truncated: 1.15 x 3000 comes out just under 3450.
    [InlineData(10, 10, 0, 0, 5949)]  // nothing collected yet
    [InlineData(10, 10, 0, 2, 4949)]  // 5 points lower per later slot
    [InlineData(10, 5, 0, 0, 4449)]   // half collected
    [InlineData(10, 5, 3, 1, 3049)]   // three more lying on the board
    [InlineData(3, 2, 0, 0, 4950)]
    public void ItemChanceFallsAsItemsAreCollected(int total, int remaining, int onBoard, int slot, int threshold)
    {
        Assert.Equal(threshold, PieceManager.ItemThreshold(total, remaining, onBoard, slot));
    }
}

/// <summary>
/// Checks whole trays: dealing from saved ids or at random, replacing, holding and destroying
/// pieces, and deciding when the game is lost. The first argument of CreateNewPieces chooses a
/// random deal, the second gives the ids for a fixed one, and the third forces the assist.
/// </summary>
public class DealerTests
{
    /// <summary>
    /// The position in this array is the template id the tests deal: 0 is the single cell, 2 the
    /// horizontal pair, 4 the vertical pair. Reordering it would change the meaning of the ids in
    /// every test below.
    /// </summary>
    static readonly string[][] Shapes = { CoreRig.Single, CoreRig.Square2, CoreRig.Line2, CoreRig.Line3, CoreRig.Column2 };

    /// <summary>
    /// Without a board argument the rig keeps the board it was built with; otherwise the 8 x 8 map
    /// replaces it.
    /// </summary>
    static DealerRig Rig(params string[] board)
    {
        var rig = new DealerRig();
        rig.SetTemplates(Shapes);
        if (board.Length > 0) rig.Core.UseBoard(8, board);
        return rig;
    }

    static string[] FullExcept(params (int row, int col)[] free)
    {
        // One string holds all 64 cells row by row, so (3, 3) is character 3 x 8 + 3 = 27.
        var map = Enumerable.Repeat('#', 64).ToArray();
        foreach (var (row, col) in free) map[row * 8 + col] = '.';
        return new[] { new string(map) };
    }

    [Fact]
    public void DealingSavedIdsLeavesAMinusOneSlotEmpty()
    {
        var rig = Rig();
        rig.Dealer.CreateNewPieces(false, new[] { 3, -1, 1, -1 }, false);

        Assert.Equal(new[] { 3, -1, 1, -1 }, rig.TrayIds());
        Assert.Equal(new[] { 3, -1, 1, -1 }, rig.Slot.piecesId);
        for (int slot = 0; slot < 3; slot++)
        {
            var piece = rig.Dealer.piecesInGame[slot];
            if (piece == null) continue;
            Assert.Equal(slot, piece.PieceIndex);
            Assert.Same(rig.Dealer.pointsPlaceBlock[slot], piece.transform.parent);
            Assert.Equal(0.5f, piece.transform.localScale.X);
            // The collider's centre lies at its offset from the piece's origin, halved by the
            // scale of 0.5. Moving the piece back by that amount puts its visual centre on the
            // anchor.
            var offset = piece.collider2D.offset;
            Assert.Equal(new Vector3(-offset.X * 0.5f, -offset.Y * 0.5f, 0), piece.transform.localPosition);
            Assert.True(piece.gameObject.activeSelf);
            Assert.True(piece.collider2D.enabled);
            // Its fit tests are the rules' mask tests: no hidden copy is made for them.
            Assert.Null(piece.pieceCheckPlaceBoard);
            Assert.Contains(piece, rig.Dealer.pieces);
        }
        Assert.Equal(2, rig.Dealer.pieces.Count);
        // The templates themselves are left alone.
        Assert.All(rig.Dealer.piecesContainer, t => Assert.False(t.gameObject.activeSelf));
    }

    /// <summary>
    /// The fourth id is restored as a live piece in slot 3, but dealing does not write that entry
    /// of the save data; HoldPiece does. A random deal passes no ids and leaves the held object
    /// itself in place, where Undo would replace it.
    /// </summary>
    [Fact]
    public void ASavedHoldIdIsRestoredIntoTheHoldSlot()
    {
        var rig = Rig();
        rig.Dealer.CreateNewPieces(false, new[] { 0, 1, 2, 4 }, false);
        var held = rig.Dealer.piecesInGame[3];
        Assert.Equal(4, held.pieceID);
        Assert.Equal(3, held.PieceIndex);
        Assert.Same(rig.Dealer.pointsPlaceHoldBlock, held.transform.parent);
        // The dealer writes only the three tray entries.
        Assert.Equal(new[] { 0, 1, 2, -1 }, rig.Slot.piecesId);

        // A random deal keeps the held piece.
        rig.Dealer.CreateNewPieces(true, null, false);
        Assert.Same(held, rig.Dealer.piecesInGame[3]);
        Assert.Equal(3, rig.Dealer.randPieces.Count);
    }

    /// <summary>
    /// The tray really is dealt, but the saved ids stay as they were, so the player's own tray
    /// survives the tutorial. An id array of three is enough: the missing hold entry counts as
    /// empty.
    /// </summary>
    [Fact]
    public void TheTutorialDealsWithoutTouchingTheSavedTray()
    {
        var rig = Rig();
        rig.Slot.piecesId = new[] { 4, 4, 4, -1 };
        rig.Game.TutorialMode = true;
        rig.Dealer.CreateNewPieces(false, new[] { 1, 2, 3 }, false);
        Assert.Equal(new[] { 1, 2, 3, -1 }, rig.TrayIds());
        Assert.Equal(new[] { 4, 4, 4, -1 }, rig.Slot.piecesId);
    }

    /// <summary>
    /// A save without ids is grown to four entries before the three dealt ids are written, with the
    /// hold set to -1. randPieces keeps the ids in slot order.
    /// </summary>
    [Fact]
    public void AnEmptySavedTrayIsCreatedWithAnEmptyHoldSlot()
    {
        var rig = Rig();
        rig.Slot.piecesId = Array.Empty<int>();
        rig.Dealer.CreateNewPieces(true, null, false);
        Assert.Equal(4, rig.Slot.piecesId.Length);
        Assert.Equal(-1, rig.Slot.piecesId[3]);
        Assert.Equal(rig.Dealer.randPieces, rig.Slot.piecesId.Take(3));
        Assert.Equal(rig.Dealer.randPieces, rig.TrayIds().Take(3));
    }

    /// <summary>
    /// With five templates, 42 is past the end and -7 is below zero but is not the empty mark -1.
    /// Both are replaced by random valid ids, and the replacements are what gets saved, so the
    /// damage does not return on the next load.
    /// </summary>
    [Fact]
    public void ADamagedSavedIdStillDealsAPiece()
    {
        var rig = Rig();
        rig.Dealer.CreateNewPieces(false, new[] { 42, -7, 2 }, false);
        Assert.InRange(rig.TrayIds()[0], 0, Shapes.Length - 1);
        Assert.InRange(rig.TrayIds()[1], 0, Shapes.Length - 1);
        Assert.Equal(2, rig.TrayIds()[2]);
        Assert.Equal(rig.TrayIds().Take(3), rig.Slot.piecesId.Take(3));
    }

    [Fact]
    public void ForcedDealsOfferThePieceThatPlugsAHole()
    {
        // A pair hole in the middle of a full board: only the horizontal pair plugs it (closed on three sides).
        var rig = Rig(FullExcept((3, 3), (3, 4)));
        // Past 1500 points the better search would not run by itself, so pieceBetter can be true
        // here only because the third argument forces it.
        rig.Score(GameMode.CLASSIC, 5000, 5000);
        rig.Dealer.CreateNewPieces(true, null, true);
        Assert.Equal(2, rig.Dealer.piecesInGame[0].pieceID);
        Assert.True(PieceGenerateHelper.Instance.pieceBetter);
        Assert.Equal(3, rig.Dealer.randPieces.Count);
    }

    /// <summary>
    /// ProtectStep counts down by one per deal and forces the assist while it lasts, even though
    /// the caller passes false for the forced argument.
    /// </summary>
    [Fact]
    public void ProtectStepForcesTheAssistForTheNextDeals()
    {
        var rig = Rig(FullExcept((3, 3), (3, 4)));
        rig.Score(GameMode.CLASSIC, 5000, 5000);
        rig.Playing.ProtectStep = 2;
        rig.Dealer.CreateNewPieces(true, null, false);
        Assert.Equal(1, rig.Playing.ProtectStep);
        Assert.True(PieceGenerateHelper.Instance.pieceBetter);
        Assert.Equal(2, rig.Dealer.piecesInGame[0].pieceID);

        // The first of these deals takes the counter from 1 to 0. The second runs with nothing
        // left, leaves it at 0 and sets pieceBetter back to false.
        rig.Dealer.CreateNewPieces(true, null, false);
        rig.Dealer.CreateNewPieces(true, null, false);
        Assert.Equal(0, rig.Playing.ProtectStep);
        // Past 1500 points and no longer forced: the stingy search.
        Assert.False(PieceGenerateHelper.Instance.pieceBetter);
    }

    [Fact]
    public void UndoHidesTheTrayAndDealsTheRecordedIds()
    {
        var rig = Rig();
        rig.Dealer.CreateNewPieces(false, new[] { 0, 1, 2, 3 }, false);
        // A copy, because Undo fills the same tray with new pieces and the old ones are still
        // needed for the check.
        var old = rig.Dealer.piecesInGame.ToArray();
        rig.Dealer.Undo(new[] { 4, -1, 4, -1 });
        Assert.All(old, p => Assert.False(p.gameObject.activeSelf));
        // The hidden held piece is not kept as held when the record's hold slot was empty.
        Assert.Equal(new[] { 4, -1, 4, -1 }, rig.TrayIds());
    }

    /// <summary>
    /// Refreshing swaps the objects in slots 0 to 2 for new ones and hides the old; the held piece
    /// stays the same object and stays visible.
    /// </summary>
    [Fact]
    public void RefreshReplacesTheTrayButNotTheHold()
    {
        var rig = Rig();
        rig.Dealer.CreateNewPieces(false, new[] { 0, 1, 2, 3 }, false);
        var old = rig.Dealer.piecesInGame.ToArray();
        rig.Dealer.RefreshPiecesInGame();
        for (int i = 0; i < 3; i++)
        {
            Assert.False(old[i].gameObject.activeSelf);
            Assert.NotSame(old[i], rig.Dealer.piecesInGame[i]);
        }
        Assert.Same(old[3], rig.Dealer.piecesInGame[3]);
        Assert.True(old[3].gameObject.activeSelf);
    }

    /// <summary>
    /// Going home hides the pieces but leaves them in their slots, so VisiblePiecesInGame can bring
    /// back the same tray without a new deal.
    /// </summary>
    [Fact]
    public void ReturnHomeHidesTheTray()
    {
        var rig = Rig();
        rig.Dealer.CreateNewPieces(false, new[] { 0, 1, 2, 3 }, false);
        rig.Dealer.ReturnHome();
        Assert.All(rig.Dealer.piecesInGame, p => Assert.False(p.gameObject.activeSelf));
        rig.Dealer.VisiblePiecesInGame(true);
        Assert.All(rig.Dealer.piecesInGame, p => Assert.True(p.gameObject.activeSelf));
    }

    /// <summary>
    /// The template set is chosen during SetupPlayGame, so the board type has to be set before the
    /// call. The dealer then uses the very list of that board type, hexagonal or classic.
    /// </summary>
    [Fact]
    public void SetupPlayGameChoosesTheTemplateSetOfTheBoard()
    {
        var rig = Rig();
        var hexa = new List<Piece> { CoreRig.Template(0, CoreRig.Single) };
        rig.Core.Templates.piecesHexaTemplate = hexa;
        rig.Game.SetBoardType(BoardType.Hexa);
        rig.Dealer.SetupPlayGame();
        Assert.Same(hexa, rig.Dealer.piecesContainer);
        rig.Game.SetBoardType(BoardType.Classic_8x8);
        rig.Dealer.SetupPlayGame();
        Assert.Same(rig.Core.Templates.piecesClassicTemplate, rig.Dealer.piecesContainer);
    }

    /// <summary>
    /// Alternates between discarding a tray and using one up, the two ways a piece leaves play, and
    /// checks that neither lets objects pile up.
    /// </summary>
    [Fact]
    public void PlacedAndReplacedPiecesAreDestroyedWhenNewTraysAreDealt()
    {
        var rig = Rig();
        rig.Dealer.CreateNewPieces(true, null, false);
        rig.Host.RunFrames(1);
        int objects = rig.Core.Scene.ObjectCount;
        var first = rig.Dealer.piecesInGame.Take(3).ToArray();

        for (int round = 0; round < 40; round++)
        {
            if (round % 2 == 0)
            {
                rig.Dealer.RefreshPiecesInGame();
            }
            else
            {
                // A tray used up piece by piece, as placements hide them.
                foreach (var piece in rig.Dealer.piecesInGame.Take(3).ToArray())
                {
                    piece.gameObject.SetActive(false);
                    rig.Dealer.PlacePieceSuccess(piece, true);
                }
            }
            rig.Host.RunFrames(1);
        }

        Assert.All(first, p => Assert.True(p.IsDestroyed));
        // Three live pieces, plus at most the last placed one.
        Assert.InRange(rig.Dealer.pieces.Count, 3, 4);
        Assert.All(rig.Dealer.pieces, p => Assert.False(p.IsDestroyed));
        // Forty rounds replace three pieces each, so 120 pieces left alive would go far beyond the
        // margin of 20.
        Assert.InRange(rig.Core.Scene.ObjectCount, objects - 20, objects + 20);
    }

    /// <summary>
    /// The piece is alone in the tray, so placing it deals three new ones at once. It has left its
    /// slot by then but must not be destroyed yet.
    /// </summary>
    [Fact]
    public void TheLastPlacedPieceLivesUntilTheNextPlacement()
    {
        var rig = Rig();
        rig.Dealer.CreateNewPieces(false, new[] { 0, -1, -1, -1 }, false);
        var placed = rig.Dealer.piecesInGame[0];
        placed.gameObject.SetActive(false);
        rig.Dealer.PlacePieceSuccess(placed, true);
        rig.Host.RunFrames(1);
        // Its clear (0.02 s later) starts the score text at its position.
        Assert.False(placed.IsDestroyed);
        Assert.Null(rig.Dealer.piecesInGame.FirstOrDefault(p => p == placed));
        Assert.Equal(3, rig.Dealer.piecesInGame.Take(3).Count(p => p != null && p.gameObject.activeSelf));

        // Later clears (boosters) start their score text there too, until the next placement.
        rig.Dealer.RefreshPiecesInGame();
        rig.Host.RunFrames(1);
        Assert.False(placed.IsDestroyed);

        // This piece becomes the last placed one and takes over the protection, so the earlier
        // piece is destroyed while this one lives on through the refresh.
        var next = rig.Dealer.piecesInGame[1];
        next.gameObject.SetActive(false);
        rig.Dealer.PlacePieceSuccess(next, true);
        rig.Dealer.RefreshPiecesInGame();
        rig.Host.RunFrames(1);
        Assert.True(placed.IsDestroyed);
        Assert.False(next.IsDestroyed);
    }

    /// <summary>
    /// A placement empties its slot, and the tray is refilled only when slots 0 to 2 are all empty.
    /// The tutorial suppresses the refill, which leaves four empty slots.
    /// </summary>
    [Fact]
    public void PlacingTheLastTrayPieceDealsANewTrayUnlessTheTutorialRuns()
    {
        var rig = Rig();
        rig.Dealer.CreateNewPieces(false, new[] { 0, -1, 1, -1 }, false);
        var first = rig.Dealer.piecesInGame[0];
        first.gameObject.SetActive(false);
        rig.Dealer.PlacePieceSuccess(first, true);
        Assert.Null(rig.Dealer.piecesInGame[0]);
        Assert.Equal(new[] { -1, -1, 1, -1 }, rig.TrayIds());

        rig.Game.TutorialMode = true;
        var last = rig.Dealer.piecesInGame[2];
        last.gameObject.SetActive(false);
        rig.Dealer.PlacePieceSuccess(last, true);
        Assert.All(rig.Dealer.piecesInGame, Assert.Null);

        rig.Game.TutorialMode = false;
        rig.Dealer.CreateNewPieces(false, new[] { 0, -1, -1, -1 }, false);
        var only = rig.Dealer.piecesInGame[0];
        // Set by hand to show that using up the tray also ends a drag still marked as running.
        rig.Playing.IsDrag = true;
        only.gameObject.SetActive(false);
        rig.Dealer.PlacePieceSuccess(only, true);
        Assert.False(rig.Playing.IsDrag);
        Assert.Equal(3, rig.Dealer.piecesInGame.Take(3).Count(p => p != null && p.gameObject.activeSelf));
    }

    /// <summary>
    /// Placing the middle piece of a, b, c leaves a in place, moves c from slot 2 to 1 and puts a
    /// new piece in slot 2. Index and parent anchor change at once, while the position catches up
    /// later.
    /// </summary>
    [Fact]
    public void TheConveyorMovesPiecesLeftAndAddsOneAtTheEnd()
    {
        var rig = Rig();
        rig.Playing.CurrentGameMode = new ConveyorMode();
        rig.Dealer.CreateNewPieces(false, new[] { 0, 1, 3, -1 }, false);
        var (a, b, c) = (rig.Dealer.piecesInGame[0], rig.Dealer.piecesInGame[1], rig.Dealer.piecesInGame[2]);
        b.gameObject.SetActive(false);
        rig.Dealer.PlacePieceSuccess(b, false);

        Assert.Same(a, rig.Dealer.piecesInGame[0]);
        Assert.Same(c, rig.Dealer.piecesInGame[1]);
        var entering = rig.Dealer.piecesInGame[2];
        Assert.NotNull(entering);
        Assert.NotSame(c, entering);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.PieceIndex, c.PieceIndex, entering.PieceIndex });
        Assert.Same(rig.Dealer.pointsPlaceBlock[1], c.transform.parent);
        Assert.Same(rig.Dealer.pointsPlaceBlock[2], entering.transform.parent);

        // The moved pieces need time to slide to their anchors. The check allows a small distance
        // instead of asking for equality, since the end position is computed in floating point.
        rig.Host.RunFor(0.2f);
        foreach (var piece in rig.Dealer.piecesInGame.Take(3))
        {
            var offset = piece.collider2D.offset;
            var centre = new Vector3(-offset.X * 0.5f, -offset.Y * 0.5f, 0);
            Assert.True(Vector3.Distance(centre, piece.transform.localPosition) < 1e-4f);
        }
    }

    /// <summary>
    /// Asking isInHolderBox also switches the hold light on or off. HoldPiece tests the position
    /// itself and does nothing when the piece is elsewhere.
    /// </summary>
    [Fact]
    public void AHeldPieceMovesToTheHoldSlotOnlyWhenOverIt()
    {
        var rig = Rig();
        rig.Dealer.CreateNewPieces(false, new[] { 0, 1, 2, -1 }, false);
        var piece = rig.Dealer.piecesInGame[1];

        // This is 4 units right of the hold anchor at x = -6, so outside the box. The later
        // position is off by 0.5 across and 0.6 up, which still counts as inside.
        piece.transform.position = new Vector3(-2f, -4.6f, 0);
        Assert.False(rig.Dealer.isInHolderBox(piece));
        Assert.False(rig.Dealer.holderBoxLight.activeSelf);
        rig.Dealer.HoldPiece(piece);
        Assert.Null(rig.Dealer.piecesInGame[3]);
        Assert.Same(piece, rig.Dealer.piecesInGame[1]);

        piece.transform.position = new Vector3(-6.5f, -4.0f, 0);
        Assert.True(rig.Dealer.isInHolderBox(piece));
        Assert.True(rig.Dealer.holderBoxLight.activeSelf);
        rig.Dealer.HoldPiece(piece);
        Assert.Same(piece, rig.Dealer.piecesInGame[3]);
        Assert.Null(rig.Dealer.piecesInGame[1]);
        Assert.Equal(3, piece.PieceIndex);
        Assert.Same(rig.Dealer.pointsPlaceHoldBlock, piece.transform.parent);
        Assert.False(rig.Dealer.holderBoxLight.activeSelf);
        // The id moves with the piece: entry 1 becomes -1 and entry 3 takes its id 1.
        Assert.Equal(new[] { 0, -1, 2, 1 }, rig.Slot.piecesId);

        // The hold slot is taken now.
        var other = rig.Dealer.piecesInGame[0];
        // Exactly on the anchor, so it is the occupied slot alone that makes HoldPiece leave this
        // piece where it was.
        other.transform.position = rig.Dealer.pointsPlaceHoldBlock.position;
        rig.Dealer.HoldPiece(other);
        Assert.Same(other, rig.Dealer.piecesInGame[0]);
        Assert.Same(piece, rig.Dealer.piecesInGame[3]);
    }

    /// <summary>
    /// The hold slot does not count as part of the tray, so moving the last piece there uses the
    /// tray up just as a placement would.
    /// </summary>
    [Fact]
    public void HoldingTheLastTrayPieceDealsANewTray()
    {
        var rig = Rig();
        rig.Dealer.CreateNewPieces(false, new[] { -1, 2, -1, -1 }, false);
        var piece = rig.Dealer.piecesInGame[1];
        piece.transform.position = rig.Dealer.pointsPlaceHoldBlock.position;
        rig.Dealer.HoldPiece(piece);
        Assert.Same(piece, rig.Dealer.piecesInGame[3]);
        Assert.Equal(3, rig.Dealer.piecesInGame.Take(3).Count(p => p != null && p.gameObject.activeSelf));
    }

    // ---- the lost game ----

    static Piece TrayPiece(DealerRig rig, int slot, bool fits)
    {
        // Puts a piece straight into a slot with its fit result already set, so CheckGameOver can
        // be tested without a deal, a board position or the delayed fit tests.
        var piece = CoreRig.Template(slot, CoreRig.Single);
        piece.gameObject.SetActive(true);
        piece.CanSeleted = fits;
        piece.PieceIndex = slot;
        rig.Dealer.piecesInGame[slot] = piece;
        return piece;
    }

    /// <summary>
    /// The game is lost when slots 0 to 2 hold at least one piece and no piece in the four slots
    /// fits. In "-x-x" the held piece fits nowhere either, so it does not save the game.
    /// </summary>
    [Theory]
    // slots 0..3: '-' empty, 'x' a piece that fits nowhere, 'o' a piece that fits
    [InlineData("x---", true)]
    [InlineData("xxx-", true)]
    [InlineData("-x-x", true)]
    [InlineData("---o", false)]   // an empty tray: a deal is on its way
    [InlineData("----", false)]
    [InlineData("xxo-", false)]
    [InlineData("x--o", false)]   // the held piece fits
    public void TheLostGameTest(string tray, bool lost)
    {
        var rig = Rig();
        for (int i = 0; i < 4; i++)
            if (tray[i] != '-') TrayPiece(rig, i, tray[i] == 'o');
        rig.Dealer.CheckGameOver();
        Assert.Equal(lost, rig.Playing.IsGameOver);
        // IsGameOver is set at once, but the sound follows about a second later: not yet at 0.9 s,
        // and played by 1.1 s.
        rig.Host.RunFor(0.9f);
        Assert.Equal(0, rig.GameOverSounds());
        rig.Host.RunFor(0.2f);
        Assert.Equal(lost ? 1 : 0, rig.GameOverSounds());
    }

    /// <summary>
    /// A win that is already being animated blocks the loss in the two level modes. CLASSIC and
    /// TIME ignore that state, so the same unplaceable piece loses the game there.
    /// </summary>
    [Theory]
    [InlineData(GameMode.CLASSIC, true)]
    [InlineData(GameMode.TIME, true)]
    [InlineData(GameMode.COLLECTION, false)]
    [InlineData(GameMode.SCORETARGET, false)]
    public void ALevelAboutToBeWonIsNotLost(GameMode mode, bool lost)
    {
        var rig = Rig();
        rig.Game.SetGameMode(mode);
        rig.Level.GameState = Ormond.Level.GameState.PreWinAnimation;
        TrayPiece(rig, 0, false);
        rig.Dealer.CheckGameOver();
        Assert.Equal(lost, rig.Playing.IsGameOver);
    }

    /// <summary>
    /// The second check comes at 0.5 s, while the sound of the first is still pending, and must not
    /// start a second ending.
    /// </summary>
    [Fact]
    public void ALostGameEndsOnlyOnceWhenTestedTwice()
    {
        var rig = Rig();
        TrayPiece(rig, 0, false);
        rig.Dealer.CheckGameOver();
        rig.Host.RunFor(0.5f);
        rig.Dealer.CheckGameOver();
        rig.Host.RunFor(2f);
        Assert.Equal(1, rig.GameOverSounds());
    }

    /// <summary>
    /// Follows the whole chain from CheckPieceCanPlaceBoard. The piece still counts as selectable
    /// at 0.05 s; by 0.25 s it is marked as not fitting and the game is lost without a separate
    /// call to CheckGameOver; the sound comes about a second after that.
    /// </summary>
    [Fact]
    public void TheFitTestsFindNoPlaceForTheOnlyPieceAndTheGameIsLost()
    {
        // One free cell: the pair fits nowhere.
        var rig = Rig(FullExcept((5, 5)));
        rig.Dealer.CreateNewPieces(false, new[] { -1, 2, -1, -1 }, false);
        rig.Dealer.CheckPieceCanPlaceBoard();
        rig.Host.RunFor(0.05f);
        Assert.True(rig.Dealer.piecesInGame[1].CanSeleted);
        Assert.False(rig.Playing.IsGameOver);
        rig.Host.RunFor(0.2f);
        Assert.False(rig.Dealer.piecesInGame[1].CanSeleted);
        Assert.True(rig.Playing.IsGameOver);
        rig.Host.RunFor(1.1f);
        Assert.Equal(1, rig.GameOverSounds());
    }

    /// <summary>
    /// The held single cell fits the free cell (5, 5), the pair does not. Running 1.5 s covers the
    /// fit tests and the delay of the sound, so silence at the end means no loss was started.
    /// </summary>
    [Fact]
    public void AHeldPieceThatFitsKeepsTheGameGoing()
    {
        var rig = Rig(FullExcept((5, 5)));
        rig.Dealer.CreateNewPieces(false, new[] { -1, 2, -1, 0 }, false);
        rig.Dealer.CheckPieceCanPlaceBoard();
        rig.Host.RunFor(1.5f);
        Assert.False(rig.Dealer.piecesInGame[1].CanSeleted);
        Assert.True(rig.Dealer.piecesInGame[3].CanSeleted);
        Assert.False(rig.Playing.IsGameOver);
        Assert.Equal(0, rig.GameOverSounds());
    }
}

/// <summary>
/// Plays through the real game flow, with new games and placements, to check when trays come from
/// the assisted search and when they don't.
/// </summary>
public class DealingInPlayTests
{
    // The first anchor, row by row, where every block of the piece lands on a free cell.
    static List<BlockBoard> FreeSpot(SceneRig rig, Piece piece)
    {
        // The width limits rows as well as columns, so the board has to be square.
        int n = rig.Board.width;
        // A piece's cells need not start at 0, so the smallest coordinates are subtracted. With X
        // from -1 to 1, the cells land on col, col + 1 and col + 2, and no index can fall below
        // zero.
        int minX = (int)piece.blockCells.Min(b => b.X), minY = (int)piece.blockCells.Min(b => b.Y);
        for (int row = 0; row < n; row++)
        {
            for (int col = 0; col < n; col++)
            {
                var cells = new List<BlockBoard>();
                foreach (var b in piece.blockCells)
                {
                    int r = row + (int)b.Y - minY, c = col + (int)b.X - minX;
                    // The range is tested before CellAt is called, so no cell off the board is
                    // asked for. Breaking out leaves the list short, which the count below reads
                    // as no fit.
                    if (r >= n || c >= n || !rig.CellAt(r, c).CanPlace) break;
                    cells.Add(rig.CellAt(r, c));
                }
                if (cells.Count == piece.blockCells.Count) return cells;
            }
        }
        throw new InvalidOperationException("no room for the piece");
    }

    [Fact]
    public void TheFirstTrayOfANewGameIsPlainRandomAndTheNextOneAssisted()
    {
        var rig = new SceneRig();
        rig.Game.PlayGame();
        rig.Host.RunFrames(2);
        // A search replaces this results object, so comparing references later shows whether one
        // has run since.
        var searchBefore = PieceGenerateHelper.Instance.results;
        rig.Game.NewGame();
        rig.Host.RunFrames(2);

        // Dealt from the ids the new slot drew: no search, no assisted pick.
        Assert.Empty(rig.Dealer.randPieces);
        Assert.Same(searchBefore, PieceGenerateHelper.Instance.results);
        Assert.Equal(rig.Slot.piecesId, rig.TrayIds());
        Assert.Equal(-1, rig.Slot.piecesId[3]);

        for (int slot = 0; slot < 3; slot++)
        {
            var piece = rig.TrayPiece(slot);
            rig.Place(piece, FreeSpot(rig, piece));
            // Gives the placement time to finish, so that the next FreeSpot sees the board as this
            // piece left it.
            rig.Host.RunFor(0.3f);
            Assert.False(piece.gameObject.activeSelf);
            // randPieces is filled by a random deal, so it stays empty while pieces of the first
            // tray remain; the third placement triggers the deal that fills it.
            if (slot < 2) Assert.Empty(rig.Dealer.randPieces);
        }

        // The used-up tray was replaced through the assisted choice.
        Assert.Equal(3, rig.Dealer.randPieces.Count);
        Assert.Equal(rig.Dealer.randPieces, rig.TrayIds().Take(3));
        Assert.NotSame(searchBefore, PieceGenerateHelper.Instance.results);
        Assert.Empty(rig.Errors);
    }
}
