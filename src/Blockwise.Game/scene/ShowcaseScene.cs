/*
 * Assembles a small playable scene in code: a camera, an animated piece in the world, two screens,
 * a shared back button and a gift popup. Build is the entry point and its order matters: sorting
 * layers come before the renderers that name them, the managers before the buttons whose clicks
 * call them, and SceneInit after the screens and the popup are registered. On the canvas, creation
 * order is drawing order. Screens and popups are tied together by ids, which the click handlers
 * pass to the managers.
 */
using PopUpFrameWork;
using ScreenFrameWork;
using static UIBuild;
using static Palette;

/// <summary>
/// A small scene that proves drawing, input, tweens, UI animation, screens and popups until the real
/// home screen exists: a floating piece in the world, a home screen with a pulsing gift button that
/// opens a zooming popup, and a records screen reached by a swipe.
/// </summary>
public static class ShowcaseScene
{

    // Object names the tests and tools look for.
    public const string MenuScreenName = "MenuScreen";
    public const string RecordsScreenName = "RecordsScreen";
    public const string GiftButtonName = "GiftButton";
    public const string RecordsButtonName = "RecordsButton";
    public const string BackButtonName = "BackButton";
    public const string GiftPopupName = "GiftPopup";
    public const string CloseButtonName = "CloseButton";
    public const string CollectButtonName = "CollectButton";

    public static void Build(Scene scene)
    {
        // Listed from back to front: the glow on "Board" is drawn behind the cells on "Block".
        scene.SortingLayers.Define("Board", "Block", "Piece", "Effect");
        BuildCamera();
        BuildFloatingPiece();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        // Sizes and offsets of the UI below are in units of this 1080 by 1920 layout, not in
        // screen pixels.
        canvas.AddComponent<Canvas>().referenceResolution = new Vector2(1080, 1920);

        var screens = new GameObject("ScreenManager").AddComponent<ScreenManager>();
        screens.homeScreenId = ScreenIds.Menu;
        // On the desktop Escape should close an open dialog before it leaves the screen.
        screens.backKeyClosesPopups = true;

        var popups = new GameObject("PopupManager").AddComponent<PopupManager>();

        var menu = BuildMenuScreen(canvas.transform, screens, popups);
        var records = BuildRecordsScreen(canvas.transform);
        screens.screens.Add(menu);
        screens.screens.Add(records);
        // Created after both screens, which stretch over the whole canvas, so that it lies on top
        // of them; the popup follows and covers it in turn.
        BuildBackButton(canvas.transform);

        var gift = BuildGiftPopup(canvas.transform);
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.GiftGet, popup = gift });

        // Kept last, so that the manager starts with both screens in its list and the popup
        // already registered.
        screens.SceneInit();
    }

    // ---- world ----

    static void BuildCamera()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        // Camera.main finds the camera by this tag.
        cam.tag = "MainCamera";
        // This is half the visible height, so the view is 16 world units tall; at 1080 by 1920 it
        // is 9 wide, and the piece takes 3.75 of that.
        cam.orthographicSize = 8f;
        cam.backgroundColor = Background;
    }

    /// <summary>A T piece that bobs and sways above a soft glow, behind the home screen's gap.</summary>
    static void BuildFloatingPiece()
    {
        var glow = new GameObject("PieceGlow").AddComponent<SpriteRenderer>();
        glow.sprite = new Sprite { name = SpriteStyles.Glow, shape = SpriteShape.Styled, style = SpriteStyles.Glow, color = Indigo, size = new Vector2(9f, 7f) };
        glow.sortingLayerName = "Board";
        glow.transform.localPosition = new Vector3(0f, 1.2f, 0f);

        var piece = new GameObject("ShowcasePiece");
        piece.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        const float cell = 1.25f;
        // Cell centres in cell units, with rows at +0.5 and -0.5 so that the piece sways about its
        // middle. The cell (1, 0.5) lands at (1.25, 0.625), and blocks of 0.96 of a cell leave
        // gaps of 0.05.
        var cells = new[] { new Vector2(-1, 0.5f), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -0.5f) };
        for (int i = 0; i < cells.Length; i++)
        {
            var block = new GameObject("Block" + i, piece.transform).AddComponent<SpriteRenderer>();
            block.sprite = new Sprite { name = SpriteStyles.Block, shape = SpriteShape.Styled, style = SpriteStyles.Block, color = Orange, size = new Vector2(cell * 0.96f, cell * 0.96f) };
            block.sortingLayerName = "Block";
            block.transform.localPosition = new Vector3(cells[i].X * cell, cells[i].Y * cell, 0f);
        }

        // The move goes from 1.2 up to 1.6 and back, 1.6 seconds each way, and the loop count of
        // -1 makes it endless.
        piece.transform.TweenLocalMove(new Vector3(0f, 1.6f, 0f), 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Set before the tween, which takes it as its starting angle; from zero the piece would
        // lean to one side only. At 2.4 seconds each way the sway drifts against the bob, and the
        // two line up again every 9.6 seconds.
        piece.transform.localRotation = -6f;
        piece.transform.TweenLocalRotate(6f, 2.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Same duration and ease as the bob, so the glow is largest when the piece is highest. The
        // glow is not the piece's parent, so it neither moves nor turns with it.
        glow.transform.TweenScale(1.08f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    // ---- screens ----

    static Screen NewScreen(Transform canvas, string name, string id)
    {
        // The common shell of both screens: a rectangle over the whole canvas with a CanvasGroup,
        // so the screen can be faded as one. The id must be the one given to ScreenManager.Show;
        // callers only add the content.
        var rt = new GameObject(name, canvas).AddComponent<RectTransform>();
        rt.Stretch();
        rt.gameObject.AddComponent<CanvasGroup>();
        var screen = rt.gameObject.AddComponent<Screen>();
        screen.id = id;
        screen.showTransition = Swipe();
        screen.hideTransition = Swipe();
        return screen;
    }

    static Screen BuildMenuScreen(Transform canvas, ScreenManager screens, PopupManager popups)
    {
        var screen = NewScreen(canvas, MenuScreenName, ScreenIds.Menu);
        var t = screen.transform;

        var title = Label(t, "Title", "Blockwise", 150, TextColor, bold: true);
        title.rectTransform.Place(Top, new Vector2(0, -250), new Vector2(1000, 190));
        title.outlineColor = PanelColor;
        title.outlineWidth = 0.05f;
        Label(t, "Subtitle", "Fit the pieces. Clear the lines.", 50, SecondaryText)
            .rectTransform.Place(Top, new Vector2(0, -385), new Vector2(1000, 80));

        var gift = WideButton(t, GiftButtonName, "Daily gift", SpriteStyles.Star, Accent, PanelColor, PanelColor, new Vector2(0, 650), new Vector2(660, 180), 68);
        // The popup is looked up by id at the moment of the click, so it may be registered after
        // this screen is built.
        gift.onClick.AddListener(() => popups.Show(PopupIds.GiftGet));
        Pulse(gift.gameObject);

        var records = WideButton(t, RecordsButtonName, "Records", SpriteStyles.Crown, Rim, TextColor, Accent, new Vector2(0, 430), new Vector2(660, 160), 60);
        records.onClick.AddListener(() => screens.Show(ScreenIds.Records));

        Label(t, "Hint", "Esc goes back", 38, SecondaryText).rectTransform.Place(Bottom, new Vector2(0, 150), new Vector2(800, 60));
        return screen;
    }

    /// <summary>A gentle endless scale pulse, set up as scene data (it starts itself).</summary>
    static void Pulse(GameObject target)
    {
        // Each axis gets its own component, and both share this curve, the range and the duration.
        // Changing one axis alone would stretch the button instead of scaling it evenly.
        var curve = AnimationCurve.EaseInOut();
        foreach (var type in new[] { UIAnimation.Type.ScaleX, UIAnimation.Type.ScaleY })
        {
            var anim = target.AddComponent<UIAnimation>();
            anim.id = "pulse";
            anim.type = type;
            anim.fromValue = 1f;
            anim.toValue = 1.07f;
            anim.duration = 0.7f;
            anim.style = UIAnimation.Style.Custom;
            anim.animationCurve = curve;
            // Reverse plays the growth backwards, so a full pulse takes 1.4 seconds and returns to
            // 1 without a jump.
            anim.loopType = UIAnimation.LoopType.Reverse;
            anim.playOnStart = true;
        }
    }

    static Screen BuildRecordsScreen(Transform canvas)
    {
        var screen = NewScreen(canvas, RecordsScreenName, ScreenIds.Records);
        var t = screen.transform;
        Label(t, "Heading", "Records", 110, TextColor, bold: true).rectTransform.Place(Top, new Vector2(0, -250), new Vector2(900, 150));

        var panel = Picture(t, "Panel", Styled(SpriteStyles.Panel, PanelColor, Rim), Centre, new Vector2(0, -40), new Vector2(900, 980));
        Picture(panel.transform, "Crown", Styled(SpriteStyles.Crown, Accent), Top, new Vector2(0, -140), new Vector2(170, 140));
        var rows = new[] { ("Best", "0"), ("Today", "0"), ("This week", "0"), ("This month", "0"), ("This year", "0") };
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 140 apart, from -300 to -860 for the five entries. A sixth would be placed
            // at -1000, past the end of the 980-unit panel.
            float y = -300 - i * 140;
            // The highlight goes by position, not by value, so the best score has to stay the
            // first entry.
            bool best = i == 0;
            Label(panel.transform, "RowName" + i, rows[i].Item1, best ? 60 : 52, best ? Accent : SecondaryText, bold: best, align: TextAnchor.MiddleLeft)
                .rectTransform.Place(Top, new Vector2(-110, y), new Vector2(520, 100));
            Label(panel.transform, "RowValue" + i, rows[i].Item2, best ? 64 : 56, best ? Accent : TextColor, bold: true, align: TextAnchor.MiddleRight)
                .rectTransform.Place(Top, new Vector2(230, y), new Vector2(260, 100));
            // The rule lies halfway between two rows, 70 units below the upper one; the last row
            // has no neighbour below and gets none.
            if (i < rows.Length - 1)
                Picture(panel.transform, "Rule" + i, new Sprite { name = "rule", color = Rim }, Top, new Vector2(0, y - 70), new Vector2(760, 3)).raycastTarget = false;
        }
        return screen;
    }

    /// <summary>Shared back button: hidden on the home screen, fades in elsewhere.</summary>
    static void BuildBackButton(Transform canvas)
    {
        // The parent is the canvas rather than a screen, so one button serves every screen and
        // does not swipe away with any of them.
        var img = Picture(canvas, BackButtonName, Styled(SpriteStyles.Button, Rim), new Vector2(0f, 1f), new Vector2(120, -120), new Vector2(140, 140));
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        var arrow = Picture(img.transform, "Arrow", Styled(SpriteStyles.Play, TextColor), Centre, new Vector2(-4, 4), new Vector2(64, 64));
        // The play triangle, turned half round, serves as the arrow pointing left.
        arrow.transform.localRotation = 180f;
        arrow.raycastTarget = false;
        var back = img.gameObject.AddComponent<ScreenBackButton>();
        // The screen on which the button stays hidden; keep it the same id as homeScreenId in
        // Build.
        back.scene = ScreenIds.Menu;
        back.alphaStart = 0f;
        back.fadeDuration = 0.25f;
    }

    // ---- popup ----

    static Popup BuildGiftPopup(Transform canvas)
    {
        var (popup, panel) = NewPopup<Popup>(canvas, GiftPopupName, new Vector2(860, 900));
        var p = panel.transform;

        Picture(p, "Glow", Styled(SpriteStyles.Glow, Accent.WithAlpha(0.55f)), Top, new Vector2(0, -210), new Vector2(420, 340)).raycastTarget = false;
        Picture(p, "Star", Styled(SpriteStyles.Star, Accent), Top, new Vector2(0, -210), new Vector2(220, 220)).raycastTarget = false;
        Label(p, "Title", "Daily gift!", 84, TextColor, bold: true).rectTransform.Place(Top, new Vector2(0, -410), new Vector2(760, 120));
        Label(p, "Body", "Three boosters are waiting\nfor your next game.", 48, SecondaryText).rectTransform.Place(Top, new Vector2(0, -545), new Vector2(740, 140));

        var collect = WideButton(p, CollectButtonName, "Collect", null, Accent, PanelColor, PanelColor, new Vector2(0, 120), new Vector2(520, 160), 64);
        // Collecting closes the popup with the action name "collect", while the cross further down
        // closes it without one, so the two ways out can be told apart.
        collect.onClick.AddListener(() => popup.HideWithAction("collect"));

        var closeImg = Picture(p, CloseButtonName, Styled(SpriteStyles.Button, Rim), new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(120, 120));
        var close = closeImg.gameObject.AddComponent<Button>();
        close.targetGraphic = closeImg;
        // The cross lets pointer hits through to the button image behind it, which is the graphic
        // that belongs to the button.
        Picture(closeImg.transform, "Cross", Styled(SpriteStyles.Close, TextColor), Centre, new Vector2(0, 4), new Vector2(54, 54)).raycastTarget = false;
        close.onClick.AddListener(() => popup.Hide(true));
        return popup;
    }
}
