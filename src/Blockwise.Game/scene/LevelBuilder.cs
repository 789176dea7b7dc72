/*
 * Sets up the adventure levels in two passes that must run in order. BuildControllers makes the
 * managers and loads the item catalogue; Build later reads that catalogue through
 * LevelManager.Instance, fills the object pool with item templates, and adds the goal modes, the
 * headers and the popups to a game screen that already exists. A level's goal is either a
 * collection of items or a score, so the win and failed popups carry a section for each and
 * receive a reference to both. The private helpers (header root, goal card, score bar, card row,
 * star row) are shared, so a change in one shows in several places.
 */
using Ormond.Level;
using Ormond.Level.Pool;
using PopUpFrameWork;
using static UIBuild;
using static Palette;

/// <summary>
/// The adventure levels in the scene: the level controllers, the item catalogue and the pool's templates,
/// the two goal modes, the level headers over the board and the three level-end popups.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// LandscapeBuilder finds both headers by these names to place them in the wide view, and it
    /// skips a name it can't find without any message.
    /// </summary>
    public const string CollectionHeaderName = "CollectionHeader";
    public const string ScoreTargetHeaderName = "ScoreTargetHeader";
    /// <summary>
    /// Used for the row of goals in the collection header and again in the win and failed popups,
    /// so a search by this name has to start from the right parent.
    /// </summary>
    public const string TargetBarName = "TargetBar";
    public const string PreWinPopupName = "LevelPreWinPopup";
    public const string WinPopupName = "LevelWinPopup";
    public const string FailedPopupName = "LevelFailedPopup";

    /// <summary>One goal's card: five of them fit the width, between the header row and the board.</summary>
    static readonly Vector2 TargetCard = new(172, 128);
    /// <summary>
    /// The width also sets where the score texts stand: they line up with the bar's ends at -320
    /// and 320.
    /// </summary>
    const float BarWidth = 640f, BarHeight = 44f;

    /// <summary>The controllers, made before the flow controller so it finds them when it starts.</summary>
    public static LevelManager BuildControllers(Scene scene)
    {
        new GameObject("LevelGameManager").AddComponent<LevelGameManager>();
        var levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        // The catalogue has to be in place before Build runs, since the pool's templates are made
        // from it. Problems come back as a list and are logged one by one; they don't stop the
        // setup.
        levels.catalogue = ItemCatalogue.Load(scene.Resources(), LevelItemLook.SpriteFor, out var problems);
        foreach (var p in problems) scene.Log.Error(p);
        new GameObject("ServerTime").AddComponent<ServerTime>();
        var sound = new GameObject("SoundBase").AddComponent<SoundBase>();
        sound.audioSource = new GameObject("LevelSound", sound.transform).AddComponent<AudioSource>();
        sound.audioSource.volume = 0.8f;
        return levels;
    }

    /// <summary>The pool templates, the goal modes, the headers and the popups; after the screens are built.</summary>
    public static void Build(Scene scene, GameScreenBuilder.Result screen)
    {
        // Comes from BuildControllers. Without a manager or a catalogue only the pool's templates
        // are left out; modes, headers and popups are still built.
        var levels = LevelManager.Instance;
        // The pooler, the "Templates" root and the "GameModes" root below are reused when the
        // scene has them and made when it has not, so this also works in a scene where nothing
        // else has set them up.
        var pooler = ObjectPooler.Instance ?? new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        var templates = scene.FindByPath("Templates")?.transform ?? new GameObject("Templates").transform;
        if (levels?.catalogue != null) pooler.templates.AddRange(LevelItemsBuilder.Build(templates, levels.catalogue));

        var modes = scene.FindByPath("GameModes")?.transform ?? new GameObject("GameModes").transform;
        new GameObject("CollectionMode", modes).AddComponent<CollectionMode>();
        // Kept in a variable because BuildScoreTargetHeader fills this mode's fields with the bar
        // and the texts. The collection mode is given nothing here.
        var scoreTarget = new GameObject("ScoreTargetMode", modes).AddComponent<ScoreTargetMode>();

        // The game screen must already stand under "Canvas": there is no fallback as there is for
        // the two roots above, and a missing screen throws here.
        var gameScreen = scene.FindByPath("Canvas/" + GameScreenBuilder.GameScreenName).transform;
        var header = gameScreen.gameObject.AddComponent<GameTargetHeader>();
        header.ClassicHeader = screen.classicHeader;
        // The gift bar fills with the endless game's score; a level has none.
        var gifts = gameScreen.Find(GiftBoxBuilder.BarName);
        // As a child of the classic header, the bar appears and disappears together with it.
        // Passing false keeps the bar's local placement instead of its place in the world.
        if (gifts != null) gifts.SetParent(screen.classicHeader.transform, false);
        header.CollectionHeader = BuildCollectionHeader(gameScreen);
        header.ScoreTargetHeader = BuildScoreTargetHeader(gameScreen, scoreTarget);

        var popups = PopupManager.instance;
        // The popups become siblings of the game screen rather than children, so they don't depend
        // on its being active.
        var canvas = gameScreen.parent;
        // Each popup is built once, here, and registered under its id, which is how the popup
        // manager gets to know it.
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.LevelPreWin, popup = BuildPreWin(canvas) });
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.LevelWin, popup = BuildWin(canvas) });
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.LevelFailed, popup = BuildFailed(canvas) });
    }

    // ---- headers ----

    static RectTransform HeaderRoot(Transform screen, string name)
    {
        var root = new GameObject(name, screen).AddComponent<RectTransform>();
        // Fills the whole screen, so the children's offsets count from the screen's own edges.
        root.Stretch();
        // Both level headers start hidden; GameTargetHeader receives them, next to the classic
        // one, as the three to choose from.
        root.gameObject.SetActive(false);
        var label = Label(root.transform, "Level", "Level 1", 56, TextColor, bold: true, align: TextAnchor.MiddleLeft);
        // The pivot on the left edge makes 60 the start of the text, whatever the length of the
        // level number.
        label.rectTransform.Place(TopLeft, new Vector2(60, -95), new Vector2(560, 90), new Vector2(0f, 0.5f));
        label.gameObject.AddComponent<LevelCounter>().label = label;
        return root;
    }

    static GameObject BuildCollectionHeader(Transform screen)
    {
        var root = HeaderRoot(screen, CollectionHeaderName);
        // The template hangs on the header root and not in the bar, so the bar's layout group
        // never counts it as a card.
        var template = TargetView<TargetObject>(root.transform, "TargetTemplate");
        var bar = new GameObject(TargetBarName, root.transform).AddComponent<RectTransform>();
        // Five cards of 172 with four gaps of 22 take 948 units, just inside the 960 given here. A
        // wider card or gap would break that fit.
        bar.Place(Top, new Vector2(0, -216), new Vector2(960, TargetCard.Y));
        Row(bar);
        bar.gameObject.AddComponent<TargetContainer>().targetTemplate = template;
        return root.gameObject;
    }

    /// <summary>One goal: its item on a card, what is taken so far over the total, and a tick once it is met.</summary>
    static T TargetView<T>(Transform parent, string name) where T : TargetObject, new()
    {
        // The type parameter changes just the component, so the failed popup gets its
        // TargetObjectFail on the very same card that the header and the win popup use.
        var card = Picture(parent, name, Styled(SpriteStyles.Panel, CellColor, Rim, 0.18f), Centre, Vector2.Zero, TargetCard);
        card.raycastTarget = false;
        var target = card.gameObject.AddComponent<T>();
        target.image = Picture(card.transform, "Icon", new Sprite { name = "icon" }, Top, new Vector2(0, -44), new Vector2(70, 70));
        target.image.raycastTarget = false;
        target.countUI = Label(card.transform, "Count", "0/0", 38, TextColor, bold: true);
        target.countUI.rectTransform.Place(Bottom, new Vector2(0, 24), new Vector2(164, 46));
        var check = Picture(card.transform, "Check", Styled(SpriteStyles.Check, Accent), TopRight, new Vector2(-22, -22), new Vector2(48, 48));
        check.raycastTarget = false;
        // Starts hidden; the goal's component holds the reference and can show it.
        check.gameObject.SetActive(false);
        target.check = check.gameObject;
        // Serves as a template, so it stays inactive, and its copies have to be switched on.
        card.gameObject.SetActive(false);
        return target;
    }

    static GameObject BuildScoreTargetHeader(Transform screen, ScoreTargetMode mode)
    {
        var root = HeaderRoot(screen, ScoreTargetHeaderName);
        var bar = ScoreBar(root.transform, new Vector2(0, -246), out var fill, out var head);
        // Despite its name, processTime receives the fill image of the score bar, not a time.
        mode.processTime = fill;
        mode.currentHead = head;
        mode.currentScoreText = Label(root.transform, "Score", "0", 64, TextColor, bold: true, align: TextAnchor.MiddleLeft);
        // The left pivot at -320 starts the score at the bar's left end, and the right pivot at
        // 320 ends the target at its right end. Longer numbers therefore grow towards the middle
        // and never past the bar.
        mode.currentScoreText.rectTransform.Place(Top, new Vector2(-BarWidth / 2, -176), new Vector2(300, 70), new Vector2(0f, 0.5f));
        Picture(root.transform, "TargetStar", Styled(SpriteStyles.Star, Accent), Top, new Vector2(BarWidth / 2 - 170, -176), new Vector2(50, 50)).raycastTarget = false;
        mode.targetScoreText = Label(root.transform, "Target", "0", 52, Accent, bold: true, align: TextAnchor.MiddleRight);
        mode.targetScoreText.rectTransform.Place(Top, new Vector2(BarWidth / 2, -176), new Vector2(260, 70), new Vector2(1f, 0.5f));
        // The bar alone goes into this list; the two texts reach the mode through fields of their
        // own.
        mode.objsUsedInMode.Add(bar.gameObject);
        return root.gameObject;
    }

    /// <summary>A rounded track with a gold fill from the left and a marker riding on the fill's end.</summary>
    static RectTransform ScoreBar(Transform parent, Vector2 at, out Image fill, out RectTransform head)
    {
        var track = Picture(parent, "ScoreBar", new Sprite { name = "scoretrack", shape = SpriteShape.RoundedRect, color = PanelColor, secondaryColor = Rim, cornerRadius = 0.5f, outline = 0.14f },
            Top, at, new Vector2(BarWidth, BarHeight));
        track.raycastTarget = false;
        fill = Picture(track.transform, "Fill", new Sprite { name = "scorefill", shape = SpriteShape.RoundedRect, color = Color.white, cornerRadius = 0.5f }, Centre, Vector2.Zero, Vector2.Zero);
        fill.rectTransform.Stretch();
        // A filled image shows a share of itself instead of being resized: a fillAmount of 0.25
        // uncovers 160 of the 640 units, counted along the bar. It starts at 0, empty.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        // The sprite is white, so this tint comes out as the plain accent colour.
        fill.color = Accent;
        fill.raycastTarget = false;
        // Anchored to the middle of the track's left end, which is where an empty fill ends. At
        // 1.5 times the bar's height it is 66 units across and stands out 11 above and below.
        var marker = Picture(track.transform, "Head", new Sprite { name = "scorehead", shape = SpriteShape.Circle, color = TextColor, secondaryColor = PanelColor, outline = 0.18f },
            new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(BarHeight * 1.5f, BarHeight * 1.5f));
        marker.raycastTarget = false;
        // Nothing here ties the marker to the fill. Whoever changes fillAmount must move the head
        // too: at 0.5 its x belongs at 320.
        head = marker.rectTransform;
        // The track is returned for the header, which registers it with its mode; the popups
        // ignore it and keep just the fill and the head.
        return track.rectTransform;
    }

    // ---- popups ----

    static void Title(Transform panel, string text, float y = -120) =>
        Label(panel, "Title", text, 88, TextColor, bold: true).rectTransform.Place(Top, new Vector2(0, y), new Vector2(760, 130));

    static Text LevelLabel(Transform panel, float y)
    {
        var label = Label(panel, "Level", "Lv 1", 52, SecondaryText, bold: true);
        label.rectTransform.Place(Top, new Vector2(0, y), new Vector2(500, 70));
        return label;
    }

    static void Stars(Transform panel, float y)
    {
        // The middle star is larger, 170 against 130, and the outer two hang 28 lower. For y =
        // -150 the centres are at -178, -150 and -178, with x at -175, 0 and 175. No references
        // are kept, so these stars are plain decoration and don't show a rating.
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 170 : 130;
            Picture(panel, "Star" + i, Styled(SpriteStyles.Star, Accent), Top, new Vector2((i - 1) * 175, y - (i == 1 ? 0 : 28)), new Vector2(size, size)).raycastTarget = false;
        }
    }

    static LevelPreWinPopup BuildPreWin(Transform canvas)
    {
        var (popup, panel) = NewPopup<LevelPreWinPopup>(canvas, PreWinPopupName, new Vector2(820, 560));
        popup.canAndroidBackClosePopup = false;
        var p = panel.transform;
        // Drawn first, so it lies behind the stars and the title.
        Picture(p, "Glow", Styled(SpriteStyles.Glow, Accent.WithAlpha(0.45f)), Top, new Vector2(0, -150), new Vector2(420, 300)).raycastTarget = false;
        Stars(p, -150);
        Title(p, "Well done!", -340);
        Label(p, "Body", "Every target collected", 46, SecondaryText).rectTransform.Place(Top, new Vector2(0, -450), new Vector2(740, 70));
        return popup;
    }

    static LevelWinPopup BuildWin(Transform canvas)
    {
        var (popup, panel) = NewPopup<LevelWinPopup>(canvas, WinPopupName, new Vector2(860, 1200));
        popup.canAndroidBackClosePopup = false;
        var p = panel.transform;
        // Made by hand instead of through Title, because the popup needs the reference to change
        // the text and Title returns none.
        popup.titleText = Label(p, "Title", "Level complete", 84, TextColor, bold: true);
        popup.titleText.rectTransform.Place(Top, new Vector2(0, -110), new Vector2(780, 120));
        popup.levelText = LevelLabel(p, -200);
        Stars(p, -340);

        var goals = new GameObject("Collection", p).AddComponent<RectTransform>();
        // The collection and score sections take the same place, -560 and 800 by 200. Both are
        // left active here, so the popup has to show one root and hide the other according to the
        // level's goal.
        goals.Place(Top, new Vector2(0, -560), new Vector2(800, 200));
        var bar = new GameObject(TargetBarName, goals.transform).AddComponent<RectTransform>();
        bar.Place(Centre, Vector2.Zero, new Vector2(800, TargetCard.Y));
        Row(bar);
        var container = bar.gameObject.AddComponent<TargetContainer>();
        container.tempGUI = true;
        // Placed beside the bar under the section's root, again to keep the template out of the
        // row.
        container.targetTemplate = TargetView<TargetObject>(goals.transform, "TargetTemplate");
        popup.collectionRoot = goals.gameObject;

        var score = new GameObject("ScoreTarget", p).AddComponent<RectTransform>();
        score.Place(Top, new Vector2(0, -560), new Vector2(800, 200));
        Label(score.transform, "Caption", "Target reached", 46, SecondaryText).rectTransform.Place(Top, new Vector2(0, -30), new Vector2(700, 60));
        // The out arguments write straight into the popup's fields, so the popup drives this bar
        // by itself, apart from the one in the header.
        ScoreBar(score.transform, new Vector2(0, -110), out popup.scoreProgressImage, out popup.scoreHead);
        popup.scoreText = Label(score.transform, "Value", "0", 52, Accent, bold: true);
        popup.scoreText.rectTransform.Place(Top, new Vector2(0, -175), new Vector2(400, 70));
        popup.scoreTargetRoot = score.gameObject;

        // The buttons stand in a column in the middle of their room, so Home takes the middle when there is no next level.
        var buttons = new GameObject("Buttons", p).AddComponent<RectTransform>();
        // The pivot at the top makes the room run from -860 down to -1180, inside the panel's
        // 1200. Both buttons with their gap need 150 + 26 + 120 = 296 of its 320 units.
        buttons.Place(Top, new Vector2(0, -860), new Vector2(600, 320), new Vector2(0.5f, 1f));
        var column = buttons.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 26;
        column.childAlignment = TextAnchor.MiddleCenter;
        // The group sets positions only, so each button keeps the size it is made with. This is
        // also why the buttons below are given a zero position.
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        var next = WideButton(buttons.transform, "NextButton", "Next level", SpriteStyles.Play, Accent, PanelColor, PanelColor, Vector2.Zero, new Vector2(600, 150), 60);
        // The popup gets the button twice, as an object to hide and as a control to listen to.
        popup.nextButton = next.gameObject;
        popup.nextButtonControl = next;
        // The lines after this store two looks for Home, its present one and an accented one for
        // when it leads. The first is read from the button itself, so its target graphic has to be
        // an Image or the cast throws.
        popup.homeButton = WideButton(buttons.transform, "HomeButton", "Home", null, Rim, TextColor, TextColor, Vector2.Zero, new Vector2(600, 120), 52);
        (popup.homeFace, popup.homeLeadFace) = (((Image)popup.homeButton.targetGraphic).sprite, Styled(SpriteStyles.Button, Accent));
        (popup.homeLabelColor, popup.homeLeadLabelColor) = (TextColor, PanelColor);
        return popup;
    }

    static LevelFailedPopup BuildFailed(Transform canvas)
    {
        var (popup, panel) = NewPopup<LevelFailedPopup>(canvas, FailedPopupName, new Vector2(860, 1100));
        popup.canAndroidBackClosePopup = false;
        var p = panel.transform;
        Title(p, "No room left", -110);
        popup.levelText = LevelLabel(p, -200);
        Picture(p, "Heart", Styled(SpriteStyles.Heart, Danger), Top, new Vector2(0, -330), new Vector2(150, 150)).raycastTarget = false;

        var goals = new GameObject("Collection", p).AddComponent<RectTransform>();
        // As in the win popup, both goal sections share one place, here -540 and 800 by 240, and
        // the popup must pick which root to show.
        goals.Place(Top, new Vector2(0, -540), new Vector2(800, 240));
        Label(goals.transform, "Caption", "Still to collect", 44, SecondaryText).rectTransform.Place(Top, new Vector2(0, -20), new Vector2(700, 60));
        var bar = new GameObject(TargetBarName, goals.transform).AddComponent<RectTransform>();
        bar.Place(Top, new Vector2(0, -145), new Vector2(800, TargetCard.Y));
        Row(bar);
        var container = bar.gameObject.AddComponent<TargetContainer>();
        container.popupGUI = true;
        container.targetTemplate = TargetView<TargetObjectFail>(goals.transform, "TargetTemplate");
        popup.collectionRoot = goals.gameObject;

        var score = new GameObject("ScoreTarget", p).AddComponent<RectTransform>();
        score.Place(Top, new Vector2(0, -540), new Vector2(800, 240));
        popup.curScoreText = Label(score.transform, "Score", "0", 64, TextColor, bold: true, align: TextAnchor.MiddleLeft);
        popup.curScoreText.rectTransform.Place(Top, new Vector2(-BarWidth / 2, -40), new Vector2(300, 80), new Vector2(0f, 0.5f));
        // In this popup scoreText is the target and curScoreText the score reached, whereas the
        // win popup has a single scoreText. Mind the difference when sharing code between them.
        popup.scoreText = Label(score.transform, "Target", "0", 52, Accent, bold: true, align: TextAnchor.MiddleRight);
        popup.scoreText.rectTransform.Place(Top, new Vector2(BarWidth / 2, -40), new Vector2(300, 80), new Vector2(1f, 0.5f));
        // Here headerGo is the marker on the bar, the same part the win popup calls scoreHead.
        ScoreBar(score.transform, new Vector2(0, -120), out popup.scoreProgressImage, out popup.headerGo);
        popup.scoreTargetRoot = score.gameObject;

        // These two are placed by hand, without a layout group. Their centres are 160 apart and
        // their half heights are 75 and 60, which leaves 25 between them.
        popup.replayButton = WideButton(p, "ReplayButton", "Try again", SpriteStyles.Play, Accent, PanelColor, PanelColor, new Vector2(0, 260), new Vector2(600, 150), 60);
        popup.homeButton = WideButton(p, "HomeButton", "Home", null, Rim, TextColor, TextColor, new Vector2(0, 100), new Vector2(600, 120), 52);
        return popup;
    }

    static void Row(RectTransform bar)
    {
        // Cards are centred, so fewer goals stay in the middle: two of them span 172 + 22 + 172 =
        // 366 units. With size control and expansion off, the cards keep their own size instead of
        // being stretched over the bar.
        var row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 22;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
    }
}
