/*
 * Converts between screen pixels, with Y growing downwards from the top, and world units, with Y
 * growing upwards. Both directions share one scale, taken from the display height and the
 * orthographic size, so width only changes how much shows sideways. Camera rotation plays no part.
 */
namespace Blockwise.Engine;

/// <summary>Size of the view in pixels.</summary>
public sealed class Display
{
    public int width = 540, height = 960;
    public float aspect => height == 0 ? 1f : (float)width / height;
    /// <summary>
    /// Keeps both sides at least 1, since a zero height would make the pixel scale zero and
    /// ScreenToWorldPoint divides by it.
    /// </summary>
    public void Resize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }
}

/// <summary>Orthographic camera: <see cref="orthographicSize"/> is half the view height in world units.</summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.black;

    public static Camera main => Scene.Current?.mainCamera;

    Display display => scene.display;
    public float aspect => display.aspect;
    public int pixelWidth => display.width;
    public int pixelHeight => display.height;
    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit => display.height / (2f * orthographicSize);

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = transform.position;
        float ppu = PixelsPerUnit;
        // At 540x960 and size 5 the scale is 96, so pixel (540, 0) lies (2.8125, 5) from the
        // camera.
        return new Vector3(c.X + (screen.X - display.width / 2f) / ppu, c.Y + (display.height / 2f - screen.Y) / ppu, 0);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(new Vector2(screen.X, screen.Y));

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        float ppu = PixelsPerUnit;
        return new Vector2(display.width / 2f + (world.X - c.X) * ppu, display.height / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Half extents of the view in world units.</summary>
    public Vector2 HalfExtents => new(orthographicSize * aspect, orthographicSize);
}
