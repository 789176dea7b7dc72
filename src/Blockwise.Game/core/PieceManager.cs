using System.Collections;
using Blockwise.Engine;
using Blockwise.Rules;
using Ormond.Level;
using ScreenFrameWork;

/// <summary>The dealer: fills the tray, restores saved trays, and detects a lost game.</summary>
public class PieceManager : SingletonComponent<PieceManager>
{
    public const int HOLD_SLOT = 3;

    public List<Transform> pointsPlaceBlock = new();
    public Transform pointsPlaceHoldBlock;
    public Transform pointsPlaceNextBlock;
    public List<Piece> pieces = new();
    public Piece[] piecesInGame = new Piece[4];
    public float scaleDefault = 28f;
    public List<Piece> piecesContainer = new();
    public GameObject holderBoxLight;
    public Dictionary<int, List<int>> piecesBetter = new();
    public List<int> randPieces = new();
    public int totalPieceOnBoard = 4;
    public int countPieceOnBoard;
    public List<int> easyPieces = new() { 3, 4, 9, 10, 17, 18, 33, 34 };

    // Not shared with the template: every dealer seeds its own.
    [NotCopied] System.Random random;
    [NotCopied] bool randomReplaced;
    // Hidden copies made for fit tests, so the clean-up knows which pieces are copies.
    [NotCopied] readonly HashSet<Piece> hiddenCopies = new();
    // The last placed piece keeps its object until the next clean-up: the score text of its clear starts there.
    [NotCopied] Piece lastPlaced;

    public Piece[] GetPiecesInGame => piecesInGame;

    // The template set as the rules see it, made again when the set changes.
    [NotCopied] TemplateSet rules;
    [NotCopied] PlayingManager play;

    /// <summary>The board in play (the play controller's), for the pieces' fit tests.</summary>
    internal BoardContainer BoardInPlay => (play != null && !play.IsDestroyed ? play : play = PlayingManager.Instance)?.currentBoard;
    [NotCopied] List<Piece> rulesMadeFrom;
    [NotCopied] int rulesCount;

    /// <summary>The templates of <see cref="piecesContainer"/> as the rules see them: each block's cell step from the piece's anchor.</summary>
    public TemplateSet Rules
    {
        get
        {
            if (rules == null || rulesMadeFrom != piecesContainer || rulesCount != piecesContainer.Count)
            {
                rulesMadeFrom = piecesContainer;
                rulesCount = piecesContainer.Count;
                bool hexa = piecesContainer.Count > 0 && piecesContainer[0] != null && piecesContainer[0].hexaBlock;
                rules = piecesContainer.Count == 0 ? null : new TemplateSet(hexa, piecesContainer.Select(CellSteps));
            }
            return rules;
        }
    }

    /// <summary>Where a dealt piece goes on a board of this shape; null when the set does not hold it as it is.</summary>
    public Placements PlacementsOf(Piece piece, BoardShape shape)
    {
        var set = Rules;
        if (set == null || set.Hexagonal != shape.IsHexagonal || piece.pieceID < 0 || piece.pieceID >= set.Count) return null;
        var placements = set.On(shape, piece.pieceID);
        return placements.Template.BlockCount == piece.blockObjs.Count ? placements : null;
    }

    /// <summary>
    /// Block i of a template as a (column, row) step on the lattice from the cell the piece is anchored on: its
    /// authored cell, or for a piece made without one, where the block sits (one unit a cell).
    /// </summary>
    public static IReadOnlyList<(int column, int row)> CellSteps(Piece template)
    {
        var steps = new List<(int column, int row)>();
        if (template == null) return new[] { (0, 0) };
        bool authored = template.blockCells.Count == template.blockObjs.Count && template.blockCells.Count > 0;
        for (int i = 0; i < template.blockObjs.Count; i++)
        {
            var at = authored ? template.blockCells[i]
                : i < template.blockPositions.Count ? template.blockPositions[i]
                : new Vector2(template.blockObjs[i].transform.localPosition.X, template.blockObjs[i].transform.localPosition.Y);
            var step = ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
            if (!steps.Contains(step)) steps.Add(step);
        }
        if (steps.Count == 0) steps.Add((0, 0));
        return steps;
    }

    /// <summary>The dealer's random generator (seeded from the clock when the component starts).</summary>
    internal System.Random Random => random ??= new System.Random(ClockSeed());

    /// <summary>Replaces the random generator, for repeatable deals.</summary>
    public void SetRandom(System.Random generator)
    {
        random = generator ?? throw new ArgumentNullException(nameof(generator));
        randomReplaced = true;
    }

    int ClockSeed() => unchecked((int)(scene.Clock.Now.Ticks & 0xFFFFFFFFL));

    public override void Start()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.SetupPlayGame += SetupPlayGame;
            gm.ReturnHome += ReturnHome;
        }
        if (!randomReplaced) random = new System.Random(ClockSeed());
    }

    public override void OnDestroy()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.SetupPlayGame -= SetupPlayGame;
            gm.ReturnHome -= ReturnHome;
        }
        base.OnDestroy();
    }

    public void SetupPlayGame()
    {
        TutorialManager.Instance?.ForceHideHand();
        var templates = TemplatesManager.Instance;
        if (templates == null) return;
        piecesContainer = templates.piecesClassicTemplate;
        if (GameManager.Instance?.GetBoardType() == BoardType.Hexa)
            piecesContainer = templates.piecesHexaTemplate;
    }

    public void ReturnHome() => VisiblePiecesInGame(false);

    public void VisiblePiecesInGame(bool visible)
    {
        foreach (var piece in piecesInGame)
            if (piece != null && !piece.IsDestroyed) piece.gameObject.SetActive(visible);
    }

    // ---- dealing ----

    public void CreateNewPieces(bool random, int[] piecesID, bool forceAssist)
    {
        if (piecesContainer == null || piecesContainer.Count == 0)
        {
            Debug.LogError("no piece templates for this board; the tray stays as it is");
            return;
        }
        var gm = GameManager.Instance;
        var playing = PlayingManager.Instance;
        if (playing != null && playing.ProtectStep > 0)
        {
            playing.ProtectStep--;
            forceAssist = true;
        }
        randPieces.Clear();
        bool pieceBetter = UseBetterPieces(forceAssist);
        if (random)
            piecesBetter = PieceGenerateHelper.Instance.FindPiecesForMerge(Dealing.MATCH_RATE, pieceBetter);

        bool tutorial = gm != null && gm.TutorialMode;
        var dataMode = gm?.GetCurrentDataMode();
        bool collection = gm != null && gm.GetGameMode() == GameMode.COLLECTION;
        // A hidden piece in the hold slot is left over from an earlier tray, not held.
        if (piecesInGame[HOLD_SLOT] != null && !IsLive(piecesInGame[HOLD_SLOT]))
            piecesInGame[HOLD_SLOT] = null;

        for (int index = 0; index < pointsPlaceBlock.Count && index < HOLD_SLOT; index++)
        {
            int id;
            if (random)
            {
                id = HackRandom(piecesBetter, forceAssist);
                if (randPieces.Contains(id))
                    id = HackRandom(piecesBetter, forceAssist);
                randPieces.Add(id);
            }
            else
            {
                id = SavedId(piecesID, index);
            }

            if (!tutorial && dataMode != null)
            {
                if (dataMode.piecesId == null || dataMode.piecesId.Length == 0)
                    dataMode.piecesId = new[] { SavedTray.EMPTY, SavedTray.EMPTY, SavedTray.EMPTY, SavedTray.EMPTY };
                dataMode.piecesId = SavedTray.PadIds(dataMode.piecesId);
                dataMode.piecesId[index] = id;
            }

            if (id == SavedTray.EMPTY)
            {
                piecesInGame[index] = null;
                continue;
            }

            var piece = CreateTrayPiece(id, pointsPlaceBlock[index], index);
            piecesInGame[index] = piece;

            if (collection)
                RestoreOrGenerateItems(piece, index, random, dataMode);
        }

        if (!random)
        {
            int holdId = SavedId(piecesID, HOLD_SLOT);
            if (holdId != SavedTray.EMPTY)
            {
                var held = CreateTrayPiece(holdId, pointsPlaceHoldBlock, HOLD_SLOT);
                piecesInGame[HOLD_SLOT] = held;
                if (collection) PutSavedItemsBack(held, HOLD_SLOT, dataMode);
            }
        }

        ReleaseDeadPieces();
    }

    /// <summary>pieceBetter of the search: always, except in a classic game past 1500 points unless forced.</summary>
    internal bool UseBetterPieces(bool forceAssist)
    {
        var gm = GameManager.Instance;
        return gm == null || Dealing.PieceBetter(gm.GetGameMode(), gm.currentScore, forceAssist);
    }

    // A saved id that the template set cannot hold (a damaged record) becomes a random piece, so the
    // tray is never left empty with no deal coming.
    int SavedId(int[] ids, int index)
    {
        if (ids == null || index >= ids.Length) return SavedTray.EMPTY;
        int id = ids[index];
        if (id == SavedTray.EMPTY) return id;
        if (id < 0 || id >= piecesContainer.Count)
        {
            Debug.LogWarning($"saved tray id {id} is not a template; dealing a random piece");
            return GetRandomPieceId();
        }
        return id;
    }

    Piece CreateTrayPiece(int id, Transform anchor, int index)
    {
        // The fit tests are the rules' mask tests: a dealt piece needs no hidden copy to try places with.
        var piece = RegisterPiece(piecesContainer[id], anchor, false);
        piece.pieceID = id;
        piece.PieceIndex = index;
        return piece;
    }

    public void RefreshPiecesInGame()
    {
        for (int i = 0; i < HOLD_SLOT; i++)
        {
            var piece = piecesInGame[i];
            if (piece != null && !piece.IsDestroyed) piece.gameObject.SetActive(false);
        }
        CreateNewPieces(true, null, true);
    }

    public void Undo(int[] ids)
    {
        VisiblePiecesInGame(false);
        CreateNewPieces(false, ids, false);
    }

    // ---- collection items ----

    /// <summary>A level target as the dealer sees it when handing out items on new pieces.</summary>
    internal sealed class PieceItemTarget
    {
        public string itemName = "";
        /// <summary>The count of the target's description.</summary>
        public int total;
        /// <summary>The target's remaining count.</summary>
        public int remaining;
    }

    void RestoreOrGenerateItems(Piece piece, int index, bool random, DataMode dataMode)
    {
        if (random && LevelGeneratesItemsFromPieces())
        {
            GenerateTargetItem(piece, index, CollectionTargets());
            if (dataMode != null)
            {
                dataMode.pieceItems = SavedTray.PadItems(dataMode.pieceItems);
                var saved = new PieceItemList();
                saved.Clone(piece.PieceItems);
                dataMode.pieceItems[index] = saved;
            }
            return;
        }
        PutSavedItemsBack(piece, index, dataMode);
    }

    static void PutSavedItemsBack(Piece piece, int index, DataMode dataMode)
    {
        var items = dataMode?.pieceItems;
        if (items == null || index >= items.Length || items[index]?.itemList == null) return;
        foreach (var item in items[index].itemList.ToArray())
            if (item != null) piece.GenerateItem(item.itemName, item.index);
    }

    static bool LevelGeneratesItemsFromPieces() => LevelManager.Instance?.level?.generateFromPieceEnable ?? false;

    /// <summary>The live targets of the level whose items pieces may carry, in bar order.</summary>
    static List<PieceItemTarget> CollectionTargets()
    {
        var list = new List<PieceItemTarget>();
        var targets = LevelManager.Instance?.targetObjects;
        if (targets == null) return list;
        foreach (var t in targets)
        {
            var bind = t?.targetBind;
            if (bind == null || !bind.generateFromPiece) continue;
            list.Add(new PieceItemTarget { itemName = bind.itemName, total = bind.count, remaining = t.Count });
        }
        return list;
    }

    /// <summary>
    /// Goes through the level's targets that generate items from pieces, in order, and puts the item of the
    /// first one that the draw grants on a random block of the piece; true when one was put.
    /// </summary>
    internal bool GenerateTargetItem(Piece piece, int slot, IReadOnlyList<PieceItemTarget> targets)
    {
        var board = PlayingManager.Instance?.GetCurrentBoard;
        foreach (var target in targets)
        {
            int onBoard = board != null ? board.GetItems(target.itemName).Count : 0;
            if (onBoard == 0 && slot == 0 && target.remaining > 0)
            {
                piece.GenerateItem(target.itemName, -1);
                return true;
            }
            int threshold = ItemThreshold(target.total, target.remaining, onBoard, slot);
            if (Random.Next(10000) < threshold)
            {
                piece.GenerateItem(target.itemName, -1);
                return true;
            }
        }
        return false;
    }

    /// <summary>The chance out of 10000 of an item on a new piece; it falls as items are collected or lie on the board.</summary>
    internal static int ItemThreshold(int total, int remaining, int onBoard, int slot)
    {
        if (total <= 0) return 0;
        double share = (double)(total - remaining + onBoard) / total;
        return (int)((1.15 - share) * 3000) + 2500 - 500 * slot;
    }

    // ---- placing and holding ----

    public void PlacePieceSuccess(Piece piece, bool destroy)
    {
        var playing = PlayingManager.Instance;
        if (playing != null) playing.IsDrag = false;
        int emptied = piece != null ? piece.PieceIndex : -1;
        if (emptied >= 0 && emptied < piecesInGame.Length && piecesInGame[emptied] == piece)
            piecesInGame[emptied] = null;
        lastPlaced = piece;

        var mode = playing?.CurrentGameMode;
        if (mode == null || !mode.NextPiece())
        {
            if (!(GameManager.Instance?.TutorialMode ?? false) && !AnyTrayPieceActive())
                CreateNewPieces(true, null, false);
            if (!destroy)
                CheckPieceCanPlaceBoard();
            return;
        }

        // Conveyor: the pieces right of the gap move up one slot and a new one enters last.
        int last = Math.Min(pointsPlaceBlock.Count, HOLD_SLOT) - 1;
        if (emptied >= 0 && emptied <= last)
        {
            for (int i = emptied + 1; i <= last; i++)
            {
                var moving = piecesInGame[i];
                piecesInGame[i] = null;
                if (moving == null) continue;
                MoveIntoSlot(moving, i - 1, 0.06f);
            }
            int id = GetRandomPieceId();
            var entering = CreateTrayPiece(id, pointsPlaceNextBlock, last);
            MoveIntoSlot(entering, last, 0.1f);
            ReleaseDeadPieces();
        }
        CheckPieceCanPlaceBoard();
    }

    // Slides a piece from where it is into a tray slot, ending centred there.
    void MoveIntoSlot(Piece piece, int slot, float duration)
    {
        var t = piece.transform;
        t.SetParent(pointsPlaceBlock[slot], true);
        t.localScale = new Vector3(scaleDefault, scaleDefault, scaleDefault);
        t.TweenLocalMove(SlotCentre(piece), duration);
        piece.PieceIndex = slot;
        piecesInGame[slot] = piece;
    }

    bool AnyTrayPieceActive()
    {
        for (int i = 0; i < HOLD_SLOT; i++)
            if (IsLive(piecesInGame[i])) return true;
        return false;
    }

    static bool IsLive(Piece piece) => piece != null && !piece.IsDestroyed && piece.gameObject.activeSelf;

    public void HoldPiece(Piece piece)
    {
        if (piece == null) return;
        if (piecesInGame[HOLD_SLOT] == piece || IsLive(piecesInGame[HOLD_SLOT])) return;
        var playing = PlayingManager.Instance;
        if (playing != null) playing.IsDrag = false;
        if (!isInHolderBox(piece))
        {
            holderBoxLight?.SetActive(false);
            return;
        }
        TutorialManager.Instance?.ForceHideHand();
        var t = piece.transform;
        t.SetParent(pointsPlaceHoldBlock, false);
        t.localScale = new Vector3(scaleDefault, scaleDefault, scaleDefault);
        t.localPosition = SlotCentre(piece);
        int former = piece.PieceIndex;
        if (former >= 0 && former < HOLD_SLOT && piecesInGame[former] == piece)
            piecesInGame[former] = null;
        piece.PieceIndex = HOLD_SLOT;
        piecesInGame[HOLD_SLOT] = piece;
        if (!(GameManager.Instance?.TutorialMode ?? false) && !AnyTrayPieceActive())
            CreateNewPieces(true, null, false);
        piece.HoldPiece();
        CheckPieceCanPlaceBoard();
        holderBoxLight?.SetActive(false);
    }

    public bool isInHolderBox(Piece piece)
    {
        if (piece == null || pointsPlaceHoldBlock == null) return false;
        var a = piece.transform.position;
        var b = pointsPlaceHoldBlock.position;
        bool over = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < 1.0f;
        piece.transform.TweenScale(over ? scaleDefault : piece.dragingScale, 0.1f);
        holderBoxLight?.SetActive(over);
        return over;
    }

    // ---- creating pieces ----

    public Piece RegisterPiece(Piece template, Transform anchor, bool copy)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        var piece = Instantiator.Instantiate(template, anchor);
        var t = piece.transform;
        t.localScale = new Vector3(scaleDefault, scaleDefault, scaleDefault);
        t.localPosition = SlotCentre(piece);
        piece.dealer = this;
        piece.Setup(!copy);
        piece.gameObject.SetActive(true);
        pieces.Add(piece);
        if (copy) hiddenCopies.Add(piece);
        return piece;
    }

    /// <summary>The local position that centres a piece in its slot.</summary>
    internal Vector3 SlotCentre(Piece piece)
    {
        var offset = piece.collider2D != null ? piece.collider2D.offset : Vector2.Zero;
        return -new Vector3(offset.X, offset.Y, 0f) * scaleDefault;
    }

    /// <summary>
    /// Destroys the pieces that left the tray (placed or replaced) together with their hidden copies. Every deal
    /// makes new pieces, so keeping the old ones would pile up objects for the hit tests in a long game.
    /// </summary>
    void ReleaseDeadPieces()
    {
        var keep = new HashSet<Piece>();
        void Keep(Piece p)
        {
            if (p == null) return;
            keep.Add(p);
            if (p.pieceCheckPlaceBoard != null) keep.Add(p.pieceCheckPlaceBoard);
        }
        foreach (var p in piecesInGame) Keep(p);
        Keep(lastPlaced);
        var playing = PlayingManager.Instance;
        Keep(playing?.selectedPiece);
        if (playing?.LastPiece != null) Keep(playing.LastPiece.GetComponent<Piece>());

        var dead = new HashSet<Piece>();
        foreach (var p in pieces)
        {
            if (p == null || p.IsDestroyed) { dead.Add(p); continue; }
            if (keep.Contains(p) || hiddenCopies.Contains(p) || p.gameObject.activeSelf) continue;
            dead.Add(p);
            if (p.pieceCheckPlaceBoard != null && !keep.Contains(p.pieceCheckPlaceBoard))
                dead.Add(p.pieceCheckPlaceBoard);
        }
        // Copies whose piece is already gone.
        foreach (var c in hiddenCopies)
            if (!keep.Contains(c) && !pieces.Exists(p => p != null && p.pieceCheckPlaceBoard == c && !dead.Contains(p)))
                dead.Add(c);
        if (dead.Count == 0) return;
        foreach (var p in dead)
        {
            if (p != null && !p.IsDestroyed) GameObject.Destroy(p.gameObject);
            hiddenCopies.Remove(p);
        }
        pieces.RemoveAll(p => p == null || dead.Contains(p));
    }

    // ---- choosing ids ----

    public int GetRandomPieceId() => piecesContainer.Count > 0 ? Random.Next(piecesContainer.Count) : 0;

    /// <summary>One try of the assisted choice: a random offer of that rate, taken out of the list.</summary>
    public bool FindBetterPiece(int rate, out int id)
    {
        if (piecesBetter != null && piecesBetter.TryGetValue(rate, out var list) && list != null && list.Count > 0)
        {
            int at = Random.Next(list.Count);
            id = list[at];
            list.RemoveAt(at);
            if (list.Count == 0) piecesBetter.Remove(rate);
            return true;
        }
        id = GetRandomPieceId();
        return false;
    }

    /// <summary>The plain-chance threshold out of 10000 and whether the player counts as early in a classic game.</summary>
    internal (int threshold, bool early) PlainChance()
    {
        var gm = GameManager.Instance;
        // Without a flow controller there is no score to help: the plain chance of a classic game past its start.
        if (gm == null) return (Dealing.PLAIN_CHANCE, false);
        // A challenge deals the same to whoever plays its code: the help does not follow the player's own best.
        int best = gm.InChallenge ? gm.currentScore : gm.GetCurrentDataMode()?.bestScore ?? gm.bestScore;
        return Dealing.PlainChance(gm.GetGameMode(), gm.currentScore, best, LevelManager.Instance?.playTimes ?? 0);
    }

    /// <summary>One slot's piece of an assisted deal (see <see cref="Dealing.Choose"/>), on the dealer's own generator.</summary>
    public int HackRandom(Dictionary<int, List<int>> piecesBetter, bool forceAssist)
    {
        var (threshold, early) = PlainChance();
        return Dealing.Choose(Random, piecesContainer.Count, piecesBetter, forceAssist, threshold, early);
    }

    // ---- fit tests and the lost game ----

    /// <summary>The lost-game test on the tray as it lies, from each piece's last fit test.</summary>
    bool TrayIsLost()
    {
        Span<int> tray = stackalloc int[SavedTray.SIZE];
        Span<bool> fits = stackalloc bool[SavedTray.SIZE];
        for (int s = 0; s < SavedTray.SIZE; s++)
        {
            var piece = s < piecesInGame.Length ? piecesInGame[s] : null;
            bool live = IsLive(piece);
            tray[s] = live ? piece.pieceID : TrayRules.EMPTY;
            fits[s] = live && piece.CanSeleted;
        }
        return TrayRules.IsLost(tray, fits);
    }

    /// <summary>Starts the fit-test routine, which ends in <see cref="CheckGameOver"/>.</summary>
    public void CheckPieceCanPlaceBoard() => StartCoroutine(FitTests());

    IEnumerator FitTests()
    {
        yield return new WaitForSeconds(0.1f);
        for (int i = 0; i < piecesInGame.Length; i++)
        {
            var piece = piecesInGame[i];
            if (piece == null || piece.IsDestroyed) continue;
            piece.CheckPieceCanPlaceBoard();
            yield return new WaitForSeconds(0.01f);
        }
        CheckGameOver();
    }

    public void CheckGameOver()
    {
        if (!TrayIsLost()) return;
        var gm = GameManager.Instance;
        if (gm != null && !GameManager.IsEndless(gm.GetGameMode()) && (LevelManager.Instance?.IsPreWin ?? false)) return;

        var playing = PlayingManager.Instance;
        // A second routine finishing on a lost board must not end the game twice.
        if (playing != null && playing.IsGameOver) return;
        if (playing != null) playing.IsGameOver = true;
        Timer.Schedule(this, 1f, () =>
        {
            // The last flights may have won the level meanwhile: a level being won is not lost.
            if (gm != null && !GameManager.IsEndless(gm.GetGameMode()) && (LevelManager.Instance?.IsPreWin ?? false)) return;
            SoundManager.Instance?.SoundPlayOneShot(SoundIds.GameOver);
            PlayingManager.Instance?.currentBoard?.GameOver();
        });
    }
}
