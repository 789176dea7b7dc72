/*
 * Creates UI objects in code and returns the component the caller goes on to set up. Picture and
 * Label are the base: the button builders put a styled picture under a Button and add Feedback,
 * while NewPopup uses Picture for its dim and panel. Screens and popups share the same start, a
 * stretched root with a CanvasGroup, but a popup is returned inactive and a screen active. Nothing
 * is kept between calls, so registering, filling and showing the result is left to the caller.
 */
using PopUpFrameWork;
using ScreenFrameWork;
using static Palette;

/// <summary>The small builders every screen and popup is made from (their colours come from <see cref="Palette"/>).</summary>
public static class UIBuild
{
    /// <summary>
    /// Anchors are fractions of the parent, with x from left to right and y from bottom to top, so
    /// (0.5, 1) is the middle of the top edge.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    /// <summary>
    /// Makes a new sprite on each call, so changing one picture's sprite leaves the others alone.
    /// Without a secondary colour it uses a clear one.
    /// </summary>
    public static Sprite Styled(string style, Color color, Color? secondary = null, float corner = 0.08f) => new()
    {
        name = style,
        shape = SpriteShape.Styled,
        style = style,
        color = color,
        secondaryColor = secondary ?? Color.clear,
        cornerRadius = corner,
    };

    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.sprite = sprite;
        img.rectTransform.Place(anchor, position, size);
        return img;
    }

    /// <summary>
    /// Leaves the rectangle as created; the caller has to place it, as WideButton does.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = new GameObject(name, parent).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.color = color;
        label.alignment = align;
        return label;
    }

    /// <summary>A pill button anchored at the bottom centre of its parent, with an optional icon left of the text.</summary>
    public static Button WideButton(Transform parent, string name, string text, string icon, Color face, Color textColor, Color iconColor,
        Vector2 position, Vector2 size, float fontSize, Vector2? anchor = null)
    {
        var img = Picture(parent, name, Styled(SpriteStyles.Button, face), anchor ?? Bottom, position, size);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Feedback(button);
        // The icon is half the button's height, and the text moves right to make room. For a 400
        // by 100 button the icon is 50 wide and centred at x = -145, the shift is 30, and the
        // label is 340 wide, ending exactly at the right edge. Without an icon the shift is 0 and
        // the label fills the button.
        float iconSize = size.Y * 0.5f;
        float shift = icon == null ? 0f : iconSize * 0.6f;
        if (icon != null)
            Picture(img.transform, "Icon", Styled(icon, iconColor), Centre, new Vector2(-size.X * 0.5f + iconSize * 1.1f, 6), new Vector2(iconSize, iconSize)).raycastTarget = false;
        // Raised by the same 6 as the icon, so change both together to keep them level.
        Label(img.transform, "Label", text, fontSize, textColor, bold: true).rectTransform.Place(Centre, new Vector2(shift, 6), new Vector2(size.X - 2 * shift, size.Y));
        return button;
    }

    /// <summary>A round icon button.</summary>
    public static Button IconButton(Transform parent, string name, string icon, Color face, Color iconColor, Vector2 anchor, Vector2 position, float size)
    {
        var img = Picture(parent, name, Styled(SpriteStyles.Button, face), anchor, position, new Vector2(size, size));
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Feedback(button);
        // The icon takes no raycasts, so a tap on it lands on the button's own picture.
        Picture(img.transform, "Icon", Styled(icon, iconColor), Centre, new Vector2(0, 4), new Vector2(size * 0.5f, size * 0.5f)).raycastTarget = false;
        return button;
    }

    /// <summary>What every button does under the finger: sinks a little and clicks.</summary>
    public static void Feedback(Button button)
    {
        // Both button builders already call this; call it yourself only for a Button made another
        // way, or the components are added twice.
        button.gameObject.AddComponent<ButtonPress>();
        button.gameObject.AddComponent<SoundButton>();
    }

    /// <summary>A full-page screen under the canvas, with a visibility group.</summary>
    public static Screen NewScreen(Transform canvas, string name, string id, Screen.TransitionInfo show, Screen.TransitionInfo hide) =>
        NewScreen<Screen>(canvas, name, id, show, hide);

    /// <summary>A full-page screen of a given kind under the canvas, with a visibility group.</summary>
    public static T NewScreen<T>(Transform canvas, string name, string id, Screen.TransitionInfo show, Screen.TransitionInfo hide) where T : Screen, new()
    {
        var rt = new GameObject(name, canvas).AddComponent<RectTransform>();
        rt.Stretch();
        rt.gameObject.AddComponent<CanvasGroup>();
        // The CanvasGroup is added before the screen, so it is there from the screen's first
        // callback. The id and transitions are set only after AddComponent returns.
        var screen = rt.gameObject.AddComponent<T>();
        screen.id = id;
        screen.showTransition = show;
        screen.hideTransition = hide;
        return screen;
    }

    /// <summary>
    /// Returns a new object each time, so one screen's transition can be adjusted without touching
    /// another's.
    /// </summary>
    public static Screen.TransitionInfo Fade(float duration = 0.25f) => new()
    {
        animate = true,
        animationType = Screen.TransitionInfo.Type.Fade,
        animationDuration = duration,
        animationStyle = UIAnimation.Style.EaseOut,
    };

    public static Screen.TransitionInfo Swipe(float duration = 0.35f) => new()
    {
        animate = true,
        animationType = Screen.TransitionInfo.Type.Swipe,
        animationDuration = duration,
        animationStyle = UIAnimation.Style.EaseOut,
    };

    /// <summary>A popup root that zooms in, with a dim behind it and a centred panel; returns the popup and its panel.</summary>
    public static (T popup, RectTransform panel) NewPopup<T>(Transform canvas, string name, Vector2 panelSize) where T : Popup, new()
    {
        // The dim is created before the panel because later siblings draw on top; swapping them
        // would cover the panel and take its taps.
        var rt = new GameObject(name, canvas).AddComponent<RectTransform>();
        rt.Stretch();
        rt.gameObject.AddComponent<CanvasGroup>();
        var popup = rt.gameObject.AddComponent<T>();
        popup.animType = Popup.AnimType.Zoom;
        popup.animDuration = 0.25f;
        // This curve runs a little past its end value and settles back, which gives the zoom a
        // small bounce.
        popup.animCurve = AnimationCurve.EaseOutBack();
        popup.canAndroidBackClosePopup = true;
        // The dim takes the taps that miss the panel, so nothing underneath reacts.
        var dim = Picture(rt.transform, "Dim", new Sprite { name = "dim" }, Centre, Vector2.Zero, Vector2.Zero);
        // Replaces the zero size given above, so the dim covers the whole root.
        dim.rectTransform.Stretch();
        dim.color = Shade.WithAlpha(0.65f);
        var panel = Picture(rt.transform, "Panel", Styled(SpriteStyles.Panel, PanelColor, Rim), Centre, new Vector2(0, 40), panelSize);
        // The panel is the animated part, not the root, which leaves the full-page dim out of the
        // zoom.
        popup.animContainer = panel.rectTransform;
        // Handed back hidden and not yet registered: the caller adds it to PopupManager's
        // popupInfos, as TutorialBuilder does for its own popup.
        rt.gameObject.SetActive(false);
        return (popup, panel.rectTransform);
    }
}
