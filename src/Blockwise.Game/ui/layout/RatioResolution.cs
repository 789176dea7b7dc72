/// <summary>The four screen shapes the layout adapts to.</summary>
public enum ScreenShapeClass { Normal = 0, Large = 1, Equal2 = 2, Tablet = 3 }

/// <summary>The shape of the view: its longer side over its shorter one, in pixels.</summary>
public static class RatioResolution
{
    public const float TabletLimit = 1.5f;

    /// <summary>Longer side over shorter side of the current scene's view (1 when there is no scene).</summary>
    public static float GetResolution()
    {
        var d = Scene.Current?.display;
        if (d == null) return 1f;
        return Ratio(d.width, d.height);
    }

    public static float Ratio(float width, float height)
    {
        float longer = MathF.Max(width, height), shorter = MathF.Min(width, height);
        return shorter <= 0f ? 1f : longer / shorter;
    }

    /// <summary>Exactly 2: the whole part is 2 and it is not above 2.</summary>
    public static bool IsEqual2(float r) => (int)r == 2 && r <= 2f;

    /// <summary>The class as the layout containers sort it: large, then equal-2, then tablet, else normal.</summary>
    public static ScreenShapeClass Classify(float r, float tabletLimit = TabletLimit)
    {
        if (r > 2f) return ScreenShapeClass.Large;
        if (IsEqual2(r)) return ScreenShapeClass.Equal2;
        if (r <= tabletLimit) return ScreenShapeClass.Tablet;
        return ScreenShapeClass.Normal;
    }
}
