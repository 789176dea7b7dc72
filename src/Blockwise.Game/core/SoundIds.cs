/// <summary>
/// The ids of the game's sounds: the clips played once by id (<see cref="All"/>) and the music loop. The scene's
/// sound table is built from this list, and so are the desktop host's synthesised clips; a test checks that
/// every id has a clip recipe, so a sound cannot go silent through a name typed differently on one side.
/// </summary>
public static class SoundIds
{
    public const string BlockSelected = "block_selected";
    public const string BlockPlace = "block_place";
    public const string BlockMiss = "block_miss";
    public const string DestroySquare = "destroy_square";
    public const string DestroyHexa = "destroy_hexa";
    public const string GameOver = "gameOver";
    public const string Explosion = "explosion";
    public const string BoxBreak = "box_break";
    public const string Button = "Button";
    /// <summary>The music loop, played on its own source (not one of <see cref="All"/>).</summary>
    public const string Music = "music";
    /// <summary>Level items going: a collectable taken, ice cracking, a crate breaking, a snail waking.</summary>
    public const string ItemTake = "item_take";
    public const string IceCrack = "ice_crack";
    public const string CrateBreak = "crate_break";
    public const string SnailWake = "snail_wake";
    /// <summary>A jigsaw piece taken up, dropped loose, clicked into its place, and the whole picture done.</summary>
    public const string JigsawPick = "jigsaw_pick";
    public const string JigsawDrop = "jigsaw_drop";
    public const string JigsawSnap = "jigsaw_snap";
    public const string JigsawComplete = "jigsaw_complete";

    /// <summary>Every clip played once by id.</summary>
    public static readonly string[] All =
    {
        BlockSelected, BlockPlace, BlockMiss, DestroySquare, DestroyHexa, GameOver, Explosion, BoxBreak, Button, ItemTake, IceCrack, CrateBreak, SnailWake,
        JigsawPick, JigsawDrop, JigsawSnap, JigsawComplete,
    };
}
