namespace Blockwise.Desktop.Audio;

enum Waveform { Sine, Triangle, Soft }

/// <summary>Attack then exponential decay, ending in a short fade so nothing clicks.</summary>
readonly struct Envelope
{
    public readonly float Attack, Decay;
    public Envelope(float attack, float decay) { Attack = Math.Max(attack, 0.0005f); Decay = Math.Max(decay, 0.001f); }

    public float At(float t, float length)
    {
        if (t < 0 || t >= length) return 0;
        float a = t < Attack ? t / Attack : MathF.Exp(-(t - Attack) / Decay);
        float tail = length - t;
        return tail < 0.006f ? a * tail / 0.006f : a;
    }
}

/// <summary>A mono float sample buffer that tones and noise are mixed into.</summary>
sealed class SynthBuffer
{
    public const int Rate = 44100;
    public readonly float[] Samples;
    /// <summary>Writes past the end wrap to the start (for seamless loops) instead of being dropped.</summary>
    public bool Wrap;
    uint noiseState = 0x2545F491;

    public SynthBuffer(float seconds) { Samples = new float[Math.Max(1, (int)(seconds * Rate))]; }

    public float Length => Samples.Length / (float)Rate;

    void Add(int index, float v)
    {
        if (index < 0) return;
        if (index >= Samples.Length)
        {
            if (!Wrap) return;
            index %= Samples.Length;
        }
        Samples[index] += v;
    }

    /// <summary>A tone gliding exponentially from one frequency to another, with optional chorus detune.</summary>
    public void Tone(float start, float length, float freqStart, float freqEnd, Waveform wave, float amp, Envelope env, float detune = 0f, float vibrato = 0f)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0, phase2 = 0.25;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = freqStart * MathF.Pow(freqEnd / freqStart, Math.Min(t / length, 1f));
            if (vibrato > 0) f *= 1f + vibrato * MathF.Sin(MathF.Tau * 4.8f * t);
            phase += f / Rate;
            float v = Osc(wave, phase);
            if (detune > 0)
            {
                phase2 += f * (1 + detune) / Rate;
                v = 0.5f * (v + Osc(wave, phase2));
            }
            Add(s0 + i, v * amp * env.At(t, length));
        }
    }

    static float Osc(Waveform wave, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            // A rounded square: odd harmonics rolled off early, warm rather than buzzy.
            Waveform.Soft => MathF.Sin(MathF.Tau * p) + MathF.Sin(3 * MathF.Tau * p) / 6f + MathF.Sin(5 * MathF.Tau * p) / 20f,
            _ => MathF.Sin(MathF.Tau * p),
        };
    }

    /// <summary>Filtered white noise: a one-pole low-pass and high-pass (0 switches either off).</summary>
    public void Noise(float start, float length, float amp, Envelope env, float lowpassHz = 0f, float highpassHz = 0f)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        float lpA = lowpassHz > 0 ? 1f - MathF.Exp(-MathF.Tau * lowpassHz / Rate) : 1f;
        float hpA = highpassHz > 0 ? MathF.Exp(-MathF.Tau * highpassHz / Rate) : 0f;
        float lp = 0, hpIn = 0, hp = 0;
        for (int i = 0; i < n; i++)
        {
            noiseState ^= noiseState << 13; noiseState ^= noiseState >> 17; noiseState ^= noiseState << 5;
            float white = (noiseState & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
            lp += lpA * (white - lp);
            float x = lp;
            if (highpassHz > 0) { hp = hpA * (hp + x - hpIn); hpIn = x; x = hp; }
            Add(s0 + i, x * amp * env.At(i / (float)Rate, length));
        }
    }

    /// <summary>Softens the whole buffer with a one-pole low-pass (run twice for a gentler slope).</summary>
    public void Soften(float cutoffHz)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / Rate);
        float y = Wrap ? Samples[^1] : 0f;
        for (int i = 0; i < Samples.Length; i++) { y += a * (Samples[i] - y); Samples[i] = y; }
    }

    /// <summary>Scales to the given peak, then rounds the peaks off so loud moments stay soft.</summary>
    public void Normalize(float peak)
    {
        float max = 1e-6f;
        foreach (var v in Samples) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < Samples.Length; i++) Samples[i] = MathF.Tanh(Samples[i] * k * 1.2f) / 1.2f;
    }

    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), -32768, 32767);
        return pcm;
    }
}
