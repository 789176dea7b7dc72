using Blockwise.Engine;
using PopUpFrameWork;
using ScreenFrameWork;

/// <summary>
/// The guided first moves: a few prepared boards per board family, each with its tray, the cells the piece
/// must cover and a hand that shows the drag. Nothing of the game is saved while it runs.
/// </summary>
public class TutorialManager : SingletonComponent<TutorialManager>
{
    /// <summary>The hand starts over once it is this close to the end of its path.</summary>
    public const float HAND_LOOP_DISTANCE = 0.5f;
    public const float HAND_SHOW_DELAY = 0.2f;

    public GameObject handObject;
    /// <summary>A faint copy of the step's piece that the hand carries, held above the finger as a real piece is.</summary>
    public Transform handGhost;
    public float ghostAlpha = 0.5f;
    public Vector3 from;
    public Vector3 to;
    public bool isUpdate;
    public float smoothSpeed = 1f;
    public Vector3 velocity = Vector3.Zero;
    public GameObject highLightPiecePlace;
    public List<TutorialBoardData> tutorialBoardDatasClassic = new();
    public List<TutorialBoardData> tutorialBoardDatasClassic10x10 = new();
    public List<TutorialBoardData> tutorialBoardDatasHexa = new();
    public Canvas popupCanvas;
    public int layerPopupTutorial = 15;
    public int layerPopupOrigin;
    public Popup fadePopup;
    public int classicIndex;
    public int hexaIndex;

    public bool NextTutorial { get; set; }

    // Whether the popup layer is raised by us, so that its order is remembered and put back once.
    bool layerRaised;

    static GameManager Game => GameManager.Instance;
    static bool Running => Game != null && Game.TutorialMode;

    /// <summary>The step of the endless slot in play, or null.</summary>
    public TutorialBoardData CurrentTutorialBoardData
    {
        get
        {
            var gm = Game;
            if (gm == null) return null;
            switch (gm.CurrentDataGameMode)
            {
                case DataGameMode.HEXA: return At(tutorialBoardDatasHexa, hexaIndex - 1);
                case DataGameMode.CLASSIC_8X8:
                case DataGameMode.TIME_8X8:
                case DataGameMode.BOMB_8X8:
                    return At(tutorialBoardDatasClassic, classicIndex - 1);
                case DataGameMode.CLASSIC_10X10:
                case DataGameMode.TIME_10X10:
                case DataGameMode.BOMB_10X10:
                    return At(tutorialBoardDatasClassic10x10, classicIndex - 1);
                default: return null;
            }
        }
    }

    static TutorialBoardData At(List<TutorialBoardData> list, int index) =>
        list != null && index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>The square-board list for the slot in play (8x8 or 9x9), or null for any other slot.</summary>
    List<TutorialBoardData> ClassicListForSlot()
    {
        var gm = Game;
        if (gm == null) return null;
        return gm.CurrentDataGameMode switch
        {
            DataGameMode.CLASSIC_8X8 or DataGameMode.TIME_8X8 or DataGameMode.BOMB_8X8 => tutorialBoardDatasClassic,
            DataGameMode.CLASSIC_10X10 or DataGameMode.TIME_10X10 or DataGameMode.BOMB_10X10 => tutorialBoardDatasClassic10x10,
            _ => null,
        };
    }

    /// <summary>
    /// Whether there are steps for a board. The square boards count their steps on the 8x8 list, so the
    /// 9x9 list must hold at least as many.
    /// </summary>
    public bool HasSteps(BoardType board)
    {
        if (board == BoardType.Hexa) return tutorialBoardDatasHexa.Count > 0;
        int steps = tutorialBoardDatasClassic.Count;
        if (steps == 0) return false;
        return board == BoardType.Classic_8x8 || tutorialBoardDatasClassic10x10.Count >= steps;
    }

    public override void Start()
    {
        var gm = Game;
        if (gm != null) gm.ReturnHome += ReturnHome;
        if (handObject != null) handObject.SetActive(false);
        if (highLightPiecePlace != null) highLightPiecePlace.SetActive(false);
    }

    public override void OnDestroy()
    {
        var gm = Game;
        if (gm != null) gm.ReturnHome -= ReturnHome;
        base.OnDestroy();
    }

    // ---- starting ----

    /// <summary>Prepares the tutorial when an endless game starts in tutorial mode.</summary>
    public void Setup()
    {
        // A tutorial started again without leaving the game starts from its first step.
        if (classicIndex > 0 || hexaIndex > 0) AbandonSteps();
        // The saved board of the slot is not shown under the prepared boards; the store keeps it.
        Game?.GetCurrentDataMode()?.blocksModeIndex?.Clear();

        if (popupCanvas != null && !layerRaised)
        {
            layerPopupOrigin = popupCanvas.sortingOrder;
            popupCanvas.sortingOrder = layerPopupTutorial;
            layerRaised = true;
        }
        ShowFade();
        NextTutorial = false;
        HideHand();
    }

    public void ActiveTutorialClassic()
    {
        if (!Running) return;
        var list = ClassicListForSlot();
        if (classicIndex >= 1) At(list, classicIndex - 1)?.EndStep();

        if (classicIndex > tutorialBoardDatasClassic.Count - 1)
        {
            var gm = Game;
            gm.GetGameSetting().tutorialClassic = false;
            gm.SaveSetting();
            Finish();
            AnalyticsLog.Instance?.TutorialCompletion();
            return;
        }
        StartStep(At(list, classicIndex));
        classicIndex++;
    }

    public void ActiveTutorialHexa()
    {
        if (!Running) return;
        isUpdate = false;
        if (hexaIndex >= 1) At(tutorialBoardDatasHexa, hexaIndex - 1)?.EndStep();

        if (hexaIndex > tutorialBoardDatasHexa.Count - 1)
        {
            var gm = Game;
            gm.GetGameSetting().tutorialHexa = false;
            gm.SaveSetting();
            Finish();
            return;
        }
        StartStep(At(tutorialBoardDatasHexa, hexaIndex));
        hexaIndex++;
    }

    /// <summary>The play controller's name for <see cref="ActiveTutorialClassic"/>.</summary>
    public void StartTutorialClassic() => ActiveTutorialClassic();

    /// <summary>The play controller's name for <see cref="ActiveTutorialHexa"/>.</summary>
    public void StartTutorialHexa() => ActiveTutorialHexa();

    void StartStep(TutorialBoardData step)
    {
        NextTutorial = false;
        ShowFade();
        Game?.VisibleButton(false);
        if (step == null) return;
        step.Setup();
        if (highLightPiecePlace != null)
        {
            var p = step.beginHand;
            highLightPiecePlace.transform.position = new Vector3(p.X, p.Y, highLightPiecePlace.transform.position.Z);
            highLightPiecePlace.SetActive(true);
        }
    }

    // The last step was placed: the game goes on as a normal endless game with a fresh tray.
    void Finish()
    {
        var gm = Game;
        var play = PlayingManager.Instance;
        var dealer = PieceManager.Instance;

        // The prepared boards never went into the slot; from here on the slot is what the board shows,
        // and the tutorial's steps are not undoable.
        var slot = gm.GetCurrentDataMode();
        var board = play?.currentBoard;
        if (board != null)
        {
            var grid = play.gridInGame;
            var shown = new List<int>();
            foreach (var cell in board.blocks)
            {
                bool taken = !cell.CanPlace;
                if (taken) shown.Add(cell.blockIndex);
                if (grid != null && cell.x < grid.GetLength(0) && cell.y < grid.GetLength(1))
                    grid[cell.x, cell.y] = taken ? cell : null;
            }
            if (slot != null)
            {
                slot.blocksModeIndex = shown;
                slot.dataPlacePieces?.Clear();
            }
        }

        // Out of tutorial mode before the deal, so the dealer writes the new tray into the slot.
        gm.TutorialMode = false;
        if (dealer != null)
        {
            dealer.VisiblePiecesInGame(false);
            dealer.CreateNewPieces(true, null, false);
        }
        HideHand();
        isUpdate = false;
        HideFade();
        if (highLightPiecePlace != null) highLightPiecePlace.SetActive(false);
        gm.VisibleButton(true);
        gm.SaveDataMode();
        dealer?.CheckPieceCanPlaceBoard();
    }

    // ---- during a step ----

    /// <summary>The current step's placement has been cleared; the next step follows a second later.</summary>
    public void EndStep()
    {
        HideFade();
        if (highLightPiecePlace != null) highLightPiecePlace.SetActive(false);
        if (!NextTutorial && Running) HideHand();
        NextTutorial = true;
    }

    /// <summary>A tray piece was taken (true) or let go (false): the hand hides while a piece is held.</summary>
    public void Clicked(bool click)
    {
        if (NextTutorial || !Running || handObject == null) return;
        if (click)
        {
            handObject.SetActive(false);
            return;
        }
        handObject.transform.position = from;
        handObject.SetActive(true);
    }

    public void ForceHideHand()
    {
        HideHand();
        isUpdate = false;
    }

    /// <summary>Whether the current step allows a piece on exactly these cells (any cells when there is no step).</summary>
    public bool CanPlacePiece(List<BlockBoard> cells)
    {
        var step = CurrentTutorialBoardData;
        return step == null || step.CanPlacePiece(cells);
    }

    // ---- the hand ----

    /// <summary>The hand's loop goes between new ends from now on (the board and tray moved when the window changed shape).</summary>
    public void Retarget(Vector3 from, Vector3 to)
    {
        if (!isUpdate) return;
        this.from = from;
        this.to = to;
        if (handObject != null) handObject.transform.position = from;
    }

    public void MoveHand(Vector3 from, Vector3 to)
    {
        Timer.Schedule(this, HAND_SHOW_DELAY, () =>
        {
            if (handObject != null)
            {
                handObject.transform.position = from;
                handObject.SetActive(true);
            }
            BuildGhost();
            this.from = from;
            this.to = to;
            isUpdate = true;
        });
    }

    public override void Update()
    {
        if (!isUpdate || handObject == null) return;
        var t = handObject.transform;
        var p = Mathf.SmoothDamp(t.position, to, ref velocity, smoothSpeed, Time.deltaTime);
        if (Vector3.Distance(p, to) <= HAND_LOOP_DISTANCE) p = from;
        t.position = p;
    }

    /// <summary>Lets the hand carry a copy of the piece to drag, at the scale it is held with.</summary>
    public void SetHandGhost(Piece piece, float scale)
    {
        ghostPiece = piece;
        ghostScale = scale;
        ClearGhost();
    }

    Piece ghostPiece;
    float ghostScale = 1f;

    void ClearGhost()
    {
        if (handGhost == null) return;
        foreach (var child in handGhost.Children.ToArray()) GameObject.Destroy(child.gameObject);
    }

    // Taken when the hand appears, so the copy has the piece's final look.
    void BuildGhost()
    {
        ClearGhost();
        var piece = ghostPiece;
        if (handGhost == null || piece == null || piece.IsDestroyed) return;
        handGhost.localPosition = new Vector3(0f, Piece.LIFT, 0f);
        foreach (var b in piece.blockObjs)
        {
            if (b?.block == null) continue;
            var r = WorldBuild.Picture(handGhost, "Block", b.block.sprite, TutorialBuilder.GHOST_LAYER, TutorialBuilder.GHOST_ORDER, true);
            r.color = b.block.color.WithAlpha(b.block.color.a * ghostAlpha);
            r.transform.localPosition = b.transform.localPosition * ghostScale;
            r.transform.localScale = new Vector3(ghostScale, ghostScale, 1f);
        }
    }

    void HideHand()
    {
        if (handObject != null) handObject.SetActive(false);
    }

    // ---- overlay ----

    void ShowFade()
    {
        var popups = PopupManager.instance;
        if (fadePopup != null && fadePopup.isShowing) return;
        if (popups != null && popups.GetPopupById(PopupIds.FadeTutorial) != null) popups.Show(PopupIds.FadeTutorial);
        else fadePopup?.Show();
    }

    void HideFade()
    {
        var popup = fadePopup ?? PopupManager.instance?.GetPopupById(PopupIds.FadeTutorial);
        if (popup != null && popup.isShowing) popup.Hide(false);
    }

    // ---- leaving ----

    /// <summary>The player left the game screen: the tutorial is abandoned and starts from its first step next time.</summary>
    public void ReturnHome()
    {
        Timer.StopSchedule(this);
        AbandonSteps();
        if (popupCanvas != null && layerRaised)
        {
            popupCanvas.sortingOrder = layerPopupOrigin;
            layerRaised = false;
        }
        var gm = Game;
        if (gm != null) gm.TutorialMode = false;
        HideFade();
        NextTutorial = false;
        if (highLightPiecePlace != null) highLightPiecePlace.SetActive(false);
    }

    // Ends the started steps' board data in every list and forgets the progress.
    void AbandonSteps()
    {
        if (classicIndex >= 1)
        {
            At(tutorialBoardDatasClassic, classicIndex - 1)?.EndStep();
            At(tutorialBoardDatasClassic10x10, classicIndex - 1)?.EndStep();
        }
        if (hexaIndex >= 1) At(tutorialBoardDatasHexa, hexaIndex - 1)?.EndStep();
        classicIndex = hexaIndex = 0;
        HideHand();
        isUpdate = false;
    }
}
