/// <summary>
/// Press feedback of a button: it sinks to 0.95 of its size while held and springs back with a small
/// overshoot when let go. Runs on unscaled time so it still answers while the game is paused.
/// </summary>
public class ButtonPress : MonoHandler, IPointerDownHandler, IPointerUpHandler
{
    public float pressedScale = 0.95f;
    public float pressDuration = 0.06f;
    public float releaseDuration = 0.22f;
    /// <summary>How far past its size the button springs on release.</summary>
    public float overshoot = 0.03f;

    Selectable selectable;
    Vector3 restScale = Vector3.One;
    float from = 1f, to = 1f, elapsed, duration;
    bool moving, releasing, held;

    public override void Awake() => selectable = GetComponent<Selectable>();

    public void OnPointerDown(PointerEventData e)
    {
        if (selectable != null && !selectable.IsInteractable()) return;
        if (!moving && !held) restScale = transform.localScale;
        held = true;
        Begin(pressedScale, pressDuration, release: false);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!held) return;
        held = false;
        Begin(1f, releaseDuration, release: true);
    }

    public override void OnDisable()
    {
        // A button hidden mid-press must come back at its own size.
        if (moving || held) transform.localScale = restScale;
        moving = held = false;
    }

    void Begin(float target, float time, bool release)
    {
        from = CurrentFactor();
        to = target;
        duration = Math.Max(0.0001f, time);
        elapsed = 0f;
        releasing = release;
        moving = true;
    }

    float CurrentFactor() => restScale.X != 0f ? transform.localScale.X / restScale.X : 1f;

    public override void Update()
    {
        if (!moving) return;
        elapsed += scene.time.unscaledDeltaTime;
        float t = Math.Clamp(elapsed / duration, 0f, 1f);
        float k = releasing ? Spring(t) : from + (to - from) * EaseOut(t);
        transform.localScale = new Vector3(restScale.X * k, restScale.Y * k, restScale.Z);
        if (t >= 1f) moving = false;
    }

    static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    // Out past the rest size in the first part of the release, then settle on it.
    float Spring(float t)
    {
        const float peakAt = 0.45f;
        float peak = to + overshoot;
        if (t < peakAt) return from + (peak - from) * EaseOut(t / peakAt);
        float u = (t - peakAt) / (1f - peakAt);
        return peak + (to - peak) * (u * u * (3f - 2f * u));
    }
}

/// <summary>How a control shows that it cannot be used yet.</summary>
public static class ButtonLook
{
    public const float DisabledAlpha = 0.45f;

    /// <summary>Makes the control usable or not, and dims it when it is not.</summary>
    public static void SetAvailable(Selectable control, bool available)
    {
        if (control == null) return;
        control.interactable = available;
        var group = control.GetComponent<CanvasGroup>() ?? control.gameObject.AddComponent<CanvasGroup>();
        group.alpha = available ? 1f : DisabledAlpha;
    }
}
