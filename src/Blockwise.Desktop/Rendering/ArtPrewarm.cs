using Blockwise.Desktop.Art;

namespace Blockwise.Desktop.Rendering;

/// <summary>
/// Paints the pictures of every image and sprite in the scene, shown or hidden, at their resting sizes,
/// so the first opening of a popup or screen does not stall on painting. It runs in the background once
/// the start is over (what the first frames show is painted as they need it); active objects come first.
/// Pictures that go into the picture files stay there until they are shown (see <see cref="SpriteCache.Prewarm"/>).
/// </summary>
static class ArtPrewarm
{
    public static void Run(Scene scene, SpriteCache cache)
    {
        var wanted = new List<(Sprite, float, float, float)>();
        foreach (var img in scene.Index<Image>().OrderBy(i => i.gameObject.activeInHierarchy ? 0 : 1))
        {
            // Jigsaw pieces come from their puzzle's sheet, painted when the puzzle is first shown: a sheet is cut for one
            // size of the board, so there is no resting picture of it to paint ahead (the thumbnails are ordinary pictures).
            if (SpriteCache.IsSolid(img.sprite) || SpriteStyles.IsJigsawSheet(img.sprite.style)) continue;
            var canvas = img.GetComponentInParent<Canvas>();
            if (canvas == null) continue;
            var r = UiRenderer.DrawRect(img);
            float k = canvas.scaleFactor;
            if (r.width <= 0 || r.height <= 0) continue;
            wanted.Add((img.sprite, r.width * k, r.height * k, MathF.Max(r.width, r.height) * k));
        }
        var cam = scene.mainCamera;
        if (cam != null)
        {
            float ppu = cam.PixelsPerUnit;
            foreach (var sr in scene.Index<SpriteRenderer>())
            {
                if (SpriteCache.IsSolid(sr.sprite)) continue;
                var scale = sr.transform.lossyScale;
                var size = sr.DrawSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
                if (size.X <= 0 || size.Y <= 0) continue;
                wanted.Add((sr.sprite, size.X, size.Y, 0f));
            }
        }
        cache.Prewarm(wanted);
    }
}
