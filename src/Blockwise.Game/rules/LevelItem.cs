namespace Blockwise.Rules;

/// <summary>
/// A level item as the rules see it: a name the targets count by, where it stands, and the clears it still
/// takes. One model serves every kind: a collectable (gem, flower, acorn) takes one clear; a crate peels one
/// layer per clear; a snail takes two steps (the first wakes it); a box spans 2 x 2 cells and takes one step
/// per cleared cell of it; an overlay (ice) lies over a block or a one-cell item and absorbs clears, one layer
/// each, leaving what lies under it in place.
/// </summary>
public sealed class LevelItem
{
    /// <summary>The item's name (the level's word for it); the rules only compare it.</summary>
    public string Name { get; }
    /// <summary>Lies over the cell's block or item instead of filling the cell.</summary>
    public bool Overlay { get; }
    /// <summary>Footprint: from the anchor, columns to the right and rows towards row 0 (index − row × side).</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>The cell the item is anchored on (its saved index).</summary>
    public int Anchor { get; internal set; } = -1;
    /// <summary>Clears still needed once the layers are gone.</summary>
    public int Steps { get; private set; }
    /// <summary>Layers still on it.</summary>
    public int Layers { get; private set; }
    public bool Gone => Steps == 0;

    public LevelItem(string name, int steps = 1, int layers = 0, bool overlay = false, int width = 1, int height = 1)
    {
        if (steps < 1) throw new ArgumentOutOfRangeException(nameof(steps), steps, "an item takes at least one step");
        if (layers < 0) throw new ArgumentOutOfRangeException(nameof(layers), layers, "layers cannot be negative");
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "an item covers at least one cell");
        if (overlay && (width > 1 || height > 1)) throw new ArgumentException("an overlay lies on one cell", nameof(overlay));
        Name = name ?? "";
        Steps = steps;
        Layers = layers;
        Overlay = overlay;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// One clear of a cell under it: peel a layer when there is one, and with the last layer take a step (an
    /// overlay is used up with its last layer); otherwise take a step. True when the item is used up.
    /// </summary>
    internal bool Hit()
    {
        if (Layers > 0)
        {
            Layers--;
            if (Layers == 0) Steps = Overlay ? 0 : Math.Max(0, Steps - 1);
        }
        else Steps = Math.Max(0, Steps - 1);
        return Gone;
    }

    public override string ToString() => $"{Name}@{Anchor} steps {Steps} layers {Layers}";
}
