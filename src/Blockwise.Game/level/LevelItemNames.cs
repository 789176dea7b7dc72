namespace Ormond.Level
{
    /// <summary>
    /// The level items by name: the names of the item templates in the pool, in the item catalogue, in
    /// saved item records and in the level files, and the names the desktop host draws them by.
    /// </summary>
    public static class LevelItemNames
    {
        public const string Gem = "Gem";
        public const string Flower = "Flower";
        public const string Acorn = "Acorn";
        public const string Crate = "Crate";
        public const string Snail = "Snail";
        public const string Box = "Box";
        public const string Ice = "Ice";
        /// <summary>Not a template: a saved record's item name for a plain block lying under an overlay.</summary>
        public const string BaseBlock = "BaseBlock";

        /// <summary>The item templates the game draws.</summary>
        public static readonly string[] All = { Gem, Flower, Acorn, Crate, Snail, Box, Ice };

        /// <summary>The effect played where an item is destroyed; pooled like the items.</summary>
        public const string ItemBurst = "ItemBurst";
    }
}
