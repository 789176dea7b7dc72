using Blockwise.Engine;

/// <summary>One prepared tutorial board: which cells start filled, the tray, and the cells the piece must cover.</summary>
public class TutorialBoardData : MonoHandler
{
    /// <summary>While a step waits, its target cells draw on this layer, above the dimmed board.</summary>
    public const string RAISED_LAYER = "Block";

    public BoardContainer boardTutorial;
    /// <summary>Per cell of the board's list of all cells: whether it starts with a block.</summary>
    public List<bool> tutorialData = new();
    public Vector3 beginHand;
    public Vector3 targetHand;
    public int[] piecesID = { -1, -1, -1 };
    public List<BlockBoard> blocksBoardCanPlace = new();

    /// <summary>
    /// The tray slot of the piece the hand drags. When set, the hand's path is worked out at set-up from
    /// where that slot and the target cells are, so it follows the layout.
    /// </summary>
    public int handSlot = -1;
    /// <summary>Name of the step in its content file, for the log.</summary>
    public string stepName = "";

    // Layers of the raised cells, put back when the step ends.
    [NotCopied] readonly Dictionary<SpriteRenderer, string> raisedLayers = new();

    public bool IsRaised => raisedLayers.Count > 0;

    public void Setup()
    {
        var board = boardTutorial;
        if (board == null)
        {
            Debug.LogError($"tutorial step '{stepName}' has no board");
            return;
        }
        var play = PlayingManager.Instance;
        foreach (var cell in board.blocks)
        {
            cell.VisibleBlock(false);
            cell.VisibleHightLight(false);
            SetGrid(play, cell, null);
        }

        Raise();

        var all = board.allBlocksInBoard;
        for (int i = 0; i < tutorialData.Count && i < all.Count; i++)
        {
            var cell = all[i];
            if (cell == null) continue;
            board.VisibleBlock(i, tutorialData[i]);
            // Entered hidden cells stay free: the line tests also ask whether a cell is free.
            SetGrid(play, cell, cell);
        }

        WorkOutHandPath();
        TutorialManager.Instance?.MoveHand(beginHand, targetHand);

        var dealer = PieceManager.Instance;
        if (dealer != null)
        {
            dealer.VisiblePiecesInGame(false);
            dealer.CreateNewPieces(false, piecesID, false);
            var held = handSlot >= 0 && handSlot < dealer.piecesInGame.Length ? dealer.piecesInGame[handSlot] : null;
            TutorialManager.Instance?.SetHandGhost(held, HeldScale());
        }
    }

    public void EndStep() => Lower();

    /// <summary>True when the cells cover every cell the step asks for.</summary>
    public bool CanPlacePiece(List<BlockBoard> cells)
    {
        if (cells == null) return false;
        foreach (var target in blocksBoardCanPlace)
            if (!cells.Contains(target)) return false;
        return true;
    }

    void Raise()
    {
        if (IsRaised) return;
        foreach (var cell in blocksBoardCanPlace)
        {
            if (cell == null) continue;
            cell.SetLayer(true);
            // The raised empty-cell picture outranks the block on their shared layer; the block and its
            // highlight move one layer up meanwhile so the piece stays visible on the target.
            Lift(cell.block);
            Lift(cell.blockHightLight);
        }
    }

    void Lift(SpriteRenderer r)
    {
        if (r == null || raisedLayers.ContainsKey(r)) return;
        raisedLayers[r] = r.sortingLayerName;
        r.sortingLayerName = RAISED_LAYER;
    }

    void Lower()
    {
        if (!IsRaised) return;
        foreach (var cell in blocksBoardCanPlace)
            if (cell != null) cell.SetLayer(false);
        foreach (var (r, layer) in raisedLayers)
            if (r != null && !r.IsDestroyed) r.sortingLayerName = layer;
        raisedLayers.Clear();
    }

    /// <summary>Works the hand's path out again, for a tray and board that moved (the window changed shape).</summary>
    public void RefreshHandPath()
    {
        WorkOutHandPath();
        TutorialManager.Instance?.Retarget(beginHand, targetHand);
    }

    // The finger starts on the tray piece and ends where the piece, held above it, covers the targets.
    void WorkOutHandPath()
    {
        var dealer = PieceManager.Instance;
        if (handSlot < 0 || dealer == null || handSlot >= dealer.pointsPlaceBlock.Count || blocksBoardCanPlace.Count == 0) return;
        var slot = dealer.pointsPlaceBlock[handSlot];
        if (slot == null) return;
        beginHand = slot.position;

        int id = handSlot < piecesID.Length ? piecesID[handSlot] : -1;
        var templates = dealer.piecesContainer;
        var centre = Vector3.Zero;
        foreach (var cell in blocksBoardCanPlace) centre += cell.transform.position;
        centre /= blocksBoardCanPlace.Count;
        var blocks = Vector3.Zero;
        if (templates != null && id >= 0 && id < templates.Count && templates[id].blockPositions.Count > 0)
        {
            foreach (var p in templates[id].blockPositions) blocks += new Vector3(p, 0f);
            blocks /= templates[id].blockPositions.Count;
        }
        float scale = HeldScale();
        var origin = centre - blocks * scale;
        var end = new Vector3(origin.X, origin.Y - Piece.LIFT, 0f);
        beginHand = new Vector3(beginHand.X, beginHand.Y, 0f);
        // The hand starts over once it is this close to its target: aim that much further, so that it
        // starts over just as the piece it carries lies on the cells.
        var path = end - beginHand;
        float length = path.Length();
        targetHand = length > 1e-4f ? end + path / length * TutorialManager.HAND_LOOP_DISTANCE : end;
    }

    // A held piece matches the board's cell size (see the piece's pick-up).
    float HeldScale()
    {
        bool hexa = boardTutorial != null && boardTutorial.IsHexa;
        float cell = boardTutorial != null && boardTutorial.blockScale > 0 ? boardTutorial.blockScale : 1f;
        return cell * (hexa ? Piece.DRAG_FACTOR_HEXA : Piece.DRAG_FACTOR);
    }

    static void SetGrid(PlayingManager play, BlockBoard cell, BlockBoard value)
    {
        var grid = play?.gridInGame;
        if (grid == null || cell == null) return;
        if (cell.x < 0 || cell.y < 0 || cell.x >= grid.GetLength(0) || cell.y >= grid.GetLength(1)) return;
        grid[cell.x, cell.y] = value;
    }
}
