/// <summary>The styles of the activity screen and the jigsaw; the desktop host paints each under its name.</summary>
public static class ActivityStyles
{
    /// <summary>A whole jigsaw picture; its detail is the picture's name.</summary>
    public const string JigsawPicture = "jigsaw_picture";
    /// <summary>One jigsaw piece cut from its picture, with a bevelled edge; its detail names the picture, the cut and the piece.</summary>
    public const string JigsawPiece = "jigsaw_piece";
    /// <summary>The soft shadow a held piece casts, in the piece's outline.</summary>
    public const string JigsawShadow = "jigsaw_shadow";
    /// <summary>A padlock: locked levels and locked puzzles.</summary>
    public const string Lock = "lock";
    /// <summary>Two bars: the jigsaw's pause button.</summary>
    public const string Pause = "pause";
    /// <summary>A chevron pointing right: the grid's page arrows.</summary>
    public const string Chevron = "chevron";

    public static readonly string[] All = { JigsawPicture, JigsawPiece, JigsawShadow, Lock, Pause, Chevron };

    /// <summary>Styles the host cuts from a puzzle's sheet rather than painting one by one.</summary>
    public static bool IsPieceSheet(string style) => style == JigsawPiece || style == JigsawShadow;
}
