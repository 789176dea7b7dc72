/// <summary>The plain mode (classic and hexagonal): no extra rules; keeps and takes over level items.</summary>
public class EmptyMode : ItemKeepingMode
{
    protected override bool IceRule => true;

    /// <summary>A fresh game: no item stays, and the empty item list is saved at once.</summary>
    public override void Reset()
    {
        ClearItems();
        var slot = Slot;
        if (slot != null) slot.itemDetails = new List<BlockItemDetail>();
        GameManager.Instance?.SaveDataMode();
    }
}
