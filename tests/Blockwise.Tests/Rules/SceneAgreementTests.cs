using System.Reflection;
using Blockwise.Rules;
using Blockwise.Tests.Core;
using Ormond.Level.Items;

namespace Blockwise.Tests.Rules;

/// <summary>
/// The rules core and the game's scene give the same answers on random boards and trays: where each piece
/// fits (the fit test and every anchor the hidden copy tries), the lost-game answer, the hole search's keys
/// and offers, the bot's choice, and for a placement and for the blocks' fall the cells cleared, the points
/// and the board left. RULES_AGREEMENT_ROUNDS sets the rounds per board (more for a long run).
/// </summary>
public class SceneAgreementTests
{
    static int Rounds => int.TryParse(Environment.GetEnvironmentVariable("RULES_AGREEMENT_ROUNDS"), out int n) && n > 0 ? n : 24;

    /// <summary>A game on one board with the scene's answers at hand and the core's board beside it.</summary>
    sealed class Agreement
    {
        public readonly PieceRig Rig;
        public readonly BoardShape Shape;
        public readonly TemplateSet Templates;
        public readonly HoleSearch Holes = new(BoardPicture.Templates(false));
        readonly Random random;
        readonly AutoPlayer bot;
        static readonly MethodInfo ChooseMove = typeof(AutoPlayer).GetMethod("ChooseMove", BindingFlags.NonPublic | BindingFlags.Instance);

        public Agreement(BoardType type, int seed)
        {
            Rig = new PieceRig(seed);
            Shape = BoardShape.Of(type);
            Templates = BoardPicture.Templates(Shape.IsHexagonal);
            Rig.Start(Shape.IsHexagonal ? GameMode.HEXA : GameMode.CLASSIC, type, "single");
            random = new Random(seed);
            // Never started: only asked for its choice.
            var holder = new GameObject("Bot");
            holder.SetActive(false);
            bot = holder.AddComponent<AutoPlayer>();
        }

        BoardContainer Board => Rig.Board;
        Vector3 FitShift => Shape.IsHexagonal ? Piece.HexaFitOffset : Vector3.Zero;

        /// <summary>Occupied cells as the scene has them (the grid, positions outside play included).</summary>
        public CellSet SceneOccupied()
        {
            var set = CellSet.Empty;
            var grid = Rig.Play.gridInGame;
            for (int x = 0; x < Shape.Side; x++)
                for (int y = 0; y < Shape.Side; y++)
                    if (grid[x, y] != null) set = set.With(Shape.Index(x, y));
            return set;
        }

        /// <summary>A random board (its density drawn too) shown in the scene as a saved game would be; the core's copy.</summary>
        public BoardState RandomBoard()
        {
            double density = 0.15 + random.NextDouble() * 0.8;
            var blocks = CellSet.Empty;
            Rig.Slot.blocksModeIndex.Clear();
            foreach (int i in Shape.ActiveCells)
            {
                bool shown = random.NextDouble() < density;
                var cell = Board.VisibleBlock(i, shown);
                Rig.Play.gridInGame[cell.x, cell.y] = shown ? cell : null;
                if (!shown) continue;
                Rig.Slot.blocksModeIndex.Add(i);
                blocks = blocks.With(i);
            }
            return new BoardState(Shape, blocks);
        }

        public int[] RandomTray()
        {
            var ids = new int[4];
            for (int s = 0; s < 4; s++)
                ids[s] = random.Next(8) == 0 || (s == 3 && random.Next(2) == 0) ? TrayRules.EMPTY : random.Next(Templates.Count);
            Rig.Dealer.Undo(ids);
            return ids;
        }

        /// <summary>Fits and every fitting anchor of each tray piece, the lost-game answer, the hole search and the bot.</summary>
        public int CompareStill(BoardState state, int[] tray)
        {
            var occupied = state.Occupied;
            Assert.Equal(occupied, SceneOccupied());
            int positions = 0;
            for (int s = 0; s < 4; s++)
            {
                var piece = Rig.Tray(s);
                if (tray[s] == TrayRules.EMPTY) { Assert.True(piece == null || !piece.gameObject.activeSelf); continue; }
                var placements = Templates.On(Shape, tray[s]);
                piece.CheckPieceCanPlaceBoard();
                Assert.Equal(piece.CanSeleted, placements.FitsAnywhere(occupied));

                var copy = Rig.CopyOf(piece);
                foreach (int a in Shape.ActiveCells)
                {
                    copy.transform.position = Board.allBlocksInBoard[a].transform.position + FitShift;
                    bool fits = copy.CanPlacePieceOnBoard();
                    Assert.True(fits == placements.Fits(occupied, a), $"piece {tray[s]} on cell {a}: scene {fits}\n{BoardPicture.Draw(state)}");
                    if (fits) Assert.Equal(placements.Masks[a].ToList(), copy.blocksOnBoard.Select(c => c.blockIndex).OrderBy(i => i));
                    positions++;
                }
            }

            Rig.Dealer.CheckGameOver();
            Assert.Equal(Rig.Play.IsGameOver, TrayRules.IsLost(Templates, Shape, occupied, tray));
            ForgetGameOver();

            var classic = Rig.Templates.piecesClassicTemplate;
            var view = HoleSearch.FreeView(Shape, occupied);
            for (int id = 0; id < classic.Count; id++)
                Assert.Equal(PieceGenerateHelper.Analyse(classic[id], Board.blocks, Shape.Side), Holes.Analyse(Shape.Side, view, id));
            foreach (bool generous in new[] { true, false })
                Assert.Equal(Flat(PieceGenerateHelper.Instance.FindPiecesForMerge(2, generous)), Flat(Holes.Find(Shape, occupied, 2, generous)));

            var chosen = ChooseMove.Invoke(bot, new object[] { Rig.Play });
            var best = MoveSearch.Best(Templates, Shape, occupied, tray);
            Assert.Equal(chosen != null, best.Found);
            if (chosen != null)
            {
                var type = chosen.GetType();
                var piece = (Piece)type.GetField("piece").GetValue(chosen);
                var cells = (List<BlockBoard>)type.GetField("cells").GetValue(chosen);
                Assert.Equal(best.Slot, Array.IndexOf(Rig.Dealer.piecesInGame, piece));
                Assert.Equal(best.Cells.ToList(), cells.Select(c => c.blockIndex).OrderBy(i => i));
                Assert.Equal(best.Score, (int)type.GetField("score").GetValue(chosen));
            }
            return positions;
        }

        static string Flat(Dictionary<int, List<int>> map) =>
            string.Join("; ", map.OrderBy(kv => kv.Key).Select(kv => kv.Key + ": " + string.Join(",", kv.Value)));

        /// <summary>The scene decided the game is lost: take it back before the game-over routine starts.</summary>
        void ForgetGameOver()
        {
            Rig.Play.IsGameOver = false;
            Timer.StopSchedule(Rig.Dealer);
        }

        /// <summary>Places a random fitting tray piece with the finger, as a player does; false when none fits.</summary>
        public bool ComparePlacement(BoardState state, int[] tray)
        {
            var choices = new List<(int slot, int anchor)>();
            for (int s = 0; s < TrayRules.SLOTS; s++)
                if (tray[s] != TrayRules.EMPTY)
                    foreach (int a in Templates.On(Shape, tray[s]).FittingAnchors(state.Occupied)) choices.Add((s, a));
            if (choices.Count == 0) return false;
            var (slot, anchor) = choices[random.Next(choices.Count)];
            var placements = Templates.On(Shape, tray[slot]);
            var piece = Rig.Tray(slot);
            var cells = placements.Template.Cells
                .Select(c => Board.allBlocksInBoard[anchor + c.row * Shape.Side + c.column]).ToList();
            int scoreBefore = Rig.Game.currentScore;

            Rig.Drag(piece, cells);
            Rig.Host.RunFor(0.05f);
            var result = BoardRules.Play(state, placements, anchor);

            string where = $"piece {tray[slot]} on cell {anchor}\n{BoardPicture.Draw(state)}";
            Assert.False(piece.gameObject.activeSelf, "not placed: " + where);
            Assert.True(result.Points == Rig.Game.currentScore - scoreBefore, where);
            Assert.Equal(result.Clear.ListedCount, Rig.Play.TotalBlocksDestroy);
            Assert.Equal(result.Clear.Lines(Shape.Side), Rig.Play.TotalLineDestroy);
            Assert.Equal(state.Occupied, SceneOccupied());
            Assert.Equal(state.Blocks.ToList(), Rig.Slot.blocksModeIndex.OrderBy(i => i));

            // The dealer's fit tests after the move end in the lost-game test, on whatever tray it holds now.
            Rig.Host.RunFor(0.2f);
            var after = Rig.Dealer.piecesInGame.Select(p => p != null && p.gameObject.activeSelf ? p.pieceID : TrayRules.EMPTY).ToArray();
            Assert.Equal(TrayRules.IsLost(Templates, Shape, state.Occupied, after), Rig.Play.IsGameOver);
            ForgetGameOver();
            return true;
        }

        /// <summary>The magnet: the blocks fall, the rows they fill clear and score, and the board left is the same.</summary>
        public void CompareFall(BoardState state)
        {
            int scoreBefore = Rig.Game.currentScore;
            Rig.Play.MagneticBlockFall();
            // Each block shown again waits at least a frame.
            float perCell = Math.Max(BoardContainer.FALL_CELL_DELAY, Rig.Host.FrameStep);
            Rig.Host.RunFor(BoardContainer.FALL_START_DELAY + state.Blocks.Count * perCell + 0.5f);
            var result = BoardRules.FallAndClear(state);
            Assert.False(Rig.Play.BlocksFalling);
            Assert.Equal(state.Occupied, SceneOccupied());
            Assert.Equal(result.Points, Rig.Game.currentScore - scoreBefore);
            if (!result.Listed.IsEmpty) Assert.Equal(result.ListedCount, Rig.Play.TotalBlocksDestroy);
            Assert.Equal(state.Blocks.ToList(), Rig.Slot.blocksModeIndex.OrderBy(i => i));
            ForgetGameOver();
        }
    }

    [Theory]
    [InlineData(BoardType.Classic_8x8, 101)]
    [InlineData(BoardType.Classic_10x10, 202)]
    [InlineData(BoardType.Hexa, 303)]
    public void TheCoreAndTheSceneAgreeOnRandomBoardsAndTrays(BoardType type, int seed)
    {
        var game = new Agreement(type, seed);
        int positions = 0, placements = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var state = game.RandomBoard();
            var tray = game.RandomTray();
            positions += game.CompareStill(state, tray);
            if (round % 6 == 5) game.CompareFall(state);
            else if (game.ComparePlacement(state, tray)) placements++;
        }
        Assert.Empty(game.Rig.Errors);
        // The rounds must have tried pieces on many positions and placed pieces often.
        Assert.True(positions > Rounds * 50, $"{positions} positions");
        Assert.True(placements > Rounds / 3, $"{placements} placements");
    }

    /// <summary>
    /// From the same seed, the dealer and the core deal the same trays on random boards, scores and best
    /// scores, assisted or forced, and leave the generator in the same place.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Classic_8x8, 11)]
    [InlineData(BoardType.Classic_10x10, 12)]
    [InlineData(BoardType.Hexa, 13)]
    public void TheDealerAndTheCoreDealTheSameTraysFromTheSameSeed(BoardType type, int seed)
    {
        var game = new Agreement(type, seed);
        var rig = game.Rig;
        var mode = game.Shape.IsHexagonal ? GameMode.HEXA : GameMode.CLASSIC;
        var random = new Random(seed);
        for (int round = 0; round < Rounds; round++)
        {
            var state = game.RandomBoard();
            int score = random.Next(3000), best = random.Next(5000);
            bool force = random.Next(4) == 0;
            rig.Game.currentScore = score;
            rig.Slot.bestScore = best;
            int dealSeed = random.Next();
            rig.Dealer.SetRandom(new Random(dealSeed));
            rig.Dealer.CreateNewPieces(true, null, force);

            var offers = game.Holes.Find(game.Shape, state.Occupied, Dealing.MATCH_RATE, Dealing.PieceBetter(mode, score, force));
            var (threshold, early) = Dealing.PlainChance(mode, score, best, 0);
            var core = new Random(dealSeed);
            var ids = Dealing.Deal(core, game.Templates.Count, offers, force, threshold, early);
            Assert.Equal(ids, rig.Dealer.piecesInGame.Take(TrayRules.SLOTS).Select(p => p.pieceID));
            Assert.Equal(core.Next(), rig.Dealer.Random.Next());
        }
    }

    /// <summary>
    /// Level items on the scene's cells and in the core's cell state, worn down by the same clears: the same
    /// cells stay occupied, every item keeps the same steps and layers, the same items are used up.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Classic_8x8, 41)]
    [InlineData(BoardType.Classic_10x10, 42)]
    public void TheCoreAndTheSceneWearLevelItemsDownAlike(BoardType type, int seed)
    {
        var rig = new PieceRig(seed);
        rig.Start(GameMode.CLASSIC, type, "single");
        var shape = BoardShape.Of(type);
        var random = new Random(seed);
        int destroyed = 0;
        for (int round = 0; round < Math.Max(4, Rounds / 3); round++)
        {
            var (state, pairs) = RandomItemBoard(rig, shape, random);
            for (int clear = 0; clear < 3; clear++)
            {
                uint lines = 0;
                for (int k = random.Next(1, 4); k > 0; k--) lines |= 1u << random.Next(shape.Lines.Count);
                var listed = shape.CellsOf(lines);
                int scoreBefore = rig.Game.currentScore;
                var live = pairs.Where(p => p.scene.gameObject.activeSelf).ToList();
                rig.Play.DestroyBlock(listed.ToList().Select(i => rig.Board.allBlocksInBoard[i]).ToList(), false, false);
                rig.Host.RunFor(0.05f);
                var result = state.Clear(listed);
                destroyed += result.Destroyed.Count;

                string where = BoardPicture.Draw(state);
                Assert.True(result.Points == rig.Game.currentScore - scoreBefore, where);
                var occupied = CellSet.Empty;
                foreach (var cell in rig.Board.blocks)
                    if (rig.Play.gridInGame[cell.x, cell.y] != null) occupied = occupied.With(cell.blockIndex);
                Assert.True((state.Occupied & shape.Active) == occupied, where);
                foreach (var (core, scene) in pairs)
                {
                    bool gone = !scene.gameObject.activeSelf;
                    Assert.True(core.Gone == gone, $"{core}: the scene's is {(gone ? "gone" : "still there")}\n{where}");
                    if (gone) continue;
                    Assert.Equal(core.Steps, scene.step);
                    Assert.Equal(core.Layers, scene.layeredBlock?.currentLayer ?? 0);
                }
                // The items this clear used up, each once.
                Assert.Equal(live.Where(p => !p.scene.gameObject.activeSelf).Select(p => p.core).ToHashSet(), result.Destroyed.ToHashSet());
                Assert.Equal(result.Destroyed.Count, result.Destroyed.Distinct().Count());
            }
            rig.Play.IsGameOver = false;
            Timer.StopSchedule(rig.Dealer);
        }
        Assert.True(destroyed > 10, $"{destroyed} items used up");
        Assert.Empty(rig.Errors);
    }

    /// <summary>Blocks, gems, crates, snails, boxes and ice, drawn at random into the scene's cells and the core's board alike.</summary>
    static (BoardState, List<(LevelItem core, Item scene)>) RandomItemBoard(PieceRig rig, BoardShape shape, Random random)
    {
        var board = rig.Board;
        var slot = rig.Slot;
        // What the last round left on the cells goes.
        foreach (var cell in board.allBlocksInBoard)
        {
            cell.BlockItem = null;
            cell.OverlapItem = null;
            board.VisibleBlock(cell.blockIndex, false);
            rig.Play.gridInGame[cell.x, cell.y] = null;
        }
        slot.blocksModeIndex.Clear();
        slot.itemDetails.Clear();
        var state = new BoardState(shape);
        var pairs = new List<(LevelItem, Item)>();

        Item Scene<T>(LevelItem core, int anchor) where T : Item, new()
        {
            var item = new GameObject(core.Name).AddComponent<T>();
            item.step = item.templateStep = core.Steps;
            if (core.Layers > 0)
            {
                item.layeredBlock = item.gameObject.AddComponent<LayeredBlock>();
                item.layeredBlock.objects = Enumerable.Range(0, core.Layers).Select(i => new GameObject("layer" + i, item.transform)).ToArray();
                item.layeredBlock.currentLayer = core.Layers;
            }
            item.itemDetail = new BlockItemDetail
            {
                itemName = core.Overlay ? "" : core.Name, overlayItemName = core.Overlay ? core.Name : "",
                itemIndex = anchor, step = core.Steps, itemWidth = core.Width, itemHeight = core.Height,
                layer = core.Overlay ? 0 : core.Layers, overlapLayer = core.Overlay ? core.Layers : 0,
            };
            slot.itemDetails.Add(item.itemDetail);
            pairs.Add((core, item));
            return item;
        }

        void Occupy(int i)
        {
            var cell = board.VisibleBlock(i, true);
            rig.Play.gridInGame[cell.x, cell.y] = cell;
        }

        foreach (int i in shape.ActiveCells)
        {
            if (!state.IsFree(i)) continue;
            double r = random.NextDouble();
            int x = shape.RowOf(i), y = shape.ColumnOf(i);
            if (r < 0.4)
            {
                state.SetBlock(i, true);
                Occupy(i);
                slot.blocksModeIndex.Add(i);
            }
            else if (r < 0.6)
            {
                var core = r < 0.48 ? new LevelItem("Gem") : r < 0.54 ? new LevelItem("Crate", layers: random.Next(1, 4)) : new LevelItem("Snail", steps: 2);
                state.Put(core, i);
                board.allBlocksInBoard[i].BlockItem = core.Name == "Snail" ? Scene<Snail>(core, i) : Scene<Item>(core, i);
                Occupy(i);
            }
            else if (r < 0.64 && x >= 1 && y + 1 < shape.Side && state.IsFree(i + 1) && state.IsFree(i - shape.Side) && state.IsFree(i - shape.Side + 1))
            {
                var core = new LevelItem("Box", steps: 4, width: 2, height: 2);
                state.Put(core, i);
                var item = Scene<Box>(core, i);
                foreach (int c in state.Footprint(i, 2, 2))
                {
                    board.allBlocksInBoard[c].BlockItem = item;
                    Occupy(c);
                }
            }
        }
        foreach (int i in shape.ActiveCells)
        {
            bool under = state.Blocks.Contains(i) || state.ItemAt(i) is { Width: 1, Height: 1 };
            if (!under || random.NextDouble() >= 0.25) continue;
            var core = new LevelItem("Ice", layers: random.Next(1, 3), overlay: true);
            state.Put(core, i);
            board.allBlocksInBoard[i].OverlapItem = (OverlapItem)Scene<OverlapItem>(core, i);
        }
        return (state, pairs);
    }
}
