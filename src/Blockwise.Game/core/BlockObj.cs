using Blockwise.Engine;
using Ormond.Level;
using Ormond.Level.Items;

/// <summary>One square of a piece.</summary>
public class BlockObj : MonoHandler
{
    /// <summary>Extra drawing order of a piece's blocks while it is held.</summary>
    public const int SELECTED_ORDER_BOOST = 20;
    /// <summary>Drawing order of an item carried by a block (above every block).</summary>
    public const int ITEM_ORDER = 100;

    public SpriteRenderer block;
    public SpriteRenderer blockDestroyLine;
    public Item item;
    public int sortingOrder;

    public bool canMoveBlock { get; private set; }
    public void BlockCanMove() => canMoveBlock = true;

    public void Setup()
    {
        if (block != null) sortingOrder = block.sortingOrder;
    }

    public void SetBlockImage(Sprite sprite)
    {
        if (block != null) block.sprite = sprite;
    }

    // Relative to the remembered order, so a repeated let-go cannot push the block under the board.
    public void SetSelected(bool selected) =>
        SetSortingOrder(selected ? sortingOrder + SELECTED_ORDER_BOOST : sortingOrder);

    public void SetSortingOrder(int order)
    {
        if (block != null) block.sortingOrder = order;
        if (blockDestroyLine != null) blockDestroyLine.sortingOrder = order + 1;
    }

    public void VisibleBlockDestroyLine(bool visible)
    {
        if (blockDestroyLine != null) blockDestroyLine.enabled = visible;
        if (block == null) return;
        if (visible) block.enabled = false;
        else block.enabled = item == null || item is OverlapItem;
    }

    /// <summary>Puts a collection item of that name from the pool on this block.</summary>
    public void GenerateItem(string itemName)
    {
        if (string.IsNullOrEmpty(itemName) || itemName == LevelItemNames.BaseBlock) return;
        if (block != null) block.enabled = false;
        var pooled = EffectManager.Instance?.GetPooledObject(itemName);
        var carried = pooled != null ? pooled.GetComponent<Item>() : null;
        if (carried == null)
        {
            // Keep the plain block rather than leave a hole in the piece.
            Debug.LogError($"no pooled item '{itemName}' for a piece block");
            if (block != null) block.enabled = true;
            return;
        }

        var detail = new BlockItemDetail { itemName = "", overlayItemName = "", step = 1, itemWidth = 1, itemHeight = 1 };
        if (carried is OverlapItem)
        {
            detail.overlayItemName = itemName;
            if (block != null) block.enabled = true;
        }
        else detail.itemName = itemName;
        detail.step = carried.step;

        carried.SetLayer(ITEM_ORDER, "Piece");
        var t = carried.transform;
        t.SetParent(transform, false);
        t.localScale = Vector3.One;
        t.localPosition = Vector3.Zero;
        carried.itemDetail = detail;
        item = carried;

        if (itemName == LevelItemNames.Ice && GameManager.Instance?.GetGameMode() == GameMode.CLASSIC)
        {
            detail.overlapLayer = 1;
            carried.RefreshLayer();
        }
    }
}
