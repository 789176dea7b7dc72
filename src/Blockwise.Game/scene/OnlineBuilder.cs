/*
 * Adds the online features to a scene whose menu, game-over popup and records screen already
 * exist. Build fills the avatar cache first, because the nickname popup and each list row take a
 * picture from it while they are built; then it registers two popups with PopupManager, equips two
 * existing buttons and rebuilds the rankings page. MainList serves both the leaderboard popup and
 * that page, while SecondList serves the popup alone; both stand on ListFrame for the scrolling
 * area and on Row for the look of a row. Each list carries its template rows under a switched-off
 * parent and hands them, with the scroll content, to the manager component on its root.
 */
using Pexar.Scripts.GameGUI;
using Pexar.Server.Network;
using Pexar.Server.Network.Leadboard;
using PopUpFrameWork;
using ScreenFrameWork;
using static Palette;
using static UIBuild;

/// <summary>
/// The online side: the hub's companions (the device login, the avatar set), the nickname and leaderboard
/// popups, the leaderboard button logic on the home screen's Ranks button and the game-over popup's
/// button, and the rankings page of the records screen.
/// </summary>
public static class OnlineBuilder
{
    public const string NamePopupName = "NameInputPopup", LeaderboardPopupName = "LeaderboardPopup";
    /// <summary>
    /// The height of a row, and also of the strip under the main list that holds the player's own
    /// rank or the login button, so changing it changes the room left for the list.
    /// </summary>
    public const float RowHeight = 112f;

    /// <summary>The avatars' colours, in the avatars' order.</summary>
    static Color[] AvatarColors => new[]
    {
        Orange, Vermillion, ReddishPurple, SkyBlue, BluishGreen, Yellow, Blue, Accent,
    };

    /// <summary>
    /// Call it once, after the game-over popup is registered with the manager, since the canvas is
    /// taken from that popup's parent. The records screen must still have its old selection tiles,
    /// which are replaced here.
    /// </summary>
    public static void Build(Scene scene, MenuScreen menu, GameOverPopup gameOver, LeaderboardScreen records)
    {
        new GameObject("DeviceLoginManager").AddComponent<DeviceLoginManager>();
        var cache = new GameObject("AvatarIconCache").AddComponent<AvatarIconCache>();
        // Styles and colours are paired by index. There are eight colours, so a ninth style would
        // run past the end of the array and throw; add a colour with each new style.
        for (int i = 0; i < AvatarIconCache.Styles.Count; i++)
        {
            var sprite = Styled(AvatarIconCache.Styles[i], AvatarColors[i]);
            sprite.name = "avatar" + i;
            // Added in the order of the styles, so avatar i sits at index i of the list.
            cache.sprites.Add(sprite);
        }

        var popups = PopupManager.instance;
        var canvas = popups.GetPopupById(PopupIds.GameOver).transform.parent;
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.Leaderboard, popup = BuildLeaderboard(canvas, cache) });
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.NicknameInput, popup = BuildNameInput(canvas, cache) });

        // The whole chain is skipped when there is no such button, so a menu or popup without one
        // is allowed.
        menu.leaderboardButton?.gameObject.AddComponent<LeaderboardButton>();
        gameOver.leaderboardButton?.gameObject.AddComponent<LeaderboardButton>();
        BuildRankings(records, cache);
    }

    // ---- the nickname popup ----

    static NameInputPopup BuildNameInput(Transform canvas, AvatarIconCache cache)
    {
        var (popup, panel) = NewPopup<NameInputPopup>(canvas, NamePopupName, new Vector2(860, 1120));
        var p = panel.transform;
        // The popup gets the same cache as the rows, so one avatar index stands for the same
        // picture in both.
        popup.spriteCache = cache;
        Label(p, "Title", "Your nickname", 84, TextColor, bold: true).rectTransform.Place(Top, new Vector2(0, -115), new Vector2(700, 120));
        popup.closeButton = IconButton(p, "CloseButton", SpriteStyles.Close, Rim, SecondaryText, TopRight, new Vector2(-75, -75), 96);

        // Added before the avatar, so it is drawn behind it; at 420 against 300 it shows 60 units
        // on each side.
        Picture(p, "AvatarGlow", Styled(SpriteStyles.Glow, Accent.WithAlpha(0.25f)), Top, new Vector2(0, -400), new Vector2(420, 420)).raycastTarget = false;
        // Starts with the first picture, so the cache must already hold at least one sprite.
        popup.avatar = Picture(p, "Avatar", cache.Get(0), Top, new Vector2(0, -400), new Vector2(300, 300));
        popup.avatar.raycastTarget = false;
        // The switchers' inner edges lie 220 from the middle and the avatar's edge 150, which
        // leaves 70 units on each side.
        popup.leftSwitcher = Switcher(p, "LeftSwitcher", "<", new Vector2(-280, -400));
        popup.rightSwitcher = Switcher(p, "RightSwitcher", ">", new Vector2(280, -400));

        var field = Picture(p, "NameField", Styled(SpriteStyles.Panel, CellColor, Rim, 0.2f), Top, new Vector2(0, -660), new Vector2(700, 130));
        var text = Label(field.transform, "Text", "", 60, TextColor, bold: true);
        text.rectTransform.Stretch(30, 6, 30, 6);
        // The input field sits on the frame and not on the text, so a press anywhere in the 700 x
        // 130 box starts typing, even while the text is empty.
        popup.inputField = field.gameObject.AddComponent<InputField>();
        popup.inputField.textComponent = text;
        // Stops typing at 40 characters; no other rule for a nickname is applied at this point.
        popup.inputField.characterLimit = 40;
        popup.tipText = Label(p, "Tip", NameInputPopup.Hint, 38, SecondaryText);
        popup.tipText.rectTransform.Place(Top, new Vector2(0, -770), new Vector2(760, 70));
        // The same colour the tip label was made with, so the popup has the normal colour at hand
        // if it changes the tip.
        popup.tipColor = SecondaryText;

        popup.submitButton = WideButton(p, "SubmitButton", "Save", null, Accent, PanelColor, PanelColor, new Vector2(0, 110), new Vector2(560, 150), 62);
        // Uses the same position and size figures as the Save button, so change both together.
        // Being added later, it is drawn over the button, and it starts hidden.
        var loading = Picture(p, "Saving", Styled(SpriteStyles.Panel, PanelColor, Rim), Bottom, new Vector2(0, 110), new Vector2(560, 150));
        Label(loading.transform, "Label", "Saving\u2026", 58, TextColor, bold: true).rectTransform.Stretch();
        popup.loadingUI = loading.gameObject;
        loading.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Makes a square button with one sign on it and returns it without a listener; the caller
    /// stores it in the popup.
    /// </summary>
    static Button Switcher(Transform parent, string name, string glyph, Vector2 position)
    {
        var img = Picture(parent, name, Styled(SpriteStyles.Button, Rim), Top, position, new Vector2(120, 120));
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Feedback(button);
        Label(img.transform, "Glyph", glyph, 70, Accent, bold: true).rectTransform.Place(Centre, new Vector2(0, 4), new Vector2(110, 110));
        return button;
    }

    // ---- the leaderboard popup ----

    static LeaderBoardPopup BuildLeaderboard(Transform canvas, AvatarIconCache cache)
    {
        var (popup, panel) = NewPopup<LeaderBoardPopup>(canvas, LeaderboardPopupName, new Vector2(940, 1640));
        var p = panel.transform;
        Picture(p, "Crown", Styled(SpriteStyles.Crown, Accent), Top, new Vector2(-275, -112), new Vector2(84, 70)).raycastTarget = false;
        Label(p, "Title", "Leaderboard", 84, TextColor, bold: true).rectTransform.Place(Top, new Vector2(45, -115), new Vector2(560, 120));
        popup.closeButton = IconButton(p, "CloseButton", SpriteStyles.Close, Rim, SecondaryText, TopRight, new Vector2(-75, -75), 96);
        (popup.mainTab, popup.mainTabHighlight) = Tab(p, "MainTab", "Classic 9 x 9", new Vector2(-215, -245));
        (popup.secondTab, popup.secondTabHighlight) = Tab(p, "SecondTab", "Time 8 x 8", new Vector2(215, -245));

        // The list's pivot is at its top, so -320 is its upper edge. It ends at 1570 of the
        // panel's 1640, and the tabs above end at 293.
        var main = MainList(p, "MainList", new Vector2(0, -320), new Vector2(860, 1250), cache);
        // MainList leaves its login button without an action, because each user needs another one:
        // here the popup's Login, on the records page the nickname popup.
        main.loginButton.onClick.AddListener(popup.Login);
        popup.mainList = main.gameObject;
        popup.secondList = SecondList(p, "SecondList", new Vector2(0, -320), new Vector2(860, 1250), cache).gameObject;
        // Both lists fill the same area, so only one may be active; the main list is the one left
        // on.
        popup.secondList.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Draws a tab twice: a plain face that carries the button, and over it an accent face of the
    /// same size with its own label. Selecting is then just switching the returned object on or
    /// off. It is not hidden here, so a tab that starts unselected must be switched off by the
    /// caller.
    /// </summary>
    static (Button, GameObject) Tab(Transform parent, string name, string text, Vector2 position)
    {
        var face = Picture(parent, name, Styled(SpriteStyles.Button, CellColor), Top, position, new Vector2(410, 96));
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        Feedback(button);
        Label(face.transform, "Label", text, 44, SecondaryText, bold: true).rectTransform.Place(Centre, new Vector2(0, 3), new Vector2(400, 90));
        var on = Picture(face.transform, "Selected", Styled(SpriteStyles.Button, Accent), Centre, Vector2.Zero, new Vector2(410, 96));
        // Lets presses through to the plain face below, where the button is.
        on.raycastTarget = false;
        Label(on.transform, "Label", text, 44, PanelColor, bold: true).rectTransform.Place(Centre, new Vector2(0, 3), new Vector2(400, 90));
        return (button, on.gameObject);
    }

    /// <summary>A list's frame: a scrolling column of rows under a top-anchored area, with its loading text.</summary>
    static (RectTransform root, Transform content, Text loading, Image background) ListFrame(Transform parent, string name, Vector2 position, Vector2 size, float listHeight)
    {
        var root = new GameObject(name, parent).AddComponent<RectTransform>();
        // With the pivot at the top middle, the position gives the upper edge, and the height
        // extends downwards from there.
        root.Place(Top, position, size, new Vector2(0.5f, 1f));
        var background = Picture(root.transform, "Background", Styled(SpriteStyles.Panel, Background, Rim, 0.06f), Top, Vector2.Zero, new Vector2(size.X, listHeight));
        background.rectTransform.pivot = new Vector2(0.5f, 1f);
        // Starts switched off; the picture is returned so that the list's manager can hold it.
        background.enabled = false;
        background.raycastTarget = false;
        var view = new GameObject("Viewport", root.transform).AddComponent<RectTransform>();
        // Inset by 14 on all four sides, hence the 28 taken off both width and height: a list 860
        // wide gets a view of 832.
        view.Place(Top, new Vector2(0, -14), new Vector2(size.X - 28, listHeight - 28), new Vector2(0.5f, 1f));
        // Cuts off the rows that are scrolled beyond the view.
        view.gameObject.AddComponent<RectMask>();
        // The rows' faces, frames and medals take no touches, so this clear picture is what a drag
        // lands on; without it the list would be hard to scroll.
        var hit = view.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var content = new GameObject("Content", view.transform).AddComponent<RectTransform>();
        // The height starts at 0 and is set by the size fitter from the rows: ten rows give 10 x
        // 112 + 9 x 12 = 1228. The pivot at the top makes the column grow downwards, so the first
        // row stays in place.
        content.Place(Top, Vector2.Zero, new Vector2(size.X - 28, 0), new Vector2(0.5f, 1f));
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 12;
        column.childAlignment = TextAnchor.UpperCenter;
        // The layout only positions the rows. They keep the width and height set in Row, since it
        // neither controls nor stretches them.
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        // Hung on the root and not on the content, so it does not scroll and the layout does not
        // count it as a row.
        var loading = Label(root.transform, "LoadingText", "Loading\u2026", 54, SecondaryText);
        loading.rectTransform.Place(Top, new Vector2(0, -listHeight / 2), new Vector2(size.X - 60, 200));
        return (root, content.transform, loading, background);
    }

    /// <summary>
    /// Builds a list with a strip below it for the player's own rank. The login button comes back
    /// without an action, so the caller must add one.
    /// </summary>
    static LeadboardNoFriendManager MainList(Transform parent, string name, Vector2 position, Vector2 size, AvatarIconCache cache)
    {
        // For a height of 1250 the list gets 1098. The rank row below it is 112 high and stands 10
        // above the bottom edge, which leaves 30 between the two.
        float listHeight = size.Y - RowHeight - 40;
        var (root, content, loading, background) = ListFrame(parent, name, position, size, listHeight);
        var templates = new GameObject("Templates", root.transform).AddComponent<RectTransform>();
        var manager = root.gameObject.AddComponent<LeadboardNoFriendManager>();
        manager.scrollviewContent = content;
        manager.loadingText = loading.gameObject;
        manager.background = background;
        float width = size.X - 60;
        manager.playerRowTemplate = MainRow(templates.transform, "PlayerRow", width, self: false, cache);
        manager.playerSelfRowTemplate = MainRow(templates.transform, "PlayerSelfRow", width, self: true, cache);
        // Switching off the parent hides the templates while the rows themselves stay active, so a
        // copy placed under the content shows at once.
        templates.gameObject.SetActive(false);

        // Below the list: the player's own rank once there is a nickname; until then the way to choose one.
        manager.playerRankObj = MainRow(root.transform, "PlayerRank", width + 20, self: true, cache);
        // Row has put it at the top like any other row; this moves it to the bottom edge. It has
        // to come after MainRow, or Row would overwrite it.
        manager.playerRankObj.GetComponent<RectTransform>().Place(Bottom, new Vector2(0, 10), new Vector2(width + 20, RowHeight), new Vector2(0.5f, 0f));
        manager.playerRankObj.gameObject.SetActive(false);
        manager.loginButton = WideButton(root.transform, "LoginButton", "Choose your nickname", SpriteStyles.Star, Accent, PanelColor, PanelColor,
            new Vector2(0, 10), new Vector2(width, RowHeight), 50);
        return manager;
    }

    /// <summary>
    /// Like MainList but with no strip below and no row of the player's own, so the scrolling area
    /// takes the full height.
    /// </summary>
    static LeadboardLevelManager SecondList(Transform parent, string name, Vector2 position, Vector2 size, AvatarIconCache cache)
    {
        var (root, content, loading, background) = ListFrame(parent, name, position, size, size.Y);
        var templates = new GameObject("Templates", root.transform).AddComponent<RectTransform>();
        var manager = root.gameObject.AddComponent<LeadboardLevelManager>();
        manager.scrollviewContent = content;
        // This manager takes the Text itself, whereas the main list's manager takes its object.
        manager.loadingText = loading;
        manager.background = background;
        var row = new GameObject("PlayerRow", templates.transform).AddComponent<RectTransform>();
        var level = Row<LeadboardLevelObject>(row, size.X - 60, self: false, cache);
        // The level uses the same right-hand label that the main rows use for the score.
        level.level = RowScore(row.transform, size.X - 60);
        manager.playerRowTemplate = level;
        templates.gameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Creates the object, lets Row dress it and then adds the score at the right. With self set,
    /// the row gets the accent look that marks the player's own entry.
    /// </summary>
    static LeadboardNoFriendObject MainRow(Transform parent, string name, float width, bool self, AvatarIconCache cache)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        var row = Row<LeadboardNoFriendObject>(rt, width, self, cache);
        row.score = RowScore(rt.transform, width);
        return row;
    }

    /// <summary>A row: its picture frame first (hidden until the row has its record), then medals, rank and name.</summary>
    static T Row<T>(RectTransform rt, float width, bool self, AvatarIconCache cache) where T : LeaderboardRow, new()
    {
        // This position is only a start: inside a list the column layout moves the row, while the
        // size set here is kept.
        rt.Place(Top, Vector2.Zero, new Vector2(width, RowHeight));
        // The face is on the row's own object, so it is drawn behind all the children added below.
        var face = rt.gameObject.AddComponent<Image>();
        face.sprite = Styled(SpriteStyles.Panel, self ? Indigo : CellColor, self ? Accent : Rim, 0.2f);
        face.raycastTarget = false;
        var row = rt.gameObject.AddComponent<T>();
        row.iconCache = cache;
        var left = new Vector2(0f, 0.5f);
        // Centred at 190 and 92 wide, the frame spans 144 to 236, between the rank, which ends at
        // 140, and the name, which starts at 255.
        var frame = Picture(rt.transform, "PictureFrame", Styled(SpriteStyles.Button, self ? Accent : Rim), left, new Vector2(190, 0), new Vector2(92, 92));
        frame.raycastTarget = false;
        row.icon = Picture(frame.transform, "Icon", cache.Get(0), Centre, Vector2.Zero, new Vector2(84, 84));
        row.icon.raycastTarget = false;
        // Hides the avatar too, since the icon is a child of the frame.
        frame.gameObject.SetActive(false);

        // The three medals and the rank text share the spot at x 75. The medals start hidden and
        // the text empty, so a fresh row shows no rank.
        row.rankIcon1 = Medal(rt.transform, "1", Accent);
        row.rankIcon2 = Medal(rt.transform, "2", Silver);
        row.rankIcon3 = Medal(rt.transform, "3", Bronze);
        row.rank = Label(rt.transform, "Rank", "", 46, self ? Accent : SecondaryText, bold: true);
        row.rank.rectTransform.Place(left, new Vector2(75, 0), new Vector2(130, 90));
        row.rank.bestFit = true;
        row.playerName = Label(rt.transform, "Name", "", 46, self ? Accent : TextColor, bold: self, align: TextAnchor.MiddleLeft);
        // The name takes what the fixed parts leave: in a row 800 wide, 800 - 255 - 230 = 315
        // units. Best fit shrinks a longer name into that space.
        row.playerName.rectTransform.Place(left, new Vector2(255, 0), new Vector2(width - 255 - 230, 90), new Vector2(0f, 0.5f));
        row.playerName.bestFit = true;
        return row;
    }

    /// <summary>
    /// The pivot is at the right middle, so the number ends 30 inside the row's edge whatever its
    /// length or the row's width.
    /// </summary>
    static Text RowScore(Transform row, float width)
    {
        var score = Label(row, "Score", "0", 50, Accent, bold: true, align: TextAnchor.MiddleRight);
        score.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(210, 90), new Vector2(1f, 0.5f));
        score.bestFit = true;
        return score;
    }

    /// <summary>
    /// The place is passed as text because it serves twice, in the object's name and as the figure
    /// on the medal.
    /// </summary>
    static GameObject Medal(Transform row, string place, Color colour)
    {
        var medal = Picture(row, "Medal" + place, Styled(SpriteStyles.Button, colour, colour.WithAlpha(0.6f)), new Vector2(0f, 0.5f), new Vector2(75, 0), new Vector2(76, 76));
        medal.raycastTarget = false;
        Label(medal.transform, "Place", place, 46, PanelColor, bold: true).rectTransform.Place(Centre, new Vector2(0, 3), new Vector2(70, 70));
        medal.gameObject.SetActive(false);
        return medal.gameObject;
    }

    // ---- the rankings page of the records screen ----

    static void BuildRankings(LeaderboardScreen records, AvatarIconCache cache)
    {
        var page = records.rankRoot.transform;
        // Clears the old page before the new list is added. Going from the last child to the first
        // visits each one even if a removal shifts the later indexes.
        for (int i = page.childCount - 1; i >= 0; i--) GameObject.Destroy(page.GetChild(i).gameObject);
        // The size delta is the real size only while the page's anchors lie together; on a
        // stretched page it would be a difference from the parent's size.
        var size = page.GetComponent<RectTransform>().sizeDelta;
        var main = MainList(page, "Rankings", Vector2.Zero, size, cache);
        // The manager is looked up at the press and not now, and a press with no manager does
        // nothing.
        main.loginButton.onClick.AddListener(() => PopupManager.instance?.Show(PopupIds.NicknameInput));

        // The two pages' switch, under the heading.
        var screen = records.transform.Find("SafeArea/Content");
        // The tabs are hung on the object found at SafeArea/Content, so that path must match the
        // names in the records screen's tree.
        var (recordsTab, recordsOn) = Tab(screen, "RecordsTab", "My records", new Vector2(-215, -262));
        var (ranksTab, ranksOn) = Tab(screen, "RankingsTab", "Rankings", new Vector2(215, -262));
        recordsTab.onClick.AddListener(records.OnSwitchLeft);
        ranksTab.onClick.AddListener(records.OnSwitchRight);
        // The old tiles must be destroyed before the fields are reassigned; the other way round,
        // the calls would remove the new highlights and leave the old tiles on the screen.
        GameObject.Destroy(records.selectedTile);
        GameObject.Destroy(records.selectedTile2);
        records.selectedTile = recordsOn;
        records.selectedTile2 = ranksOn;
        // The records tab's highlight is left on, so the screen starts with My records marked as
        // selected.
        records.selectedTile2.SetActive(false);
    }
}
