namespace Blockwise.Desktop.Art;

/// <summary>Everything a procedural picture depends on, plus the pixel size to paint it at.</summary>
sealed class ArtRequest
{
    public SpriteShape Shape;
    public string Style = "";
    /// <summary>The sprite's detail: which picture, or which part of one (see <see cref="Sprite.detail"/>).</summary>
    public string Detail = "";
    public Rgba Color = Rgba.White;
    public Rgba Secondary = new(0, 0, 0, 0);
    public float CornerRadius = 0.18f;
    public float Outline;
    /// <summary>The symbol drawn over a block or a shard (see <see cref="EmblemArt"/>); 0 for none.</summary>
    public int Emblem;
    public int Width, Height;
    /// <summary>Texture pixels per screen pixel, for details that are fixed in screen pixels (rims).</summary>
    public float PixelScale = 1f;
    /// <summary>
    /// For a picture painted narrow (see <see cref="Bands"/>): each end's share of the picture's width, and
    /// each end's width as a share of its height (how wide the end is drawn for a given height). 0 otherwise.
    /// </summary>
    public float BandU, BandK;
    /// <summary>For a nine-sliced mask painted small (see <see cref="Bands.Corners"/>): each corner's share of the side; 0 otherwise.</summary>
    public float CornerU;

    public ArtRequest Clone() => (ArtRequest)MemberwiseClone();

    public bool HasSecondary => Secondary.A > 0.001f;
}

/// <summary>Paints a sprite descriptor into a raster: plain shapes here, styled ones by their style word.</summary>
static class SpriteArt
{
    /// <summary>
    /// The painter of every style of <see cref="SpriteStyles.Painted"/>; a style without one falls back to a
    /// rounded rectangle (a test checks there is none).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<Raster, ArtRequest>> Painters = new Dictionary<string, Action<Raster, ArtRequest>>
    {
        [SpriteStyles.Block] = (r, req) => BlockArt.Block(r, req, hex: false, slate: false),
        [SpriteStyles.HexBlock] = (r, req) => BlockArt.Block(r, req, hex: true, slate: false),
        [SpriteStyles.GameOver] = (r, req) => BlockArt.Block(r, req, hex: false, slate: true),
        [SpriteStyles.Cell] = (r, req) => BlockArt.Cell(r, req, hex: false),
        [SpriteStyles.HexCell] = (r, req) => BlockArt.Cell(r, req, hex: true),
        [SpriteStyles.Shard] = BlockArt.Shard,
        [SpriteStyles.Panel] = PanelArt.Panel,
        [SpriteStyles.HexBoard] = PanelArt.HexBoard,
        [SpriteStyles.Tray] = PanelArt.Tray,
        [SpriteStyles.Shadow] = (r, req) => PanelArt.Shadow(r, req, hex: false),
        [SpriteStyles.HexShadow] = (r, req) => PanelArt.Shadow(r, req, hex: true),
        [SpriteStyles.Button] = PanelArt.Button,
        [SpriteStyles.Glow] = PanelArt.Glow,
        [SpriteStyles.Crown] = IconArt.Crown,
        [SpriteStyles.Gear] = IconArt.Gear,
        [SpriteStyles.Star] = IconArt.Star,
        [SpriteStyles.Heart] = IconArt.Heart,
        [SpriteStyles.Play] = IconArt.Play,
        [SpriteStyles.Close] = IconArt.Close,
        [SpriteStyles.Clock] = IconArt.Clock,
        [SpriteStyles.Bomb] = IconArt.Bomb,
        [SpriteStyles.Hand] = IconArt.Hand,
        [SpriteStyles.Hammer] = IconArt.Hammer,
        [SpriteStyles.Arrow] = IconArt.Arrow,
        [SpriteStyles.Sword] = IconArt.Sword,
        [SpriteStyles.Undo] = IconArt.Undo,
        [SpriteStyles.Refresh] = IconArt.Refresh,
        [SpriteStyles.Magnet] = IconArt.Magnet,
        [SpriteStyles.AvatarCat] = (r, req) => AvatarArt.Paint(r, req, SpriteStyles.AvatarCat),
        [SpriteStyles.AvatarBear] = (r, req) => AvatarArt.Paint(r, req, SpriteStyles.AvatarBear),
        [SpriteStyles.AvatarBunny] = (r, req) => AvatarArt.Paint(r, req, SpriteStyles.AvatarBunny),
        [SpriteStyles.AvatarRobot] = (r, req) => AvatarArt.Paint(r, req, SpriteStyles.AvatarRobot),
        [SpriteStyles.AvatarFrog] = (r, req) => AvatarArt.Paint(r, req, SpriteStyles.AvatarFrog),
        [SpriteStyles.AvatarChick] = (r, req) => AvatarArt.Paint(r, req, SpriteStyles.AvatarChick),
        [SpriteStyles.AvatarPanda] = (r, req) => AvatarArt.Paint(r, req, SpriteStyles.AvatarPanda),
        [SpriteStyles.AvatarMonster] = (r, req) => AvatarArt.Paint(r, req, SpriteStyles.AvatarMonster),
        [SpriteStyles.ItemGem] = ItemArt.Gem,
        [SpriteStyles.ItemFlower] = ItemArt.Flower,
        [SpriteStyles.ItemAcorn] = ItemArt.Acorn,
        [SpriteStyles.ItemCrate] = ItemArt.Crate,
        [SpriteStyles.ItemCrate2] = ItemArt.Crate2,
        [SpriteStyles.ItemCrate3] = ItemArt.Crate3,
        [SpriteStyles.ItemSnail] = ItemArt.Snail,
        [SpriteStyles.ItemSnailEyes] = ItemArt.SnailEyes,
        [SpriteStyles.ItemBox] = ItemArt.Box,
        [SpriteStyles.ItemBoxTorn] = ItemArt.BoxTorn,
        [SpriteStyles.ItemIce] = ItemArt.Ice,
        [SpriteStyles.ItemIce2] = ItemArt.Ice2,
        [SpriteStyles.ItemHighlight] = ItemArt.Highlight,
        [SpriteStyles.Check] = ItemArt.Check,
        [SpriteStyles.JigsawPicture] = PictureArt.Paint,
        [SpriteStyles.Lock] = IconArt.Lock,
        [SpriteStyles.Pause] = IconArt.Pause,
        [SpriteStyles.Chevron] = IconArt.Chevron,
    };

    public static Raster Paint(ArtRequest req)
    {
        var r = new Raster(req.Width, req.Height);
        if (req.Shape != SpriteShape.Styled)
        {
            PaintPlain(r, req);
            return r;
        }
        if (Painters.TryGetValue((req.Style ?? "").Trim().ToLowerInvariant(), out var paint)) paint(r, req);
        else PaintPlain(r, new ArtRequest { Shape = SpriteShape.RoundedRect, Color = req.Color, Secondary = req.Secondary, CornerRadius = req.CornerRadius, Outline = req.Outline, Width = req.Width, Height = req.Height });
        return r;
    }

    /// <summary>The field of a plain shape filling the picture (hexagons and circles keep their proportions).</summary>
    public static Func<Vector2, float> PlainField(Raster r, SpriteShape shape, float cornerRadius)
    {
        var half = r.Half - new Vector2(r.Aa * 0.5f);
        float shortSide = 2f * MathF.Min(half.X, half.Y);
        switch (shape)
        {
            case SpriteShape.Circle:
                // An ellipse when the picture is not square: a scaled circle, distance rescaled to stay smooth.
                return p => ((p / half).Length() - 1f) * MathF.Min(half.X, half.Y);
            case SpriteShape.Hexagon:
                float R = MathF.Min(half.Y, half.X / 0.8660254f);
                return p => Sdf.HexPointy(p, R, 0f);
            case SpriteShape.RoundedRect:
                float rr = Math.Clamp(cornerRadius, 0f, 0.5f) * shortSide;
                return p => Sdf.RoundBox(p, half, rr);
            default:
                return p => Sdf.RoundBox(p, r.Half, 0f);
        }
    }

    static void PaintPlain(Raster r, ArtRequest req)
    {
        var field = PlainField(r, req.Shape, req.CornerRadius);
        r.Fill(field, req.Color);
        if (req.Outline > 0f)
        {
            float w = req.Outline * 2f * MathF.Min(r.Half.X, r.Half.Y);
            var ink = req.HasSecondary ? req.Secondary : req.Color.Darken(0.5f);
            r.Fill(p => { float d = field(p); return MathF.Max(d, -(d + w)); }, ink);
        }
    }
}
