using Ormond.Level.Items;

namespace Ormond.Level
{
    public enum LevelType { Normal = 0, DailyChallenge = 1 }

    /// <summary>What an authored cell holds.</summary>
    public enum BlocksTypes { None = 0, Square = 1, BaseBlock = 2, Item = 3, Overlap = 4 }

    public enum EditorIconTypes { None = 0, Layered = 1, Rotatable = 2 }

    /// <summary>How a target counts: Collect counts up and never blocks the win; the others count down.</summary>
    public enum TargetActions { Spread = 0, ReachBottom = 1, Destroy = 2, Collect = 3 }

    /// <summary>Score thresholds for one, two and three stars.</summary>
    public class StarsArray : List<int>
    {
        public StarsArray() { }
        public StarsArray(IEnumerable<int> values) : base(values) { }
    }

    public class TargetListLevelEditor : List<Target> { }

    public class Spritelist : List<SpriteObject> { }

    /// <summary>A whole-number pair: an item's footprint, x its width and y its height, in cells.</summary>
    public struct IntPair
    {
        public int x, y;
        public IntPair(int x, int y) { this.x = x; this.y = y; }
        public static readonly IntPair One = new(1, 1);
    }

    /// <summary>One picture of an authoring layer (kept for the record; nothing at run time reads it).</summary>
    public class TexPos
    {
        public string texture = "";
        public Vector2 position;
        public Vector2 scale = Vector2.One;
        public Vector3 rotation;
    }

    /// <summary>One adventure level: its board, first tray, goal and targets.</summary>
    public class BlockLevel
    {
        /// <summary>The number as authored; shown as "Lv n" on the failed popup.</summary>
        public int num;
        /// <summary>Authored move budget; a level is lost only when nothing fits.</summary>
        public int moves = 20;
        public GameMode mode = GameMode.COLLECTION;
        public LevelType levelType = LevelType.Normal;
        public int colors = 4;
        /// <summary>Side of <see cref="Blocks"/>; 9 plays on the 9x9 board, 8 on the 8x8 board.</summary>
        public int width = 9;
        public StarsArray stars = new() { 100, 200, 300 };
        /// <summary>Piece id per tray slot; -1 for a random piece.</summary>
        public int[] pieces = { -1, -1, -1 };
        public TargetListLevelEditor targets = new();
        public int targetScore;
        /// <summary>Whether a win may be followed by an interstitial (from level 5 on).</summary>
        public bool showAd = true;
        /// <summary>Whether dealt pieces may carry target items.</summary>
        public bool generateFromPieceEnable = true;
        /// <summary>Row-major: the cell in row r, column c is entry r x width + c; row 0 is the bottom row.</summary>
        public LevelBlock[] Blocks = NewBlocks(36);

        public static LevelBlock[] NewBlocks(int count)
        {
            var blocks = new LevelBlock[count];
            for (int i = 0; i < count; i++) blocks[i] = new LevelBlock();
            return blocks;
        }
    }

    /// <summary>A level of the daily challenge; it always reports DailyChallenge once loaded.</summary>
    public class DailyBlockLevel : BlockLevel
    {
        public DailyBlockLevel() { levelType = LevelType.DailyChallenge; }
    }

    /// <summary>One authored cell.</summary>
    public class LevelBlock
    {
        public BlocksTypes type;
        /// <summary>The item (Item cell) or overlay (Overlap cell) template; null for none.</summary>
        public LevelItemTemplate template;
        public int color;
        public string icon = "";
        /// <summary>Starting layer count of a layered item.</summary>
        public int layer;
        public TexPos[] layers = Array.Empty<TexPos>();
        /// <summary>An overlay lying on the item of an Item cell; null for none.</summary>
        public LevelItemTemplate overlapBlockObject;
        public int overlapLayer;
        public TexPos[] overlapLayers = Array.Empty<TexPos>();
        public IntPair size = IntPair.One;
        public EditorIconTypes secondClick;
        public bool rotate;
    }

    /// <summary>One goal of a level: a shared target definition and the amounts it asks for.</summary>
    public class Target
    {
        public int index;
        public TargetScriptable target;
        public CountArray count = new();
    }

    /// <summary>Entry i is the amount required for the sprite at position i of the definition's sprites.</summary>
    public class CountArray
    {
        public const int SIZE = 20;
        public int[] values = new int[SIZE];
    }

    /// <summary>A target definition shared by levels: what counts and how.</summary>
    public class TargetScriptable
    {
        /// <summary>The definition's own name (the name levels refer to it by).</summary>
        public string name = "";
        public bool showInEditor = true;
        public TargetActions action = TargetActions.Destroy;
        /// <summary>The remaining amount is recounted from the board instead of counted down by arrivals.</summary>
        public bool countFromField;
        /// <summary>The dealer may put this target's item on dealt pieces.</summary>
        public bool generateFromPiece;
        public Spritelist targetSprites = new();
        /// <summary>When set, items are matched by their authoring picture instead of their sprite.</summary>
        public LevelItemTemplate template;
        /// <summary>The item the dealer puts on pieces for this target.</summary>
        public string itemName = "";
    }

    /// <summary>A picture that identifies a target's items.</summary>
    public class SpriteObject
    {
        public Sprite icon;
        /// <summary>The picture standing for the target in the bar and in the saved progress.</summary>
        public bool uiSprite;
        public int count;
    }
}

namespace Ormond.Level.Items
{
    /// <summary>The authoring identity of an item template: icon[0] identifies it for targets with a template.</summary>
    public class IconEditor : MonoHandler
    {
        public Sprite[] icon = Array.Empty<Sprite>();
        public BlocksTypes type;
        public EditorIconTypes secondClick;
        public int order;
    }
}
