using PopUpFrameWork;

/// <summary>The end of an endless game: the final score and the best score, and a replay.</summary>
public class GameOverPopup : Popup
{
    public Text scoreText;
    public Text bestScoreText;
    public Button replayButton;

    public override void Initialize()
    {
        replayButton?.onClick.AddListener(OnReplay);
    }

    /// <summary>inData: [0] the final score, [1] the best score.</summary>
    public override void OnShowing(object[] inData)
    {
        int score = inData is { Length: > 0 } && inData[0] is int s ? s : 0;
        int best = inData is { Length: > 1 } && inData[1] is int b ? b : score;
        if (scoreText != null) scoreText.text = score.ToString();
        if (bestScoreText != null) bestScoreText.text = best.ToString();
    }

    void OnReplay()
    {
        SoundManager.Instance?.ButtonClickedSound();
        HideWithAction("replay");
        GameManager.Instance?.ReplayGame();
    }
}
