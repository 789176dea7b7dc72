using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>The boosters. Until they are in, none is ever armed.</summary>
public class BoosterManager : SingletonComponent<BoosterManager>
{
    public BoosterType boosterType = BoosterType.NONE;

    /// <summary>An armed booster acts on a tapped cell; false when it refuses the cell.</summary>
    public bool ActiveEffectBooster(BlockBoard cell) => false;
    public void CompleteUsedBooster(BoosterType type) => boosterType = BoosterType.NONE;
    /// <summary>Disarms the armed booster and lets its button settle back (0.2 s).</summary>
    public void DisarmBooster() => boosterType = BoosterType.NONE;
    public void VisibleButtonUndo() { }
    /// <summary>The stored count of booster index i (type i + 1).</summary>
    public int GetBoosterCount(int index) => 0;
}
