/// <summary>A bomb on the board.</summary>
public class BombDetail
{
    /// <summary>Cell index of the bomb.</summary>
    public int bombIndex;
    /// <summary>Placements left before it explodes.</summary>
    public int stepBomb;
}

/// <summary>A level item (and/or overlay) anchored on a board cell.</summary>
public class BlockItemDetail
{
    public string itemName = "";
    public string overlayItemName = "";
    public int layer;
    public int overlapLayer;
    /// <summary>Anchor cell index.</summary>
    public int itemIndex;
    /// <summary>Hits left.</summary>
    public int step = 1;
    public int itemWidth = 1;
    public int itemHeight = 1;
}

/// <summary>Progress of one level target.</summary>
public class BlockItemTarget
{
    public string spriteName = "";
    public int count;
}
