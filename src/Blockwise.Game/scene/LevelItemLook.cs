using Ormond.Level;
using static Palette;

/// <summary>
/// How each level item looks: its picture, its layer pictures and the colour of its burst. Colours follow the
/// piece palette, and every kind has a shape of its own, so none is told apart by colour alone.
/// </summary>
public static class LevelItemLook
{
    /// <summary>Side of a one-cell item's picture, in cells.</summary>
    public const float CELL = 0.96f;

    public sealed class Look
    {
        public string style;
        public Color color;
        public Color secondary = Color.clear;
        /// <summary>Pictures of the layers above the first, bottom up.</summary>
        public (string style, Color color)[] layers = Array.Empty<(string, Color)>();
        public Color burst;
    }

    public static Look For(string itemName) => itemName switch
    {
        LevelItemNames.Gem => new Look { style = SpriteStyles.ItemGem, color = SkyBlue, burst = SkyBlue },
        LevelItemNames.Flower => new Look { style = SpriteStyles.ItemFlower, color = ReddishPurple, secondary = Yellow, burst = ReddishPurple },
        LevelItemNames.Acorn => new Look { style = SpriteStyles.ItemAcorn, color = Orange, burst = Orange },
        LevelItemNames.Crate => new Look
        {
            style = SpriteStyles.ItemCrate, color = Wood, burst = Wood,
            layers = new[] { (SpriteStyles.ItemCrate2, Wood), (SpriteStyles.ItemCrate3, Wood) },
        },
        LevelItemNames.Snail => new Look { style = SpriteStyles.ItemSnail, color = BluishGreen, secondary = Yellow, burst = BluishGreen },
        LevelItemNames.Box => new Look { style = SpriteStyles.ItemBox, color = Vermillion, secondary = Yellow, burst = Vermillion },
        LevelItemNames.Ice => new Look { style = SpriteStyles.ItemIce, color = Frost, burst = Frost, layers = new[] { (SpriteStyles.ItemIce2, Frost) } },
        _ => new Look { style = "", color = Color.white, burst = Color.white },
    };

    /// <summary>The picture of an item, at its footprint; the same object for every use of that item.</summary>
    public static Sprite SpriteFor(string itemName)
    {
        var look = For(itemName);
        var size = itemName == LevelItemNames.Box ? new Vector2(1f + CELL, 1f + CELL) : new Vector2(CELL, CELL);
        if (string.IsNullOrEmpty(look.style))
            return new Sprite { name = itemName, shape = SpriteShape.RoundedRect, color = look.color, size = size };
        return new Sprite { name = itemName, shape = SpriteShape.Styled, style = look.style, color = look.color, secondaryColor = look.secondary, size = size };
    }

    public static Sprite Styled(string name, string style, Color color, Vector2 size) =>
        new() { name = name, shape = SpriteShape.Styled, style = style, color = color, size = size };
}
