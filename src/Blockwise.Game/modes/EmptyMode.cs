using Blockwise.Engine;
using Ormond.Level.Items;

/// <summary>The plain mode (classic and hexagonal): no extra rules; keeps and takes over level items.</summary>
public class EmptyMode : MonoHandler, IGameMode
{
    public const string ICE = "Ice";
    public const string ITEM_LAYER = "Default";

    public GameMode gameMode;
    public List<GameObject> objsUsedInMode = new();
    public List<Item> blockItems = new();
    public List<OverlapItem> overlapItems = new();

    /// <summary>Where restored items come from; the effect manager's item pool unless replaced.</summary>
    internal Func<string, GameObject> pooledObjects;

    static PlayingManager Playing => PlayingManager.Instance;
    static DataMode Slot => GameManager.Instance?.GetCurrentDataMode();

    public override void Start() => PlayingManager.Instance?.AddGameMode(this);

    public GameMode GetGameMode() => gameMode;
    public bool NextPiece() => false;

    public void Setup()
    {
        VisibleObjs(true);
        RestoreItems();
    }

    public void ActionPlacePiece() { }
    public void ActionDestroyBlock() { }

    public void Reset()
    {
        ClearItems();
        var slot = Slot;
        if (slot != null) slot.itemDetails = new List<BlockItemDetail>();
        GameManager.Instance?.SaveDataMode();
    }

    public void ReturnHome()
    {
        VisibleObjs(false);
        ClearItems();
    }

    public void VisibleObjs(bool visible)
    {
        foreach (var obj in objsUsedInMode)
            if (obj != null && !obj.IsDestroyed) obj.SetActive(visible);
    }

    // ---- restoring the saved items ----

    void RestoreItems()
    {
        var slot = Slot;
        var board = Playing?.GetCurrentBoard;
        if (slot?.itemDetails == null || board == null) return;
        var all = board.allBlocksInBoard;
        int width = slot.width > 0 ? slot.width : board.width;

        foreach (var d in slot.itemDetails.ToArray())
        {
            if (d == null) continue;
            if (d.itemIndex < 0 || d.itemIndex >= all.Count || all[d.itemIndex] == null)
            {
                Debug.LogWarning($"saved item '{d.itemName}{d.overlayItemName}' at {d.itemIndex} is not on the board; skipped");
                continue;
            }

            if (!string.IsNullOrEmpty(d.itemName) && d.itemName != BlockBoard.BASE_BLOCK)
            {
                var item = PooledItem<Item>(d.itemName);
                if (item != null)
                {
                    var cell = board.VisibleBlock(d.itemIndex, true);
                    cell.BlockItem = item;
                    item.SetLayer(cell.BlockLayer + 1, ITEM_LAYER);
                    ShowOwnBlock(cell, false);
                    item.transform.position = cell.transform.position;
                    item.Setup(cell, d.step, d);
                    item.gameObject.name = cell.gameObject.name;
                    blockItems.Add(item);
                    Occupy(cell);

                    // A large item reaches right of and above its anchor in index order.
                    for (int r = 0; r < d.itemHeight; r++)
                        for (int k = 0; k < d.itemWidth; k++)
                        {
                            if (r == 0 && k == 0) continue;
                            int index = d.itemIndex + k - r * width;
                            if (index < 0 || index >= all.Count || all[index] == null) continue;
                            var covered = board.VisibleBlock(index, true);
                            ShowOwnBlock(covered, false);
                            covered.BlockItem = item;
                            Occupy(covered);
                        }
                }
            }

            if (!string.IsNullOrEmpty(d.overlayItemName))
            {
                var overlay = PooledItem<OverlapItem>(d.overlayItemName);
                if (overlay == null) continue;
                var cell = board.VisibleBlock(d.itemIndex, true);
                cell.OverlapItem = overlay;
                overlay.transform.position = cell.transform.position;
                overlay.Setup(cell, 1, d);
                overlay.gameObject.name = cell.gameObject.name;
                overlapItems.Add(overlay);
                ShowOwnBlock(cell, d.itemName == BlockBoard.BASE_BLOCK);
                if (!cell.CanPlace) Occupy(cell);
            }
        }
    }

    T PooledItem<T>(string name) where T : Item
    {
        var obj = pooledObjects != null ? pooledObjects(name) : EffectManager.Instance?.GetPooledObject(name);
        var item = obj?.GetComponent<T>();
        if (item == null) Debug.LogWarning($"no pooled item '{name}' of kind {typeof(T).Name}; left off the board");
        return item;
    }

    static void ShowOwnBlock(BlockBoard cell, bool shown)
    {
        if (cell?.block != null) cell.block.enabled = shown;
    }

    static void Occupy(BlockBoard cell)
    {
        var grid = Playing?.gridInGame;
        if (grid == null || cell == null) return;
        if (cell.x < 0 || cell.y < 0 || cell.x >= grid.GetLength(0) || cell.y >= grid.GetLength(1)) return;
        grid[cell.x, cell.y] = cell;
    }

    // ---- an item carried onto the board by a piece ----

    public void SetItemForBlockBoard(BlockBoard block, Item item)
    {
        if (block == null || item == null) return;
        if (string.IsNullOrEmpty(item.poolName))
        {
            Debug.LogWarning($"item '{item.gameObject.name}' belongs to no pool; not placed");
            return;
        }

        var pool = scene.Find(item.poolName);
        if (pool != null) item.transform.SetParent(pool.transform, true);
        item.transform.position = block.transform.position;
        item.transform.localScale = Vector3.One;
        item.SetLayer(block.BlockLayer + 1, ITEM_LAYER);

        var detail = item.itemDetail ?? new BlockItemDetail();
        detail.itemIndex = block.blockIndex;
        if (item.gameObject.name == ICE) detail.overlapLayer = 1;

        item.Setup(block, detail.step, detail);
        item.gameObject.name = block.gameObject.name;

        if (!string.IsNullOrEmpty(detail.itemName))
        {
            block.BlockItem = item;
            blockItems.Add(item);
        }
        if (!string.IsNullOrEmpty(detail.overlayItemName))
        {
            if (item is OverlapItem overlay)
            {
                block.OverlapItem = overlay;
                overlapItems.Add(overlay);
            }
            else
            {
                Debug.LogWarning($"item '{detail.overlayItemName}' is named as an overlay but is not one");
            }
        }

        Occupy(block);
        var slot = Slot;
        if (slot != null)
        {
            slot.itemDetails ??= new List<BlockItemDetail>();
            slot.itemDetails.Add(detail);
        }
    }

    // ---- clearing ----

    void ClearItems()
    {
        foreach (var item in blockItems)
            if (item != null && !item.IsDestroyed) item.gameObject.SetActive(false);
        foreach (var overlay in overlapItems)
            if (overlay != null && !overlay.IsDestroyed) overlay.gameObject.SetActive(false);
        blockItems.Clear();
        overlapItems.Clear();

        var board = Playing?.GetCurrentBoard;
        if (board == null) return;
        foreach (var cell in board.allBlocksInBoard)
        {
            if (cell == null) continue;
            cell.BlockItem = null;
            cell.OverlapItem = null;
            cell.BombItem = null;
        }
    }
}
