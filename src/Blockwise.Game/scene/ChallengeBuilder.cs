/*
 * Sets up the challenge feature on an already built scene, entirely through Build. It creates the
 * manager object, registers a new popup with PopupManager, and adds a button to the home screen, a
 * badge to the game screen and a card to the game-over popup. Each piece is handed over by
 * assigning it to a field of the manager, the popup, the menu or the game-over popup, which fill
 * in the texts left empty here. PopupManager.instance must exist and hold the game-over popup
 * before Build is called.
 */
using PopUpFrameWork;
using static UIBuild;
using static Palette;

/// <summary>
/// Shareable seeded games: the challenge manager, its popup, the Challenge button on the home screen, the code's
/// badge over the board while one is played, and the card that shows the code with the score at the end.
/// </summary>
public static class ChallengeBuilder
{
    public const string PopupName = "ChallengePopup";
    public const string HomeButtonName = "ChallengeButton";
    public const string BadgeName = "ChallengeBadge";
    public const string CardName = "ChallengeCard";
    /// <summary>More than a code's length, so a code typed too long is told so rather than cut.</summary>
    public const int FieldLimit = 10;

    public static void Build(Scene scene, MenuScreen menu, Transform gameScreen)
    {
        // Build is meant to run once per scene: a second run would register a second popup and
        // push the new-game button another 175 to the left.
        var manager = new GameObject("ChallengeManager").AddComponent<ChallengeManager>();
        var popups = PopupManager.instance;
        // The game-over popup is needed twice: its parent is the canvas the new popup is built on,
        // and AddCard builds inside it. The cast throws if another popup type is registered under
        // this id.
        var over = (GameOverPopup)popups.GetPopupById(PopupIds.GameOver);
        var canvas = over.transform.parent;
        // PopupIds.Challenge is also the id the home button asks for when pressed, so the two must
        // stay the same.
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.Challenge, popup = BuildPopup(canvas) });
        AddHomeButton(menu);
        (manager.badge, manager.badgeText) = Badge(gameScreen);
        AddCard(over);
    }

    static ChallengePopup BuildPopup(Transform canvas)
    {
        var (popup, panel) = NewPopup<ChallengePopup>(canvas, PopupName, new Vector2(860, 1060));
        var p = panel.transform;
        Label(p, "Title", "Challenge", 92, TextColor, bold: true).rectTransform.Place(Top, new Vector2(0, -110), new Vector2(700, 130));
        popup.closeButton = IconButton(p, "CloseButton", SpriteStyles.Close, Rim, SecondaryText, TopRight, new Vector2(-75, -75), 96);
        Label(p, "Body", "Share a code and compare scores:\nthe same code deals the same pieces.", 40, SecondaryText)
            .rectTransform.Place(Top, new Vector2(0, -235), new Vector2(760, 120));

        var fieldFace = Picture(p, "CodeField", Styled(SpriteStyles.Panel, CellColor, Accent, 0.2f), Top, new Vector2(0, -380), new Vector2(560, 140));
        var fieldText = Label(fieldFace.transform, "Text", "", 84, TextColor, bold: true);
        fieldText.rectTransform.Stretch(20, 6, 20, 0);
        // A code stays on one line, even when it is typed longer than it should be.
        fieldText.wrap = false;
        // Same size, weight and margins as the typed text, so the sample sits exactly where the
        // code will appear.
        var placeholder = Label(fieldFace.transform, "Placeholder", "ABCDEF", 84, SecondaryText.WithAlpha(0.25f), bold: true);
        placeholder.rectTransform.Stretch(20, 6, 20, 0);
        var field = fieldFace.gameObject.AddComponent<InputField>();
        field.textComponent = fieldText;
        field.placeholder = placeholder;
        field.characterLimit = FieldLimit;
        fieldFace.gameObject.AddComponent<DefaultFocus>();
        popup.codeField = field;
        popup.message = Label(p, "Message", "", 36, SecondaryText);
        popup.message.rectTransform.Place(Top, new Vector2(0, -490), new Vector2(780, 60));
        // The popup gets both colours because one label serves for hints and for errors.
        popup.messageColor = SecondaryText;
        popup.errorColor = Danger;

        // A new code, for the board chosen beside it.
        Label(p, "NewCodeCaption", "A new code for", 36, SecondaryText).rectTransform.Place(Top, new Vector2(0, -570), new Vector2(700, 50));
        // Both buttons start with the unselected face, so neither board looks chosen until the
        // popup gives one of them the selected sprite.
        popup.boardSprite = Styled(SpriteStyles.Panel, CellColor, Rim, 0.12f);
        popup.boardSelectedSprite = Styled(SpriteStyles.Panel, Indigo, Accent, 0.12f);
        // The order carries the meaning: index 0 is the 8 x 8 board and index 1 the 9 x 9, and
        // nothing else set here tells them apart.
        popup.boardButtons = new[]
        {
            BoardButton(p, "Board8", "8 x 8", new Vector2(-265, -650), popup.boardSprite),
            BoardButton(p, "Board9", "9 x 9", new Vector2(-65, -650), popup.boardSprite),
        };
        // Top is passed to put this on the board buttons' row at y -650. The row runs from -355 to
        // -175, -155 to 25 and 40 to 340, within the panel's half width of 430.
        popup.newCodeButton = WideButton(p, "NewCodeButton", "New code", SpriteStyles.Refresh, Rim, TextColor, Accent, new Vector2(190, -650), new Vector2(300, 100), 42, Top);

        popup.playButton = WideButton(p, "PlayButton", "Play", SpriteStyles.Play, Accent, PanelColor, PanelColor, new Vector2(0, 105), new Vector2(600, 150), 64);
        var cont = WideButton(p, "ContinueButton", "Continue", null, Rim, TextColor, TextColor, new Vector2(0, 250), new Vector2(600, 110), 44);
        popup.continueButton = cont;
        // Relies on WideButton naming its text child "Label"; if that name changes, this line
        // fails while the scene is being built.
        popup.continueLabel = cont.transform.Find("Label").GetComponent<Text>();
        // The label is replaced at run time, so it may shrink from 44 down to 30 to fit a longer
        // text on the button.
        popup.continueLabel.bestFit = true;
        popup.continueLabel.minFontSize = 30;
        return popup;
    }

    static Button BoardButton(Transform parent, string name, string text, Vector2 position, Sprite face)
    {
        var img = Picture(parent, name, face, Top, position, new Vector2(180, 100));
        var button = img.gameObject.AddComponent<Button>();
        // The button's graphic is the picture that carries the face, so swapping that picture's
        // sprite between the two board sprites changes the look of the whole button.
        button.targetGraphic = img;
        Feedback(button);
        Label(img.transform, "Label", text, 40, TextColor, bold: true).rectTransform.Place(Centre, new Vector2(0, 2), new Vector2(170, 90));
        return button;
    }

    /// <summary>Beside the new-game button, which makes room for it; shown once the tutorial is played, as that one.</summary>
    static void AddHomeButton(MenuScreen menu)
    {
        var newGame = menu.newGameBtn.GetComponent<RectTransform>();
        // The pair stays centred on the old position. If the new-game button was at x 0, it moves
        // to -175 and the challenge button goes to 175; at 330 wide they span -340 to -10 and 10
        // to 340, with a gap of 20.
        newGame.anchoredPosition += new Vector2(-175, 0);
        newGame.sizeDelta = new Vector2(330, newGame.sizeDelta.Y);
        var size = new Vector2(330, newGame.sizeDelta.Y);
        // The position is copied from the new-game button and no anchor is passed, so the two line
        // up only while that button is anchored the way WideButton anchors by default.
        var button = WideButton(newGame.transform.parent, HomeButtonName, "Challenge", SpriteStyles.Star, Rim, TextColor, Accent,
            newGame.anchoredPosition + new Vector2(350, 0), size, 42);
        button.gameObject.AddComponent<InteractableDim>();
        // The manager is looked up at each press, not captured now, and a press does nothing when
        // there is none.
        button.onClick.AddListener(() => PopupManager.instance?.Show(PopupIds.Challenge));
        menu.challengeButton = button.gameObject;
    }

    /// <summary>The code of the challenge in play, on a pill at the top of the game screen between the best score and the settings.</summary>
    static (GameObject, Text) Badge(Transform gameScreen)
    {
        var pill = Picture(gameScreen, BadgeName, Styled(SpriteStyles.Button, Indigo), Top, new Vector2(40, -95), new Vector2(330, 76));
        // The pill only shows information, so it must not take touches meant for what lies behind
        // it.
        pill.raycastTarget = false;
        Picture(pill.transform, "Icon", Styled(SpriteStyles.Star, Accent), new Vector2(0f, 0.5f), new Vector2(42, 3), new Vector2(44, 44)).raycastTarget = false;
        var text = Label(pill.transform, "Code", "", 44, Accent, bold: true);
        // Moved 22 to the right to make room for the star: the text box covers 62 to 312 of the
        // pill's 330, and the star ends at 64.
        text.rectTransform.Place(Centre, new Vector2(22, 3), new Vector2(250, 70));
        text.wrap = false;
        // Starts hidden with an empty code; the caller stores both returned parts on the manager,
        // which needs the object to show the pill and the text to fill it.
        pill.gameObject.SetActive(false);
        return (pill.gameObject, text);
    }

    /// <summary>In place of the onward offers of the game-over popup: the code, to share with the score above it.</summary>
    static void AddCard(GameOverPopup over)
    {
        // Built inside animContainer and not on the popup's root, so the card moves and scales
        // with the rest of the panel.
        var panel = over.animContainer.transform;
        var card = Picture(panel, CardName, Styled(SpriteStyles.Panel, Indigo, Accent, 0.2f), Bottom, new Vector2(0, 250), new Vector2(600, 130));
        card.raycastTarget = false;
        Label(card.transform, "Caption", "Challenge code, to share with the score", 30, SecondaryText).rectTransform.Place(Top, new Vector2(0, -26), new Vector2(560, 40));
        over.challengeCodeText = Label(card.transform, "Code", "", 60, Accent, bold: true);
        over.challengeCodeText.rectTransform.Place(Bottom, new Vector2(0, 40), new Vector2(560, 70));
        over.challengeCard = card.gameObject;
        // Hidden by default, so a game that is not a challenge ends with the popup as it was.
        card.gameObject.SetActive(false);
    }
}
