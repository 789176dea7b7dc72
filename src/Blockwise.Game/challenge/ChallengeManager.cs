using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>
/// Shareable seeded games. A challenge is a classic game on the board its code names, dealt from the code's own
/// random sequence, so that everyone who plays a code gets the same deals for the same moves. It is an endless game
/// of its own: saved under its own key ("CHALLENGE_GAME") and continued like the others, it never touches the
/// endless slots, the score records, the history or the online statistics, and it has no second chance (an ad that
/// one player is offered and another is not would make the scores of one code incomparable).
/// </summary>
public class ChallengeManager : SingletonComponent<ChallengeManager>
{
    /// <summary>The badge of the code over the board while a challenge is played (its text shows the code).</summary>
    public GameObject badge;
    public Text badgeText;

    ChallengeGame record;
    ChallengeRandom random;
    // The dealer's own generator, given back when the challenge is left.
    System.Random dealerRandom;
    GameManager subscribed;

    /// <summary>A challenge is the game in play.</summary>
    public bool InPlay { get; private set; }

    KeyValueStore Store => scene.Store();

    public override void Start()
    {
        subscribed = GameManager.Instance;
        if (subscribed != null) subscribed.ReturnHome += Leave;
        if (badge != null) badge.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (subscribed != null) subscribed.ReturnHome -= Leave;
        subscribed = null;
        base.OnDestroy();
    }

    /// <summary>The endless slot type a challenge on a board keeps its game in.</summary>
    public static DataGameMode SlotOf(BoardType board) =>
        board == BoardType.Classic_8x8 ? DataGameMode.CLASSIC_8X8 : DataGameMode.CLASSIC_10X10;

    /// <summary>The saved challenge (read from the store on first use, repaired with a copy kept when it cannot be read as stored).</summary>
    public ChallengeGame Saved
    {
        get
        {
            if (record != null) return record;
            var repairs = new RecordRepairs();
            record = ChallengeGame.Read(Store.GetString(StoreKeys.CHALLENGE_GAME, ""), repairs);
            if (repairs.Any)
                DamagedRecords.Replace(Store, scene.Log, StoreKeys.CHALLENGE_GAME, "the saved challenge", SavedRecords.SaveDataInGame(record), repairs);
            return record;
        }
    }

    /// <summary>The code of the saved challenge, or empty.</summary>
    public string Code => Saved.code;

    /// <summary>The saved challenge has a game under way that can be continued.</summary>
    public bool CanContinue => Saved.code.Length > 0 && RuleSet.InProgress(Saved.Game);

    /// <summary>A new code for a board.</summary>
    public string NewCode(BoardType board) => ChallengeCode.Make(board, scene.Random).Text;

    /// <summary>
    /// Starts the game of a code from its first deal (the best of the code is kept when it is the saved one's).
    /// Returns null when it started, else what is wrong with the code, for the player; then nothing changes.
    /// </summary>
    public string Play(string typed)
    {
        if (!ChallengeCode.TryParse(typed, out var code, out var error)) return error;
        var saved = Saved;
        int best = saved.code == code.Text ? saved.Game?.bestScore ?? 0 : 0;
        record = Fresh(code, best);
        Begin(code, code.Seed);
        return null;
    }

    /// <summary>Goes on with the saved challenge's game where it was left; false when there is none.</summary>
    public bool Continue()
    {
        if (!CanContinue || !ChallengeCode.TryParse(Saved.code, out var code, out _)) return false;
        Begin(code, Saved.RandomState ?? code.Seed);
        return true;
    }

    /// <summary>The challenge played now, again from its first deal.</summary>
    public void Replay()
    {
        if (!ChallengeCode.TryParse(Saved.code, out var code, out _)) return;
        record = Fresh(code, Saved.Game?.bestScore ?? 0);
        Begin(code, code.Seed);
    }

    static ChallengeGame Fresh(ChallengeCode code, int best)
    {
        var fresh = new ChallengeGame { code = code.Text };
        var slot = new DataMode { dataGameMode = SlotOf(code.Board), bestScore = best };
        fresh.Adopt(new List<DataMode> { slot }, true);
        return fresh;
    }

    void Begin(ChallengeCode code, ulong state)
    {
        var dealer = PieceManager.Instance;
        var game = GameManager.Instance;
        if (dealer == null || game == null) return;
        if (!InPlay) dealerRandom = dealer.Random;
        random = new ChallengeRandom(state) { drawn = s => record.random = ChallengeGame.StateText(s) };
        record.random = ChallengeGame.StateText(state);
        dealer.SetRandom(random);
        InPlay = true;
        // An assisted deal still owed by an earlier game's second chance is not this game's.
        if (PlayingManager.Instance != null) PlayingManager.Instance.ProtectStep = 0;
        if (badge != null) badge.SetActive(true);
        if (badgeText != null) badgeText.text = code.Text;
        game.PlayChallenge(record, record.Game);
    }

    /// <summary>The game of the challenge ended: it starts afresh next time (its best kept); the flow controller saves.</summary>
    public void GameEnded()
    {
        var slot = Saved.Game;
        if (slot == null) return;
        slot.currentScore = 0;
        slot.dataPlacePieces = new List<DataPlacePiece>();
        slot.blocksModeIndex = new List<int>();
        slot.piecesId = new[] { SavedTray.EMPTY, SavedTray.EMPTY, SavedTray.EMPTY, SavedTray.EMPTY };
        slot.pieceItems = SavedTray.NewItemLists();
        record.random = "";
    }

    // Leaving the board leaves the challenge: the dealer deals from its own sequence again.
    void Leave()
    {
        if (!InPlay) return;
        InPlay = false;
        if (badge != null) badge.SetActive(false);
        if (dealerRandom != null) PieceManager.Instance?.SetRandom(dealerRandom);
        dealerRandom = null;
    }
}
