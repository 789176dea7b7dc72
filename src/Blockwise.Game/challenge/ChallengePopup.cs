using PopUpFrameWork;

/// <summary>
/// The challenge popup: a field for a code (typed or made new for the board chosen here), a play button, and the
/// saved challenge's game to continue. A code that is no code is refused with what is wrong with it, under the
/// field; nothing else changes.
/// </summary>
public class ChallengePopup : Popup
{
    public InputField codeField;
    /// <summary>What the code in the field is (its board) or what is wrong with it.</summary>
    public Text message;
    public Color messageColor = Color.white, errorColor = Color.white;
    public Button playButton, newCodeButton, continueButton, closeButton;
    public Text continueLabel;
    /// <summary>The board a new code is made for: [0] 8 x 8, [1] 9 x 9.</summary>
    public Button[] boardButtons = Array.Empty<Button>();
    public Sprite boardSprite, boardSelectedSprite;

    public BoardType NewCodeBoard { get; private set; } = BoardType.Classic_10x10;

    static ChallengeManager Challenges => ChallengeManager.Instance;

    public override void Initialize()
    {
        playButton?.onClick.AddListener(OnEventPlay);
        newCodeButton?.onClick.AddListener(OnEventNewCode);
        continueButton?.onClick.AddListener(OnEventContinue);
        closeButton?.onClick.AddListener(() => Hide(true));
        for (int i = 0; i < boardButtons.Length; i++)
        {
            var board = i == 0 ? BoardType.Classic_8x8 : BoardType.Classic_10x10;
            boardButtons[i]?.onClick.AddListener(() => SelectBoard(board));
        }
        codeField?.onValueChanged.AddListener(Typed);
        // Enter in the field plays the code in it.
        codeField?.onEndEdit.AddListener(_ => { if (isShowing && scene.input.GetKeyDown(KeyCode.Return)) OnEventPlay(); });
    }

    public override void OnShowing(object[] inData)
    {
        transform.SetAsLastSibling();
        var saved = Challenges?.Code ?? "";
        codeField?.SetTextWithoutNotify(saved);
        if (ChallengeCode.TryParse(saved, out var code, out _)) NewCodeBoard = code.Board;
        SelectBoard(NewCodeBoard);
        Describe(saved, showErrors: false);
        bool canContinue = Challenges?.CanContinue ?? false;
        continueButton?.gameObject.SetActive(canContinue);
        if (canContinue && continueLabel != null)
            continueLabel.text = $"Continue {saved} · {Challenges.Saved.Game.currentScore:N0}";
        // Ready to type in: a code can be entered at once, mouse or keyboard.
        codeField?.ActivateInputField();
    }

    public void SelectBoard(BoardType board)
    {
        NewCodeBoard = board;
        for (int i = 0; i < boardButtons.Length; i++)
            if (boardButtons[i]?.targetGraphic is Image face)
                face.sprite = (i == 0) == (board == BoardType.Classic_8x8) ? boardSelectedSprite ?? face.sprite : boardSprite ?? face.sprite;
    }

    public void OnEventNewCode()
    {
        var made = Challenges?.NewCode(NewCodeBoard);
        if (made == null) return;
        codeField?.SetTextWithoutNotify(made);
        Describe(made, showErrors: true);
    }

    public void OnEventPlay()
    {
        var challenges = Challenges;
        if (challenges == null || codeField == null) return;
        // A start that fails leaves the popup as it is, the reason under the field.
        if (!ChallengeCode.TryParse(codeField.text, out _, out var error))
        {
            Show(error, errorColor);
            return;
        }
        Hide(false);
        challenges.Play(codeField.text);
    }

    public void OnEventContinue()
    {
        Hide(false);
        Challenges?.Continue();
    }

    // Letters show in capitals as they are typed; the message follows once the code is complete.
    void Typed(string text)
    {
        var upper = text.ToUpperInvariant();
        if (upper != text) codeField.SetTextWithoutNotify(upper);
        Describe(upper, showErrors: upper.Length >= ChallengeCode.LENGTH);
    }

    void Describe(string text, bool showErrors)
    {
        if (ChallengeCode.TryParse(text, out var code, out var error))
            Show(code.Board == BoardType.Classic_8x8 ? "Classic on the 8 x 8 board" : "Classic on the 9 x 9 board", messageColor);
        else Show(showErrors ? error : "Type a friend's code, or make a new one.", showErrors ? errorColor : messageColor);
    }

    void Show(string text, Color color)
    {
        if (message == null) return;
        message.text = text;
        message.color = color;
    }
}
