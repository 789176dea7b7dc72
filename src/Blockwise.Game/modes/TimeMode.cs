using System.Collections;
using Blockwise.Engine;
using Ormond.Level.Items;

/// <summary>
/// The time rule set: the tray moves on piece by piece, and a bar beside the board fills a tenth per
/// cleared line and drains slowly; when it fills up it bursts, the blocks fall and full rows clear.
/// Both rules wait until the classic tutorial is done. The bar's value lives in the settings record.
/// </summary>
public class TimeMode : MonoHandler, IGameMode
{
    /// <summary>Seconds of game time for the drain to empty a full bar.</summary>
    public const float DRAIN_SECONDS = 500f;
    /// <summary>Seconds between two bonus effects leaving the last piece.</summary>
    public const float EFFECT_INTERVAL = 0.04f;
    // A bar this close to full counts as full, so float sums of tenths cannot stop just short of it.
    const float FULL_TOLERANCE = 1e-5f;

    public GameMode gameMode = GameMode.TIME;
    /// <summary>The bar: its fill amount (0..1) is the bar's value.</summary>
    public Image processTime;
    /// <summary>The clock icon at the bar's end, where the bonus effects fly to.</summary>
    public GameObject iconTime;
    public List<GameObject> objsUsedInMode = new();
    public bool isUpdate;
    public float fill;

    // Bonus effects fly through world space; a UI icon is reached through a point kept beneath it.
    Transform flightTarget;

    static GameManager Game => GameManager.Instance;
    static GameSetting Setting => Game?.GetGameSetting();
    static bool TutorialRunning => Setting?.tutorialClassic ?? true;

    /// <summary>The bar's value, 0..1.</summary>
    public float Bar
    {
        get => processTime != null ? processTime.fillAmount : 0f;
        private set { if (processTime != null) processTime.fillAmount = Math.Clamp(value, 0f, 1f); }
    }

    public override void Start() => PlayingManager.Instance?.AddGameMode(this);

    // ---- the mode contract ----

    public GameMode GetGameMode() => gameMode;

    public bool NextPiece() => !TutorialRunning;

    public void Setup()
    {
        fill = 1f / GameManager.MAX_FILL_TIME;
        VisibleObjs(true);
        Bar = 0f;
        UpdateProcessFill(StoredFill());
        isUpdate = true;
    }

    public void ActionPlacePiece() { }

    public void ActionDestroyBlock()
    {
        if (TutorialRunning) return;
        int lines = PlayingManager.Instance?.TotalLineDestroy ?? 0;
        if (lines > 0) StartCoroutine(ShowEffectTime(lines));
    }

    public void Reset()
    {
        isUpdate = false;
        Bar = 0f;
        var setting = Setting;
        if (setting == null) return;
        setting.fillTimer = 0f;
        Game.SaveSetting();
    }

    public void ReturnHome()
    {
        VisibleObjs(false);
        isUpdate = false;
    }

    public void SetItemForBlockBoard(BlockBoard block, Item item) { }

    public void VisibleObjs(bool visible)
    {
        foreach (var obj in objsUsedInMode)
            if (obj != null && !obj.IsDestroyed) obj.SetActive(visible);
    }

    // ---- the bar ----

    public override void FixedUpdate()
    {
        if (isUpdate) UpdateProcessFill(-scene.time.fixedDeltaTime / DRAIN_SECONDS);
    }

    /// <summary>Moves the bar by <paramref name="value"/>; a full bar bursts, and the value is kept in the settings.</summary>
    public void UpdateProcessFill(float value)
    {
        if (float.IsNaN(value)) return;
        Bar = Bar + value;
        var setting = Setting;

        if (Bar >= 1f - FULL_TOLERANCE)
        {
            SoundManager.Instance?.SoundPlayOneShot(SoundIds.Explosion);
            var board = PlayingManager.Instance?.GetCurrentBoard;
            board?.ShakeBoard();
            Bar = 0f;
            if (setting != null) setting.fillTimer = 0f;
            board?.BlocksFall();
            Game?.SaveSetting();
        }
        else if (Bar <= 0f)
        {
            Bar = 0f;
        }

        if (Bar > 0f && setting != null)
        {
            setting.fillTimer = Bar;
            Game.SaveSetting();
        }
    }

    // A stored value that is not a number in 0..1 comes from a damaged record: start the bar empty.
    static float StoredFill()
    {
        float stored = Setting?.fillTimer ?? 0f;
        return float.IsFinite(stored) && stored >= 0f && stored <= 1f ? stored : 0f;
    }

    // ---- bonus effects ----

    /// <summary>One effect per cleared line, from the last piece to the clock; each adds its share on arrival.</summary>
    public IEnumerator ShowEffectTime(int totalLine)
    {
        for (int i = 0; i < totalLine; i++)
        {
            var effect = EffectManager.Instance?.RegisterEffectTime();
            if (effect == null)
            {
                // Without an effect to carry it the line still counts.
                UpdateProcessFill(fill);
            }
            else
            {
                effect.Play();
                var last = PlayingManager.Instance?.LastPiece;
                var from = last != null && !last.IsDestroyed ? last.position : BoardCentre();
                effect.transform.position = from;
                var curve = effect.GetCurveMove;
                var target = FlightTarget();
                if (curve == null || target == null)
                {
                    UpdateProcessFill(fill);
                    effect.gameObject.SetActive(false);
                }
                else
                {
                    curve.Move(target, from, () =>
                    {
                        UpdateProcessFill(fill);
                        effect.gameObject.SetActive(false);
                    });
                }
            }
            yield return new WaitForSeconds(EFFECT_INTERVAL);
        }
    }

    static Vector3 BoardCentre() => PlayingManager.Instance?.GetCurrentBoard?.transform.position ?? Vector3.Zero;

    /// <summary>The world point of the clock icon (a UI icon is mapped through the main camera).</summary>
    Transform FlightTarget()
    {
        if (iconTime == null || iconTime.IsDestroyed) return null;
        var rect = iconTime.GetComponent<RectTransform>();
        var canvas = iconTime.GetComponentInParent<Canvas>();
        var cam = Camera.main;
        if (rect == null || canvas == null || cam == null) return iconTime.transform;

        if (flightTarget == null || flightTarget.IsDestroyed)
            flightTarget = new GameObject("TimeIconPoint", transform).transform;
        var screen = canvas.CanvasToScreen(rect.CanvasRect.center);
        flightTarget.position = cam.ScreenToWorldPoint(screen);
        return flightTarget;
    }
}
