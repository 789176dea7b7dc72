/// <summary>
/// The game screen's landscape arrangement: where each thing goes when the view is wider than it is tall. The
/// world's stage is 10.4 units high (the 9x9 board and its panel with a margin) and 17 wide: the board's square on
/// the left, on the right the tray column (score and best over three slots) and the booster column. It stands
/// above a banner when one is shown. The controls are placed on a stage of 1920 units high laid over it.
/// </summary>
public static class LandscapeBuilder
{
    public const string StageName = "LandscapeStage";

    /// <summary>The world's stage: the board (centred at the board's position) on its left.</summary>
    public static readonly Rect WorldStage = new(-5.2f, -3.6f, 17f, 10.4f);
    const float StageHeight = 1920f;
    static float UnitsPerWorld => StageHeight / WorldStage.height;
    static readonly Vector2 StageSize = new(WorldStage.width * StageHeight / WorldStage.height, StageHeight);

    /// <summary>The tray column and the booster column, in world x.</summary>
    public const float TrayX = 7.5f, BoosterX = 10.85f;
    public static readonly float[] TrayY = { 3.6f, 0.8f, -2.0f };
    const float BoosterTop = 1480f, BoosterPitch = 262f;
    /// <summary>Stage units the headers (score and best, a level's goals) take at the top of the right-hand side.</summary>
    const float HeaderHeight = 560f;

    /// <summary>A world point in stage units.</summary>
    static Vector2 Stage(float x, float y) => new((x - WorldStage.x) * UnitsPerWorld, (y - WorldStage.y) * UnitsPerWorld);

    /// <summary>The layout component, first of the screen's late updates, so what follows the board sees it in place.</summary>
    public static LandscapeLayout Begin() => new GameObject("LandscapeLayout").AddComponent<LandscapeLayout>();

    public static void Finish(LandscapeLayout layout, Transform gameScreen)
    {
        layout.worldStage = WorldStage;
        layout.stageSize = StageSize;
        var cam = Camera.main;
        layout.cam = cam;
        layout.cameraSize = cam != null ? cam.GetComponent<CameraSize>() : null;
        var scene = Scene.Current;
        layout.bannerHeight = () => SampleBannerView.BottomHeight(scene);

        var stage = new GameObject(StageName, gameScreen).AddComponent<RectTransform>();
        layout.stage = stage;

        var dealer = PieceManager.Instance;
        if (dealer != null)
        {
            for (int i = 0; i < dealer.pointsPlaceBlock.Count && i < TrayY.Length; i++)
                Move(layout, dealer.pointsPlaceBlock[i], new Vector3(TrayX, TrayY[i], 0));
            // Where the time game's next piece slides in from: below the view.
            Move(layout, dealer.pointsPlaceNextBlock, new Vector3(TrayX, WorldStage.y - 6f, 0));
            Move(layout, dealer.pointsPlaceHoldBlock, new Vector3(TrayX, TrayY[0] + 2.8f, 0));
            // The tray's shelf stands on end behind the stacked slots.
            var band = dealer.transform.Find("Tray");
            if (band != null)
            {
                float portraitLength = dealer.pointsPlaceBlock.Max(s => s.position.X) - dealer.pointsPlaceBlock.Min(s => s.position.X) + LookBuilder.TRAY_SIDE;
                float length = TrayY[0] - TrayY[^1] + LookBuilder.TRAY_SIDE;
                layout.world.Add(new LandscapeLayout.WorldPlace
                {
                    target = band, portrait = band.position, landscape = new Vector3(TrayX, (TrayY[0] + TrayY[^1]) / 2f, 0),
                    landscapeTurn = 90f, landscapeScale = new Vector3(length / portraitLength, 1f, 1f),
                });
            }
        }

        var s = gameScreen;
        float top = StageSize.Y, panelLeft = Stage(5.2f, 0).X, trayX = Stage(TrayX, 0).X;
        // The headers keep their own arrangement inside: the endless one over the tray column, a level's (its goals
        // up to five wide) over the whole right-hand side.
        var column = new Vector2(2f * (trayX - panelLeft), HeaderHeight);
        var side = new Vector2(StageSize.X - panelLeft, HeaderHeight);
        Put(layout, s, GameScreenBuilder.ClassicHeaderName, new Vector2(panelLeft, top), column, new Vector2(0f, 1f));
        Put(layout, s, LevelBuilder.CollectionHeaderName, new Vector2(panelLeft, top), side, new Vector2(0f, 1f));
        Put(layout, s, LevelBuilder.ScoreTargetHeaderName, new Vector2(panelLeft, top), side, new Vector2(0f, 1f));
        Put(layout, s, GameScreenBuilder.SettingsButtonName, Stage(BoosterX + 0.25f, 6.25f), new Vector2(110, 110));
        Put(layout, s, ChallengeBuilder.BadgeName, Stage(TrayX + 1.55f, 6.25f), new Vector2(330, 76));
        Put(layout, s, KeyboardBuilder.HexaHintName, new Vector2((panelLeft + StageSize.X) / 2f, top - 20f), new Vector2(1000, 390), new Vector2(0.5f, 1f));

        // The booster row stands up as a column beside the tray.
        var row = s.Find(BoostersBuilder.RowName)?.GetComponent<RectTransform>();
        if (row != null)
        {
            int n = row.transform.childCount;
            float middle = BoosterTop - (n - 1) * BoosterPitch / 2f;
            Put(layout, row, new Vector2(Stage(BoosterX, 0).X, middle), new Vector2(BoostersBuilder.ButtonSize + 72, n * BoosterPitch));
            for (int i = 0; i < n; i++)
            {
                var button = row.transform.GetChild(i).GetComponent<RectTransform>();
                if (button == null) continue;
                var at = LandscapeLayout.Placement.Of(button);
                at.position = new Vector2(0, ((n - 1) / 2f - i) * BoosterPitch);
                layout.ui.Add(new LandscapeLayout.UiPlace { target = button, landscape = at, staysInParent = true });
            }
        }
        // The tutorial's hand goes from the tray to the board: its path follows them.
        layout.Rearranged += () =>
        {
            if (GameManager.Instance is { TutorialMode: true }) TutorialManager.Instance?.CurrentTutorialBoardData?.RefreshHandPath();
        };
        // Last on the game screen, so the controls on it draw over the rest as they did.
        stage.transform.SetAsLastSibling();
    }

    static void Move(LandscapeLayout layout, Transform target, Vector3 landscape)
    {
        if (target == null) return;
        layout.world.Add(new LandscapeLayout.WorldPlace { target = target, portrait = target.position, landscape = landscape });
    }

    // By name anywhere on the screen: a control may sit inside a header.
    static void Put(LandscapeLayout layout, Transform screen, string name, Vector2 at, Vector2 size, Vector2? pivot = null) =>
        Put(layout, screen.GetComponentsInChildren<RectTransform>(true).FirstOrDefault(r => r.gameObject.name == name), at, size, pivot);

    static void Put(LandscapeLayout layout, RectTransform target, Vector2 at, Vector2 size, Vector2? pivot = null)
    {
        if (target == null) return;
        layout.ui.Add(new LandscapeLayout.UiPlace { target = target, landscape = LandscapeLayout.Placement.At(at, size, pivot) });
    }
}
