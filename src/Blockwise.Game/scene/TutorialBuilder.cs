/*
 * Builds what the tutorial needs in the scene and hands it to the TutorialManager through its
 * public fields. Build makes the hand, the glow and the dim first, then the fade popup if there is
 * a canvas, and last the steps for each board. AddSteps turns loaded plans into TutorialBoardData
 * objects whose Setup later reads the fields filled here. The boards, the piece templates and the
 * PopupManager have to exist before Build runs, because a missing one is passed over without an
 * error.
 */
using PopUpFrameWork;
using static UIBuild;
using static Palette;

/// <summary>
/// The tutorial's scene objects: the steps read from content/tutorial for each board, the hand, the glow
/// behind the tray piece, the world dim and its popup "fadetutorial".
/// </summary>
public static class TutorialBuilder
{
    public const string FadePopupName = "FadeTutorialPopup";
    public const string DIM_LAYER = "Board";
    /// <summary>Above the board's cells (4 to 6), below the raised target cells (10 and up).</summary>
    public const int DIM_ORDER = 8;
    /// <summary>
    /// One above DIM_ORDER on the same layer, so the glow is drawn over the dim and keeps its
    /// brightness.
    /// </summary>
    public const int GLOW_ORDER = 9;
    public const string HAND_LAYER = "Effect";
    public const int HAND_ORDER = 30;
    public const float HAND_SIZE = 1.6f;
    /// <summary>The piece the hand carries draws under the tray's real pieces.</summary>
    public const string GHOST_LAYER = "Piece";
    public const int GHOST_ORDER = 4;

    public static TutorialManager Build(Scene scene, GameLaunch launch, PlayingManager play)
    {
        var tutorial = TutorialManager.Instance ?? new GameObject("TutorialManager").AddComponent<TutorialManager>();
        var root = tutorial.transform;

        tutorial.handObject = BuildHand(root);
        // A child of the hand, so the carried piece moves and hides with it;
        // TutorialBoardData.Setup passes the held piece on through SetHandGhost.
        tutorial.handGhost = new GameObject("Ghost", tutorial.handObject.transform).transform;
        tutorial.highLightPiecePlace = BuildGlow(root);
        var dim = WorldBuild.Picture(root, "TutorialDim", new Sprite { name = "dim", shape = SpriteShape.Rectangle, color = Dim, size = new Vector2(80f, 80f) },
            DIM_LAYER, DIM_ORDER, false);
        // The sprite holds the colour, so the tint stays white and only its alpha changes.
        // FadeTutorialPopup writes group alpha times dimAlpha there: halfway through a fade that
        // is 0.5 * 0.62 = 0.31.
        dim.color = Color.white.WithAlpha(0f);

        var canvas = RootCanvas(scene);
        tutorial.popupCanvas = canvas;
        if (canvas != null)
        {
            var rt = new GameObject(FadePopupName, canvas.transform).AddComponent<RectTransform>();
            rt.Stretch();
            var group = rt.gameObject.AddComponent<CanvasGroup>();
            // The group is here for its alpha alone; touches must pass through it to reach the
            // board during a step.
            group.blocksRaycasts = false;
            group.interactable = false;
            var fade = rt.gameObject.AddComponent<FadeTutorialPopup>();
            fade.animType = Popup.AnimType.Fade;
            fade.animDuration = 0.25f;
            fade.canAndroidBackClosePopup = false;
            fade.dim = dim;
            rt.gameObject.SetActive(false);
            tutorial.fadePopup = fade;
            // Without a PopupManager the popup is still reachable through tutorial.fadePopup, but
            // it is not registered under its id.
            PopupManager.instance?.popupInfos.Add(new PopupInfo { popupId = PopupIds.FadeTutorial, popup = fade });
        }

        // Checked only now, so the hand, glow and dim fields are set even when no steps are
        // wanted. A null launch counts as not skipping.
        if (launch != null && launch.skipTutorial) return tutorial;
        if (play == null) return tutorial;
        var steps = new GameObject("TutorialSteps", root).transform;
        AddSteps(scene, steps, play.boardClassic8x8, BoardType.Classic_8x8, tutorial.tutorialBoardDatasClassic);
        AddSteps(scene, steps, play.boardClassic10x10, BoardType.Classic_10x10, tutorial.tutorialBoardDatasClassic10x10);
        AddSteps(scene, steps, play.boardHexa, BoardType.Hexa, tutorial.tutorialBoardDatasHexa);
        return tutorial;
    }

    /// <summary>
    /// Prefers the root canvas named "Canvas", falls back to the first root in index order, and
    /// gives null when there is none.
    /// </summary>
    static Canvas RootCanvas(Scene scene)
    {
        Canvas any = null;
        foreach (var c in scene.Index<Canvas>())
        {
            if (!c.IsRoot) continue;
            if (c.gameObject.name == "Canvas") return c;
            any ??= c;
        }
        return any;
    }

    /// <summary>
    /// Adds one step per plan, in plan order, to the given list. A missing board or an empty
    /// template list adds nothing.
    /// </summary>
    static void AddSteps(Scene scene, Transform parent, BoardContainer board, BoardType type, List<TutorialBoardData> into)
    {
        if (board == null) return;
        bool hexa = type == BoardType.Hexa;
        var templates = TemplatesManager.Instance;
        var pieces = hexa ? templates?.piecesHexaTemplate : templates?.piecesClassicTemplate;
        if (pieces == null || pieces.Count == 0) return;
        var names = PieceTemplateBuilder.LoadSet(null, hexa).Select(t => t.name).ToList();
        // A piece id is an index into the template list; one outside it, such as -1, gives null.
        // Cells come out row first: X = 2, Y = 1 becomes (1, 2).
        IReadOnlyList<(int, int)> CellsOf(int id) =>
            id >= 0 && id < pieces.Count ? pieces[id].blockCells.Select(b => ((int)b.Y, (int)b.X)).ToList() : null;

        var plans = TutorialContent.Load(scene, type, names, CellsOf);
        int n = board.width;
        for (int i = 0; i < plans.Count; i++)
        {
            var plan = plans[i];
            var step = new GameObject($"{type}_{i}_{plan.name}", parent).AddComponent<TutorialBoardData>();
            step.stepName = plan.name;
            step.boardTutorial = board;
            // Entry i belongs to cell i of allBlocksInBoard, so extra entries are cut off. A
            // shorter list is fine, as Setup stops at the shorter of the two.
            step.tutorialData = plan.filled.Take(board.allBlocksInBoard.Count).ToList();
            step.piecesID = plan.piecesID.ToArray();
            step.handSlot = plan.handSlot;
            // Targets past the last cell are dropped; indexes must not be negative.
            foreach (int index in plan.targets)
                if (index < board.allBlocksInBoard.Count) step.blocksBoardCanPlace.Add(board.allBlocksInBoard[index]);
            into.Add(step);
        }
    }

    // The pointing hand: its picture hangs below the object so that the fingertip is the object's position.
    static GameObject BuildHand(Transform parent)
    {
        var hand = new GameObject("TutorialHand", parent);
        var picture = WorldBuild.Picture(hand.transform, "Picture",
            new Sprite { name = SpriteStyles.Hand, shape = SpriteShape.Styled, style = SpriteStyles.Hand, color = Skin, size = new Vector2(HAND_SIZE, HAND_SIZE) },
            HAND_LAYER, HAND_ORDER, true);
        // The offset scales with HAND_SIZE to keep the fingertip in place: at 1.6 it is -0.096
        // across and -0.736 down.
        picture.transform.localPosition = new Vector3(-0.06f * HAND_SIZE, -0.46f * HAND_SIZE, 0f);
        hand.SetActive(false);
        return hand;
    }

    // A soft gold glow that breathes behind the piece the step wants.
    static GameObject BuildGlow(Transform parent)
    {
        var glow = new GameObject("TutorialPieceGlow", parent);
        WorldBuild.Picture(glow.transform, "Glow",
            new Sprite { name = SpriteStyles.Glow, shape = SpriteShape.Styled, style = SpriteStyles.Glow, color = Accent.WithAlpha(0.55f), size = new Vector2(3.6f, 3.6f) },
            DIM_LAYER, GLOW_ORDER, true);
        var animator = glow.AddComponent<Animator>();
        animator.AddState(ProceduralClips.Pulse("pulse", 1.2f, 1f, 0.12f));
        // Must be the same name as the state added above.
        animator.SetDefaultState("pulse");
        glow.SetActive(false);
        return glow;
    }
}
