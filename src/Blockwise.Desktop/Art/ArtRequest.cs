namespace Blockwise.Desktop.Art;

/// <summary>Everything a procedural picture depends on, plus the pixel size to paint it at.</summary>
sealed class ArtRequest
{
    public SpriteShape Shape;
    public string Style = "";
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
    /// <summary>Styles this host paints; anything else falls back to a rounded rectangle.</summary>
    public static readonly string[] Styles =
    {
        "block", "hexblock", "cell", "hexcell", "gameover", "shard",
        "panel", "hexboard", "tray", "button", "glow", "shadow", "hexshadow",
        "crown", "gear", "star", "heart", "play", "close", "clock", "bomb", "hand",
        "hammer", "arrow", "sword", "undo", "refresh", "magnet",
    };

    public static Raster Paint(ArtRequest req)
    {
        var r = new Raster(req.Width, req.Height);
        if (req.Shape != SpriteShape.Styled)
        {
            PaintPlain(r, req);
            return r;
        }
        switch ((req.Style ?? "").Trim().ToLowerInvariant())
        {
            case "block": BlockArt.Block(r, req, hex: false, slate: false); break;
            case "hexblock": BlockArt.Block(r, req, hex: true, slate: false); break;
            case "gameover": BlockArt.Block(r, req, hex: false, slate: true); break;
            case "cell": BlockArt.Cell(r, req, hex: false); break;
            case "hexcell": BlockArt.Cell(r, req, hex: true); break;
            case "shard": BlockArt.Shard(r, req); break;
            case "panel": PanelArt.Panel(r, req); break;
            case "hexboard": PanelArt.HexBoard(r, req); break;
            case "tray": PanelArt.Tray(r, req); break;
            case "shadow": PanelArt.Shadow(r, req, hex: false); break;
            case "hexshadow": PanelArt.Shadow(r, req, hex: true); break;
            case "button": PanelArt.Button(r, req); break;
            case "glow": PanelArt.Glow(r, req); break;
            case "crown": IconArt.Crown(r, req); break;
            case "gear": IconArt.Gear(r, req); break;
            case "star": IconArt.Star(r, req); break;
            case "heart": IconArt.Heart(r, req); break;
            case "play": IconArt.Play(r, req); break;
            case "close": IconArt.Close(r, req); break;
            case "clock": IconArt.Clock(r, req); break;
            case "bomb": IconArt.Bomb(r, req); break;
            case "hand": IconArt.Hand(r, req); break;
            case "hammer": IconArt.Hammer(r, req); break;
            case "arrow": IconArt.Arrow(r, req); break;
            case "sword": IconArt.Sword(r, req); break;
            case "undo": IconArt.Undo(r, req); break;
            case "refresh": IconArt.Refresh(r, req); break;
            case "magnet": IconArt.Magnet(r, req); break;
            default:
                PaintPlain(r, new ArtRequest { Shape = SpriteShape.RoundedRect, Color = req.Color, Secondary = req.Secondary, CornerRadius = req.CornerRadius, Outline = req.Outline, Width = req.Width, Height = req.Height });
                break;
        }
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
