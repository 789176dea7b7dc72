/// <summary>Shape of a saved tray: slots 0..2 and the hold slot 3; -1 marks an empty slot.</summary>
public static class SavedTray
{
    public const int SIZE = 4;
    public const int HOLD_SLOT = 3;
    public const int EMPTY = -1;

    public static PieceItemList[] NewItemLists()
    {
        var lists = new PieceItemList[SIZE];
        for (int i = 0; i < SIZE; i++)
            lists[i] = new PieceItemList();
        return lists;
    }

    /// <summary>Ids padded with empty slots to four entries (older records had a three-slot tray).</summary>
    public static int[] PadIds(int[] ids)
    {
        if (ids != null && ids.Length >= SIZE)
            return ids;
        var padded = new int[SIZE];
        Array.Fill(padded, EMPTY);
        ids?.CopyTo(padded, 0);
        return padded;
    }

    /// <summary>Item lists padded to four entries, absent entries replaced by empty lists.</summary>
    public static PieceItemList[] PadItems(PieceItemList[] items)
    {
        var result = items;
        if (result == null || result.Length < SIZE)
        {
            result = new PieceItemList[SIZE];
            items?.CopyTo(result, 0);
        }
        for (int i = 0; i < result.Length; i++)
            result[i] ??= new PieceItemList();
        return result;
    }
}
