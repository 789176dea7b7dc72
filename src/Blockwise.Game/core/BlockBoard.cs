using Blockwise.Engine;
using Ormond.Level;
using Ormond.Level.Items;

/// <summary>One cell of a board: its block, highlight and empty-cell pictures, and what stands on it.</summary>
public class BlockBoard : MonoHandler
{
    public SpriteRenderer block;
    public SpriteRenderer blockHightLight;
    public SpriteRenderer blockEmpty;
    public List<BlockBoard> blocksBoardCross1 = new();
    public List<BlockBoard> blocksBoardCross2 = new();
    public List<BlockBoard> blocksDestroy = new();
    public int blockIndex;
    public int x;
    public int y;

    public BlockObj BlockObj { get; set; }
    public BombItem BombItem { get; set; }
    public Item BlockItem
    {
        get => blockItem;
        set { blockItem = value; Changed(); }
    }
    public OverlapItem OverlapItem
    {
        get => overlapItem;
        set { overlapItem = value; Changed(); }
    }

    Item blockItem;
    OverlapItem overlapItem;

    /// <summary>What the cell shows or holds changed: the board's taken cells are read afresh.</summary>
    public void Changed() => Board?.CellsChanged();

    /// <summary>The block flag: the placed block picture is shown.</summary>
    public bool IsBlockShown => block != null && block.enabled;
    /// <summary>The highlight picture is shown.</summary>
    public bool IsHightLightShown => blockHightLight != null && blockHightLight.enabled;

    public bool CanPlace => !IsBlockShown && BlockItem == null;
    public bool CanRemove => !IsBlockShown && BlockItem == null && OverlapItem == null;

    public bool HighLight =>
        IsHightLightShown
        || (BlockItem != null && BlockItem.HightLight)
        || (BlockItem != null && OverlapItem != null && OverlapItem.HightLight);

    public int BlockLayer => block != null ? block.sortingOrder : 0;

    BoardContainer board;
    /// <summary>The board this cell belongs to.</summary>
    public BoardContainer Board => board != null ? board : board = GetComponentInParent<BoardContainer>();

    public void SetBlockImage(Sprite sprite)
    {
        if (block != null) block.sprite = sprite;
    }

    public void ShowPlaceBlock(bool place)
    {
        if (block == null) return;
        block.color = place ? Color.white : Color.white.WithAlpha(0.5f);
    }

    public void VisibleBlock(bool visible)
    {
        Changed();
        if (block != null) block.enabled = visible;
        // An item replaces the block picture.
        if (BlockItem != null && block != null) block.enabled = false;
        if (!visible)
        {
            if (blockHightLight != null) blockHightLight.enabled = false;
            return;
        }
        if (BlockItem == null && OverlapItem != null && OverlapItem.itemDetail != null)
            OverlapItem.itemDetail.itemName = LevelItemNames.BaseBlock;
        if (OverlapItem != null && OverlapItem.itemDetail?.itemName == LevelItemNames.BaseBlock && block != null)
            block.enabled = true;
    }

    public void VisibleHightLight(bool visible)
    {
        if (visible && BlockObj != null) BlockObj.VisibleBlockDestroyLine(true);
        if (blockHightLight != null) blockHightLight.enabled = visible;
        if (BlockItem != null) BlockItem.HightLight = visible;
        if (OverlapItem != null) OverlapItem.HightLight = visible;
        // The item draws the highlight itself.
        if ((BlockItem != null || OverlapItem != null) && blockHightLight != null) blockHightLight.enabled = false;
    }

    /// <summary>Hands an item carried by the piece block over this cell to the game mode.</summary>
    public void InitItemFromPiece()
    {
        var carried = BlockObj?.item;
        if (carried == null) return;
        var mode = PlayingManager.Instance?.CurrentGameMode;
        if (mode != null) mode.SetItemForBlockBoard(this, carried);
        else Debug.LogWarning($"cell {blockIndex}: no game mode to take the item '{carried.itemDetail?.itemName}'");
        BlockObj.item = null;
        VisibleBlock(true);
    }

    /// <summary>The slanted line of constant column through the cell is taken in full (an empty list counts as full).</summary>
    public bool FullBlockCross1() => FullSlanted(first: true, blocksBoardCross1);
    /// <summary>The slanted line of constant row + column through the cell is taken in full.</summary>
    public bool FullBlockCross2() => FullSlanted(first: false, blocksBoardCross2);

    // The board's line masks answer; a cell outside a board of the scene answers from its list.
    bool FullSlanted(bool first, List<BlockBoard> line)
    {
        if (line.Count == 0) return true;
        var board = Board;
        if (board == null || !board.IsHexa)
        {
            foreach (var cell in line)
                if (cell.CanPlace) return false;
            return true;
        }
        var shape = Blockwise.Rules.BoardShape.Hexagon;
        int index = first ? shape.Side + y : 2 * shape.Side + x + y - Blockwise.Rules.BoardShape.HEX_CENTRE;
        return (board.Taken(shape) | shape.Inactive).Covers(shape.Lines[index]);
    }

    /// <summary>
    /// Highlights the cells of each full slanted line and switches off those of the others, leaving
    /// the cells in <paramref name="exclude"/> alone; true when either line is full.
    /// </summary>
    public bool ShowBlocksCrossCanDestroy(List<BlockBoard> exclude)
    {
        bool full1 = FullBlockCross1();
        bool full2 = FullBlockCross2();
        // Switch off first and light second: a cell on a full line must end lit even when another
        // line through it (this cell's other line, or another cell's line) is not full.
        if (!full1) SwitchOffUnlessOnFullLine(blocksBoardCross1, exclude);
        if (!full2) SwitchOffUnlessOnFullLine(blocksBoardCross2, exclude);
        if (full1) Light(blocksBoardCross1, exclude);
        if (full2) Light(blocksBoardCross2, exclude);
        return full1 || full2;
    }

    static void Light(List<BlockBoard> line, List<BlockBoard> exclude)
    {
        foreach (var cell in line)
            if (exclude == null || !exclude.Contains(cell)) cell.VisibleHightLight(true);
    }

    static void SwitchOffUnlessOnFullLine(List<BlockBoard> line, List<BlockBoard> exclude)
    {
        foreach (var cell in line)
        {
            if (exclude != null && exclude.Contains(cell)) continue;
            if (cell.blocksBoardCross1.Count > 0 && cell.FullBlockCross1()) continue;
            if (cell.blocksBoardCross2.Count > 0 && cell.FullBlockCross2()) continue;
            cell.VisibleHightLight(false);
        }
    }

    public List<BlockBoard> GetBlocksCrossDestroy()
    {
        blocksDestroy.Clear();
        if (FullBlockCross1()) blocksDestroy.AddRange(blocksBoardCross1);
        if (FullBlockCross2()) blocksDestroy.AddRange(blocksBoardCross2);
        return blocksDestroy;
    }

    /// <summary>Clears what the cell holds, one step of an overlay or item at a time.</summary>
    public void DestroyAnimation(bool destroy)
    {
        if (BombItem != null)
        {
            var bomb = BombItem;
            BombItem = null;
            bomb.DestroyBomb(destroy);
        }

        if (OverlapItem != null)
        {
            // The overlay absorbs the clear; the block underneath stays.
            var overlay = OverlapItem;
            overlay.UpdateStep(1);
            if (overlay.step > 0) return;
            OverlapItem = null;
            if (BlockItem != null) BlockItem.HightLight = false;
            return;
        }

        if (BlockItem != null)
        {
            var item = BlockItem;
            item.UpdateStep(1);
            if (item.step > 0) return;
            if (item.layeredBlock != null && item.layeredBlock.AnyLayersExist()) return;
            ReleaseCoveredCells(item);
            BlockItem = null;
        }

        VisibleBlock(false);
    }

    /// <summary>Frees the other cells a used-up item covered: item, block, grid entry and saved index.</summary>
    void ReleaseCoveredCells(Item item)
    {
        var detail = item.itemDetail;
        var owner = Board;
        if (detail == null || owner == null) return;
        var slot = GameManager.Instance?.GetCurrentDataMode();
        int width = slot != null && slot.width > 0 ? slot.width : owner.width;
        var cells = owner.allBlocksInBoard;
        var grid = PlayingManager.Instance?.gridInGame;
        for (int i = 0; i < detail.itemHeight; i++)
        {
            for (int j = 0; j < detail.itemWidth; j++)
            {
                int index = detail.itemIndex + j - i * width;
                if (index < 0 || index >= cells.Count) continue;
                var cell = cells[index];
                // This cell is handled by the caller; every other covered cell (the anchor
                // included, when the clear came through another cell) is freed here.
                if (cell == null || cell == this) continue;
                if (cell.BlockItem != null && cell.BlockItem != item) continue;
                cell.BlockItem = null;
                cell.VisibleBlock(false);
                if (grid != null && cell.x >= 0 && cell.y >= 0 && cell.x < grid.GetLength(0) && cell.y < grid.GetLength(1))
                    grid[cell.x, cell.y] = null;
                slot?.blocksModeIndex?.Remove(cell.blockIndex);
            }
        }
    }

    /// <summary>Raises (tutorial) or lowers the drawing order of the block and the empty-cell picture.</summary>
    public void SetLayer(bool tutorial)
    {
        float f = tutorial ? 2f : 0.5f;
        float g = tutorial ? 5f : 0.2f;
        if (block != null)
            block.sortingOrder = (int)MathF.Floor(MathF.Max(block.sortingOrder * f, 5f));
        var empty = blockEmpty != null ? blockEmpty : GetComponent<SpriteRenderer>();
        if (empty != null)
            empty.sortingOrder = (int)MathF.Floor(MathF.Max(empty.sortingOrder * g, 4f));
    }
}
