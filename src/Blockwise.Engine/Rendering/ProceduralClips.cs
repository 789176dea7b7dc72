namespace Blockwise.Engine;

/// <summary>Reusable animation states. Each sets one property of the animated object and leaves it at rest at the end.</summary>
public static class ProceduralClips
{
    /// <summary>A quick swell and settle of the local scale around <paramref name="scale"/>.</summary>
    public static AnimationState Pop(string name = "pop", float duration = 0.3f, float scale = 1f, float amount = 0.25f) =>
        new(name, duration, false, (go, t) =>
        {
            float s = scale * (1f + amount * MathF.Sin(MathF.PI * t));
            go.transform.localScale = new Vector3(s, s, go.transform.localScale.Z);
        });

    /// <summary>A wobble of the local rotation that dies down, about <paramref name="baseAngle"/>.</summary>
    public static AnimationState Shake(string name = "shake", float duration = 0.4f, float angle = 12f, float cycles = 4f, float baseAngle = 0f) =>
        new(name, duration, false, (go, t) =>
            go.transform.localRotation = baseAngle + angle * MathF.Sin(2f * MathF.PI * cycles * t) * (1f - t));

    /// <summary>A looping gentle breathing of the local scale between <paramref name="scale"/> and scale × (1 + amount).</summary>
    public static AnimationState Pulse(string name = "pulse", float duration = 1f, float scale = 1f, float amount = 0.08f) =>
        new(name, duration, true, (go, t) =>
        {
            float s = scale * (1f + amount * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * t)));
            go.transform.localScale = new Vector3(s, s, go.transform.localScale.Z);
        });

    public static AnimationState FadeIn(string name = "fade_in", float duration = 0.3f) =>
        new(name, duration, false, (go, t) => SetAlpha(go, t));

    public static AnimationState FadeOut(string name = "fade_out", float duration = 0.3f) =>
        new(name, duration, false, (go, t) => SetAlpha(go, 1f - t));

    /// <summary>One eased turn of the local rotation by <paramref name="degrees"/> from <paramref name="baseAngle"/>.</summary>
    public static AnimationState SpinOnce(string name = "spin", float duration = 0.5f, float degrees = 360f, float baseAngle = 0f) =>
        new(name, duration, false, (go, t) =>
            go.transform.localRotation = baseAngle + degrees * EaseFunctions.Evaluate(Ease.InOutQuad, t));

    /// <summary>Opacity of an object: its visibility group when it has one, else its renderers and UI graphics.</summary>
    public static void SetAlpha(GameObject go, float alpha)
    {
        alpha = Mathf.Clamp01(alpha);
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) { group.alpha = alpha; return; }
        foreach (var r in go.GetComponents<Renderer>()) r.color.a = alpha;
        foreach (var g in go.GetComponents<Graphic>()) g.color.a = alpha;
    }
}
