using static UIBuild;
using static Palette;

/// <summary>
/// The time rule set's objects: the mode, its bar with the clock icon on the game screen, and the
/// bonus effect template that flies from the last piece to the clock.
/// </summary>
public static class TimeModeBuilder
{
    public const string BarName = "TimeBar";
    public static readonly Color FillColor = SkyBlue;

    public static TimeMode Build(Scene scene, Transform modes)
    {
        var mode = new GameObject("TimeMode", modes).AddComponent<TimeMode>();
        mode.gameMode = GameMode.TIME;

        var screen = scene.FindByPath("Canvas/" + GameScreenBuilder.GameScreenName);
        if (screen == null) throw new InvalidOperationException("the game screen must be built before the time mode");
        var view = BuildBar(screen.transform);
        mode.processTime = view.fill;
        mode.iconTime = view.icon.gameObject;
        mode.objsUsedInMode.Add(view.gameObject);
        view.gameObject.SetActive(false);

        var templates = TemplatesManager.Instance;
        if (templates != null)
        {
            var root = scene.FindByPath("Templates")?.transform ?? modes;
            templates.effectTime = BonusEffect(root);
        }
        return mode;
    }

    static TimeBarView BuildBar(Transform screen)
    {
        var rt = new GameObject(BarName, screen).AddComponent<RectTransform>();
        var view = rt.gameObject.AddComponent<TimeBarView>();

        var track = new GameObject("Track", rt.transform).AddComponent<Image>();
        track.sprite = new Sprite { name = "timetrack", shape = SpriteShape.RoundedRect, color = PanelColor, secondaryColor = RimLight, cornerRadius = 0.5f, outline = 0.12f };
        track.rectTransform.Stretch();
        track.raycastTarget = false;

        var fill = new GameObject("Fill", rt.transform).AddComponent<Image>();
        fill.sprite = new Sprite { name = "timefill", shape = SpriteShape.RoundedRect, color = Color.white, cornerRadius = 0.5f };
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.fillOrigin = 0;
        fill.fillAmount = 0f;
        fill.color = FillColor;
        fill.raycastTarget = false;

        // Tick marks at every tenth: one cleared line's worth each.
        var ticks = new List<Image>();
        var tickSprite = new Sprite { name = "timetick", shape = SpriteShape.Rectangle, color = Color.white };
        for (int i = 1; i < GameManager.MAX_FILL_TIME; i++)
        {
            var tick = new GameObject("Tick" + i, rt.transform).AddComponent<Image>();
            tick.sprite = tickSprite;
            tick.color = PanelColor.WithAlpha(0.55f);
            tick.raycastTarget = false;
            ticks.Add(tick);
        }

        var back = new GameObject("ClockBack", rt.transform).AddComponent<Image>();
        back.sprite = new Sprite { name = "timeclockback", shape = SpriteShape.Circle, color = PanelColor, secondaryColor = RimLight, outline = 0.07f };
        back.raycastTarget = false;

        var icon = new GameObject("Clock", back.transform).AddComponent<Image>();
        icon.sprite = Styled(SpriteStyles.Clock, Color.white);
        icon.color = TextColor;
        icon.raycastTarget = false;

        view.track = track;
        view.fill = fill;
        view.ticks = ticks;
        view.iconBack = back;
        view.icon = icon;
        return view;
    }

    /// <summary>A clock in a gold glow with a spark burst; it flies along its curve and its owner puts it away on arrival.</summary>
    static EffectObj BonusEffect(Transform parent)
    {
        var go = new GameObject("EffectTime", parent);
        go.SetActive(false);

        var glow = go.AddComponent<SpriteRenderer>();
        // Gold, the colour of rewards, so the bonus stands out over blocks and empty cells alike.
        glow.sprite = new Sprite { name = SpriteStyles.Glow, shape = SpriteShape.Styled, style = SpriteStyles.Glow, color = Accent, size = new Vector2(1.6f, 1.6f) };
        glow.sortingLayerName = "Effect";
        glow.sortingOrder = 20;

        var clock = new GameObject("Clock", go.transform).AddComponent<SpriteRenderer>();
        clock.sprite = new Sprite { name = SpriteStyles.Clock, shape = SpriteShape.Styled, style = SpriteStyles.Clock, color = TextColor, size = new Vector2(0.7f, 0.7f) };
        clock.sortingLayerName = "Effect";
        clock.sortingOrder = 21;

        var sparks = new GameObject("Sparks", go.transform).AddComponent<ParticleSystem>();
        sparks.burstCount = 10;
        sparks.lifetime = new FloatRange(0.25f, 0.45f);
        sparks.startSpeed = new FloatRange(1.5f, 3.5f);
        sparks.spreadAngle = 360f;
        sparks.startSize = new FloatRange(0.08f, 0.16f);
        sparks.endSizeFactor = 0.2f;
        sparks.startColors = new[] { Accent, Highlight };
        sparks.fadeStart = 0.3f;
        sparks.shape = SpriteShape.Circle;
        sparks.sortingLayerName = "Effect";
        sparks.sortingOrder = 19;
        // The whole effect is put away by its owner when it arrives; the sparks must not do it earlier.
        sparks.stopAction = ParticleStopAction.None;

        var curve = go.AddComponent<CurveMove>();
        curve.speed = 1.6f;
        var effect = go.AddComponent<EffectObj>();
        effect.Setup();
        return effect;
    }
}

/// <summary>
/// Keeps the time bar beside the left edge of the board in play (whatever the window's shape) and
/// tints it: the fill turns to the danger colour when little time is left. On the left because the
/// bonus flight bends to the right of its target: from there it arcs over the board, not off screen.
/// </summary>
public class TimeBarView : MonoHandler
{
    /// <summary>At or below this fill (but above empty) the bar shows the danger colour.</summary>
    public const float LOW = 0.2f;

    public Image track, fill, iconBack, icon;
    public List<Image> ticks = new();
    public Color fillColor = TimeModeBuilder.FillColor;
    public Color lowColor = Palette.Danger;
    public Color iconColor = Palette.TextColor;

    public override void LateUpdate()
    {
        Layout();
        bool low = fill != null && fill.fillAmount > 0f && fill.fillAmount <= LOW;
        if (fill != null) fill.color = low ? lowColor : fillColor;
        if (icon != null) icon.color = low ? lowColor : iconColor;
    }

    /// <summary>Places the bar in the margin left of the board, from its bottom to its top, the clock at the top end.</summary>
    public void Layout()
    {
        var board = PlayingManager.Instance?.GetCurrentBoard;
        var cam = Camera.main;
        var canvas = GetComponentInParent<Canvas>();
        if (board == null || cam == null || canvas == null || board.blocks.Count == 0) return;

        var (min, max) = BoardBounds(board);
        var bottomLeft = canvas.ScreenToCanvas(cam.WorldToScreenPoint(new Vector3(min.X, min.Y, 0)));
        var topLeft = canvas.ScreenToCanvas(cam.WorldToScreenPoint(new Vector3(min.X, max.Y, 0)));
        float gap = Math.Max(bottomLeft.X, 1f);

        float width = Math.Clamp(gap * 0.5f, 12f, 48f);
        float iconSize = Math.Clamp(gap * 0.95f, 28f, 96f);
        float x = gap * 0.5f;
        float height = Math.Max(topLeft.Y - bottomLeft.Y - iconSize * 0.5f, width);

        var rt = gameObject.GetOrAddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(x, bottomLeft.Y);
        rt.sizeDelta = new Vector2(width, height);

        float pad = Math.Max(width * 0.18f, 2f);
        fill?.rectTransform.Stretch(pad, pad, pad, pad);
        float inner = height - 2f * pad;
        for (int i = 0; i < ticks.Count; i++)
        {
            float y = pad + inner * (i + 1) / (ticks.Count + 1);
            ticks[i].rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(width - 2f * pad, Math.Max(width * 0.08f, 1.5f)));
        }
        // The clock sits on the bar's top end, level with the board's top edge.
        iconBack?.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, iconSize * 0.5f), new Vector2(iconSize, iconSize));
        icon?.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, iconSize * 0.03f), new Vector2(iconSize * 0.8f, iconSize * 0.8f));
    }

    // The board's outer edges in world space: the cell centres' extent plus half a cell.
    static (Vector2 min, Vector2 max) BoardBounds(BoardContainer board)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var cell in board.blocks)
        {
            var p = cell.transform.position;
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        int n = Math.Max(board.width, 2);
        float half = (maxX - minX) / (n - 1) * 0.5f;
        if (half <= 0f) half = 0.5f;
        return (new Vector2(minX - half, minY - half), new Vector2(maxX + half, maxY + half));
    }
}
