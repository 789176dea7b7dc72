/// <summary>The shapes of view the game lays itself out for.</summary>
public static class ScreenShape
{
    /// <summary>The portrait column the home screens and a portrait game are made for: 9 wide for 16 high.</summary>
    public const float ColumnAspect = 9f / 16f;

    /// <summary>A view wider than it is tall: the game screen takes its landscape arrangement, the other pages a centred column.</summary>
    public static bool IsLandscape(Display display) => IsLandscape(display.width, display.height);

    public static bool IsLandscape(int width, int height) => width > height;

    /// <summary>
    /// The width of the view held upright, what a full-width banner is sized for: the view's own width, but never
    /// more than a portrait column of its height (so a landscape window gets the banner of its portrait column).
    /// </summary>
    public static int PortraitWidth(Display display) => Math.Max(1, Math.Min(display.width, (int)MathF.Round(display.height * ColumnAspect)));
}
