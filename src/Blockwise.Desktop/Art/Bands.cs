namespace Blockwise.Desktop.Art;

/// <summary>
/// Pictures that only change across their width near their two ends (panels, pill buttons, the tray shelf):
/// they are painted narrow, full height, and drawn in three pieces with the middle column stretched. A popup's
/// 600 x 700 panel then costs a strip of about 70 x 700 pixels, and looks the same to the pixel.
/// </summary>
static class Bands
{
    /// <summary>Pixels of middle column kept in the narrow picture.</summary>
    const int MiddleColumn = 4;
    /// <summary>Slack beyond the last pixel that depends on the width.</summary>
    const int Margin = 2;

    /// <summary>
    /// Narrows a request when its style allows and it pays: returns the request to paint and where its ends are
    /// (<see cref="ArtRequest.BandU"/>, <see cref="ArtRequest.BandK"/>); otherwise the request unchanged.
    /// </summary>
    public static ArtRequest Narrow(ArtRequest req)
    {
        if (req.Shape != SpriteShape.Styled) return req;
        int w = req.Width, h = req.Height;
        float unit = Math.Min(w, h);
        float cap; // pixels from either end over which the picture depends on x
        bool keepHeightAsShortSide; // the style measures its details on the shorter side, which must stay the height
        var style = (req.Style ?? "").Trim().ToLowerInvariant();
        switch (style)
        {
            case SpriteStyles.Panel:
                cap = Math.Clamp(req.CornerRadius, 0f, 0.5f) * unit + Math.Max(2f * req.PixelScale, 1f);
                keepHeightAsShortSide = false;
                break;
            case SpriteStyles.Button:
                if (w <= h) return req;
                // The pill's round end, its shadow's reach and the edge smoothing.
                cap = h * 0.5f + 0.07f * h;
                keepHeightAsShortSide = true;
                break;
            case SpriteStyles.Tray:
                if (w <= h) return req;
                cap = Math.Max(Math.Clamp(req.CornerRadius, 0f, 0.5f) * h, Math.Min(h * 0.45f, w * 0.5f)) + 1f;
                keepHeightAsShortSide = true;
                break;
            default:
                return req;
        }
        int end = (int)MathF.Ceiling(cap) + Margin;
        int narrow = 2 * end + MiddleColumn;
        if (keepHeightAsShortSide) narrow = Math.Max(narrow, h);
        if (narrow > w * 0.7f) return req;
        var n = req.Clone();
        n.Width = narrow;
        if (style == SpriteStyles.Panel)
        {
            // The corner keeps its size in pixels although the picture's shorter side may now be its width.
            float newUnit = Math.Min(narrow, h);
            n.CornerRadius = Math.Min(req.CornerRadius * (unit - 1f) / Math.Max(newUnit - 1f, 1f), 0.5f);
        }
        float endPixels = (narrow - MiddleColumn) * 0.5f;
        n.BandU = endPixels / narrow;
        n.BandK = endPixels / h;
        return n;
    }

    /// <summary>
    /// A square rounded-rectangle mask drawn nine-sliced only shows its corners at their own scale; the rest is
    /// stretched. It is painted just big enough for its corners and a few pixels between them, with the corners
    /// keeping their size in pixels (<see cref="ArtRequest.CornerU"/> says where they end).
    /// </summary>
    public static ArtRequest Corners(ArtRequest req, float slice)
    {
        int side = req.Width;
        if (req.Shape != SpriteShape.RoundedRect || req.Height != side || slice <= 0f) return req;
        int corner = (int)MathF.Ceiling(slice * side) + Margin;
        int small = 2 * corner + MiddleColumn;
        if (small > side * 0.7f) return req;
        var n = req.Clone();
        n.Width = n.Height = small;
        n.CornerRadius = Math.Min(req.CornerRadius * (side - 1f) / (small - 1f), 0.5f);
        n.CornerU = Math.Min(slice * side / small, 0.5f);
        return n;
    }
}
