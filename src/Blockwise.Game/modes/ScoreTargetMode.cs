using Ormond.Level;

/// <summary>
/// The mode of levels won by reaching a score: a bar beside the board fills with the score against the
/// level's target, and reaching it wins. It keeps the level's items on the board like the collection mode.
/// </summary>
public class ScoreTargetMode : ItemKeepingMode
{
    public Image processTime;
    public Text targetScoreText;
    public Text currentScoreText;
    /// <summary>Rides on the end of the filled part of the bar.</summary>
    public RectTransform currentHead;
    /// <summary>The progress last shown, 0 to 1.</summary>
    public float fill;

    GameManager subscribed;

    protected override bool ClearsFirst => true;

    public ScoreTargetMode() => gameMode = GameMode.SCORETARGET;

    static int TargetScore => Slot?.targetScore ?? 0;

    protected override void OnSetup()
    {
        if (processTime != null) processTime.fillAmount = 0f;
        if (targetScoreText != null) targetScoreText.text = TargetScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        OnScoreUpdate(Slot?.currentScore ?? 0);
        subscribed = GameManager.Instance;
        if (subscribed != null) subscribed.OnScoreUpdate += OnScoreUpdate;
    }

    protected override void OnReturnHome()
    {
        if (subscribed != null) subscribed.OnScoreUpdate -= OnScoreUpdate;
        subscribed = null;
    }

    /// <summary>The second chance: the items still on the board stay; the bar is left as it is.</summary>
    public override void Reset() => KeepItemsOnCells();

    public void OnScoreUpdate(int score)
    {
        int target = TargetScore;
        // A slot without a target (a damaged record) shows an empty bar and is never won by its score.
        fill = target > 0 ? Math.Min(score / (float)target, 1f) : 0f;
        if (processTime != null) processTime.fillAmount = fill;
        if (currentScoreText != null)
            currentScoreText.text = Math.Min(score, Math.Max(target, 0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (currentHead != null && processTime != null)
            currentHead.anchoredPosition = new Vector2(processTime.rectTransform.rect.width * fill, 0f);
        if (target > 0 && score >= target && LevelManager.Instance != null)
            LevelManager.Instance.GameState = Ormond.Level.GameState.PreWin;
    }
}
