/*
 * Creates the root canvas, the screen and popup managers, the in-game screen with its score
 * header, and the game-over popup. Build registers the screen and the popup with their managers
 * and returns a Result, through which GameSceneBuilder connects the texts and buttons to the game
 * manager and later builders reach the screen. It has to run before any builder that looks up a
 * screen or popup.
 */
using PopUpFrameWork;
using ScreenFrameWork;
using static UIBuild;
using static Palette;

/// <summary>The canvas with the screen and popup managers, the game screen and the game-over popup.</summary>
public static class GameScreenBuilder
{
    public sealed class Result
    {
        public Text scoreText, bestScoreText;
        public Transform gameScreen;
        public List<Selectable> inGameButtons = new();
        /// <summary>The endless game's score header (best score and score), switched off in a level.</summary>
        public GameObject classicHeader;
    }

    public const string GameScreenName = "GameScreen";
    public const string GameOverPopupName = "GameOverPopup";
    public const string ClassicHeaderName = "ClassicHeader";
    public const string SettingsButtonName = "SettingsButton";

    public static Result Build()
    {
        var result = new Result();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        // Positions and sizes in the UI builders are in units of this portrait 1080 by 1920
        // layout.
        canvas.AddComponent<Canvas>().referenceResolution = new Vector2(1080, 1920);

        var screens = new GameObject("ScreenManager").AddComponent<ScreenManager>();
        // Just an id at this point: the menu screen is not created here and must be registered by
        // a later builder.
        screens.homeScreenId = ScreenIds.Menu;
        screens.backKeyClosesPopups = true;
        var popups = new GameObject("PopupManager").AddComponent<PopupManager>();

        var game = NewScreen<GameScreen>(canvas.transform, GameScreenName, ScreenIds.Game, Fade(), Fade());
        BuildHeader(game.transform, result);
        result.gameScreen = game.transform;
        screens.screens.Add(game);

        var over = BuildGameOver(canvas.transform);
        popups.popupInfos.Add(new PopupInfo { popupId = PopupIds.GameOver, popup = over });
        return result;
    }

    /// <summary>Best score with a crown at the left, the settings gear at the right, the score large below.</summary>
    static void BuildHeader(Transform screen, Result result)
    {
        // Fills the whole screen, so its children can be placed from the screen's corners as if
        // they sat on it directly.
        var classic = new GameObject(ClassicHeaderName, screen).AddComponent<RectTransform>();
        classic.Stretch();
        result.classicHeader = classic.gameObject;
        var header = classic.transform;
        Picture(header, "Crown", Styled(SpriteStyles.Crown, Accent), TopLeft, new Vector2(90, -95), new Vector2(78, 64)).raycastTarget = false;
        result.bestScoreText = Label(header, "BestScore", "0", 56, Accent, bold: true, align: TextAnchor.MiddleLeft);
        // The pivot on the left edge keeps the number starting at x 150 beside the crown, however
        // many digits it has.
        result.bestScoreText.rectTransform.Place(TopLeft, new Vector2(150, -95), new Vector2(420, 90), new Vector2(0f, 0.5f));
        // Parented to the screen rather than to the classic header, so the gear stays when a level
        // switches that header off.
        var gear = IconButton(screen, SettingsButtonName, SpriteStyles.Gear, Rim, TextColor, TopRight, new Vector2(-90, -95), 110);
        result.inGameButtons.Add(gear);
        // Looks the manager up on each click because GameManager is created after this screen; a
        // captured reference would be null.
        gear.onClick.AddListener(() => GameManager.Instance?.ShowSettingOut());
        result.scoreText = Label(header, "Score", "0", 130, TextColor, bold: true);
        result.scoreText.rectTransform.Place(Top, new Vector2(0, -235), new Vector2(800, 160));
    }

    static GameOverPopup BuildGameOver(Transform canvas) => MenuPopupsBuilder.BuildGameOver(canvas, GameOverPopupName);
}
