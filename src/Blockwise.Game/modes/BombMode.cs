using Blockwise.Engine;
using Ormond.Level.Items;

/// <summary>
/// The bomb rule set: every fifth clearing pass a bomb lands on a random occupied cell and counts
/// down from nine with each pass; clearing its cell defuses it, reaching zero loses the game.
/// The rules wait until the classic tutorial is done; saved bombs are shown in any case.
/// </summary>
public class BombMode : MonoHandler, IGameMode
{
    /// <summary>Saved bombs come back this long after set-up, once the saved cells are shown.</summary>
    public const float RESTORE_DELAY = 0.02f;
    /// <summary>A due bomb lands this long after the pass that made it due.</summary>
    public const float NEW_BOMB_DELAY = 0.06f;
    public const string BOMB_LAYER = "Item";

    public GameMode gameMode = GameMode.BOMB;
    public List<GameObject> objsUsedInMode = new();
    public int countStep;
    public List<BombItem> bombItems = new();

    /// <summary>Where bombs come from; the effect manager's bomb pool unless replaced.</summary>
    internal Func<BombItem> pooledBombs;

    bool newBombPending;

    static PlayingManager Playing => PlayingManager.Instance;
    static GameManager Game => GameManager.Instance;
    static DataMode Slot => Game?.GetCurrentDataMode();
    static bool TutorialPending => Game?.GetGameSetting()?.tutorialClassic ?? false;

    public override void Start() => PlayingManager.Instance?.AddGameMode(this);

    public GameMode GetGameMode() => gameMode;
    public bool NextPiece() => false;
    public void ActionDestroyBlock() { }
    public void SetItemForBlockBoard(BlockBoard block, Item item) { }

    public void Setup()
    {
        ReturnHome();
        VisibleObjs(true);
        Timer.Schedule(this, RESTORE_DELAY, RestoreBombs);
    }

    public void ReturnHome()
    {
        StopPending();
        VisibleObjs(false);
        DropBombs();
    }

    public void Reset()
    {
        StopPending();
        countStep = 0;
        DropBombs();
        var slot = Slot;
        if (slot != null) slot.bombDetails = new List<BombDetail>();
        Game?.SaveDataMode();
    }

    public void VisibleObjs(bool visible)
    {
        foreach (var obj in objsUsedInMode)
            if (obj != null && !obj.IsDestroyed) obj.SetActive(visible);
    }

    // A bomb still due, or a restore still waiting, belongs to the game that was left.
    void StopPending()
    {
        Timer.StopSchedule(this);
        newBombPending = false;
    }

    void DropBombs()
    {
        foreach (var bomb in bombItems)
        {
            if (bomb == null || bomb.IsDestroyed) continue;
            bomb.Detach();
            bomb.gameObject.SetActive(false);
        }
        bombItems.Clear();
    }

    // ---- the count-down pass, at the end of every clearing pass ----

    public void ActionPlacePiece()
    {
        if (TutorialPending) return;
        countStep++;

        var details = Slot?.bombDetails;
        for (int i = 0; i < bombItems.Count;)
        {
            var bomb = bombItems[i];
            if (bomb == null || bomb.IsDestroyed || !bomb.gameObject.activeSelf)
            {
                // Defused bombs have already left the saved list, so entry i stays the record of bomb i.
                bombItems.RemoveAt(i);
                continue;
            }
            if (details != null && i < details.Count) details[i].stepBomb--;
            bomb.UpdateStepBomb(1);
            i++;
        }

        if (countStep >= GameManager.MAX_STEP_SHOW_BOMB && !newBombPending)
        {
            newBombPending = true;
            Timer.Schedule(this, NEW_BOMB_DELAY, NewBomb);
        }

        var slot = Slot;
        if (slot != null) slot.stepBomb = countStep;
        Game?.SaveDataMode();
    }

    void NewBomb()
    {
        newBombPending = false;
        var play = Playing;
        var board = play?.GetCurrentBoard;
        var slot = Slot;
        if (play == null || !play.isInGame || play.CurrentGameMode != (IGameMode)this || board == null || slot == null) return;

        var cell = PickCell(board.BlocksHasChild());
        // Nothing to stand on: the count stays due and the next pass tries again.
        if (cell == null) return;
        var bomb = TakeBomb();
        if (bomb == null) return;

        var detail = new BombDetail { bombIndex = cell.blockIndex, stepBomb = GameManager.MAX_STEPS_BOMB_ITEM };
        Place(bomb, cell);
        bomb.Setup(cell, GameManager.MAX_STEPS_BOMB_ITEM, detail);
        bombItems.Add(bomb);
        countStep = 0;
        slot.bombDetails ??= new List<BombDetail>();
        slot.bombDetails.Add(detail);
        // Written at once, so a bomb survives the app being closed before the next pass.
        Game?.SaveDataMode();
    }

    /// <summary>
    /// A random occupied cell, never the last one in board order when there are two or more. Cells
    /// that already carry a bomb are passed over while others are left: a second bomb on one cell
    /// would hide the first, which could then never be defused.
    /// </summary>
    BlockBoard PickCell(List<BlockBoard> occupied)
    {
        if (occupied.Count == 0) return null;
        if (occupied.Count == 1) return occupied[0];
        var candidates = occupied.Take(occupied.Count - 1).ToList();
        var free = candidates.Where(c => !HoldsArmedBomb(c)).ToList();
        if (free.Count > 0) candidates = free;
        return candidates[scene.Random.Next(candidates.Count)];
    }

    static bool HoldsArmedBomb(BlockBoard cell) =>
        cell.BombItem != null && !cell.BombItem.IsDestroyed && cell.BombItem.gameObject.activeSelf;

    BombItem TakeBomb()
    {
        var bomb = pooledBombs != null ? pooledBombs() : EffectManager.Instance?.RegisterBombItem();
        if (bomb == null) Debug.LogWarning("no bomb in the pool; none placed");
        return bomb;
    }

    static void Place(BombItem bomb, BlockBoard cell)
    {
        var at = cell.transform.position;
        bomb.transform.position = new Vector3(at.X, at.Y, at.Z);
        bomb.transform.localScale = Vector3.One * MathF.Abs(cell.transform.lossyScale.X);
        bomb.gameObject.name = cell.gameObject.name;
        cell.BombItem = bomb;
    }

    // ---- the saved bombs ----

    void RestoreBombs()
    {
        var play = Playing;
        var board = play?.GetCurrentBoard;
        var slot = Slot;
        if (board == null || slot?.bombDetails == null) return;
        var all = board.allBlocksInBoard;

        foreach (var d in slot.bombDetails.ToArray())
        {
            if (d == null || d.bombIndex < 0 || d.bombIndex >= all.Count || all[d.bombIndex] == null || !all[d.bombIndex].gameObject.activeSelf)
            {
                // Dropped rather than kept: the count-down pairs bomb i with record i.
                Debug.LogWarning($"saved bomb at {d?.bombIndex} is not on the board; dropped");
                slot.bombDetails.Remove(d);
                continue;
            }
            var bomb = TakeBomb();
            if (bomb == null) break;
            var cell = board.VisibleBlock(d.bombIndex, true);
            Occupy(play, slot, cell);
            Place(bomb, cell);
            bomb.Setup(cell, d.stepBomb, d);
            bombItems.Add(bomb);
        }
    }

    // A bomb always stands on a block: the grid and the saved board agree with the picture.
    static void Occupy(PlayingManager play, DataMode slot, BlockBoard cell)
    {
        var grid = play.gridInGame;
        if (grid != null && cell.x >= 0 && cell.y >= 0 && cell.x < grid.GetLength(0) && cell.y < grid.GetLength(1))
            grid[cell.x, cell.y] = cell;
        slot.blocksModeIndex ??= new List<int>();
        if (!slot.blocksModeIndex.Contains(cell.blockIndex)) slot.blocksModeIndex.Add(cell.blockIndex);
    }
}
