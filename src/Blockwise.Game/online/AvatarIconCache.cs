using Blockwise.Engine;

namespace Pexar.Server.Network
{
    /// <summary>
    /// The built-in avatars, in order: an avatar is its index here, written as decimal text wherever a
    /// profile keeps one. The pictures are painted by the host from their style names.
    /// </summary>
    public class AvatarIconCache : ScreenFrameWork.SingletonComponent<AvatarIconCache>
    {
        /// <summary>The avatar styles the host paints, one per avatar; the order is the avatars' numbering.</summary>
        public static IReadOnlyList<string> Styles => SpriteStyles.Avatars;

        public readonly List<Sprite> sprites = new();

        public int Count => sprites.Count;

        /// <summary>The picture of an index, clamped into the set.</summary>
        public Sprite Get(int index) => sprites.Count == 0 ? null : sprites[Math.Clamp(index, 0, sprites.Count - 1)];

        /// <summary>An avatar reference as an index: its decimal value, or null when it is not a number.</summary>
        public static int? Parse(string reference) =>
            int.TryParse(reference, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : null;

        /// <summary>A built-in avatar for a player with none: always the same one for the same id.</summary>
        public int DefaultFor(string userID)
        {
            uint h = 2166136261;
            foreach (var c in userID ?? "") h = (h ^ c) * 16777619;
            return Count == 0 ? 0 : (int)(h % (uint)Count);
        }
    }
}
