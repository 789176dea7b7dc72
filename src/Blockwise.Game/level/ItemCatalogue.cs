namespace Ormond.Level
{
    /// <summary>What an item template is, which decides the component it carries.</summary>
    public enum LevelItemKind
    {
        /// <summary>A one-cell item taken by one clear (Item).</summary>
        Collectable,
        /// <summary>An item with layers, one peeled per clear (Item with a LayeredBlock).</summary>
        Layered,
        /// <summary>Wakes on the first clear, goes on a later one (Snail).</summary>
        Snail,
        /// <summary>A large item spanning several cells (Box).</summary>
        Box,
        /// <summary>Lies over a cell's block or item and absorbs clears (OverlapItem with a LayeredBlock).</summary>
        Overlay,
    }

    /// <summary>One item template as the level files and the slot builder see it.</summary>
    public sealed class LevelItemTemplate
    {
        public string name = "";
        public LevelItemKind kind;
        /// <summary>
        /// Characters that stand for it in a level's grid: one for most kinds; for layered kinds the
        /// character at position k stands for k + 1 layers.
        /// </summary>
        public string symbols = "";
        /// <summary>Clears it takes before its layers count (the template's step).</summary>
        public int step = 1;
        /// <summary>Most layers a level may give it (layered kinds).</summary>
        public int layers;
        /// <summary>Footprint in cells.</summary>
        public int width = 1, height = 1;
        /// <summary>Steps at which a snail is fully awake (its hit points).</summary>
        public int hp;

        /// <summary>Whether it is an overlay (an OverlapItem) rather than an item on the cell.</summary>
        public bool IsOverlay => kind == LevelItemKind.Overlay;
        public bool HasLayers => kind is LevelItemKind.Layered or LevelItemKind.Overlay;
        public override string ToString() => name;
    }

    // The content form of the catalogue (content/levels/items.json): plain records, kinds and actions as words.
    public class ItemCatalogueFile
    {
        public List<ItemEntry> items = new();
        public List<TargetEntry> targets = new();
    }

    public class ItemEntry
    {
        public string name = "";
        public string kind = "";
        public string symbols = "";
        public int step = 1;
        public int layers;
        public int width = 1;
        public int height = 1;
        public int hp;
    }

    public class TargetEntry
    {
        public string name = "";
        public string action = "";
        public bool countFromField;
        public bool generateFromPiece;
        public List<TargetSpriteEntry> sprites = new();
        /// <summary>Item whose template the target matches by picture; "" to match by sprite.</summary>
        public string template = "";
        public string itemName = "";
    }

    public class TargetSpriteEntry
    {
        public string item = "";
        public bool ui;
    }

    /// <summary>
    /// The item templates and target definitions every level refers to by name. The picture of each item
    /// (its sprite) comes from the scene's look; a catalogue without one names its sprites after the items.
    /// </summary>
    public sealed class ItemCatalogue
    {
        public const string PATH = "levels/items";

        public readonly List<LevelItemTemplate> items = new();
        public readonly List<TargetScriptable> targets = new();
        readonly Dictionary<string, Sprite> sprites = new();
        readonly Func<string, Sprite> spriteFor;

        public ItemCatalogue(Func<string, Sprite> spriteFor = null)
        {
            this.spriteFor = spriteFor ?? (name => new Sprite { name = name });
        }

        public LevelItemTemplate Item(string name) => items.FirstOrDefault(i => i.name == name);

        public TargetScriptable TargetDefinition(string name) => targets.FirstOrDefault(t => t.name == name);

        /// <summary>The picture of an item; one object per name, so targets and items share it.</summary>
        public Sprite SpriteOf(string itemName)
        {
            if (!sprites.TryGetValue(itemName, out var sprite))
            {
                sprite = spriteFor(itemName) ?? new Sprite { name = itemName };
                sprite.name = itemName;
                sprites[itemName] = sprite;
            }
            return sprite;
        }

        /// <summary>The item a grid character stands for, with the layer count it gives; null when none.</summary>
        public LevelItemTemplate BySymbol(char symbol, bool overlay, out int layers)
        {
            layers = 0;
            foreach (var item in items)
            {
                if (item.IsOverlay != overlay) continue;
                int at = item.symbols.IndexOf(symbol);
                if (at < 0) continue;
                layers = item.HasLayers ? at + 1 : 0;
                return item;
            }
            return null;
        }

        /// <summary>Reads the catalogue from the content; null with the problems when it cannot be used.</summary>
        public static ItemCatalogue Load(ResourceLoader resources, Func<string, Sprite> spriteFor, out List<string> problems)
        {
            problems = new List<string>();
            var file = resources.Load<ItemCatalogueFile>(PATH);
            if (file == null)
            {
                problems.Add($"the item catalogue '{PATH}' is missing or unreadable");
                return null;
            }
            var catalogue = From(file, spriteFor, problems);
            return problems.Count == 0 ? catalogue : null;
        }

        /// <summary>Builds the catalogue from its content form, adding every problem found.</summary>
        public static ItemCatalogue From(ItemCatalogueFile file, Func<string, Sprite> spriteFor, List<string> problems)
        {
            var catalogue = new ItemCatalogue(spriteFor);
            var symbols = new Dictionary<(char, bool), string>();
            foreach (var e in file.items ?? new List<ItemEntry>())
            {
                string what = $"item '{e?.name}'";
                if (e == null || string.IsNullOrWhiteSpace(e.name)) { problems.Add("an item without a name"); continue; }
                if (catalogue.Item(e.name) != null) { problems.Add($"{what} is listed twice"); continue; }
                if (!Enum.TryParse<LevelItemKind>(e.kind, true, out var kind) || int.TryParse(e.kind, out _))
                {
                    problems.Add($"{what}: kind '{e.kind}' is not one of {string.Join(", ", Enum.GetNames<LevelItemKind>())}");
                    continue;
                }
                var item = new LevelItemTemplate
                {
                    name = e.name, kind = kind, symbols = e.symbols ?? "", step = e.step, layers = e.layers,
                    width = e.width, height = e.height, hp = e.hp,
                };
                if (item.step < 1) problems.Add($"{what}: step {item.step} (at least 1)");
                if (item.width < 1 || item.height < 1) problems.Add($"{what}: size {item.width}x{item.height}");
                if ((item.width > 1 || item.height > 1) != (kind == LevelItemKind.Box))
                    problems.Add($"{what}: only a box spans more than one cell");
                if (item.HasLayers && item.layers < 1) problems.Add($"{what}: a {kind} item needs at least one layer");
                if (kind == LevelItemKind.Snail && (item.hp < 2 || item.hp > item.step)) problems.Add($"{what}: a snail needs 2 <= hp <= step");
                int wanted = item.HasLayers ? item.layers : 1;
                if (item.symbols.Length != wanted)
                    problems.Add($"{what}: {item.symbols.Length} symbols, expected {wanted}");
                foreach (char c in item.symbols)
                {
                    if (c == LevelFile.EMPTY || c == LevelFile.BLOCK || char.IsWhiteSpace(c))
                        problems.Add($"{what}: '{c}' is reserved");
                    else if (symbols.TryGetValue((c, item.IsOverlay), out var other))
                        problems.Add($"{what}: symbol '{c}' is taken by '{other}'");
                    else symbols[(c, item.IsOverlay)] = item.name;
                }
                catalogue.items.Add(item);
            }

            foreach (var e in file.targets ?? new List<TargetEntry>())
            {
                string what = $"target '{e?.name}'";
                if (e == null || string.IsNullOrWhiteSpace(e.name)) { problems.Add("a target without a name"); continue; }
                if (catalogue.TargetDefinition(e.name) != null) { problems.Add($"{what} is listed twice"); continue; }
                if (!Enum.TryParse<TargetActions>(e.action, true, out var action) || int.TryParse(e.action, out _))
                {
                    problems.Add($"{what}: action '{e.action}' is not one of {string.Join(", ", Enum.GetNames<TargetActions>())}");
                    continue;
                }
                var definition = new TargetScriptable
                {
                    name = e.name, action = action, countFromField = e.countFromField, generateFromPiece = e.generateFromPiece,
                    itemName = e.itemName ?? "",
                };
                foreach (var s in e.sprites ?? new List<TargetSpriteEntry>())
                {
                    if (s == null || catalogue.Item(s.item) == null) { problems.Add($"{what}: sprite of unknown item '{s?.item}'"); continue; }
                    definition.targetSprites.Add(new SpriteObject { icon = catalogue.SpriteOf(s.item), uiSprite = s.ui });
                }
                if (definition.targetSprites.Count > CountArray.SIZE) problems.Add($"{what}: more than {CountArray.SIZE} sprites");
                if (!definition.targetSprites.Any(s => s.uiSprite)) problems.Add($"{what}: no sprite stands for it in the bar (ui)");
                if (!string.IsNullOrEmpty(e.template))
                {
                    definition.template = catalogue.Item(e.template);
                    if (definition.template == null) problems.Add($"{what}: unknown template item '{e.template}'");
                }
                if (definition.generateFromPiece)
                {
                    var carried = catalogue.Item(definition.itemName);
                    if (carried == null) problems.Add($"{what}: pieces carry '{definition.itemName}', which is no item");
                    else if (carried.kind is LevelItemKind.Box) problems.Add($"{what}: a piece block cannot carry a large item");
                }
                catalogue.targets.Add(definition);
            }
            return catalogue;
        }

        /// <summary>The sprite position of a definition that an item counts for, or -1.</summary>
        public static int SpriteIndex(TargetScriptable definition, string itemName)
        {
            for (int i = 0; i < definition.targetSprites.Count; i++)
                if (definition.targetSprites[i].icon?.name == itemName) return i;
            return -1;
        }
    }
}
