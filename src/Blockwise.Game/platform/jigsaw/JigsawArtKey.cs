using System.Globalization;

namespace Jigsaw
{
    /// <summary>
    /// The sprites the jigsaw is drawn with, and the detail each carries for the host that paints it: a whole
    /// picture by its name, or one piece (and its shadow) as picture, cut and piece number, from which the host
    /// cuts the piece out of the picture exactly as the game cut it.
    /// </summary>
    public static class JigsawArtKey
    {
        public const char SEPARATOR = ':';

        /// <summary>A whole picture: a thumbnail on the grid, the faint guide on the board, the finished picture.</summary>
        public static Sprite PictureSprite(string picture) => new()
        {
            name = SpriteStyles.JigsawPicture + SEPARATOR + picture,
            shape = SpriteShape.Styled,
            style = SpriteStyles.JigsawPicture,
            detail = picture,
            cornerRadius = 0.03f,
        };

        public static Sprite PieceSprite(JigsawConfig config, int piece) => Part(SpriteStyles.JigsawPiece, config, piece);

        /// <summary>The puzzle's picture at the board's size, drawn from the same sheet as its pieces (the piece part is 0).</summary>
        public static Sprite BoardSprite(JigsawConfig config) => Part(SpriteStyles.JigsawBoard, config, 0);

        public static Sprite ShadowSprite(JigsawConfig config, int piece) => Part(SpriteStyles.JigsawShadow, config, piece);

        static Sprite Part(string style, JigsawConfig config, int piece) => new()
        {
            name = style + piece.ToString(CultureInfo.InvariantCulture),
            shape = SpriteShape.Styled,
            style = style,
            detail = Detail(config.picture, config.columns, config.rows, config.seed, piece),
        };

        public static string Detail(string picture, int columns, int rows, int seed, int piece) =>
            string.Join(SEPARATOR, picture, columns.ToString(CultureInfo.InvariantCulture), rows.ToString(CultureInfo.InvariantCulture),
                seed.ToString(CultureInfo.InvariantCulture), piece.ToString(CultureInfo.InvariantCulture));

        /// <summary>A piece's detail read back; false when it is not one (the host then draws nothing for it).</summary>
        public static bool TryParse(string detail, out string picture, out int columns, out int rows, out int seed, out int piece)
        {
            picture = "";
            columns = rows = seed = piece = 0;
            var parts = (detail ?? "").Split(SEPARATOR);
            if (parts.Length != 5) return false;
            picture = parts[0];
            return int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out columns)
                && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out rows)
                && int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed)
                && int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out piece)
                && columns >= 1 && rows >= 1 && columns <= 64 && rows <= 64 && piece >= 0 && piece < columns * rows;
        }
    }
}
