/// <summary>
/// The styles of the pictures the game asks for by name (a sprite of shape Styled carries one in its
/// <c>style</c>). The desktop host builds its painters from this list, one per painted style, and a test checks
/// that every style has one: a style missing on either side is a failing test, not a plain rectangle on screen.
/// </summary>
public static class SpriteStyles
{
    // ---- blocks and cells ----

    public const string Block = "block";
    public const string HexBlock = "hexblock";
    public const string Cell = "cell";
    public const string HexCell = "hexcell";
    /// <summary>The slate block a lost board turns to.</summary>
    public const string GameOver = "gameover";
    /// <summary>A shard of a cleared block's burst.</summary>
    public const string Shard = "shard";

    // ---- panels, buttons and soft shapes ----

    public const string Panel = "panel";
    public const string HexBoard = "hexboard";
    public const string Tray = "tray";
    /// <summary>A pill (a circle when square).</summary>
    public const string Button = "button";
    public const string Glow = "glow";
    /// <summary>The soft shadow under a dragged piece's block.</summary>
    public const string Shadow = "shadow";
    public const string HexShadow = "hexshadow";

    // ---- icons ----

    public const string Crown = "crown";
    public const string Gear = "gear";
    public const string Star = "star";
    public const string Heart = "heart";
    public const string Play = "play";
    public const string Close = "close";
    public const string Clock = "clock";
    public const string Bomb = "bomb";
    public const string Hand = "hand";
    public const string Hammer = "hammer";
    public const string Arrow = "arrow";
    public const string Sword = "sword";
    public const string Undo = "undo";
    public const string Refresh = "refresh";
    public const string Magnet = "magnet";

    // ---- the players' avatars, in the order that numbers them ----

    public const string AvatarCat = "avatar_cat";
    public const string AvatarBear = "avatar_bear";
    public const string AvatarBunny = "avatar_bunny";
    public const string AvatarRobot = "avatar_robot";
    public const string AvatarFrog = "avatar_frog";
    public const string AvatarChick = "avatar_chick";
    public const string AvatarPanda = "avatar_panda";
    public const string AvatarMonster = "avatar_monster";

    /// <summary>The avatars: an avatar is its index here.</summary>
    public static readonly string[] Avatars =
        { AvatarCat, AvatarBear, AvatarBunny, AvatarRobot, AvatarFrog, AvatarChick, AvatarPanda, AvatarMonster };
    // ---- level items and targets ----

    public const string ItemGem = "item_gem";
    public const string ItemFlower = "item_flower";
    public const string ItemAcorn = "item_acorn";
    /// <summary>A crate: plain planks; with a second layer a braced crate; with a third an iron-bound one.</summary>
    public const string ItemCrate = "item_crate";
    public const string ItemCrate2 = "item_crate2";
    public const string ItemCrate3 = "item_crate3";
    /// <summary>A snail asleep in its shell; its eyes open on a picture of their own when it wakes.</summary>
    public const string ItemSnail = "item_snail";
    public const string ItemSnailEyes = "item_snail_eyes";
    /// <summary>A 2x2 gift box; its ribbon torn once it has been hit.</summary>
    public const string ItemBox = "item_box";
    public const string ItemBoxTorn = "item_box_torn";
    /// <summary>Ice over a cell: thin, and thick for a second layer.</summary>
    public const string ItemIce = "item_ice";
    public const string ItemIce2 = "item_ice2";
    /// <summary>The warm rim an item shows while a piece would clear it.</summary>
    public const string ItemHighlight = "item_highlight";
    /// <summary>The tick on a met target.</summary>
    public const string Check = "check";

    /// <summary>The level styles, for the art checks.</summary>
    public static readonly string[] Level =
    {
        ItemGem, ItemFlower, ItemAcorn, ItemCrate, ItemCrate2, ItemCrate3, ItemSnail, ItemSnailEyes,
        ItemBox, ItemBoxTorn, ItemIce, ItemIce2, ItemHighlight, Check,
    };

    // ---- the activity screen and the jigsaw ----

    /// <summary>A whole jigsaw picture; the sprite's detail names the picture.</summary>
    public const string JigsawPicture = "jigsaw_picture";
    /// <summary>
    /// One jigsaw piece cut from its picture with a bevelled edge, and the soft shadow it casts while held; the detail
    /// names the picture, the cut and the piece. The host cuts them from the puzzle's sheet, not one by one.
    /// </summary>
    public const string JigsawPiece = "jigsaw_piece";
    public const string JigsawShadow = "jigsaw_shadow";
    /// <summary>A puzzle's whole picture at the board's size (the guide under the pieces and the finished picture), from the same sheet.</summary>
    public const string JigsawBoard = "jigsaw_board";
    /// <summary>A padlock: locked levels and locked puzzles.</summary>
    public const string Lock = "lock";
    /// <summary>Two bars: the jigsaw's pause button.</summary>
    public const string Pause = "pause";
    /// <summary>A chevron pointing right: page arrows and back buttons (turned).</summary>
    public const string Chevron = "chevron";

    /// <summary>The styles cut from a puzzle's sheet.</summary>
    public static readonly string[] JigsawSheet = { JigsawPiece, JigsawShadow, JigsawBoard };

    public static bool IsJigsawSheet(string style) => style == JigsawPiece || style == JigsawShadow || style == JigsawBoard;

    // ---- text ----

    /// <summary>A line-clear word: not painted, the renderer writes the sprite's name in the bold face with an outline.</summary>
    public const string Word = "word";

    /// <summary>Every style the host paints as a picture.</summary>
    public static readonly string[] Painted = new[]
    {
        Block, HexBlock, Cell, HexCell, GameOver, Shard,
        Panel, HexBoard, Tray, Button, Glow, Shadow, HexShadow,
        Crown, Gear, Star, Heart, Play, Close, Clock, Bomb, Hand, Hammer, Arrow, Sword, Undo, Refresh, Magnet,
        JigsawPicture, Lock, Pause, Chevron,
    }.Concat(Avatars).Concat(Level).ToArray();

    /// <summary>Every style there is.</summary>
    public static readonly string[] All = Painted.Append(Word).Concat(JigsawSheet).ToArray();
}
