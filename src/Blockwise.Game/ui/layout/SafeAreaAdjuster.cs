/// <summary>
/// Pulls a panel's edges in from the screen edges by the unsafe margins, the display cutouts and,
/// when asked, the banner's height. The values per screen shape are scene data.
/// </summary>
public class SafeAreaAdjuster : MonoHandler
{
    /// <summary>
    /// When false, SetUp zeroes bannerHeight after the shape is chosen, whatever the per-shape
    /// heights say.
    /// </summary>
    public bool adjustForBannerAd;
    /// <summary>
    /// In canvas units already: Apply adds the height without dividing it by ratio.
    /// </summary>
    public float bannerHeightMobile = 100f, bannerHeightLarge2 = 100f, bannerHeightTable = 100f;
    /// <summary>Turns pixel margins into canvas units; 0 or less switches the adjuster off.</summary>
    public float ratio = 2f;
    public float ratioTablet = 1.5f;
    /// <summary>
    /// The base that each SetUp starts from, so repeated set-ups don't pile up their additions.
    /// </summary>
    public Vector2 originOffSetMax, originOffSetMin;

    /// <summary>
    /// Pixels per unit of screen ratio, unlike the other shapes' flat additions: on a 1920 by 1080
    /// view, 9 here adds 16.
    /// </summary>
    public float addWidthScreenNormal, addHeightScreenNormal;
    public float addWidthScreenRatioLarge2, addHeightcreenRatioLarge2;
    public Vector2 addOffSetMaxLarge2, addOffSetMinLarge2;
    public float addWidthScreenRatioEqual2, addHeightcreenRatioEqual2;
    public Vector2 addOffSetMaxEqual2, addOffSetMinEqual2;
    public float addWidthScreenRatioTablet, addHeightcreenRatioTablet;
    public Vector2 addOffSetMaxTablet, addOffSetMinTablet;

    // Computed.
    public float widthScreenSafe, heightScreenSafe, widthSafe, heightSafe, bannerHeight;
    public Vector2 offSetMax, offSetMin;
    public List<Rect> cutouts = new();

    RectTransform panel;
    (int w, int h) setUpFor;

    /// <summary>The class this panel was set up for.</summary>
    public ScreenShapeClass ShapeClass { get; private set; }

    public override void Start() => SetUp();

    public override void Update()
    {
        // A window can change shape at run time; a phone only when it turns, which needs the same answer.
        if ((scene.display.width, scene.display.height) != setUpFor) SetUp();
        Apply();
    }

    /// <summary>
    /// Works out the margins from the display, then applies them. Update calls it again only when
    /// the pixel size changes, so new values in the per-shape fields need a call of their own.
    /// </summary>
    public void SetUp()
    {
        panel = GetComponent<RectTransform>();
        var d = scene.display;
        setUpFor = (d.width, d.height);
        var device = DeviceDisplay.Of(scene);
        var safe = device.SafeArea(d);
        int longerScreen = (int)MathF.Max(d.width, d.height);
        int longerSafe = (int)MathF.Max(safe.width, safe.height);
        // Both margins start as the length lost along the longer side: a 2400 screen with a 2300
        // safe area gives 100 to each.
        widthScreenSafe = heightScreenSafe = longerScreen - longerSafe;

        float r = RatioResolution.Ratio(d.width, d.height);
        // Tested before the wider shapes, so a ratioTablet of 2 or more would claim the equal-2
        // views as well.
        if (r <= ratioTablet)
        {
            ShapeClass = ScreenShapeClass.Tablet;
            Choose(bannerHeightTable, addWidthScreenRatioTablet, addHeightcreenRatioTablet, addOffSetMaxTablet, addOffSetMinTablet);
        }
        else if (r > 2f)
        {
            ShapeClass = ScreenShapeClass.Large;
            Choose(bannerHeightLarge2, addWidthScreenRatioLarge2, addHeightcreenRatioLarge2, addOffSetMaxLarge2, addOffSetMinLarge2);
        }
        else if (RatioResolution.IsEqual2(r))
        {
            ShapeClass = ScreenShapeClass.Equal2;
            Choose(bannerHeightLarge2, addWidthScreenRatioEqual2, addHeightcreenRatioEqual2, addOffSetMaxEqual2, addOffSetMinEqual2);
        }
        else
        {
            ShapeClass = ScreenShapeClass.Normal;
            bannerHeight = bannerHeightMobile;
            widthSafe = widthScreenSafe + r * addWidthScreenNormal;
            heightSafe = heightScreenSafe + r * addHeightScreenNormal;
            offSetMax = originOffSetMax;
            offSetMin = originOffSetMin;
        }

        cutouts = new List<Rect>(device.cutouts);
        foreach (var cutout in cutouts)
        {
            // The shorter side stands for the cutout's depth: one of 200 by 80 adds 80 to both
            // margins, on top of the safe area's loss.
            float side = MathF.Min(cutout.width, cutout.height);
            widthSafe += side;
            heightSafe += side;
        }
        if (!adjustForBannerAd) bannerHeight = 0f;
        Apply();
    }

    void Choose(float banner, float addWidth, float addHeight, Vector2 addMax, Vector2 addMin)
    {
        bannerHeight = banner;
        widthSafe = widthScreenSafe + addWidth;
        heightSafe = heightScreenSafe + addHeight;
        offSetMax = originOffSetMax + addMax;
        offSetMin = originOffSetMin + addMin;
    }

    /// <summary>
    /// Runs every frame through Update, so offsets that other code gives this panel are
    /// overwritten.
    /// </summary>
    void Apply()
    {
        if (ratio <= 0f || panel == null) return;
        var d = scene.display;
        // Upright or square, the margins go to bottom and top and only the X offsets count; wider
        // than tall, they go to left and right and only the Y offsets count. The banner stays at
        // the bottom: heightSafe 100, ratio 2 and banner 100 lift an upright panel's bottom edge
        // by 150.
        if (d.height >= d.width)
            panel.SetOffsets(new Vector2(offSetMin.X, heightSafe / ratio + bannerHeight), new Vector2(offSetMax.X, -widthSafe / ratio));
        else
            panel.SetOffsets(new Vector2(heightSafe / ratio, offSetMin.Y + bannerHeight), new Vector2(-widthSafe / ratio, offSetMax.Y));
    }

    /// <summary>Takes the panel's current edge offsets as its authored ones (for builders).</summary>
    public void KeepAuthoredOffsets()
    {
        // Call this before the first SetUp, or the adjusted edges are kept as the authored ones.
        // It looks the component up itself because panel is still null then.
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        originOffSetMin = rt.OffsetMin();
        originOffSetMax = rt.OffsetMax();
    }
}
