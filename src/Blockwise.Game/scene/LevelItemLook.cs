using Ormond.Level;

/// <summary>The picture styles of the levels (items and the check mark of a met target): the words the desktop host paints them by.</summary>
public static class LevelStyles
{
    public const string Gem = "item_gem";
    public const string Flower = "item_flower";
    public const string Acorn = "item_acorn";
    /// <summary>A crate: plain planks; with a second layer a braced crate; with a third an iron-bound one.</summary>
    public const string Crate = "item_crate";
    public const string Crate2 = "item_crate2";
    public const string Crate3 = "item_crate3";
    /// <summary>A snail asleep in its shell; its eyes open on a separate picture when it wakes.</summary>
    public const string Snail = "item_snail";
    public const string SnailEyes = "item_snail_eyes";
    /// <summary>A 2x2 gift box; torn ribbon once it has been hit.</summary>
    public const string Box = "item_box";
    public const string BoxTorn = "item_box_torn";
    /// <summary>Ice over a cell: thin, and thick for a second layer.</summary>
    public const string Ice = "item_ice";
    public const string Ice2 = "item_ice2";
    /// <summary>The warm rim an item shows while a piece would clear it.</summary>
    public const string Highlight = "item_highlight";

    /// <summary>The tick on a target that is met.</summary>
    public const string Check = "check";

    public static readonly string[] All = { Gem, Flower, Acorn, Crate, Crate2, Crate3, Snail, SnailEyes, Box, BoxTorn, Ice, Ice2, Highlight, Check };
}

/// <summary>
/// How each level item looks: its picture, its layer pictures and the colour of its burst. Colours follow the
/// piece palette, and every kind has a shape of its own, so none is told apart by colour alone.
/// </summary>
public static class LevelItemLook
{
    public static readonly Color Sky = Color.FromHex("#56B4E9");
    public static readonly Color Purple = Color.FromHex("#CC79A7");
    public static readonly Color Orange = Color.FromHex("#E69F00");
    public static readonly Color Green = Color.FromHex("#009E73");
    public static readonly Color Yellow = Color.FromHex("#F0E442");
    public static readonly Color Vermillion = Color.FromHex("#D55E00");
    public static readonly Color Blue = Color.FromHex("#0072B2");
    public static readonly Color Wood = Color.FromHex("#B07A45");
    public static readonly Color Frost = Color.FromHex("#DDF2FF");
    public static readonly Color Warm = Color.FromHex("#FFF4D6");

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
        LevelItemNames.Gem => new Look { style = LevelStyles.Gem, color = Sky, burst = Sky },
        LevelItemNames.Flower => new Look { style = LevelStyles.Flower, color = Purple, secondary = Yellow, burst = Purple },
        LevelItemNames.Acorn => new Look { style = LevelStyles.Acorn, color = Orange, burst = Orange },
        LevelItemNames.Crate => new Look
        {
            style = LevelStyles.Crate, color = Wood, burst = Wood,
            layers = new[] { (LevelStyles.Crate2, Wood), (LevelStyles.Crate3, Wood) },
        },
        LevelItemNames.Snail => new Look { style = LevelStyles.Snail, color = Green, secondary = Yellow, burst = Green },
        LevelItemNames.Box => new Look { style = LevelStyles.Box, color = Vermillion, secondary = Yellow, burst = Vermillion },
        LevelItemNames.Ice => new Look { style = LevelStyles.Ice, color = Frost, burst = Frost, layers = new[] { (LevelStyles.Ice2, Frost) } },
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
