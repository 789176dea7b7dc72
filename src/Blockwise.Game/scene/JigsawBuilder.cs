/*
 * Builds the jigsaw's whole object tree in code and hands each part to the component that drives
 * it. Build makes the screen, the safe area and the hidden canvas root, links the game manager
 * with the level handler, the canvas and the screen, then runs four private steps for the header,
 * the play area, the pause cover and the finish card. Those steps share the one JigsawCanvas: each
 * stores its buttons, texts and images in that component's fields. Later siblings draw over
 * earlier ones, so the order of the steps and of the objects inside them is part of the layout.
 */
using Jigsaw;
using static UIBuild;
using static Palette;

/// <summary>
/// The jigsaw screen and the jigsaw package it hosts: the configurations, the game manager, and the canvas with
/// its header (back, title, clock, pause, restart), the board and tray, the piece template, the pause cover and
/// the finish card. The top of the screen is left free for the banner.
/// </summary>
public static class JigsawBuilder
{
    public const string ScreenName = "JigsawScreen";
    public const string CanvasName = "JigsawCanvas";
    public const string PieceTemplateName = "PieceTemplate";

    /// <summary>Room kept at the top for the banner, and the header under it (canvas units).</summary>
    public const float BannerRoom = 160f, HeaderHeight = 150f;

    /// <summary>
    /// Needs the parent canvas to exist, and returns the screen with its manager, canvas object and
    /// back button already set. Three of the four steps also take root and jigsaw alone; the header
    /// and the finish card need the screen as well, for a way back.
    /// </summary>
    public static JigsawScreen Build(Transform canvas)
    {
        var screen = NewScreen<JigsawScreen>(canvas, ScreenName, ScreenIds.Jigsaw, Fade(0.2f), Fade(0.2f));
        AppShellBuilder.Gradient(screen.transform);
        var safe = new GameObject("SafeArea", screen.transform).AddComponent<RectTransform>();
        safe.Stretch();
        safe.gameObject.AddComponent<SafeAreaAdjuster>().KeepAuthoredOffsets();

        var root = new GameObject(CanvasName, safe.transform).AddComponent<RectTransform>();
        root.Stretch();
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // The root starts fully transparent and deaf to touches, although its objects are active.
        // The group is handed to JigsawCanvas below, so raising the alpha alone would show a board
        // that still takes no input: both flags have to be turned on with it.
        group.alpha = 0f;
        group.interactable = group.blocksRaycasts = false;
        var jigsaw = root.gameObject.AddComponent<JigsawCanvas>();
        jigsaw.group = group;
        screen.jigsawCanvas = root.gameObject;

        // Handler and manager get no parent, so they stand at the root of the scene and are not
        // switched off along with the screen.
        var handler = new GameObject("JigsawLevelHandler").AddComponent<JigsawLevelHandler>();
        var manager = new GameObject("JigsawGameManager").AddComponent<JigsawGameManager>();
        manager.levelHandler = handler;
        manager.canvas = jigsaw;
        // Manager and canvas point at each other, and the screen knows the manager too. Replacing
        // either object means setting every one of these links again.
        jigsaw.manager = manager;
        screen.manager = manager;

        // Pause and finish come after the header and the play area so that they draw over them.
        // Moving either one up would put it behind the pieces.
        BuildHeader(root.transform, screen, jigsaw);
        BuildPlay(root.transform, jigsaw);
        BuildPause(root.transform, jigsaw);
        BuildFinish(root.transform, screen, jigsaw);
        return screen;
    }

    static void BuildHeader(Transform root, JigsawScreen screen, JigsawCanvas jigsaw)
    {
        // The middle of the header, measured down from the top: -160 - 75 = -235. The title sits
        // 32 above it at -203, the clock and the progress 36 below it at -271.
        float y = -BannerRoom - HeaderHeight / 2f;
        screen.backButton = IconButton(root, "BackButton", SpriteStyles.Chevron, CellColor, TextColor, TopLeft, new Vector2(95, y), 104f);
        // The chevron is turned half round to point back. The lookup relies on IconButton naming
        // its child "Icon"; under another name there would be nothing to turn and this line would
        // throw.
        screen.backButton.transform.Find("Icon").localRotation = 180f;
        jigsaw.pauseButton = IconButton(root, "PauseButton", SpriteStyles.Pause, CellColor, TextColor, TopRight, new Vector2(-95, y), 104f);
        // Centred 120 units inside the pause button, so two buttons 104 wide keep a gap of 16.
        jigsaw.restartButton = IconButton(root, "RestartButton", SpriteStyles.Refresh, CellColor, TextColor, TopRight, new Vector2(-215, y), 104f);

        jigsaw.titleText = Label(root, "Title", "", 58, TextColor, bold: true);
        jigsaw.titleText.rectTransform.Place(Top, new Vector2(-40, y + 32), new Vector2(460, 76));
        jigsaw.titleText.outlineColor = PanelColor;
        jigsaw.titleText.outlineWidth = 0.05f;
        Picture(root, "ClockIcon", Styled(SpriteStyles.Clock, Accent), Top, new Vector2(-178, y - 36), new Vector2(48, 48)).raycastTarget = false;
        jigsaw.clockText = Label(root, "Clock", "00:00", 44, Accent, bold: true, align: TextAnchor.MiddleLeft);
        jigsaw.clockText.rectTransform.Place(Top, new Vector2(-60, y - 36), new Vector2(180, 60));
        jigsaw.progressText = Label(root, "Progress", "", 32, SecondaryText, align: TextAnchor.MiddleLeft);
        jigsaw.progressText.rectTransform.Place(Top, new Vector2(110, y - 36), new Vector2(220, 60));
    }

    /// <summary>The play area under the header: the board (laid out per puzzle), the tray, and the two layers of pieces.</summary>
    static void BuildPlay(Transform root, JigsawCanvas jigsaw)
    {
        var area = new GameObject("PlayArea", root).AddComponent<RectTransform>();
        // Starts 160 + 150 + 10 = 320 units from the top, which leaves 10 units of air under the
        // header. The pause cover and the finish layer start at 310, flush with the header, so
        // they cover this area completely.
        area.Stretch(top: BannerRoom + HeaderHeight + 10f, bottom: 10f);
        area.gameObject.AddComponent<JigsawLevel>();
        jigsaw.playArea = area;

        // Made before the board and the piece layers, so it draws beneath all of them.
        var tray = Picture(area.transform, "Tray", Styled(SpriteStyles.Panel, CellColor.WithAlpha(0.55f), Rim, 0.06f), Centre, Vector2.Zero, new Vector2(900, 500));
        tray.raycastTarget = false;
        jigsaw.tray = tray.rectTransform;

        var board = new GameObject("Board", area.transform).AddComponent<RectTransform>();
        jigsaw.board = board;
        var panel = Picture(board.transform, "Panel", Styled(SpriteStyles.Panel, PanelColor, Rim, 0.04f), Centre, Vector2.Zero, Vector2.Zero);
        // Negative insets push the panel 18 units past the board on every side, giving it a frame
        // that follows whatever size the board is given.
        panel.rectTransform.Stretch(-18, -18, -18, -18);
        panel.raycastTarget = false;
        jigsaw.ghost = Stretched(board.transform, "Guide");

        // Placed lies under Loose, so a piece still in play passes over those already set. Both
        // layers fill the same area, so a position means the same spot in either one.
        jigsaw.placedLayer = Layer(area.transform, "Placed");
        jigsaw.looseLayer = Layer(area.transform, "Loose");
        jigsaw.pieceTemplate = BuildPieceTemplate(area.transform);
        // Over the pieces: at the end the whole picture comes up without its seams. The canvas lays it over the board.
        jigsaw.finishedPicture = Picture(area.transform, "Finished", new Sprite { name = "whole" }, Centre, Vector2.Zero, Vector2.Zero);
        jigsaw.finishedPicture.raycastTarget = false;
    }

    static Image Stretched(Transform parent, string name)
    {
        // The zero size does not matter, because Stretch ties the image to its parent's edges
        // right after.
        var image = Picture(parent, name, new Sprite { name = name }, Centre, Vector2.Zero, Vector2.Zero);
        image.rectTransform.Stretch();
        image.raycastTarget = false;
        return image;
    }

    static RectTransform Layer(Transform parent, string name)
    {
        var layer = new GameObject(name, parent).AddComponent<RectTransform>();
        layer.Stretch();
        return layer;
    }

    /// <summary>
    /// A piece: its picture (which reaches past the cell for the tabs), the shadow it casts while held, and a hit
    /// area the size of its cell and a little more, so the empty corners of its picture take no touches.
    /// </summary>
    static JigsawPieceView BuildPieceTemplate(Transform parent)
    {
        var root = new GameObject(PieceTemplateName, parent).AddComponent<RectTransform>();
        root.Place(Centre, Vector2.Zero, new Vector2(100, 100));
        var view = root.gameObject.AddComponent<JigsawPieceView>();
        view.rect = root;

        var shadow = Picture(root.transform, "Shadow", new Sprite { name = SpriteStyles.JigsawShadow }, Centre, Vector2.Zero, Vector2.Zero);
        shadow.rectTransform.Stretch();
        // The offset is set after Stretch, so the shadow keeps the size of the piece and only
        // shifts 14 right and 22 down.
        shadow.rectTransform.anchoredPosition = new Vector2(14, -22);
        shadow.raycastTarget = false;
        shadow.gameObject.SetActive(false);
        view.shadow = shadow;

        var picture = Picture(root.transform, "Picture", new Sprite { name = SpriteStyles.JigsawPiece }, Centre, Vector2.Zero, Vector2.Zero);
        picture.rectTransform.Stretch();
        picture.raycastTarget = false;
        view.picture = picture;

        var hit = Picture(root.transform, "Hit", new Sprite { name = "piecehit" }, Centre, Vector2.Zero, Vector2.Zero);
        // The picture is 1 + 2 * MARGIN cells wide, and the anchors need a fraction of that width.
        // Cutting 0.8 of the margin from each side leaves a hit area of 1 + 0.4 * MARGIN cells.
        // With a margin of 0.25, for example, the inset is 0.2 / 1.5 = 0.133, and the remaining
        // 0.733 of 1.5 cells is 1.1 cells.
        float inset = 0.8f * JigsawCut.MARGIN / (1f + 2f * JigsawCut.MARGIN);
        hit.rectTransform.anchorMin = new Vector2(inset, inset);
        hit.rectTransform.anchorMax = new Vector2(1f - inset, 1f - inset);
        hit.rectTransform.sizeDelta = Vector2.Zero;
        // Invisible but still a raycast target: shadow and picture have theirs turned off, so
        // touches on a piece arrive through this image. Turning it off here too would leave the
        // piece impossible to grab.
        hit.color = Color.clear;

        // The template itself stays out of sight, and a copy of it starts inactive as well, so
        // whoever makes one has to switch it on.
        root.gameObject.SetActive(false);
        return view;
    }

    /// <summary>The pause cover: the pieces hidden, the clock stopped, and the way back in or to a new start.</summary>
    static void BuildPause(Transform root, JigsawCanvas jigsaw)
    {
        var cover = Picture(root, "Pause", new Sprite { name = "pausecover" }, Centre, Vector2.Zero, Vector2.Zero);
        // The cover begins below the header, which leaves the header's buttons in reach during a
        // pause. Its own raycast target is left on, so touches do not fall through to the pieces.
        cover.rectTransform.Stretch(top: BannerRoom + HeaderHeight);
        cover.color = PanelColor.WithAlpha(0.97f);
        var c = cover.transform;
        Picture(c, "Icon", Styled(SpriteStyles.Pause, Rim), Centre, new Vector2(0, 260), new Vector2(200, 200)).raycastTarget = false;
        jigsaw.pauseTitle = Label(c, "Title", JigsawCanvas.PAUSED_TITLE, 84, TextColor, bold: true);
        jigsaw.pauseTitle.rectTransform.Place(Centre, new Vector2(0, 90), new Vector2(900, 120));
        // No click handler is added here. Like the header's pause and restart buttons, this one is
        // only handed to JigsawCanvas.
        jigsaw.resumeButton = AppShellBuilder.Pill(c, "Resume", "Keep playing", SpriteStyles.Play, Accent, PanelColor, PanelColor, new Vector2(0, -60), new Vector2(560, 140), 52, Centre);
        jigsaw.pauseRestartButton = AppShellBuilder.Pill(c, "StartAgain", "Start again", SpriteStyles.Refresh, Rim, TextColor, TextColor, new Vector2(0, -230), new Vector2(460, 110), 44, Centre);
        cover.gameObject.SetActive(false);
        jigsaw.pausePanel = cover.gameObject;
    }

    /// <summary>The finish card: the time, the score and its stars, the best, and the ways on.</summary>
    static void BuildFinish(Transform root, JigsawScreen screen, JigsawCanvas jigsaw)
    {
        var layer = new GameObject("Finish", root).AddComponent<RectTransform>();
        layer.Stretch(top: BannerRoom + HeaderHeight);
        var card = Picture(layer.transform, "Card", Styled(SpriteStyles.Panel, PanelColor, Accent.WithAlpha(0.8f), 0.08f), Bottom, new Vector2(0, 60), new Vector2(860, 600));
        // With the pivot on its lower edge, the card stands 60 units above the bottom of the layer
        // and grows upwards to 660.
        card.rectTransform.pivot = new Vector2(0.5f, 0f);
        var c = card.transform;
        var title = Label(c, "Title", "Puzzle complete!", 70, Accent, bold: true);
        title.rectTransform.Place(Top, new Vector2(0, -70), new Vector2(800, 100));
        title.outlineColor = PanelColor;
        title.outlineWidth = 0.05f;

        var stars = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            // Gives x of -120, 0 and 120, with the middle star 14 units higher, at -166 instead of
            // -180.
            float x = (i - 1) * 120f, lift = i == 1 ? 14f : 0f;
            Picture(c, "Empty" + i, Styled(SpriteStyles.Star, Rim), Top, new Vector2(x, -180 + lift), new Vector2(110, 110)).raycastTarget = false;
            // Lies exactly over the empty star made just before it, so hiding the lit one uncovers
            // the empty one.
            var lit = Picture(c, "Star" + i, Styled(SpriteStyles.Star, Accent), Top, new Vector2(x, -180 + lift), new Vector2(110, 110));
            lit.raycastTarget = false;
            lit.gameObject.AddComponent<Animator>().AddState(ProceduralClips.Pop(JigsawCanvas.STAR_POP, 0.35f, 1f, 0.3f));
            stars.Add(lit.gameObject);
        }
        // Holds the lit stars alone, from left to right, so the index of a star is its place in
        // the row.
        jigsaw.finishStars = stars.ToArray();

        jigsaw.finishScore = Label(c, "Score", "", 56, TextColor, bold: true);
        jigsaw.finishScore.rectTransform.Place(Top, new Vector2(0, -290), new Vector2(800, 76));
        jigsaw.finishTime = Label(c, "Time", "", 40, SecondaryText);
        jigsaw.finishTime.rectTransform.Place(Top, new Vector2(-170, -358), new Vector2(380, 56));
        jigsaw.finishBest = Label(c, "Best", "", 40, Accent, bold: true);
        jigsaw.finishBest.rectTransform.Place(Top, new Vector2(170, -358), new Vector2(380, 56));

        jigsaw.againButton = AppShellBuilder.Pill(c, "PlayAgain", "Again", SpriteStyles.Refresh, Rim, TextColor, TextColor, new Vector2(-200, 90), new Vector2(340, 120), 46);
        var done = AppShellBuilder.Pill(c, "Continue", "Continue", SpriteStyles.Play, Accent, PanelColor, PanelColor, new Vector2(190, 90), new Vector2(380, 120), 48);
        // Continue leaves by the screen's own Back, so it needs nothing from the canvas. It is the
        // one button wired in this class.
        done.onClick.AddListener(screen.Back);
        layer.gameObject.SetActive(false);
        jigsaw.finishPanel = layer.gameObject;
    }
}
