/// <summary>The collection items carried by one tray piece.</summary>
public class PieceItemList
{
    public List<PieceItem> itemList = new();

    /// <summary>Replaces this list's items by copies of <paramref name="from"/>'s items.</summary>
    public void Clone(PieceItemList from)
    {
        // Build the copy first so cloning from itself keeps the items.
        var copy = new List<PieceItem>();
        if (from?.itemList != null)
        {
            foreach (var item in from.itemList)
            {
                if (item != null)
                    copy.Add(new PieceItem { itemName = item.itemName, index = item.index });
            }
        }
        itemList = copy;
    }
}

/// <summary>An item on one block of a piece.</summary>
public class PieceItem
{
    public string itemName = "";
    /// <summary>The block of the piece that carries the item.</summary>
    public int index;
}
