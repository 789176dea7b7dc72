/*
 * Assembles the playable scene in code, in one pass from Build. Managers, sprites and templates
 * come first, then the canvas with its screen and popup managers, then the game manager, dealer,
 * boards and rule sets, and last the feature builders that attach to those. Objects made early are
 * handed to later steps: the sprites feed the piece templates, and the result of GameScreenBuilder
 * feeds the score texts, keyboard, levels and landscape. Later steps find managers through static
 * instances, so moving a call up can leave it with nothing to attach to.
 */
using Ormond.Level;
using Pexar.Server.Network;
using PopUpFrameWork;
using ScreenFrameWork;
using static UIBuild;
using static Palette;

/// <summary>What the game starts into until the home screen exists.</summary>
public sealed class GameLaunch
{
    /// <summary>
    /// Mode and board are separate fields that must agree: HEXA goes with the Hexa board and with
    /// no other. GameBootstrap.LaunchFor enforces that pairing; nothing here checks it, so code
    /// that fills a launch itself has to keep the two in step.
    /// </summary>
    public GameMode mode = GameMode.CLASSIC;
    public BoardType board = BoardType.Classic_10x10;
    /// <summary>Start the endless game as soon as the scene has started.</summary>
    public bool startGame = true;
    /// <summary>Play plain games even while the tutorial is pending (tests, benchmarks, the bot).</summary>
    public bool skipTutorial;
    /// <summary>Open through the launch page onto the home screen, as the app does; off, the scene starts at once (tests).</summary>
    public bool launchPage;
    /// <summary>Seconds the analytics start-up takes; null keeps the logger's own, 0 is ready at once.</summary>
    public float? analyticsDelay;
    /// <summary>An adventure level to play instead of the endless game (0: none).</summary>
    public int level;
    /// <summary>Today's daily level to play instead of the endless game.</summary>
    public bool daily;
    /// <summary>The screen of a tab to show once the launch is done (null: the home screen).</summary>
    public string tab;
}

/// <summary>
/// Builds the game's scene, the stand-in for an authored scene: every object in the order the game expects
/// (the dealer before the play controller, so it hears that a game starts first), with its configuration.
/// All layout numbers live here and in the area builders it calls.
/// </summary>
public static class GameSceneBuilder
{
    public static readonly Vector3 BoardPosition = new(0f, 1.6f, 0f);
    /// <summary>
    /// Tray, hold and next-piece slots share one row at y -4.6, with x running -6, -3.1, 0, 3.1, 6;
    /// move them together to keep the row straight.
    /// </summary>
    public static readonly Vector3[] TraySlots = { new(-3.1f, -4.6f, 0f), new(0f, -4.6f, 0f), new(3.1f, -4.6f, 0f) };
    public static readonly Vector3 HoldSlot = new(-6f, -4.6f, 0f);
    public static readonly Vector3 NextPieceSlot = new(6f, -4.6f, 0f);
    public const float TrayPieceScale = 0.55f;
    /// <summary>
    /// Goes to the CameraSize component, not to the camera itself, whose orthographicSize starts at
    /// 9 in BuildCamera.
    /// </summary>
    public const float CameraSizeSetting = 4f;

    /// <summary>
    /// Without a launch the defaults apply, which start a classic 10x10 game at once and skip the
    /// launch page.
    /// </summary>
    public static void Build(Scene scene, GameLaunch launch = null)
    {
        // Must come first: objects below are created without naming a scene, and manager instances
        // are looked up through the current one, which is why GameBootstrap.OnHomeScreen swaps it
        // before asking.
        Scene.Current = scene;
        launch ??= new GameLaunch();
        scene.Store();
        scene.SortingLayers.Define("Board", "Block", "Item", "Piece", "Effect", TargetObject.FLIGHT_LAYER);
        // Keyboard and landscape support are built in two halves: what Begin returns is kept here
        // and passed to Finish once the game screen exists.
        var (keyboardPlay, keyboardFocus) = KeyboardBuilder.Begin();
        var landscape = LandscapeBuilder.Begin();

        BuildCamera();
        BuildSound();
        // Sprites come before templates because BuildTemplates picks its block pictures out of the
        // filled 3D list by index.
        var sprites = BuildSprites();
        var templates = new GameObject("TemplatesManager").AddComponent<TemplatesManager>();
        BuildTemplates(scene, templates, sprites);
        new GameObject("EffectManager").AddComponent<EffectManager>();
        new GameObject("AnalyticsLog").AddComponent<AnalyticsLog>();
        AdsBuilder.Build(scene);
        new GameObject("NetworkManager").AddComponent<NetworkManager>();
        new GameObject("TutorialManager").AddComponent<TutorialManager>();
        new GameObject("BoosterManager").AddComponent<BoosterManager>();
        LevelBuilder.BuildControllers(scene);
        new GameObject("ScoreManager").AddComponent<ScoreManager>();
        new GameObject("ScoreHistoryBook").AddComponent<ScoreHistoryBook>();

        // Creates the ScreenManager and PopupManager as well as the game screen, so whatever
        // registers or looks up a screen or popup has to run after this line.
        var ui = GameScreenBuilder.Build();
        var game = new GameObject("GameManager").AddComponent<GameManager>();
        game.currentScoreText = ui.scoreText;
        game.bestScoreText = ui.bestScoreText;
        game.buttonsInGame.AddRange(ui.inGameButtons);
        MenuPopupsBuilder.Build(game);

        var dealer = new GameObject("PieceManager").AddComponent<PieceManager>();
        dealer.scaleDefault = TrayPieceScale;
        // The name is worked out before the anchor is added, so the count gives Slot0, Slot1 and
        // Slot2 from left to right.
        foreach (var slot in TraySlots) dealer.pointsPlaceBlock.Add(Anchor(dealer.transform, "Slot" + dealer.pointsPlaceBlock.Count, slot));
        dealer.pointsPlaceHoldBlock = Anchor(dealer.transform, "HoldSlot", HoldSlot);
        dealer.pointsPlaceNextBlock = Anchor(dealer.transform, "NextSlot", NextPieceSlot);

        var play = new GameObject("PlayingManager").AddComponent<PlayingManager>();
        var boards = new GameObject("Boards");
        // The three boards are built up front at the same position, so two active at once would
        // overlap; the loop below switches them off until one is wanted.
        play.boardClassic8x8 = BoardBuilder.Build(boards.transform, BoardType.Classic_8x8, BoardPosition, BoardLook.For(BoardType.Classic_8x8));
        play.boardClassic10x10 = BoardBuilder.Build(boards.transform, BoardType.Classic_10x10, BoardPosition, BoardLook.For(BoardType.Classic_10x10));
        play.boardHexa = BoardBuilder.Build(boards.transform, BoardType.Hexa, BoardPosition, BoardLook.For(BoardType.Hexa));
        game.boardPlaying = new[] { play.boardClassic8x8.gameObject, play.boardClassic10x10.gameObject, play.boardHexa.gameObject };
        foreach (var b in game.boardPlaying) b.SetActive(false);

        var modes = new GameObject("GameModes");
        // Classic and hexa need no objects of their own beyond an EmptyMode carrying the mode
        // value; the bomb and time rule sets have their own builders below.
        foreach (var mode in new[] { GameMode.CLASSIC, GameMode.HEXA })
            new GameObject("EmptyMode_" + mode, modes.transform).AddComponent<EmptyMode>().gameMode = mode;
        BombModeBuilder.Build(modes.transform);
        TimeModeBuilder.Build(scene, modes.transform);
        TutorialBuilder.Build(scene, launch, play);
        SecondChanceBuilder.Build(scene);
        // Needs the game screen, the canvas and the game manager to exist already, or it returns
        // without building the gift bar.
        GiftBoxBuilder.Build(scene, game);

        BoostersBuilder.Build(scene);
        KeyboardBuilder.Finish(keyboardPlay, keyboardFocus, ui.gameScreen);
        AppShellBuilder.Build(scene, launch);
        var screens = ScreenManager.Instance;
        // The menu, game-over and records objects must be registered by now; GameScreenBuilder
        // itself registers just the game screen and the game-over popup. The casts throw if an id
        // is bound to another type, but a null lookup passes through them unnoticed into
        // OnlineBuilder.
        OnlineBuilder.Build(scene, (MenuScreen)screens.GetScreenById(ScreenIds.Menu),
            (GameOverPopup)PopupManager.instance.GetPopupById(PopupIds.GameOver), (LeaderboardScreen)screens.GetScreenById(ScreenIds.Records));
        // Second half of the level set-up: its controllers were made before the canvas, and this
        // part needs the finished game screen and header in ui.
        LevelBuilder.Build(scene, ui);
        DailyBuilder.Build(scene);
        ChallengeBuilder.Build(scene, (MenuScreen)screens.GetScreenById(ScreenIds.Menu), ui.gameScreen);
        NoticeBuilder.Build();
        LookBuilder.Build(scene);
        // Runs last, after the other builders have added their parts to the game screen.
        LandscapeBuilder.Finish(landscape, ui.gameScreen);
    }

    static Transform Anchor(Transform parent, string name, Vector3 world)
    {
        var t = new GameObject(name, parent).transform;
        // Sets the world position after parenting, so the slot lands on the given point even if
        // the parent is moved away from the origin.
        t.position = world;
        return t;
    }

    static void BuildCamera()
    {
        var rig = new GameObject("CameraRig");
        // Stands ten units in front of the z 0 plane on which the board and the slots lie.
        rig.transform.position = new Vector3(0, 0, -10);
        var cam = rig.AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.backgroundColor = Background;
        cam.orthographicSize = 9f;
        var size = rig.AddComponent<CameraSize>();
        size.cameraObj = cam;
        size.sizeCamera = CameraSizeSetting;
    }

    static void BuildSound()
    {
        var go = new GameObject("SoundManager");
        var sound = go.AddComponent<SoundManager>();
        sound.soundSource = new GameObject("SoundSource", go.transform).AddComponent<AudioSource>();
        sound.soundSource.volume = 0.8f;
        // Music has its own source, so its loop and its lower volume stay independent of the sound
        // effects.
        var music = new GameObject("MusicSource", go.transform).AddComponent<AudioSource>();
        music.clip = SoundIds.Music;
        music.loop = true;
        music.volume = 0.35f;
        music.playOnAwake = true;
        sound.musicSource = music;
        // Clips are known by their id, so the same value serves as both key and clip.
        foreach (var id in SoundIds.All) sound.soundClipInfors.Add(new SoundClipInfor { id = id, audioClip = id });
    }

    /// <summary>Block pictures: square and hexagonal, placed, game-over and piece looks.</summary>
    static SpriteManager BuildSprites()
    {
        var sprites = new GameObject("SpriteManager").AddComponent<SpriteManager>();
        var blue = SkyBlue;
        Sprite Block(string style, Color c, float size) => new() { name = style, shape = SpriteShape.Styled, style = style, color = c, size = new Vector2(size, size) };
        // Order matters in both lists: square pictures at 0 and 1, hexagonal ones at 2 and 3.
        // BuildTemplates reads the 3D list by those indices, so an entry inserted in the middle
        // would give pieces the wrong shape.
        sprites.blocksContainer2D.AddRange(new[] { Block(SpriteStyles.Block, blue, 0.94f), Block(SpriteStyles.GameOver, Slate, 0.94f), Block(SpriteStyles.HexBlock, blue, 1.0f), Block(SpriteStyles.HexBlock, Slate, 1.0f) });
        sprites.blocksContainer3D.AddRange(new[] { Block(SpriteStyles.Block, blue, 0.94f), Block(SpriteStyles.Block, Highlight, 0.94f), Block(SpriteStyles.HexBlock, blue, 1.0f), Block(SpriteStyles.HexBlock, Highlight, 1.0f) });
        foreach (var word in new[] { "Good", "Great", "Excellent", "Amazing", "Unbelievable" })
            sprites.textEffects.Add(new Sprite { name = word, shape = SpriteShape.Styled, style = SpriteStyles.Word, color = Accent, size = new Vector2(3.6f, 1f) });
        // Called once the block and word lists are filled, so it sees the complete set.
        sprites.SetupImage();
        return sprites;
    }

    static void BuildTemplates(Scene scene, TemplatesManager templates, SpriteManager sprites)
    {
        var root = new GameObject("Templates");
        // The flag picks the shape, false for square and true for hexagonal, and has to match the
        // sprite pair beside it: 0 and 1 here, 2 and 3 below.
        templates.piecesClassicTemplate = PieceTemplateBuilder.BuildSet(scene, root.transform, false, sprites.blocksContainer3D[0], sprites.blocksContainer3D[1]);
        templates.piecesHexaTemplate = PieceTemplateBuilder.BuildSet(scene, root.transform, true, sprites.blocksContainer3D[2], sprites.blocksContainer3D[3]);
        templates.effDestroyBlockTemplate = EffectBuilder.DestroyBurst(root.transform, "EffDestroyBlock", SpriteShape.RoundedRect);
        templates.effDestroyBlockHexaTemplate = EffectBuilder.DestroyBurst(root.transform, "EffDestroyBlockHexa", SpriteShape.Hexagon);
        templates.scoreTextEffect = EffectBuilder.ScoreText(root.transform);
    }
}
