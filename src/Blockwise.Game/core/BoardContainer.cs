using System.Collections;
using Blockwise.Engine;
using Ormond.Level.Items;

/// <summary>One board: its cells in index order, the cell scale, and the board-wide routines.</summary>
public class BoardContainer : MonoHandler
{
    public const float SCALE_DELAY = 0.04f;
    public const float FALL_START_DELAY = 0.4f;
    public const float FALL_CELL_DELAY = 0.01f;
    public const float FALL_END_DELAY = 0.1f;
    public const float GAME_OVER_CELL_DELAY = 0.02f;
    public const float GAME_OVER_END_DELAY = 0.2f;
    /// <summary>State of <see cref="shake"/> played by <see cref="ShakeBoard"/>.</summary>
    public const string SHAKE_STATE = "shake";

    public int width = 8;
    public int height = 12;
    public List<BlockBoard> blocks = new();
    public List<BlockBoard> allBlocksInBoard = new();
    public float blockScale;
    /// <summary>Marker on the board and the template block, used to measure <see cref="blockScale"/>.</summary>
    public Transform marker;
    public Transform templateBlock;
    /// <summary>Optional shake animation (an engine animator state name on this object).</summary>
    public Animator shake;
    /// <summary>Which board this is (the hexagonal board tests its slanted lines instead of columns).</summary>
    public BoardType boardType;

    public int GetWidth => width;
    public List<BlockBoard> GetBlocks => blocks;
    public List<BlockBoard> GetAllBlocks => allBlocksInBoard;
    public float GetBlockScale => blockScale;
    public bool IsHexa => boardType == BoardType.Hexa;

    /// <summary>True from the start of the blocks-fall routine until the blocks lie where they fell.</summary>
    public bool IsFalling { get; private set; }

    Vector3 shakeRest;
    Sequence shaking;
    // The taken cells as last read, and whether a cell changed since.
    [NotCopied] Blockwise.Rules.CellSet taken;
    [NotCopied] bool takenKnown;

    /// <summary>A cell's block or item changed (cells call this).</summary>
    public void CellsChanged() => takenKnown = false;

    /// <summary>The positions a piece cannot take, read from the cells once after each change.</summary>
    public Blockwise.Rules.CellSet Taken(Blockwise.Rules.BoardShape shape)
    {
        if (takenKnown) return taken;
        taken = BoardView.ReadTaken(this, shape);
        takenKnown = true;
        return taken;
    }

    /// <summary>Prepares the board when play starts: every cell free, plain block picture, cell scale measured.</summary>
    public void Reset()
    {
        // A fall cut short by leaving the game is over.
        IsFalling = false;
        if (gameObject.activeInHierarchy) StartCoroutine(MeasureScale());
        else MeasureScaleNow();

        var picture = SpriteManager.Instance?.GetBlockShow2D(0);
        foreach (var cell in blocks)
        {
            cell.VisibleBlock(false);
            cell.VisibleHightLight(false);
            if (picture != null) cell.SetBlockImage(picture);
        }
    }

    IEnumerator MeasureScale()
    {
        yield return new WaitForSeconds(SCALE_DELAY);
        MeasureScaleNow();
    }

    void MeasureScaleNow()
    {
        if (templateBlock == null) return;
        if (marker != null) templateBlock.SetParent(marker, true);
        blockScale = templateBlock.localScale.X * transform.localScale.X;
    }

    public BlockBoard VisibleBlock(int blockIndex, bool visible)
    {
        if (blockIndex < 0 || blockIndex >= allBlocksInBoard.Count)
        {
            Debug.LogWarning($"{name}: no cell {blockIndex}");
            return null;
        }
        var cell = allBlocksInBoard[blockIndex];
        cell.VisibleBlock(visible);
        if (visible && cell.block != null) cell.block.color = Color.white;
        return cell;
    }

    public List<BlockBoard> BlocksHasChild()
    {
        var taken = new List<BlockBoard>();
        foreach (var cell in blocks)
            if (!cell.CanPlace) taken.Add(cell);
        return taken;
    }

    public void SetBlockImage(Sprite sprite)
    {
        foreach (var cell in blocks)
            if (!cell.CanPlace) cell.SetBlockImage(sprite);
    }

    /// <summary>Starts the blocks-fall routine; a piece in hand goes back to the tray, since the cells under it are about to move.</summary>
    public void BlocksFall()
    {
        IsFalling = true;
        PlayingManager.Instance?.DropPieceInHand();
        StartCoroutine(BlocksFallRoutine());
    }

    /// <summary>The playable cells of column <paramref name="column"/> from row 0 upward.</summary>
    public List<BlockBoard> ColumnCells(int column)
    {
        var cells = new List<BlockBoard>();
        if (blocks.Count == width * width)
        {
            for (int row = 0; row < width; row++) cells.Add(blocks[column + row * width]);
            return cells;
        }
        // Hexagonal board: only the cells inside the hexagon take part; the positions outside
        // stay occupied in the grid for good.
        foreach (var cell in blocks)
            if (cell.y == column) cells.Add(cell);
        cells.Sort((a, b) => a.x.CompareTo(b.x));
        return cells;
    }

    /// <summary>
    /// The rules let the blocks fall (plain blocks move down their column past the cells an item holds or an
    /// overlay covers, which stay as they are); the routine then shows the result column by column, one block
    /// every <see cref="FALL_CELL_DELAY"/> from row 0 upward.
    /// </summary>
    IEnumerator BlocksFallRoutine()
    {
        yield return new WaitForSeconds(FALL_START_DELAY);
        var shape = BoardView.ShapeOf(this);
        var state = BoardView.State(this, shape);
        var fixedCells = state.Occupied & ~state.Blocks;
        foreach (int i in shape.ActiveCells)
            if (allBlocksInBoard[i].OverlapItem != null) fixedCells = fixedCells.With(i);
        state.Fall();
        var after = state.Blocks;
        foreach (var column in shape.FallColumns)
        {
            foreach (int i in column)
            {
                if (fixedCells.Contains(i)) continue;
                var cell = allBlocksInBoard[i];
                cell.VisibleBlock(false);
                SetGrid(cell, null);
            }
            foreach (int i in column)
            {
                if (fixedCells.Contains(i) || !after.Contains(i)) continue;
                var cell = allBlocksInBoard[i];
                cell.VisibleBlock(true);
                if (cell.block != null) cell.block.color = Color.white;
                SetGrid(cell, cell);
                yield return new WaitForSeconds(FALL_CELL_DELAY);
            }
        }
        yield return new WaitForSeconds(FALL_END_DELAY);
        IsFalling = false;
        PlayingManager.Instance?.DestroyBlocksFall();
    }

    static void SetGrid(BlockBoard cell, BlockBoard value)
    {
        var grid = PlayingManager.Instance?.gridInGame;
        if (grid == null) return;
        if (cell.x < 0 || cell.y < 0 || cell.x >= grid.GetLength(0) || cell.y >= grid.GetLength(1)) return;
        grid[cell.x, cell.y] = value;
    }

    /// <summary>Turns the placed blocks to the game-over picture one by one, then hands over to the flow controller.</summary>
    public void GameOver() => StartCoroutine(GameOverRoutine());

    IEnumerator GameOverRoutine()
    {
        var order = new List<BlockBoard>(blocks);
        order.Shuffle(scene.Random);
        GameManager.Instance?.VisibleButton(false);
        var picture = SpriteManager.Instance?.GetBlockShow2D(1);
        foreach (var cell in order)
        {
            if (cell.CanPlace) continue;
            if (picture != null) cell.SetBlockImage(picture);
            yield return new WaitForSeconds(GAME_OVER_CELL_DELAY);
        }
        yield return new WaitForSeconds(GAME_OVER_END_DELAY);
        GameManager.Instance?.GameOverProccess();
    }

    public void ShakeBoard()
    {
        if (shake != null)
        {
            if (shake.HasState(SHAKE_STATE)) shake.Play(SHAKE_STATE);
            return;
        }
        // No animation on this board: a short side-to-side shake that always ends where it began.
        if (shaking != null && shaking.IsActive) shaking.Kill(true);
        shakeRest = transform.localPosition;
        var t = transform;
        shaking = Tweens.Sequence(scene)
            .Append(t.TweenLocalMove(shakeRest + new Vector3(0.12f, 0, 0), 0.04f))
            .Append(t.TweenLocalMove(shakeRest + new Vector3(-0.12f, 0, 0), 0.06f))
            .Append(t.TweenLocalMove(shakeRest + new Vector3(0.07f, 0, 0), 0.05f))
            .Append(t.TweenLocalMove(shakeRest, 0.04f));
        shaking.SetTarget(this);
        shaking.OnKill(() => t.localPosition = shakeRest);
    }

    public List<Item> GetItems(string name)
    {
        // A level item spanning several cells is referenced by each of them; count it once.
        var items = new List<Item>();
        foreach (var cell in blocks)
        {
            var item = cell.BlockItem;
            if (item != null && item.itemDetail?.itemName == name && !items.Contains(item)) items.Add(item);
            var overlay = cell.OverlapItem;
            if (overlay != null && overlay.itemDetail?.overlayItemName == name && !items.Contains(overlay)) items.Add(overlay);
        }
        return items;
    }

    public List<OverlapItem> GetOverlapItems(string name)
    {
        var items = new List<OverlapItem>();
        foreach (var cell in blocks)
        {
            var overlay = cell.OverlapItem;
            if (overlay != null && overlay.itemDetail?.itemName == name && !items.Contains(overlay)) items.Add(overlay);
        }
        return items;
    }
}
