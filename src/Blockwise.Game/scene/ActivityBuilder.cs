/*
 * Builds the activity home screen in code and hands its parts to the components that run it. Build
 * makes the screen through AppShellBuilder, adds the countdown card, then calls BuildGrid, which
 * puts a LevelGridManager on the screen's own object. That manager is the hub: the page label, the
 * arrows, the cell container, the cell template and the parts of the jigsaw card are stored in its
 * fields, so it has to exist before BuildJigsawCard runs. Texts and pictures set here are start
 * values. Sibling order matters throughout, because a later child is drawn over an earlier one.
 */
using Jigsaw;
using Ormond.Level;
using static UIBuild;
using static Palette;

/// <summary>
/// The activity screen: the period's countdown, the paged level grid with its cell template and arrows, and the
/// page's jigsaw card (its picture, lock, stars and play button). One of the home screens, above the tab bar's room.
/// </summary>
public static class ActivityBuilder
{
    public const string GridName = "LevelGrid";
    public const string CellTemplateName = "LevelCellTemplate";
    public const string JigsawCardName = "JigsawCard";
    public const string PlayJigsawName = "PlayJigsawButton";

    /// <summary>
    /// The cell container is a square meant for GridColumns rows, so 9 fits three by three. A
    /// larger count would add a row that runs down over the jigsaw card.
    /// </summary>
    public const int LEVELS_ON_SCREEN = 9;
    const float CellSize = 226f, CellGap = 34f;
    const int GridColumns = 3;


    /// <summary>
    /// The screen comes back unregistered: AppShellBuilder.Build adds it to the screen list and
    /// sets its place among the canvas's children.
    /// </summary>
    public static ActiviityScreen Build(Transform canvas)
    {
        // The manager stands on a root object of its own, so switching the screen object off does
        // not switch it off too.
        new GameObject("ActivityManager").AddComponent<ActivityManager>();
        var screen = AppShellBuilder.NewHomeScreen<ActiviityScreen>(canvas, AppShellBuilder.ActivityScreenName, ScreenIds.Activity, out var t);
        AppShellBuilder.Heading(t, "Adventure", null);
        screen.backButton = IconButton(t, "BackButton", SpriteStyles.Chevron, CellColor, TextColor, TopLeft, new Vector2(95, -150), 104f);
        // The chevron points right, so the icon child alone is turned to point left and the
        // button's face stays as it is. The lookup depends on IconButton naming that child "Icon".
        screen.backButton.transform.Find("Icon").localRotation = 180f;

        // The period's countdown, in a card under the title.
        var card = Picture(t, "Countdown", Styled(SpriteStyles.Panel, PanelColor, Rim, 0.3f), Top, new Vector2(0, -300), new Vector2(640, 132));
        card.raycastTarget = false;
        Picture(card.transform, "Clock", Styled(SpriteStyles.Clock, Accent), new Vector2(0f, 0.5f), new Vector2(78, 2), new Vector2(76, 76)).raycastTarget = false;
        // Starts with the EVENT_END text, so the card is not blank before a time is written to the
        // label.
        screen.timeText = Label(card.transform, "TimeLeft", ActiviityScreen.EVENT_END, 42, TextColor, bold: true);
        screen.timeText.rectTransform.Place(Centre, new Vector2(44, 0), new Vector2(500, 124));
        screen.timeText.lineSpacing = 1.05f;

        var grid = BuildGrid(t, screen);
        screen.levelGridManager = grid;
        return screen;
    }

    static LevelGridManager BuildGrid(Transform t, ActiviityScreen screen)
    {
        var grid = screen.gameObject.AddComponent<LevelGridManager>();
        grid.levelsOnScreen = LEVELS_ON_SCREEN;

        // The page and its arrows.
        float navY = -440;
        // Empty until a page is shown. The label is 440 wide and the arrows' inner edges are at
        // 330 - 48 = 282 from the middle, which leaves 62 units free on both sides.
        grid.pageText = Label(t, "Page", "", 40, SecondaryText, bold: true);
        grid.pageText.rectTransform.Place(Top, new Vector2(0, navY), new Vector2(440, 80));
        var prev = IconButton(t, "PrevPage", SpriteStyles.Chevron, Indigo, TextColor, Top, new Vector2(-330, navY), 96f);
        prev.transform.Find("Icon").localRotation = 180f;
        prev.onClick.AddListener(grid.Prev);
        var next = IconButton(t, "NextPage", SpriteStyles.Chevron, Indigo, TextColor, Top, new Vector2(330, navY), 96f);
        next.onClick.AddListener(grid.Next);
        // Previous comes first, next second; keep the order if the manager tells them apart by
        // index.
        grid.arrows = new[] { prev.gameObject, next.gameObject };

        // The cells, three by three.
        float side = GridColumns * CellSize + (GridColumns - 1) * CellGap;
        var cells = new GameObject(GridName, t).AddComponent<RectTransform>();
        // The side is 3 * 226 + 2 * 34 = 746, three cells and two gaps. With the pivot on the top
        // edge the square runs from 510 to 1256 below the top, 34 units above the jigsaw card at
        // 1290.
        cells.Place(Top, new Vector2(0, -510), new Vector2(side, side), new Vector2(0.5f, 1f));
        var layout = cells.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(CellSize, CellSize);
        layout.spacing = new Vector2(CellGap, CellGap);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = GridColumns;
        grid.grid = cells.transform;
        // The template's parent is the content panel, not the cell container, so the layout group
        // never gives it a slot.
        grid.levelGridTemplate = BuildCellTemplate(t);

        BuildJigsawCard(t, grid);
        return grid;
    }

    /// <summary>A cell: the won face below, and over it the cover of a level not won (locked, or unlocked with the hand).</summary>
    static LevelGridObject BuildCellTemplate(Transform parent)
    {
        // A clear picture as large as the cell is the touch target. The face pictures above it
        // have raycastTarget off, so a press lands here whichever face shows.
        var root = Picture(parent, CellTemplateName, new Sprite { name = "cellhit" }, Centre, Vector2.Zero, new Vector2(CellSize, CellSize));
        root.color = Color.clear;
        var cell = root.gameObject.AddComponent<LevelGridObject>();
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = root;
        root.gameObject.AddComponent<ButtonPress>();
        cell.button = button;
        var c = root.transform;
        // Collects the number label of the three faces, so one level number can be written to them
        // all.
        var labels = new List<Text>();

        // Won: a deep card with a gold rim, the number in gold and a tick.
        var won = Picture(c, "Won", Styled(SpriteStyles.Panel, Indigo, Accent, 0.2f), Centre, Vector2.Zero, new Vector2(CellSize, CellSize));
        won.raycastTarget = false;
        labels.Add(Number(won.transform, Accent, new Vector2(0, 10)));
        Picture(won.transform, "Tick", Styled(SpriteStyles.Check, BluishGreen), Centre, new Vector2(62, -64), new Vector2(70, 70)).raycastTarget = false;
        cell.passedMark = won.gameObject;

        // Made after the won face and therefore drawn over it: hiding this one object uncovers the
        // won look, with the locked face, the unlocked face and the hand gone together.
        var cover = new GameObject("Cover", c).AddComponent<RectTransform>();
        cover.Stretch();
        cell.rootGo = cover.gameObject;

        var locked = Picture(cover.transform, "Locked", Styled(SpriteStyles.Panel, CellColor, Rim, 0.2f), Centre, Vector2.Zero, new Vector2(CellSize, CellSize));
        locked.raycastTarget = false;
        labels.Add(Number(locked.transform, SecondaryText.WithAlpha(0.55f), new Vector2(0, 22)));
        Picture(locked.transform, "Lock", Styled(SpriteStyles.Lock, Slate), Centre, new Vector2(0, -58), new Vector2(64, 64)).raycastTarget = false;
        cell.lockObj = locked.gameObject;

        var open = Picture(cover.transform, "Unlocked", Styled(SpriteStyles.Panel, Orange, Highlight, 0.2f), Centre, Vector2.Zero, new Vector2(CellSize, CellSize));
        open.raycastTarget = false;
        // Gives the face one alpha for its picture, number and play icon, so they can fade as one.
        open.gameObject.AddComponent<CanvasGroup>();
        labels.Add(Number(open.transform, PanelColor, new Vector2(0, 18)));
        Picture(open.transform, "Play", Styled(SpriteStyles.Play, PanelColor), Centre, new Vector2(0, -60), new Vector2(54, 54)).raycastTarget = false;
        var fade = open.gameObject.AddComponent<Animator>();
        fade.AddState(ProceduralClips.FadeIn(LevelGridObject.FADE_STATE, 0.35f));
        cell.unlockIcon = open.gameObject;

        var hand = Picture(cover.transform, "Hand", Styled(SpriteStyles.Hand, Skin), Centre, new Vector2(70, -96), new Vector2(128, 128));
        hand.raycastTarget = false;
        // Read once at build time. The clip adds its offset to this fixed place, not to the
        // current one, so the hand cannot drift. It also moves the object it is given, so a copied
        // cell moves its own hand.
        var rest = hand.rectTransform.anchoredPosition;
        var bob = hand.gameObject.AddComponent<Animator>();
        // The cosine term goes 0, 1, 0 as u goes 0, 0.5, 1: the hand starts at rest, is 8 left and
        // 14 up at half time, and ends where it began, so a repeat shows no jump.
        bob.AddState("point", 0.9f, true, (go, u) =>
            go.GetComponent<RectTransform>().anchoredPosition = rest + new Vector2(-8f, 14f) * (0.5f - 0.5f * MathF.Cos(MathF.Tau * u)));
        bob.SetDefaultState("point");
        cell.handGo = hand.gameObject;

        cell.numberTexts = labels.ToArray();
        // Switched off once complete, so the template itself is not seen on the page; a copy has
        // to be switched on.
        root.gameObject.SetActive(false);
        return cell;
    }

    static Text Number(Transform parent, Color colour, Vector2 at)
    {
        var label = Label(parent, "Number", "0", 84, colour, bold: true);
        label.rectTransform.Place(Centre, at, new Vector2(CellSize - 20, 110));
        return label;
    }

    /// <summary>The page's jigsaw: its picture on the left (dimmed and locked until the page is won), the word and the button on the right.</summary>
    static void BuildJigsawCard(Transform t, LevelGridManager grid)
    {
        var card = Picture(t, JigsawCardName, Styled(SpriteStyles.Panel, PanelColor, Rim, 0.1f), Top, new Vector2(0, -1290), new Vector2(900, 400));
        // The position is measured to the pivot, so moving the pivot to the top edge makes 1290
        // the card's top, not its middle. The card then reaches down to 1690.
        card.rectTransform.pivot = new Vector2(0.5f, 1f);
        card.raycastTarget = false;
        var select = card.gameObject.AddComponent<JigsawLevelSelect>();
        var c = card.transform;

        var frame = Picture(c, "Frame", Styled(SpriteStyles.Panel, Rim, Accent.WithAlpha(0.6f), 0.06f), new Vector2(0f, 0.5f), new Vector2(200, 0), new Vector2(336, 336));
        frame.raycastTarget = false;
        // Shows the first picture until another is set through grid.jigsawImage, so the picture
        // list must not be empty. At 312 inside 336 it leaves 12 units of frame around it.
        var picture = Picture(frame.transform, "Picture", JigsawArtKey.PictureSprite(JigsawPictures.All[0]), Centre, Vector2.Zero, new Vector2(312, 312));
        picture.preserveAspect = true;
        var button = picture.gameObject.AddComponent<Button>();
        button.targetGraphic = picture;
        Feedback(button);
        var levelButton = picture.gameObject.AddComponent<JigsawLevelButton>();
        levelButton.button = button;
        levelButton.picture = picture;
        grid.jigsawImage = picture;

        // Later sibling of the picture, so it covers the middle of it, while touches pass through
        // to the picture's button.
        var lockBadge = Picture(frame.transform, "Lock", Styled(SpriteStyles.Button, PanelColor.WithAlpha(0.85f)), Centre, Vector2.Zero, new Vector2(150, 150));
        lockBadge.raycastTarget = false;
        Picture(lockBadge.transform, "Icon", Styled(SpriteStyles.Lock, SecondaryText), Centre, new Vector2(0, 4), new Vector2(86, 86)).raycastTarget = false;
        levelButton.lockObj = lockBadge.gameObject;

        grid.jigsawCaption = Label(c, "Caption", "", 38, TextColor, bold: true);
        grid.jigsawCaption.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-240, 92), new Vector2(470, 130));
        grid.jigsawCaption.bestFit = true;
        grid.jigsawCaption.minFontSize = 28;
        grid.wonText = Label(c, "Won", "", 40, Accent, bold: true);
        grid.wonText.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-240, -60), new Vector2(440, 70));

        var row = new GameObject("Stars", c).AddComponent<RectTransform>();
        row.Place(new Vector2(1f, 0.5f), new Vector2(-240, -8), new Vector2(300, 90));
        var stars = new List<GameObject>();
        // Stars stand at x = -92, 0 and 92. A lit star lies exactly over its empty one, so hiding
        // it leaves the dim star showing; the lit ones alone go into the array, left to right.
        for (int i = 0; i < 3; i++)
        {
            var x = (i - 1) * 92f;
            Picture(row.transform, "Empty" + i, Styled(SpriteStyles.Star, Rim), Centre, new Vector2(x, 0), new Vector2(80, 80)).raycastTarget = false;
            var lit = Picture(row.transform, "Star" + i, Styled(SpriteStyles.Star, Accent), Centre, new Vector2(x, 0), new Vector2(80, 80));
            lit.raycastTarget = false;
            stars.Add(lit.gameObject);
        }
        levelButton.stars = stars.ToArray();
        levelButton.starRow = row.gameObject;

        var play = AppShellBuilder.Pill(c, PlayJigsawName, "Play puzzle", SpriteStyles.Play, Accent, PanelColor, PanelColor,
            new Vector2(-240, -112), new Vector2(400, 112), 44, new Vector2(1f, 0.5f));
        grid.jigsawBtn = play.gameObject;
        select.levelButton = levelButton;
        grid.jigsawLevelSelect = select;
    }
}
