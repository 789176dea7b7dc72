/*
 * Builds the settings, rate, privacy and game-over dialogs as object trees and hands the first
 * three to PopupManager, where they are looked up by popup id. Build relies on a game-over popup
 * that is already registered, because it takes the canvas from that popup's parent; BuildGameOver
 * only returns its popup and leaves the registering to its caller. The builders share one pattern:
 * NewPopup gives a popup component and a panel, the controls are hung on the panel, and the ones
 * the popup works with are stored in its fields. No state is kept here between calls, so
 * everything built lives on in the scene and in the manager's list.
 */
using PopUpFrameWork;
using static UIBuild;
using static Palette;

/// <summary>
/// The dialogs around a game: game over, settings, rate and the privacy notice, with the rate prompt and the
/// component that shows the notice at the first start. Addresses and identifiers are the scene's settings.
/// </summary>
public static class MenuPopupsBuilder
{
    public const string StorePageAddress = "https://www.example.com/blockwise/store/";
    /// <summary>
    /// Goes into packageId of both the game-over popup and the rate popup, so the two cannot drift
    /// apart.
    /// </summary>
    public const string PackageId = "games.blockwise.app";
    /// <summary>
    /// Used by the link in the settings and by the privacy popup, so a change here reaches both.
    /// </summary>
    public const string PrivacyAddress = "https://www.example.com/blockwise/privacy";

    public const string SettingPopupName = "SettingPopup";
    /// <summary>
    /// Names the one settings row that is run by its own component and not through fields of
    /// SettingPopup.
    /// </summary>
    public const string ShapesRowName = "ShapesRow";
    public const string RatePopupName = "RatePopup";
    public const string PrivacyPopupName = "PrivacyPopup";

    /// <summary>The settings, rate and privacy popups next to the game-over popup, the rate prompt and the privacy gate.</summary>
    public static void Build(GameManager game)
    {
        // An address already set on the game wins; the constant only fills in a null or empty one.
        if (string.IsNullOrEmpty(game.rateURL)) game.rateURL = StorePageAddress;
        var popups = PopupManager.instance;
        // The manager and its game-over entry must exist by now, since both are used without a
        // null check. The new popups become siblings of the game-over popup on the same canvas.
        var canvas = popups.GetPopupById(PopupIds.GameOver).transform.parent;
        // Build does not look for an entry with the same id, so a second call would build and add
        // the three popups again.
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.SettingOut, popup = BuildSettings(canvas) });
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.Rate, popup = BuildRate(canvas) });
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.Privacy, popup = BuildPrivacy(canvas) });
        // These two components come after the popups, so the rate and privacy entries are already
        // in the list if either component asks for them as soon as it starts.
        new GameObject("RatePrompt").AddComponent<RatePrompt>();
        new GameObject("PrivacyGate").AddComponent<PrivacyGate>();
    }

    /// <summary>Opens a popup with sample content, for looking at it (the desktop's look-check option).</summary>
    public static void Preview(string id)
    {
        var popups = PopupManager.instance;
        // Without a manager there is nothing to show, and the call ends quietly.
        if (popups == null) return;
        // Only the game-over popup is given data here; the others are shown by id alone.
        if (id == PopupIds.GameOver)
        {
            var game = GameManager.Instance;
            // With no game both numbers fall back to 0.
            int score = game?.currentScore ?? 0, best = game?.bestScore ?? 0;
            // The array's order matters: score first, best second. The best is raised to the score
            // when it lags behind, so a score of 500 with a stored best of 300 is shown as 500 and
            // 500.
            popups.Show(id, new object[] { score, Math.Max(score, best) });
        }
        else popups.Show(id);
    }

    // ---- game over ----

    public static GameOverPopup BuildGameOver(Transform canvas, string name)
    {
        var (popup, panel) = NewPopup<GameOverPopup>(canvas, name, new Vector2(860, 1220));
        // Back does not close this popup, and it gets no close button either, so the player leaves
        // it through the buttons below.
        popup.canAndroidBackClosePopup = false;
        popup.packageId = PackageId;
        popup.levelsAvailable = true;
        var p = panel.transform;
        Title(p, "Game over");
        Label(p, "ScoreCaption", "Score", 48, SecondaryText).rectTransform.Place(Top, new Vector2(0, -260), new Vector2(600, 70));
        popup.scoreText = Label(p, "ScoreValue", "0", 150, TextColor, bold: true);
        popup.scoreText.rectTransform.Place(Top, new Vector2(0, -390), new Vector2(760, 180));
        // The box stays 760 x 180, and best fit shrinks a long score to stay inside it.
        popup.scoreText.bestFit = true;
        // The crown and its word sit centred over the best score, whatever its length.
        Picture(p, "Crown", Styled(SpriteStyles.Crown, Accent), Top, new Vector2(-62, -545), new Vector2(66, 54)).raycastTarget = false;
        // The pivot is at the left middle, so the word starts at x -16 and grows to the right. The
        // crown, 66 wide around -62, ends at -29, which leaves a gap of 13.
        Label(p, "BestCaption", "Best", 46, Accent, bold: true, align: TextAnchor.MiddleLeft)
            .rectTransform.Place(Top, new Vector2(-16, -545), new Vector2(160, 64), new Vector2(0f, 0.5f));
        popup.bestScoreText = Label(p, "BestValue", "0", 64, Accent, bold: true);
        popup.bestScoreText.rectTransform.Place(Top, new Vector2(0, -620), new Vector2(600, 80));

        popup.replayButton = WideButton(p, "ReplayButton", "Play again", SpriteStyles.Play, Accent, PanelColor, PanelColor, new Vector2(0, 420), new Vector2(600, 160), 64);
        popup.levelBtn = WideButton(p, "LevelButton", "Levels", SpriteStyles.Star, Rim, TextColor, Accent, new Vector2(0, 250), new Vector2(600, 130), 52);
        // Has the same place and size as the Levels button, so the two would cover each other if
        // both were shown. Nothing here picks one; both are handed to the popup.
        popup.dailyBtn = WideButton(p, "DailyButton", "Daily challenge", SpriteStyles.Clock, Rim, TextColor, Accent, new Vector2(0, 250), new Vector2(600, 130), 52);
        // This row fills the 600 units of the buttons above: Home spans -300 to 0, and the two
        // 120-wide icons span 30 to 150 and 180 to 300.
        popup.homeButton = WideButton(p, "HomeButton", "Home", null, Rim, TextColor, TextColor, new Vector2(-150, 100), new Vector2(300, 120), 52);
        popup.rateButton = IconButton(p, "RateButton", SpriteStyles.Star, Rim, Accent, Bottom, new Vector2(90, 100), 120);
        popup.leaderboardButton = IconButton(p, "LeaderboardButton", SpriteStyles.Crown, Rim, Accent, Bottom, new Vector2(240, 100), 120);
        return popup;
    }

    // ---- settings ----

    static SettingPopup BuildSettings(Transform canvas)
    {
        var (popup, panel) = NewPopup<SettingPopup>(canvas, SettingPopupName, new Vector2(860, 1320));
        var p = panel.transform;
        Title(p, "Settings");
        popup.closeButton = CloseButton(p);
        // The two sprites and the knob's travel must be set before the first SwitchRow call, which
        // reads them from the popup to draw the row.
        popup.on = Pill("switchOn", Accent);
        popup.off = Pill("switchOff", Slate);
        // How far the knob's centre moves from the track's centre. The knob's radius is 35, so its
        // edge reaches 77 of the track's half width of 85 and keeps 8 units of rim.
        popup.knobTravel = 42f;
        (popup.musicButton, popup.musicIcon) = SwitchRow(p, "MusicRow", "Music", -280, popup);
        (popup.soundButton, popup.soundIcon) = SwitchRow(p, "SoundRow", "Sound", -420, popup);
        (popup.vibrateButton, popup.vibrateIcon) = SwitchRow(p, "VibrateRow", "Vibration", -560, popup);
        // Rows are 140 apart and 124 high, which leaves 16 between them; a new row has to keep
        // that step and push the links below it down.
        var (shapesButton, shapesTrack) = SwitchRow(p, ShapesRowName, "Shapes on blocks", -700, popup);
        // SettingPopup has no field for this row, so the component gets the button and track
        // itself, along with the popup's sprites and travel so that it looks like the other three.
        var shapes = shapesButton.gameObject.AddComponent<ShapesOnBlocksSwitch>();
        (shapes.button, shapes.track, shapes.on, shapes.off, shapes.knobTravel) = (shapesButton, shapesTrack, popup.on, popup.off, popup.knobTravel);

        // The two links are 320 wide around -170 and 170, so 20 units stay free between them and a
        // press cannot land on both.
        var link = LinkButton(p, "PrivacyLink", "Privacy policy", new Vector2(-170, -830), 320);
        link.gameObject.AddComponent<PrivacyPolicyBtn>().url = PrivacyAddress;
        popup.adChoicesButton = LinkButton(p, "AdChoicesLink", "Ad choices", new Vector2(170, -830), 320);

        popup.replayButton = WideButton(p, "ReplayButton", "Restart", SpriteStyles.Play, Accent, PanelColor, PanelColor, new Vector2(0, 260), new Vector2(600, 150), 60);
        popup.homeButton = WideButton(p, "HomeButton", "Home", null, Rim, TextColor, TextColor, new Vector2(0, 95), new Vector2(600, 120), 52);
        return popup;
    }

    /// <summary>
    /// Builds one settings row and returns its button and its track picture. The button sits on the
    /// row, so a press anywhere along it counts. Each row is drawn as switched on, whatever the
    /// stored setting is, so the real state has to be applied afterwards by whoever holds the two
    /// results.
    /// </summary>
    static (Button, Image) SwitchRow(Transform parent, string name, string text, float y, SettingPopup popup)
    {
        var row = Picture(parent, name, new Sprite { name = "row", shape = SpriteShape.RoundedRect, color = CellColor, cornerRadius = 0.3f },
            Top, new Vector2(0, y), new Vector2(680, 124));
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = row;
        Feedback(button);
        var label = Label(row.transform, "Label", text, 56, TextColor, bold: true, align: TextAnchor.MiddleLeft);
        // The label runs from 50 to 435 in the 680-wide row. The track, 170 wide and centred 130
        // from the right edge, starts at 465, so 30 units stay free.
        label.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(385, 100), new Vector2(0f, 0.5f));
        // With wrapping off, a long label stays on one line and is shrunk by best fit, down to
        // size 36.
        label.wrap = false;
        label.bestFit = true;
        label.minFontSize = 36;
        var track = Picture(row.transform, "Switch", popup.on, new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(170, 88));
        track.raycastTarget = false;
        // The knob is a child of the track, so its x is measured from the track's centre;
        // +knobTravel is the right end, the position for on.
        var knob = Picture(track.transform, "Knob", new Sprite { name = "knob", shape = SpriteShape.Circle, color = TextColor }, Centre, new Vector2(popup.knobTravel, 0), new Vector2(70, 70));
        knob.raycastTarget = false;
        return (button, track);
    }

    static Sprite Pill(string name, Color color) => new() { name = name, shape = SpriteShape.RoundedRect, color = color, cornerRadius = 0.5f };

    // ---- rate ----

    static RatePopup BuildRate(Transform canvas)
    {
        var (popup, panel) = NewPopup<RatePopup>(canvas, RatePopupName, new Vector2(860, 820));
        popup.packageId = PackageId;
        var p = panel.transform;
        // Smaller than the default of 92, to suit a longer title in the same 700-unit box.
        Title(p, "Rate Blockwise", 80);
        popup.btnClose = CloseButton(p);
        Label(p, "Prompt", "Enjoying the game? Tap or slide across the stars.", 46, SecondaryText)
            .rectTransform.Place(Top, new Vector2(0, -275), new Vector2(720, 130));
        popup.selectRatingStars = StarRow(p, new Vector2(0, -450));
        popup.btnSubmitReview = WideButton(p, "SubmitButton", "Submit", null, Accent, PanelColor, PanelColor, new Vector2(0, 120), new Vector2(520, 150), 60);
        return popup;
    }

    /// <summary>
    /// The side of a star's square and the gap between two squares. The row's width, the stars'
    /// centres and the half clips are all worked out from these two.
    /// </summary>
    const float StarSize = 124f, StarGap = 14f;

    /// <summary>
    /// Builds five stars out of ten half pictures and returns the component that holds them. The
    /// halves go into allStars from left to right, all starting empty.
    /// </summary>
    static SelectRatingStars StarRow(Transform parent, Vector2 position)
    {
        // Five stars and four gaps: 620 + 56 = 676.
        float width = 5 * StarSize + 4 * StarGap;
        // A clear backing takes the touches between the stars, so a slide may start or pass there.
        var row = Picture(parent, "Stars", new Sprite { name = "stars" }, Top, position, new Vector2(width, StarSize + 20));
        row.color = Color.clear;
        var stars = row.gameObject.AddComponent<SelectRatingStars>();
        // The left and right sprites both show a whole star; the clip made in HalfStar is what
        // cuts them in two.
        stars.emptyLeftStarSprite = StarPicture("emptyLeftStar", Slate);
        stars.emptyRightStarSprite = StarPicture("emptyRightStar", Slate);
        stars.filledLeftStarSprite = StarPicture("filledLeftStar", Accent);
        stars.filledRightStarSprite = StarPicture("filledRightStar", Accent);
        for (int k = 0; k < 5; k++)
        {
            // The star's centre, measured from the middle of the row: with steps of 138, k = 0
            // gives -276, k = 2 gives 0 and k = 4 gives 276.
            float x = -width / 2 + StarSize / 2 + k * (StarSize + StarGap);
            var star = new GameObject("Star" + k, row.transform).AddComponent<RectTransform>();
            star.Place(Centre, new Vector2(x, 0), new Vector2(StarSize, StarSize));
            // Star k holds the halves 2k and 2k + 1, so star 3 adds 6 and 7. Adding left before
            // right keeps each half's place in the list equal to the number in its name.
            stars.allStars.Add(HalfStar(star.transform, 2 * k, left: true, stars.emptyLeftStarSprite));
            stars.allStars.Add(HalfStar(star.transform, 2 * k + 1, left: false, stars.emptyRightStarSprite));
        }
        return stars;
    }

    // Half a star: a clip over one half of the star's square, holding the whole star picture.
    static Image HalfStar(Transform star, int index, bool left, Sprite sprite)
    {
        // A quarter of the star, 31 units. The left clip is centred at -31 and its picture is
        // moved back by +31, so both pictures stay centred on the star and the halves meet in the
        // middle.
        float q = StarSize / 4f;
        var clip = new GameObject(left ? "Left" : "Right", star).AddComponent<RectTransform>();
        clip.Place(Centre, new Vector2(left ? -q : q, 0), new Vector2(StarSize / 2f, StarSize));
        // Without the mask each picture would show the whole star, and the right half would cover
        // the left one.
        clip.gameObject.AddComponent<RectMask>();
        return Picture(clip.transform, SelectRatingStars.STAR_PREFIX + index, sprite, Centre, new Vector2(left ? q : -q, 0), new Vector2(StarSize, StarSize));
    }

    /// <summary>
    /// Gives the styled star a name of its own; the left and right sprites of one colour differ in
    /// nothing else.
    /// </summary>
    static Sprite StarPicture(string name, Color color)
    {
        var s = Styled(SpriteStyles.Star, color);
        s.name = name;
        return s;
    }

    // ---- privacy ----

    static PrivacyPopup BuildPrivacy(Transform canvas)
    {
        var (popup, panel) = NewPopup<PrivacyPopup>(canvas, PrivacyPopupName, new Vector2(900, 1040));
        // There is no close button here either, so the player has to answer with Agree or Refuse.
        popup.canAndroidBackClosePopup = false;
        popup.privacyURL = PrivacyAddress;
        var p = panel.transform;
        Title(p, "Your privacy");
        var body = Label(p, "Body",
            "Blockwise keeps your games, scores and settings on this device. To make the game better we count how it is played, " +
            "never with your name.\n\nPlease read our privacy policy, then agree to play.",
            44, SecondaryText);
        // The text box reaches from 250 to 690 below the top. The link, 90 high around 760, starts
        // at 715, so longer text would need both moved.
        body.rectTransform.Place(Top, new Vector2(0, -470), new Vector2(760, 440));
        body.lineSpacing = 1.15f;
        popup.linkButton = LinkButton(p, "PrivacyLink", "Read the privacy policy", new Vector2(0, -760));
        // The two buttons are 340 wide around -190 and 190, which leaves 40 units between them.
        popup.refuseButton = WideButton(p, "RefuseButton", "Refuse", null, Rim, TextColor, TextColor, new Vector2(-190, 110), new Vector2(340, 140), 56);
        popup.agreeButton = WideButton(p, "AgreeButton", "Agree", null, Accent, PanelColor, PanelColor, new Vector2(190, 110), new Vector2(340, 140), 56);
        return popup;
    }

    // ---- shared pieces ----

    static void Title(Transform panel, string text, float size = 92) =>
        Label(panel, "Title", text, size, TextColor, bold: true).rectTransform.Place(Top, new Vector2(0, -120), new Vector2(700, 130));

    /// <summary>
    /// The 96-unit button is centred 75 in from the corner, so its edges stay 27 from the panel's
    /// sides.
    /// </summary>
    static Button CloseButton(Transform panel) =>
        IconButton(panel, "CloseButton", SpriteStyles.Close, Rim, SecondaryText, TopRight, new Vector2(-75, -75), 96);

    /// <summary>A line of accent text that can be pressed.</summary>
    static Button LinkButton(Transform parent, string name, string text, Vector2 position, float width = 620)
    {
        // The press area is this 90-high picture, not the letters, which makes the link easier to
        // hit. It is made clear, so only the label shows.
        var hit = Picture(parent, name, new Sprite { name = "link" }, Top, position, new Vector2(width, 90));
        hit.color = Color.clear;
        var button = hit.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        Feedback(button);
        Label(hit.transform, "Label", text, 44, Accent, bold: true).rectTransform.Stretch();
        return button;
    }
}
