/// <summary>
/// A keyframed curve, usually over 0..1, evaluated by cubic Hermite segments. Before the first key and
/// after the last one it holds the end values.
/// </summary>
public sealed class AnimationCurve
{
    public struct Keyframe
    {
        public float time, value, inTangent, outTangent;

        public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
        {
            this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
        }
    }

    readonly List<Keyframe> keys = new();

    public AnimationCurve(params Keyframe[] keyframes)
    {
        foreach (var k in keyframes) AddKey(k);
    }

    public int length => keys.Count;

    /// <summary>Adds a key in time order; a key at an existing time replaces it.</summary>
    public void AddKey(Keyframe key)
    {
        if (float.IsNaN(key.time) || float.IsNaN(key.value))
            throw new ArgumentException("a curve key needs a time and a value");
        int i = keys.FindIndex(k => k.time >= key.time);
        if (i < 0) keys.Add(key);
        else if (keys[i].time == key.time) keys[i] = key;
        else keys.Insert(i, key);
    }

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        var last = keys[^1];
        if (t >= last.time) return last.value;
        int hi = 1;
        while (keys[hi].time < t) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.time - a.time;
        float s = (t - a.time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    // ---- ready-made curves over 0..1 ----

    public static AnimationCurve Linear() => new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));

    /// <summary>Slow start and end (flat tangents at both keys).</summary>
    public static AnimationCurve EaseInOut() => new(new Keyframe(0, 0), new Keyframe(1, 1));

    /// <summary>Rises past 1 and settles back: the pop of popups and buttons.</summary>
    public static AnimationCurve EaseOutBack(float overshoot = 1.70158f)
    {
        float c = overshoot;
        return Sampled(
            t => 1 + (c + 1) * Cube(t - 1) + c * (t - 1) * (t - 1),
            t => 3 * (c + 1) * (t - 1) * (t - 1) + 2 * c * (t - 1),
            12);
    }

    /// <summary>Scales up and back to 1 once over 0..1 (a pulse of the given peak).</summary>
    public static AnimationCurve Pulse(float peak = 1.08f) =>
        new(new Keyframe(0, 1), new Keyframe(0.5f, peak), new Keyframe(1, 1));

    /// <summary>Keys sampled from a function and its slope, so the curve follows it closely.</summary>
    public static AnimationCurve Sampled(Func<float, float> f, Func<float, float> slope, int segments)
    {
        if (segments < 1) throw new ArgumentOutOfRangeException(nameof(segments));
        var curve = new AnimationCurve();
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, d = slope(t);
            curve.AddKey(new Keyframe(t, f(t), d, d));
        }
        return curve;
    }

    static float Cube(float x) => x * x * x;
}
