using Blockwise.Engine;

/// <summary>
/// A bomb standing on a cell: it counts down with every clearing pass, warns when few steps are left
/// and, at zero, destroys the block under it and loses the game. Clearing its cell defuses it.
/// </summary>
public class BombItem : MonoHandler
{
    public const int STEP_WARNING = 3;
    /// <summary>From the explosion to the end of the game, so the player sees what happened.</summary>
    public const float GAME_OVER_DELAY = 0.7f;
    /// <summary>An exploded bomb stays (as its burst) this long before it leaves the board.</summary>
    public const float REMOVE_DELAY = 1.5f;

    public GameObject bugStandObj;
    public ParticleSystem eff_warning;
    public WorldText stepText;
    /// <summary>The burst played where the bomb goes off.</summary>
    public ParticleSystem eff_explosion;
    public BlockBoard blockBoard;
    public int step;
    public int stepWarning;
    public BombDetail bombDetail;
    public bool destroy;

    /// <summary>The countdown reached zero; a bomb that never went off leaves at once when defused.</summary>
    public bool Exploded { get; private set; }

    public void Setup(BlockBoard cell, int step, BombDetail detail)
    {
        bombDetail = detail;
        blockBoard = cell;
        this.step = step;
        Exploded = false;
        UpdateStepBomb(0);
        if (bugStandObj != null) bugStandObj.SetActive(true);
        destroy = false;
        if (eff_warning != null) eff_warning.gameObject.SetActive(false);
        if (eff_explosion != null) eff_explosion.gameObject.SetActive(false);
        stepWarning = STEP_WARNING;
    }

    public void UpdateStepBomb(int value)
    {
        step -= value;
        if (step <= stepWarning && eff_warning != null && !eff_warning.gameObject.activeSelf)
        {
            eff_warning.gameObject.SetActive(true);
            eff_warning.Play();
        }
        if (step <= 0 && !Exploded) Explode();
        if (stepText != null) stepText.text = step.ToString();
    }

    void Explode()
    {
        Exploded = true;
        var play = PlayingManager.Instance;
        var cell = blockBoard;
        if (play != null && cell != null)
        {
            play.DestroyOneBlock(cell);
            ForgetDestroyedCell(play, cell);
        }
        SoundManager.Instance?.SoundPlayOneShot(SoundIds.Explosion);
        play?.GetCurrentBoard?.ShakeBoard();
        if (eff_explosion != null)
        {
            eff_explosion.gameObject.SetActive(true);
            eff_explosion.Play();
        }

        if (bugStandObj != null) bugStandObj.SetActive(false);
        GameManager.Instance?.VisibleButton(false);
        if (play != null) play.IsGameOver = true;

        Timer.Schedule(this, GAME_OVER_DELAY, () =>
        {
            if (destroy) return;
            GameManager.Instance?.GameOverProccess();
            DestroyBomb(destroy);
        });
    }

    // The one-block destroyer leaves the saved board to a booster's step record, which a bomb never
    // writes: without this the destroyed block would come back when the game is resumed.
    static void ForgetDestroyedCell(PlayingManager play, BlockBoard cell)
    {
        play.blocksDestroy.Remove(cell);
        if (!cell.CanRemove) return;
        GameManager.Instance?.GetCurrentDataMode()?.blocksModeIndex?.Remove(cell.blockIndex);
    }

    /// <summary>The bomb's cell was cleared: by a line (true) or by a single-block destroyer (false).</summary>
    public virtual void DestroyBomb(bool destroy)
    {
        this.destroy = destroy;
        if (!Exploded)
        {
            Timer.StopSchedule(this);
            RemoveBomb();
        }
        else
        {
            Timer.Schedule(this, REMOVE_DELAY, RemoveBomb);
        }
    }

    public void RemoveBomb()
    {
        Detach();
        gameObject.SetActive(false);
        var slot = GameManager.Instance?.GetCurrentDataMode();
        if (slot?.bombDetails != null && bombDetail != null) slot.bombDetails.Remove(bombDetail);
        GameManager.Instance?.SaveDataMode();
    }

    /// <summary>
    /// The cell lets go of this bomb. A pooled bomb goes on to other cells, and a cell that still
    /// pointed at it would defuse the bomb's next use when it is cleared.
    /// </summary>
    public void Detach()
    {
        if (blockBoard != null && blockBoard.BombItem == this) blockBoard.BombItem = null;
    }
}

/// <summary>
/// The warning look of a bomb: its body turns to the danger colour and beats, a red glow pulses
/// behind it and sparks fly off with every beat. Lives on the warning effect's object.
/// </summary>
public class BombWarningPulse : MonoHandler
{
    /// <summary>Beats per second.</summary>
    public float rate = 1.6f;
    public SpriteRenderer glow;
    public SpriteRenderer body;
    public Sprite dangerBody;
    public ParticleSystem sparks;

    Sprite restBody;
    float t;

    public override void OnEnable()
    {
        t = 0f;
        if (body != null && dangerBody != null && body.sprite != dangerBody)
        {
            restBody = body.sprite;
            body.sprite = dangerBody;
        }
        Apply(0f);
    }

    public override void OnDisable()
    {
        if (body != null)
        {
            if (restBody != null) body.sprite = restBody;
            body.transform.localScale = Vector3.One;
        }
        restBody = null;
    }

    public override void Update()
    {
        float before = t * rate;
        t += Time.deltaTime;
        if (sparks != null && MathF.Floor(t * rate) > MathF.Floor(before)) sparks.Play();
        Apply(t);
    }

    void Apply(float time)
    {
        // 0 at rest, 1 at the top of each beat.
        float beat = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * rate * time);
        if (glow != null)
        {
            glow.transform.localScale = Vector3.One * (0.85f + 0.35f * beat);
            glow.color = Color.white.WithAlpha(0.65f + 0.35f * beat);
        }
        if (body != null) body.transform.localScale = Vector3.One * (1f + 0.08f * beat);
    }
}
