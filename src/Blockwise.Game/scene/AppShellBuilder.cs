/*
 * Builds what surrounds the board and then starts the app. Build finds the game screen through
 * ScreenManager, creates the home screens and the jigsaw screen on the same canvas, places them
 * and the tab bar right after it, and adds overlays on canvases of their own. The small builders
 * for cards, pills, headings and gradients are shared, some of them with other builders. Widgets
 * are passed on by storing them in the screens' fields. GameStarter is created last with the
 * GameLaunch settings; its Start either runs the launch page and waits for home to show, or opens
 * a game directly.
 */
using Ormond.Level.Pool;
using ScreenFrameWork;
using static UIBuild;
using static Palette;

/// <summary>
/// The app around the board: the launch page, the loading overlay, the home screens (home, records,
/// daily, activity) with their tab bar, and what starts it all. Its screens go right after the game
/// screen on the canvas, so every popup stays above them.
/// </summary>
public static class AppShellBuilder
{
    // Object names the tests and tools look for.
    public const string LaunchPageName = "LaunchPage";
    public const string LoadingPopupName = "LoadingPopup";
    public const string MenuScreenName = "MenuScreen";
    public const string RecordsScreenName = "RecordsScreen";
    public const string DailyScreenName = "DailyScreen";
    public const string ActivityScreenName = "ActivityScreen";
    public const string TabbarName = "Tabbar";
    public const string PlayButtonName = "PlayButton";
    public const string NewGameButtonName = "NewGameButton";
    public const string ContinueButtonName = "ContinueButton";

    /// <summary>
    /// Left to right order of the tabs. TabTitles and TabIcons are read with the same index, so a
    /// tab added or moved here must be added or moved there too, and the selectedIndex set in
    /// BuildTabbar must still point at the menu.
    /// </summary>
    public static readonly string[] TabScreens = { ScreenIds.Records, ScreenIds.Menu, ScreenIds.Daily, ScreenIds.Activity };
    static readonly string[] TabTitles = { "Records", "Home", "Daily", "Activity" };
    static readonly string[] TabIcons = { SpriteStyles.Crown, SpriteStyles.Play, SpriteStyles.Star, SpriteStyles.Heart };

    /// <summary>The records panel: its top below the page's top, and its height (the score history goes under it).</summary>
    const float RecordsTop = 320f, RecordsHeight = 690f;

    /// <summary>Room the tab bar takes at the bottom of the home screens (canvas units).</summary>
    public const float TabbarHeight = 190f;


    /// <summary>
    /// Needs a ScreenManager that already knows the game screen: its parent supplies the canvas and
    /// its sibling index the starting place for everything added.
    /// </summary>
    public static void Build(Scene scene, GameLaunch launch)
    {
        // Analytics may be absent, and the delay is changed only when the launch settings carry
        // one; a null value fails the pattern and leaves the default.
        var analytics = AnalyticsLog.Instance;
        if (analytics != null && launch.analyticsDelay is float delay) analytics.startDelay = delay;
        new GameObject("AnalyticsInit").AddComponent<AnalyticsInit>();
        new GameObject("ObjectPooler").AddComponent<ObjectPooler>();

        var screens = ScreenManager.Instance;
        screens.homeScreenId = ScreenIds.Menu;
        var gameScreen = screens.GetScreenById(ScreenIds.Game);
        var canvas = gameScreen.transform.parent;
        canvas.gameObject.GetOrAddComponent<CanvasExpand>();
        // With the game screen at index 2, the five screens take 3 to 7 and the tab bar 8.
        // Whatever stood at 3 before is pushed behind them, and so is still drawn on top.
        int at = gameScreen.transform.GetSiblingIndex() + 1;

        var menu = BuildMenu(canvas);
        // A game named at start is played instead of the tutorial; tests without the launch page drive the scene themselves.
        menu.startTutorialGame = launch.launchPage && !launch.startGame;
        var records = BuildRecords(canvas);
        var daily = DailyBuilder.BuildScreen(canvas, DailyScreenName);
        var activity = ActivityBuilder.Build(canvas);
        var jigsaw = JigsawBuilder.Build(canvas);
        foreach (var screen in new Screen[] { menu, records, daily, activity, jigsaw })
        {
            // The list makes the screen known to the manager. The launch page branch below also
            // walks it to hide the screens, so it must be filled first.
            screens.screens.Add(screen);
            screen.transform.SetSiblingIndex(at++);
        }
        // After the loop the index is one past the last screen, so the bar is drawn over the home
        // screens and under the popups. It is not a screen and stays out of the list.
        BuildTabbar(canvas).transform.SetSiblingIndex(at);

        BuildLoadingPopup();
        if (launch.launchPage)
        {
            BuildLaunchPage();
            // Under the launch page nothing needs drawing until the screens are set up.
            foreach (var screen in screens.screens) screen.CG.alpha = 0f;
        }

        // Its Start reads launch, so the settings are assigned here at once, before it can run.
        new GameObject("GameStarter").AddComponent<GameStarter>().launch = launch;
    }

    // ---- common pieces ----

    /// <summary>A home page of the tab bar: the backdrop's gradient, and a content panel in the safe area above the tab bar.</summary>
    public static T NewHomeScreen<T>(Transform canvas, string name, string id, out Transform content) where T : Screen, new()
    {
        // Both transitions are 0.2 fades. Callers put their widgets on the content panel, not on
        // the screen itself, or they would miss the safe area, the tab bar's room and the column.
        var screen = NewScreen<T>(canvas, name, id, Fade(0.2f), Fade(0.2f));
        // The home pages are whole pages: nothing of the board's world shows through them.
        Gradient(screen.transform);
        // Everything sits in a content panel inside the safe area, with the tab bar's room kept free.
        var safeArea = new GameObject("SafeArea", screen.transform).AddComponent<RectTransform>();
        safeArea.Stretch();
        safeArea.gameObject.AddComponent<SafeAreaAdjuster>().KeepAuthoredOffsets();
        var panel = new GameObject("Content", safeArea.transform).AddComponent<RectTransform>();
        // The panel's bottom edge is lifted by the bar's height, so an offset from the bottom
        // inside it counts from the bar's upper edge, not from the screen's.
        panel.Stretch(bottom: TabbarHeight);
        // Made for a portrait screen: in a landscape window it stands in a centred column over the page's background.
        panel.gameObject.AddComponent<ColumnFit>();
        content = panel.transform;
        return screen;
    }

    /// <summary>
    /// The backdrop's navy-to-indigo gradient as solid bands too fine to see, filling the parent. It takes no touches.
    /// </summary>
    internal static RectTransform Gradient(Transform parent)
    {
        var root = new GameObject("Gradient", parent).AddComponent<RectTransform>();
        root.Stretch();
        const int bands = 48;
        for (int i = 0; i < bands; i++)
        {
            // Samples the colour at the band's middle: 0.5 / 48, about 0.01, for the first and
            // about 0.99 for the last.
            float v = (i + 0.5f) / bands;
            var band = Picture(root.transform, "Band" + i, new Sprite { name = "band" }, Centre, Vector2.Zero, Vector2.Zero);
            // The blend is 85 percent smooth S-curve and 15 percent straight line, so the colour
            // still changes a little near both ends. The weights add up to 1, which keeps the
            // result between 0 and 1: v = 0.25 gives about 0.17 and v = 0.5 gives 0.5.
            band.color = Color.Lerp(Background, Indigo, v * v * (3 - 2 * v) * 0.85f + v * 0.15f);
            // Bands run from the top down and are anchored by fractions of the parent, so they
            // fill it at whatever height it has. Band 0 covers 47/48 to 1.
            band.rectTransform.anchorMin = new Vector2(0f, 1f - (i + 1) / (float)bands);
            band.rectTransform.anchorMax = new Vector2(1f, 1f - i / (float)bands);
            // A unit of overlap, so no seam shows between two bands.
            band.rectTransform.sizeDelta = new Vector2(0f, 1f);
            band.raycastTarget = false;
        }
        return root;
    }

    internal static Text Heading(Transform parent, string title, string subtitle)
    {
        var heading = Label(parent, "Title", title, 116, TextColor, bold: true);
        heading.rectTransform.Place(Top, new Vector2(0, -150), new Vector2(900, 150));
        heading.outlineColor = PanelColor;
        heading.outlineWidth = 0.05f;
        if (subtitle != null)
            Label(parent, "Subtitle", subtitle, 44, SecondaryText).rectTransform.Place(Top, new Vector2(0, -250), new Vector2(900, 70));
        return heading;
    }

    /// <summary>
    /// The two faces differ in colour alone, so swapping one for the other marks a choice without
    /// changing the card's shape.
    /// </summary>
    static Sprite Card(bool selected) => Styled(SpriteStyles.Panel, selected ? Indigo : CellColor, selected ? Accent : Rim, 0.12f);

    /// <summary>
    /// The selected flag picks the starting face and nothing more; later changes mean swapping the
    /// sprite. The card's own picture is the button's target graphic, which RuleSetCard relies on
    /// when it casts it to Image.
    /// </summary>
    static Button CardButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool selected)
    {
        var img = Picture(parent, name, Card(selected), anchor, position, size);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Feedback(button);
        img.gameObject.AddComponent<InteractableDim>();
        return button;
    }

    /// <summary>
    /// A wide button that also carries InteractableDim. The icon may be null, as for "New game",
    /// and a null anchor leaves the choice to WideButton. Callers find the child named "Label" when
    /// they need to change the text later.
    /// </summary>
    internal static Button Pill(Transform parent, string name, string text, string icon, Color face, Color textColor, Color iconColor,
        Vector2 position, Vector2 size, float fontSize, Vector2? anchor = null)
    {
        var button = WideButton(parent, name, text, icon, face, textColor, iconColor, position, size, fontSize, anchor);
        button.gameObject.AddComponent<InteractableDim>();
        return button;
    }

    // ---- home ----

    static MenuScreen BuildMenu(Transform canvas)
    {
        var menu = NewHomeScreen<MenuScreen>(canvas, MenuScreenName, ScreenIds.Menu, out var t);
        Heading(t, "Blockwise", "Fit the pieces. Clear the lines.");
        // The same faces CardButton starts with, so a card the menu repaints matches those it
        // leaves alone.
        menu.rowSprite = Card(false);
        menu.rowSelectedSprite = Card(true);
        menu.sizeSprite = Card(false);
        menu.sizeSelectedSprite = Card(true);

        // The rule sets, one card each; the spacing follows the screen's shape.
        var list = new GameObject("RuleSets", t).AddComponent<RectTransform>();
        // Room for four rule cards, the size row and four gaps: 600 + 110 + 72 = 782. The count is
        // written out here, so offering a fifth rule set means raising it by hand.
        list.Place(Top, new Vector2(0, -320), new Vector2(880, 4 * 150 + 110 + 4 * 18), new Vector2(0.5f, 1f));
        var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 18;
        column.childAlignment = TextAnchor.UpperCenter;
        // The column only places its children. With size control and expansion off, the cards keep
        // their 150 height and the size row its 110.
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        // Replaces the spacing by screen shape. The content is 846 high with gaps of 34 and 750
        // with gaps of 10; as it is aligned to the top, the extra height of the wider gaps goes
        // downwards.
        var support = list.gameObject.AddComponent<LayoutSupportDisplay>();
        support.layoutSupportType = LayoutSupportDisplay.LayoutSupportType.RowOrColumnGroup;
        support.layoutGroupLarge2Ratio = new LayoutSupportDisplay.RowOrColumnValue { spacing = 34, useDefaultValue = false };
        support.layoutGroupEqual2Ratio = new LayoutSupportDisplay.RowOrColumnValue { spacing = 28, useDefaultValue = false };
        support.layoutGroupTabletRatio = new LayoutSupportDisplay.RowOrColumnValue { spacing = 10, useDefaultValue = false };

        // The order of RuleSet.Offered is the order of the cards on the page and of the rows in
        // menu.ruleSets.
        foreach (var mode in RuleSet.Offered)
            menu.ruleSets.Add(RuleSetCard(list.transform, mode));

        // The board size of the square rule sets, last in the column.
        var sizes = new GameObject("BoardSize", list.transform).AddComponent<RectTransform>();
        // The column decides the position, so the zero offset has no effect and the size is what
        // counts.
        sizes.Place(Top, Vector2.Zero, new Vector2(880, 110));
        Label(sizes.transform, "Caption", "Board", 42, SecondaryText, align: TextAnchor.MiddleLeft)
            .rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(200, 100), new Vector2(0f, 0.5f));
        // Index 0 is 8 x 8 and index 1 is 9 x 9. GameStarter passes these indexes to SelectBoard,
        // so the order must not change.
        menu.boardButtons = new[]
        {
            SizeButton(sizes.transform, "Board8", "8 x 8", new Vector2(60, 0)),
            SizeButton(sizes.transform, "Board9", "9 x 9", new Vector2(340, 0)),
        };

        // Play, a new game, and the other ways in, above the tab bar.
        menu.playButton = Pill(t, PlayButtonName, MenuScreen.PlayText, SpriteStyles.Play, Accent, PanelColor, PanelColor, new Vector2(0, 400), new Vector2(660, 170), 70);
        // Kept apart from the button so the menu can change the wording on it.
        menu.playLabel = menu.playButton.transform.Find("Label").GetComponent<Text>();
        menu.playButton.gameObject.AddComponent<DefaultFocus>();
        menu.newGameBtn = Pill(t, NewGameButtonName, "New game", null, Rim, TextColor, TextColor, new Vector2(0, 240), new Vector2(460, 104), 46).gameObject;
        // This button and the two after it are 280 wide at x = -300, 0 and 300: gaps of 20, and
        // 880 in all, the width of the rule cards above.
        menu.levelButton = Pill(t, "LevelButton", "Levels", SpriteStyles.Block, CellColor, TextColor, Orange, new Vector2(-300, 90), new Vector2(280, 100), 40);
        DailyBuilder.AddDailyButton(Pill(t, "DailyButton", "Daily", SpriteStyles.Star, CellColor, TextColor, Accent, new Vector2(0, 90), new Vector2(280, 100), 40));
        menu.leaderboardButton = Pill(t, "LeaderboardButton", "Ranks", SpriteStyles.Crown, CellColor, TextColor, Accent, new Vector2(300, 90), new Vector2(280, 100), 40);
        return menu;
    }

    /// <summary>
    /// Builds one card and returns its changing parts together with the mode, so the menu can
    /// update the face, status and best score without searching the card. The classic card starts
    /// selected.
    /// </summary>
    static MenuScreen.RuleSetRow RuleSetCard(Transform list, GameMode mode)
    {
        var button = CardButton(list, "RuleSet_" + mode, Top, Vector2.Zero, new Vector2(880, 150), mode == GameMode.CLASSIC);
        var c = button.transform;
        // Modes without a case of their own, the classic one among them, get the orange block.
        var (icon, colour) = mode switch
        {
            GameMode.TIME => (SpriteStyles.Clock, SkyBlue),
            GameMode.BOMB => (SpriteStyles.Bomb, Vermillion),
            GameMode.HEXA => (SpriteStyles.HexBlock, BluishGreen),
            _ => (SpriteStyles.Block, Orange),
        };
        Picture(c, "Icon", Styled(icon, colour), new Vector2(0f, 0.5f), new Vector2(85, 0), new Vector2(88, 88)).raycastTarget = false;
        Label(c, "Name", RuleSet.Title(mode), 54, TextColor, bold: true, align: TextAnchor.MiddleLeft)
            .rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(160, 24), new Vector2(460, 70), new Vector2(0f, 0.5f));
        var status = Label(c, "Status", "New game", 34, SecondaryText, align: TextAnchor.MiddleLeft);
        status.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(160, -34), new Vector2(480, 50), new Vector2(0f, 0.5f));
        Label(c, "BestCaption", "Best", 32, SecondaryText, align: TextAnchor.MiddleRight)
            .rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40, 30), new Vector2(220, 46), new Vector2(1f, 0.5f));
        var best = Label(c, "Best", "0", 52, Accent, bold: true, align: TextAnchor.MiddleRight);
        best.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40, -22), new Vector2(260, 66), new Vector2(1f, 0.5f));
        // The cast holds because CardButton makes the card's Image the target graphic.
        return new MenuScreen.RuleSetRow { mode = mode, button = button, face = (Image)button.targetGraphic, status = status, best = best };
    }

    static Button SizeButton(Transform parent, string name, string text, Vector2 left)
    {
        // The given x is moved 200 to the left, so 60 and 340 become centres at -140 and 140. At
        // 250 wide the two buttons stand 30 apart. Both start unselected, and the menu marks the
        // chosen one.
        var button = CardButton(parent, name, new Vector2(0.5f, 0.5f), left - new Vector2(200, 0), new Vector2(250, 100), false);
        Label(button.transform, "Label", text, 44, TextColor, bold: true).rectTransform.Place(Centre, new Vector2(0, 2), new Vector2(240, 90));
        return button;
    }

    // ---- records ----

    static LeaderboardScreen BuildRecords(Transform canvas)
    {
        var screen = NewHomeScreen<LeaderboardScreen>(canvas, RecordsScreenName, ScreenIds.Records, out var t);
        // No subtitle: the page switch sits under the title.
        Heading(t, "Records", null);

        var page = Picture(t, "ScoreRoot", Styled(SpriteStyles.Panel, PanelColor, Rim), Top, new Vector2(0, -RecordsTop), new Vector2(880, RecordsHeight));
        // With the pivot on the top edge the panel hangs from RecordsTop and ends at 320 + 690 =
        // 1010. The history is given an offset of the panel's height plus 20, so it begins just
        // below.
        page.rectTransform.pivot = new Vector2(0.5f, 1f);
        page.raycastTarget = false;
        screen.scoreRoot = page.gameObject;
        var p = page.transform;
        Picture(p, "Crown", Styled(SpriteStyles.Crown, Accent), Top, new Vector2(0, -78), new Vector2(110, 91)).raycastTarget = false;
        // The order is tied to the score fields assigned after the loop: values[0] is today's and
        // values[4] the best. A row put in between needs that assignment changed as well.
        var rows = new (string name, bool best)[] { ("Today", false), ("This week", false), ("This month", false), ("This year", false), ("Best (9 x 9)", true) };
        var values = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows step down by 98 from -190 to -582. The last one's band is 110 high and so ends
            // at 637, inside the 690 of the panel.
            float y = -190 - i * 98;
            var (name, best) = rows[i];
            if (best)
                Picture(p, "BestBand", Styled(SpriteStyles.Panel, Indigo, Accent, 0.2f), Top, new Vector2(0, y), new Vector2(800, 110)).raycastTarget = false;
            Label(p, "RowName" + i, name, best ? 54 : 48, best ? Accent : SecondaryText, bold: best, align: TextAnchor.MiddleLeft)
                .rectTransform.Place(Top, new Vector2(-120, y), new Vector2(460, 100));
            values[i] = Label(p, "RowValue" + i, "0", best ? 60 : 54, best ? Accent : TextColor, bold: true, align: TextAnchor.MiddleRight);
            values[i].rectTransform.Place(Top, new Vector2(200, y), new Vector2(300, 100));
            // Draws a line under the first three rows, halfway to the next. The fourth gets none
            // because the highlighted band of the best row follows it.
            if (i < rows.Length - 2)
                Picture(p, "Rule" + i, new Sprite { name = "rule", color = Rim }, Top, new Vector2(0, y - 49), new Vector2(760, 3)).raycastTarget = false;
        }
        (screen.scoreToday, screen.scoreWeek, screen.scoreMonth, screen.scoreYear, screen.scoreBest) = (values[0], values[1], values[2], values[3], values[4]);
        // Under the records, on the records page: it shows and hides with them.
        ScoreHistoryBuilder.Build(page.transform, RecordsHeight + 20);

        // The rankings page comes with the online leaderboards; until then it stays hidden.
        var ranks = new GameObject("RankRoot", t).AddComponent<RectTransform>();
        ranks.Place(Top, new Vector2(0, -320), new Vector2(880, 860), new Vector2(0.5f, 1f));
        Label(ranks.transform, "Soon", "Online rankings\ncome soon.", 52, SecondaryText).rectTransform.Place(Centre, Vector2.Zero, new Vector2(800, 200));
        ranks.gameObject.SetActive(false);
        screen.rankRoot = ranks.gameObject;
        // These two objects carry no picture. They start in step with the pages: the first active
        // like the records, the second inactive like the rankings.
        screen.selectedTile = new GameObject("SelectedTile", t).AddComponent<RectTransform>().gameObject;
        screen.selectedTile2 = new GameObject("SelectedTile2", t).AddComponent<RectTransform>().gameObject;
        screen.selectedTile2.SetActive(false);

        var cont = Pill(t, ContinueButtonName, "Continue", SpriteStyles.Play, Accent, PanelColor, PanelColor, new Vector2(0, 150), new Vector2(660, 160), 58);
        screen.continueButton = cont.gameObject;
        screen.continueLabel = cont.transform.Find("Label").GetComponent<Text>();
        return screen;
    }

    // ---- tab bar ----

    static Tabbar BuildTabbar(Transform canvas)
    {
        // The root covers the whole canvas but has no picture of its own, so touches above the bar
        // still reach the screen behind it.
        var root = new GameObject(TabbarName, canvas).AddComponent<RectTransform>();
        root.Stretch();
        var safe = root.gameObject.AddComponent<SafeAreaAdjuster>();
        safe.KeepAuthoredOffsets();
        var bar = Picture(root.transform, "Bar", new Sprite { name = "tabbar", color = PanelColor }, Bottom, Vector2.Zero, Vector2.Zero);
        // Anchored to both lower corners with a width offset of 0, the bar follows the canvas
        // width; its height is the same TabbarHeight the home screens keep free.
        bar.rectTransform.anchorMin = Vector2.Zero;
        bar.rectTransform.anchorMax = new Vector2(1f, 0f);
        bar.rectTransform.pivot = new Vector2(0.5f, 0f);
        bar.rectTransform.sizeDelta = new Vector2(0, TabbarHeight);
        var rim = Picture(bar.transform, "Rim", new Sprite { name = "rule", color = Rim }, Top, Vector2.Zero, Vector2.Zero);
        rim.rectTransform.anchorMin = new Vector2(0f, 1f);
        rim.rectTransform.anchorMax = Vector2.One;
        rim.rectTransform.sizeDelta = new Vector2(0, 4);
        rim.raycastTarget = false;

        var tabbar = root.gameObject.AddComponent<Tabbar>();
        // The tab bar gets its own copy, so a change to its array cannot alter the shared static
        // one.
        tabbar.TabScreens = (string[])TabScreens.Clone();
        // Index 1 is the menu in TabScreens, matching the home screen id set in Build.
        tabbar.selectedIndex = 1;
        int n = TabScreens.Length;
        // Four arrays with one entry per tab, filled at the same index in the loop below.
        tabbar.hightlightBgs = new GameObject[n];
        tabbar.hightlightImages = new GameObject[n];
        tabbar.hightLightTitles = new GameObject[n];
        tabbar.plainImages = new GameObject[n];
        // The bar spans the window; its tabs keep to the portrait column in a landscape one.
        var tabs = new GameObject("Tabs", bar.transform).AddComponent<RectTransform>();
        tabs.Stretch();
        tabs.gameObject.AddComponent<ColumnFit>();
        for (int i = 0; i < n; i++)
        {
            var tab = new GameObject("Tab" + i, tabs.transform).AddComponent<RectTransform>();
            // Each tab takes an equal share of the column: with four tabs, tab 1 covers 0.25 to
            // 0.5. The cast matters, as whole-number division would give 0 for every left edge.
            tab.anchorMin = new Vector2(i / (float)n, 0f);
            tab.anchorMax = new Vector2((i + 1) / (float)n, 1f);
            tab.sizeDelta = Vector2.Zero;
            // A clear image makes the full area of the tab pressable, not just its icon.
            var hit = tab.gameObject.AddComponent<Image>();
            hit.sprite = new Sprite { name = "tab" };
            hit.color = Color.clear;
            var button = tab.gameObject.AddComponent<Button>();
            button.targetGraphic = hit;
            tab.gameObject.AddComponent<SoundButton>();
            // The click handler needs its own copy. A for loop has a single i that all the lambdas
            // would share, and after the loop each would pass 4.
            int index = i;
            button.onClick.AddListener(() => tabbar.OnTabbarClick(index));

            // The highlighted look is this card, the lit icon and the title; the plain look is one
            // dim icon. Both are built in place here, and Tabbar holds the objects to switch
            // between them.
            var bg = Picture(tab.transform, "HighlightBg", Styled(SpriteStyles.Panel, Indigo, Accent, 0.25f), Centre, new Vector2(0, 4), new Vector2(200, 156));
            bg.raycastTarget = false;
            tabbar.hightlightBgs[i] = bg.gameObject;
            var plain = Picture(tab.transform, "Icon", Styled(TabIcons[i], SecondaryText.WithAlpha(0.7f)), Centre, new Vector2(0, 4), new Vector2(78, 78));
            plain.raycastTarget = false;
            tabbar.plainImages[i] = plain.gameObject;
            // Sits 22 units higher than the plain icon to make room for the title, which belongs
            // to the highlighted look only.
            var lit = Picture(tab.transform, "HighlightIcon", Styled(TabIcons[i], Accent), Centre, new Vector2(0, 26), new Vector2(84, 84));
            lit.raycastTarget = false;
            tabbar.hightlightImages[i] = lit.gameObject;
            var title = Label(tab.transform, "Title", TabTitles[i], 34, Accent, bold: true);
            title.rectTransform.Place(Centre, new Vector2(0, -46), new Vector2(240, 50));
            tabbar.hightLightTitles[i] = title.gameObject;
        }
        return tabbar;
    }

    // ---- launch page and loading overlay: their own canvases, above everything ----

    internal static Transform OverlayCanvas(string name, int order)
    {
        // Makes a root object with its own canvas, outside the game canvas, so its sorting order
        // alone decides what it covers. Sizes inside are in units of a 1080 by 1920 page. The
        // launch page uses 100 and the loading overlay 90, so the launch page wins when both show.
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080, 1920);
        canvas.sortingOrder = order;
        go.AddComponent<CanvasExpand>();
        return go.transform;
    }

    static SceneLoadingPage BuildLaunchPage()
    {
        var canvas = OverlayCanvas("LaunchCanvas", 100);
        var root = new GameObject(LaunchPageName, canvas).AddComponent<RectTransform>();
        root.Stretch();
        // One alpha for the page as a whole, background and progress bar together.
        root.gameObject.AddComponent<CanvasGroup>();

        // The page covers everything and takes every touch; its background is the backdrop's navy-to-indigo gradient,
        // in bands too fine to see, so the page fades into the home screen without a seam.
        var bg = Picture(root.transform, "LaunchBg", new Sprite { name = "launchbg", color = Background }, Centre, Vector2.Zero, Vector2.Zero);
        // Stretching replaces the zero size passed above. The progress track is a sibling made
        // later, not a child, so it is drawn over this background and does not belong to launchBg.
        bg.rectTransform.Stretch();
        Gradient(bg.transform);
        var b = bg.transform;
        Picture(b, "Glow", Styled(SpriteStyles.Glow, Indigo.WithAlpha(0.7f)), Centre, new Vector2(0, 180), new Vector2(900, 760)).raycastTarget = false;
        const float cell = 150f;
        // Places in steps of 150 around a height of 200: three blocks in a row at 275 and one
        // under the middle at 125. Drawn at 95 percent, they leave gaps of 7.5.
        var cells = new[] { new Vector2(-1, 0.5f), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -0.5f) };
        for (int i = 0; i < cells.Length; i++)
            Picture(b, "Block" + i, Styled(SpriteStyles.Block, Orange), Centre, new Vector2(cells[i].X * cell, 200 + cells[i].Y * cell), new Vector2(cell * 0.95f, cell * 0.95f)).raycastTarget = false;
        var title = Label(b, "Title", "Blockwise", 150, TextColor, bold: true);
        title.rectTransform.Place(Centre, new Vector2(0, -130), new Vector2(1000, 190));
        title.outlineColor = PanelColor;
        title.outlineWidth = 0.05f;

        var track = Picture(root.transform, "ProgressTrack", new Sprite { name = "track", shape = SpriteShape.RoundedRect, color = CellColor, cornerRadius = 0.5f }, Bottom, new Vector2(0, 300), new Vector2(640, 36));
        track.raycastTarget = false;
        var fill = Picture(track.transform, "ProgressFill", new Sprite { name = "fill", shape = SpriteShape.RoundedRect, color = Accent, cornerRadius = 0.5f }, Centre, Vector2.Zero, Vector2.Zero);
        fill.rectTransform.Stretch();
        // fillAmount takes effect only on a filled image. The bar is stretched to the track's full
        // size and uncovered horizontally from 0, so progress never resizes it.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        Label(root.transform, "Loading", "Loading…", 42, SecondaryText).rectTransform.Place(Bottom, new Vector2(0, 370), new Vector2(600, 70));

        var page = root.gameObject.AddComponent<SceneLoadingPage>();
        page.launchBg = bg.gameObject;
        page.loadingProgress = fill;
        return page;
    }

    static LoadingPopup BuildLoadingPopup()
    {
        var canvas = OverlayCanvas("LoadingCanvas", 90);
        var root = new GameObject(LoadingPopupName, canvas).AddComponent<RectTransform>();
        root.Stretch();
        var popup = root.gameObject.AddComponent<LoadingPopup>();

        // Everything visible hangs under this child. It is the part switched off below, so the
        // root with the LoadingPopup component stays active and can switch it on again.
        var ui = new GameObject("UIRoot", root.transform).AddComponent<RectTransform>();
        ui.Stretch();
        // Unlike the decorations, the dim keeps its raycastTarget, so while the overlay is up
        // presses do not reach the screens below.
        var dim = Picture(ui.transform, "Dim", new Sprite { name = "dim" }, Centre, Vector2.Zero, Vector2.Zero);
        dim.rectTransform.Stretch();
        dim.color = Shade.WithAlpha(0.7f);
        var panel = Picture(ui.transform, "Panel", Styled(SpriteStyles.Panel, PanelColor, Rim), Centre, Vector2.Zero, new Vector2(560, 380));
        var spinner = new GameObject("Spinner", panel.transform).AddComponent<RectTransform>();
        spinner.Place(Top, new Vector2(0, -120), new Vector2(120, 120));
        // Eight dots, 45 degrees apart on a circle of radius 46, starting at the right.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dot = Picture(spinner.transform, "Dot" + i, new Sprite { name = "dot", shape = SpriteShape.Circle, color = Accent }, Centre,
                new Vector2(MathF.Cos(a) * 46, MathF.Sin(a) * 46), new Vector2(22, 22));
            // Opacity climbs from 0.25 at dot 0 to 1 at dot 7, with dot 3 at about 0.57. The
            // uneven ring is what makes a turn of the spinner visible.
            dot.color = Color.white.WithAlpha(0.25f + 0.75f * i / 7f);
            dot.raycastTarget = false;
        }
        var label = Label(panel.transform, "NormalLoading", "Loading…", 48, TextColor, bold: true);
        label.rectTransform.Place(Top, new Vector2(0, -250), new Vector2(500, 70));
        var ad = Label(panel.transform, "AdLoading", "An ad is on its way", 34, SecondaryText);
        ad.rectTransform.Place(Top, new Vector2(0, -315), new Vector2(520, 50));

        popup.uiRoot = ui.gameObject;
        popup.adloadRoot = ad.gameObject;
        popup.normalLoadingLb = label.gameObject;
        popup.spinner = spinner;
        ui.gameObject.SetActive(false);
        return popup;
    }
}

/// <summary>
/// Starts the app once every component has started (it is created last): the launch page and then the
/// home screen, or, for tests and tools, straight into a game.
/// </summary>
public class GameStarter : MonoHandler
{
    /// <summary>
    /// Never null by default, so Start can read it even if nobody assigned settings.
    /// </summary>
    public GameLaunch launch = new();

    /// <summary>
    /// Kept from Start so that the later handlers unsubscribe from the same manager they subscribed
    /// to.
    /// </summary>
    ScreenManager screens;

    /// <summary>
    /// With the launch page, the game or tab named at start has to wait until home is shown, so the
    /// work passes to PlayWhenHome. Without it, the screens are set up at once and a game opens
    /// directly, if one was asked for.
    /// </summary>
    public override void Start()
    {
        screens = ScreenManager.Instance;
        if (launch.launchPage)
        {
            // A game named at start begins the moment home comes up, as if its play button were pressed
            // there: nothing meant for the home screen (the privacy notice) opens over the board.
            if ((launch.startGame || launch.tab != null) && screens != null) screens.OnShowingScreen += PlayWhenHome;
            // The handler is attached before this point, so a home screen shown during the start
            // is not missed. If there is no page, the screens are set up directly.
            var page = SceneLoadingPage.Instance;
            if (page != null) page.StartGame();
            else screens?.SceneInit();
            return;
        }
        screens?.SceneInit();
        if (!launch.startGame) return;
        // The first match wins: the daily puzzle, then a numbered level, then an endless game with
        // the chosen mode and board. PlayWhenHome keeps the same order.
        if (launch.daily)
        {
            GameManager.Instance?.PlayDailyLevel();
            return;
        }
        // Levels count from 1 here; 0 or less means none was named.
        if (launch.level > 0)
        {
            PlayLevel();
            return;
        }
        screens?.Show(ScreenIds.Game);
        GameManager.Instance?.PlayEndless(launch.mode, launch.board);
    }

    /// <summary>
    /// GameManager.PlayLevel takes no number, so the level is first written to the progress it
    /// belongs to. Without a level manager nothing starts.
    /// </summary>
    void PlayLevel()
    {
        var levels = Ormond.Level.LevelGameManager.Instance;
        if (levels == null) return;
        levels.Progress.CurrentLevel = launch.level;
        GameManager.Instance?.PlayLevel();
    }

    /// <summary>
    /// Removing a handler that was never attached, or was already removed, does nothing in C#, so
    /// one line covers every case, including an app closed before home came up.
    /// </summary>
    public override void OnDestroy()
    {
        if (screens != null) screens.OnShowingScreen -= PlayWhenHome;
    }

    void PlayWhenHome(string screenId)
    {
        // Other screens may show first; the handler ignores them and stays attached.
        if (screenId != ScreenIds.Menu) return;
        // Detached before anything else happens, so coming back to home later, after the game for
        // example, does not start it again.
        screens.OnShowingScreen -= PlayWhenHome;
        // The tab first: a game named as well is played over it, and leaving that game comes back to it.
        var tabs = Tabbar.Instance;
        // The named tab must be one of the bar's TabScreens, since IndexOf gives -1 for an unknown
        // name.
        if (launch.tab != null && tabs != null) tabs.SwitchScreen(Array.IndexOf(tabs.TabScreens, launch.tab));
        if (!launch.startGame) return;
        // Goes through the menu's own handler, as a press on its button would. If the menu is not
        // found, the checks below go on instead.
        if (launch.daily && screens.GetScreenById(ScreenIds.Menu) is MenuScreen home)
        {
            home.OnEventPlayDaily();
            return;
        }
        if (launch.level > 0)
        {
            PlayLevel();
            return;
        }
        if (screens.GetScreenById(ScreenIds.Menu) is not MenuScreen menu) return;
        // The rule set is chosen before the board size, and both before play, because OnEventPlay
        // gets no arguments and has to find the choices already made.
        menu.SelectRuleSet(launch.mode);
        // The size applies to square rule sets only. The index follows boardButtons: 0 for 8 x 8,
        // and 1 for every other board value.
        if (RuleSet.IsSquare(launch.mode)) menu.SelectBoard(launch.board == BoardType.Classic_8x8 ? 0 : 1);
        menu.OnEventPlay();
    }
}
