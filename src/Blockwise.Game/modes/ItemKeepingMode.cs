using Blockwise.Engine;
using Ormond.Level;
using Ormond.Level.Items;

/// <summary>
/// The modes that keep level items on the board (the plain mode and the two goal modes): they put the saved
/// items back when a game starts, take over the items that placed pieces carry in, and clear them when the
/// game is left. The subclasses differ only where <see cref="ClearsFirst"/>, <see cref="RestoreDelay"/>,
/// <see cref="IceRule"/> and <see cref="Reset"/> say.
/// </summary>
public abstract class ItemKeepingMode : MonoHandler, IGameMode
{
    /// <summary>Items are drawn on the layer of the board's cells, just above the cell they stand on.</summary>
    public const string ITEM_LAYER = BoardBuilder.SORTING_LAYER;

    public GameMode gameMode;
    public List<GameObject> objsUsedInMode = new();
    public List<Item> blockItems = new();
    public List<OverlapItem> overlapItems = new();

    /// <summary>Where restored items come from; the effect manager's item pool unless replaced.</summary>
    internal Func<string, GameObject> pooledObjects;

    protected static PlayingManager Playing => PlayingManager.Instance;
    protected static DataMode Slot => GameManager.Instance?.GetCurrentDataMode();

    /// <summary>Whether <see cref="Setup"/> first clears what a previous game left.</summary>
    protected virtual bool ClearsFirst => false;
    /// <summary>Seconds after <see cref="Setup"/> at which the saved items come back (0: at once).</summary>
    protected virtual float RestoreDelay => 0f;
    /// <summary>Whether a carried item named "Ice" gets one layer of ice.</summary>
    protected virtual bool IceRule => false;

    public override void Start() => PlayingManager.Instance?.AddGameMode(this);

    public GameMode GetGameMode() => gameMode;
    public bool NextPiece() => false;
    public void ActionPlacePiece() { }
    public void ActionDestroyBlock() { }

    public void Setup()
    {
        if (ClearsFirst) ReturnHome();
        VisibleObjs(true);
        OnSetup();
        if (RestoreDelay > 0f) Timer.Schedule(this, RestoreDelay, RestoreItems);
        else RestoreItems();
    }

    /// <summary>The mode's own set-up between showing its display and restoring the items.</summary>
    protected virtual void OnSetup() { }

    public abstract void Reset();

    public void ReturnHome()
    {
        // A restore still waiting must not land on a hidden board or on the next game.
        Timer.StopSchedule(this);
        OnReturnHome();
        VisibleObjs(false);
        ClearItems();
    }

    protected virtual void OnReturnHome() { }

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

            if (!string.IsNullOrEmpty(d.itemName) && d.itemName != LevelItemNames.BaseBlock)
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
                overlay.SetLayer(cell.BlockLayer + 2, ITEM_LAYER);
                overlay.transform.position = cell.transform.position;
                // The saved step, so a resumed overlay keeps the clears it still takes.
                overlay.Setup(cell, d.step, d);
                overlay.gameObject.name = cell.gameObject.name;
                overlapItems.Add(overlay);
                ShowOwnBlock(cell, d.itemName == LevelItemNames.BaseBlock);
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
        if (cell?.block == null) return;
        cell.block.enabled = shown;
        cell.Changed();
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
        if (IceRule && item.gameObject.name == LevelItemNames.Ice) detail.overlapLayer = 1;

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

    /// <summary>Every item off the board: back to the pools, and no cell keeps one.</summary>
    protected void ClearItems()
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

    /// <summary>
    /// A fresh start of the board in a goal mode (the second chance): the items still on their cells stay and
    /// keep their records; items already used up or off the board leave the lists and the saved slot.
    /// </summary>
    protected void KeepItemsOnCells()
    {
        var board = Playing?.GetCurrentBoard;
        var onCells = new HashSet<Item>();
        if (board != null)
            foreach (var cell in board.allBlocksInBoard)
            {
                if (cell == null) continue;
                if (cell.BlockItem != null) onCells.Add(cell.BlockItem);
                if (cell.OverlapItem != null) onCells.Add(cell.OverlapItem);
            }
        bool Live(Item i) => i != null && !i.IsDestroyed && i.gameObject.activeSelf && onCells.Contains(i);
        blockItems.RemoveAll(i => !Live(i));
        overlapItems.RemoveAll(i => !Live(i));

        var slot = Slot;
        if (slot == null) return;
        var kept = new HashSet<BlockItemDetail>();
        foreach (var i in blockItems) if (i.itemDetail != null) kept.Add(i.itemDetail);
        foreach (var i in overlapItems) if (i.itemDetail != null) kept.Add(i.itemDetail);
        slot.itemDetails = (slot.itemDetails ?? new List<BlockItemDetail>()).Where(kept.Contains).ToList();
        GameManager.Instance?.SaveDataMode();
    }
}
