using static UIBuild;
using static Palette;

/// <summary>
/// Keyboard play and keyboard focus, with what they show: the focus ring on a canvas of its own, the cursor an
/// armed booster strikes with, and the card that shows the six directions of the hexagonal board. The two
/// components are made before the screens, so that they read the keys first in every frame: a piece put back
/// with Escape takes the key from the screens, which would otherwise go back a page with it.
/// </summary>
public static class KeyboardBuilder
{
    public const string KeyboardName = "Keyboard";
    public const string HexaHintName = "HexaKeysHint";
    /// <summary>Above the full-window sample ads, so the ring shows on their buttons too.</summary>
    public const int RingCanvasOrder = 32200;
    public const float RingPadding = 14f;

    /// <summary>The two components, first of everything that reads input.</summary>
    public static (KeyboardPlay play, KeyboardFocus focus) Begin()
    {
        var go = new GameObject(KeyboardName);
        var play = go.AddComponent<KeyboardPlay>();
        var focus = go.AddComponent<KeyboardFocus>();
        focus.keyboardPlay = play;
        focus.ringPadding = RingPadding;
        return (play, focus);
    }

    /// <summary>What they show, once the game screen exists.</summary>
    public static void Finish(KeyboardPlay play, KeyboardFocus focus, Transform gameScreen)
    {
        var canvas = AppShellBuilder.OverlayCanvas("FocusCanvas", RingCanvasOrder);
        var ring = Picture(canvas, "FocusRing", FocusRingSprite(), Centre, Vector2.Zero, new Vector2(100, 100));
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        focus.ring = ring.rectTransform;

        var cursor = new GameObject("BoosterCursor");
        play.cellCursor = WorldBuild.Picture(cursor.transform, "Ring", CursorSprite(false), EffectBuilder.SORTING_LAYER, 0, false);
        play.squareCursor = CursorSprite(false);
        play.hexCursor = CursorSprite(true);
        play.hexaHint = HexaHint(gameScreen).gameObject;
    }

    static Sprite FocusRingSprite() => new()
    {
        name = "focusring", shape = SpriteShape.RoundedRect, color = Color.clear, secondaryColor = Accent, outline = 0.07f, cornerRadius = 0.3f,
    };

    static Sprite CursorSprite(bool hexa) => new()
    {
        name = "keycursor", shape = hexa ? SpriteShape.Hexagon : SpriteShape.RoundedRect, color = Accent.WithAlpha(0.18f),
        secondaryColor = Accent, outline = 0.09f, cornerRadius = 0.2f, size = hexa ? BoardBuilder.HexCellSize * 1.04f : new Vector2(1.04f, 1.04f),
    };

    /// <summary>
    /// A hexagon with an arrow on each of its six sides, each named by its key: the row keys left and right, up and
    /// down alone along one diagonal, with shift along the other.
    /// </summary>
    static RectTransform HexaHint(Transform gameScreen)
    {
        var panel = Picture(gameScreen, HexaHintName, Styled(SpriteStyles.Panel, PanelColor.WithAlpha(0.94f), Accent, 0.1f), Top, new Vector2(0, -24), new Vector2(1000, 390));
        panel.rectTransform.pivot = new Vector2(0.5f, 1f);
        panel.raycastTarget = false;
        var p = panel.transform;
        var compass = new GameObject("Compass", p).AddComponent<RectTransform>();
        compass.Place(new Vector2(0f, 0.5f), new Vector2(230, -8), new Vector2(380, 380));
        Picture(compass.transform, "Hex", Styled(SpriteStyles.HexBlock, Accent), Centre, Vector2.Zero, new Vector2(96, 110)).raycastTarget = false;
        foreach (var (angle, key) in KeyboardPlay.HexaKeys)
        {
            float a = angle * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var arrow = Picture(compass.transform, "Arrow" + angle, Styled(SpriteStyles.Arrow, TextColor), Centre, dir * 92f, new Vector2(62, 62));
            arrow.raycastTarget = false;
            arrow.transform.localRotation = angle;
            var label = Label(compass.transform, "Key" + angle, key, 30, Accent, bold: true);
            label.rectTransform.Place(Centre, dir * 158f, new Vector2(150, 44));
            label.wrap = false;
        }
        Label(p, "Title", "Hexagonal board", 46, TextColor, bold: true, align: TextAnchor.MiddleLeft)
            .rectTransform.Place(new Vector2(0f, 1f), new Vector2(470, -80), new Vector2(500, 70), new Vector2(0f, 0.5f));
        var body = Label(p, "Body", "The arrow keys move the piece.\nShift turns up and down to the other diagonal.\nEnter places it, Escape puts it back.", 32, SecondaryText, align: TextAnchor.UpperLeft);
        body.rectTransform.Place(new Vector2(0f, 1f), new Vector2(470, -130), new Vector2(510, 220), new Vector2(0f, 1f));
        body.lineSpacing = 1.15f;
        panel.gameObject.SetActive(false);
        return panel.rectTransform;
    }
}
