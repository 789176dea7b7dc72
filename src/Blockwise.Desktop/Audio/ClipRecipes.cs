/*
 * Synthesises the game's sounds in code, layering pitched tones and noise into a buffer. A clip id
 * is looked up in the table, its function is called, and the recipe returns a newly built buffer
 * that the caller receives. The recipes share no mutable state, so they can run in any order.
 * Within each one, start times and lengths are in seconds and chosen against the buffer's length,
 * any softening follows the layers, and normalising comes last. The music loop stands outside the
 * table and is called directly.
 */
namespace Blockwise.Desktop.Audio;

/// <summary>
/// The game's sounds, synthesised: short and soft, one recipe per clip id of <see cref="SoundIds"/>, plus the
/// music loop under <see cref="SoundIds.Music"/>.
/// </summary>
static class ClipRecipes
{
    /// <summary>
    /// Holds functions, not buffers, so building the table synthesises nothing and every call does
    /// the full work again. An id listed twice would silently keep the later recipe, because these
    /// are indexer assignments.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<SynthBuffer>> Clips = new Dictionary<string, Func<SynthBuffer>>
    {
        [SoundIds.Button] = Button,
        [SoundIds.BlockSelected] = BlockSelected,
        [SoundIds.BlockPlace] = BlockPlace,
        [SoundIds.BlockMiss] = BlockMiss,
        [SoundIds.DestroySquare] = () => Sparkle(new[] { 1046.5f, 1318.5f, 1568f, 2093f }, 0.034f, bell: false),
        [SoundIds.DestroyHexa] = () => Sparkle(new[] { 1174.7f, 1480f, 1760f, 2349.3f }, 0.03f, bell: true),
        [SoundIds.GameOver] = GameOver,
        [SoundIds.Explosion] = Explosion,
        [SoundIds.BoxBreak] = BoxBreak,
        [SoundIds.ItemTake] = ItemTake,
        [SoundIds.IceCrack] = IceCrack,
        [SoundIds.CrateBreak] = CrateBreak,
        [SoundIds.SnailWake] = SnailWake,
        [SoundIds.JigsawPick] = JigsawPick,
        [SoundIds.JigsawDrop] = JigsawDrop,
        [SoundIds.JigsawSnap] = JigsawSnap,
        [SoundIds.JigsawComplete] = JigsawComplete,
    };

    /// <summary>A jigsaw piece lifted: a light papery lift with a soft rising note.</summary>
    static SynthBuffer JigsawPick()
    {
        // The tone fills the whole 0.12 s while the noise stops at half of it, so the pitch is
        // left alone at the end.
        var b = new SynthBuffer(0.12f);
        b.Noise(0f, 0.06f, 0.35f, new Envelope(0.002f, 0.015f), 5200f, 1400f);
        b.Tone(0f, 0.12f, 620f, 760f, Waveform.Sine, 0.5f, new Envelope(0.004f, 0.035f));
        b.Normalize(0.24f);
        return b;
    }

    /// <summary>A jigsaw piece laid down loose: a dull card tap.</summary>
    static SynthBuffer JigsawDrop()
    {
        var b = new SynthBuffer(0.12f);
        b.Noise(0f, 0.05f, 0.5f, new Envelope(0.001f, 0.012f), 2600f, 300f);
        b.Tone(0f, 0.1f, 330f, 260f, Waveform.Triangle, 0.45f, new Envelope(0.002f, 0.025f));
        // Softening comes after both layers so it acts on the tap and the tone together, and
        // before normalising so the final level is set on the softened sound.
        b.Soften(3500f);
        b.Normalize(0.26f);
        return b;
    }

    /// <summary>A jigsaw piece clicking into its place: a crisp snap and a small bright ring.</summary>
    static SynthBuffer JigsawSnap()
    {
        var b = new SynthBuffer(0.22f);
        b.Noise(0f, 0.025f, 0.8f, new Envelope(0.0004f, 0.005f), 0f, 2200f);
        b.Tone(0f, 0.06f, 1500f, 1250f, Waveform.Triangle, 0.5f, new Envelope(0.0005f, 0.012f));
        // The ring starts 12 ms after the snap, so the two are heard as click, then note. It ends
        // at 0.212 s, just inside the 0.22 s buffer.
        b.Tone(0.012f, 0.2f, 1568f, 1568f, Waveform.Sine, 0.35f, new Envelope(0.002f, 0.06f));
        b.Tone(0.012f, 0.16f, 2349.3f, 2349.3f, Waveform.Sine, 0.12f, new Envelope(0.002f, 0.04f));
        b.Normalize(0.34f);
        return b;
    }

    /// <summary>The whole picture done: a bright rising arpeggio that rings out.</summary>
    static SynthBuffer JigsawComplete()
    {
        var b = new SynthBuffer(0.4f);
        float[] notes = { 784f, 987.8f, 1174.7f, 1568f };
        for (int i = 0; i < notes.Length; i++)
        {
            // Each note starts 55 ms after the last and is shortened to match, so all end together
            // at 0.4 s: the fourth starts at 0.165 s and lasts 0.235 s.
            float start = i * 0.055f, len = 0.4f - start;
            // The envelope's second time grows with each note, from 0.12 to 0.18, to favour the
            // last one.
            b.Tone(start, len, notes[i], notes[i], Waveform.Sine, 0.7f, new Envelope(0.003f, 0.12f + i * 0.02f));
            b.Tone(start, len, notes[i] * 2f, notes[i] * 2f, Waveform.Sine, 0.12f, new Envelope(0.002f, 0.06f));
        }
        b.Noise(0.1f, 0.28f, 0.12f, new Envelope(0.03f, 0.08f), 8000f, 3000f);
        b.Normalize(0.4f);
        return b;
    }

    /// <summary>A collectable taken: two bright bell notes rising.</summary>
    static SynthBuffer ItemTake()
    {
        var b = new SynthBuffer(0.3f);
        b.Tone(0f, 0.3f, 1318.5f, 1318.5f, Waveform.Sine, 0.7f, new Envelope(0.002f, 0.08f));
        // The second note is a fifth above the first (1975.5 / 1318.5 is about 1.5) and also ends
        // at 0.3 s. The quiet tone after it doubles its frequency.
        b.Tone(0.06f, 0.24f, 1975.5f, 1975.5f, Waveform.Sine, 0.6f, new Envelope(0.002f, 0.07f));
        b.Tone(0.06f, 0.2f, 3951f, 3951f, Waveform.Sine, 0.08f, new Envelope(0.001f, 0.03f));
        b.Normalize(0.34f);
        return b;
    }

    /// <summary>Ice giving way: a glassy crack over a short hiss.</summary>
    static SynthBuffer IceCrack()
    {
        var b = new SynthBuffer(0.28f);
        b.Noise(0f, 0.12f, 0.9f, new Envelope(0.0005f, 0.018f), 0, 2600f);
        b.Noise(0.03f, 0.2f, 0.35f, new Envelope(0.002f, 0.05f), 9000f, 4000f);
        // The two tones start about 1.33 apart and slide to about 1.37, so they never form an
        // octave, which keeps the ring glassy.
        b.Tone(0f, 0.25f, 2637f, 2490f, Waveform.Sine, 0.25f, new Envelope(0.001f, 0.06f));
        b.Tone(0f, 0.25f, 3520f, 3400f, Waveform.Sine, 0.12f, new Envelope(0.001f, 0.04f));
        b.Normalize(0.36f);
        return b;
    }

    /// <summary>Wood splitting: a dull knock and a dry crackle.</summary>
    static SynthBuffer CrateBreak()
    {
        var b = new SynthBuffer(0.3f);
        b.Tone(0f, 0.16f, 210f, 150f, Waveform.Triangle, 0.8f, new Envelope(0.001f, 0.035f));
        b.Noise(0f, 0.2f, 0.7f, new Envelope(0.001f, 0.03f), 2400f, 300f);
        // The second burst enters 50 ms in, while the first is still running, so the crackle
        // follows the knock.
        b.Noise(0.05f, 0.18f, 0.35f, new Envelope(0.001f, 0.02f), 4200f, 900f);
        b.Normalize(0.42f);
        return b;
    }

    /// <summary>A snail waking: a soft rising blip.</summary>
    static SynthBuffer SnailWake()
    {
        var b = new SynthBuffer(0.25f);
        b.Tone(0f, 0.25f, 440f, 880f, Waveform.Soft, 0.8f, new Envelope(0.01f, 0.07f));
        // Starts an octave above the main tone but rises less, ending at 1320 against 880, a fifth
        // above it.
        b.Tone(0f, 0.2f, 880f, 1320f, Waveform.Sine, 0.2f, new Envelope(0.01f, 0.05f));
        b.Soften(4000f);
        b.Normalize(0.3f);
        return b;
    }

    /// <summary>
    /// A short tick: two slightly falling tones about an octave apart, with 20 ms of noise at the
    /// front for the click.
    /// </summary>
    static SynthBuffer Button()
    {
        var b = new SynthBuffer(0.08f);
        b.Tone(0, 0.08f, 900f, 860f, Waveform.Sine, 1f, new Envelope(0.001f, 0.018f));
        b.Tone(0, 0.05f, 1800f, 1750f, Waveform.Sine, 0.25f, new Envelope(0.001f, 0.01f));
        b.Noise(0, 0.02f, 0.12f, new Envelope(0.0005f, 0.004f), 0, 3000f);
        b.Normalize(0.32f);
        return b;
    }

    /// <summary>
    /// A rising blip; the quiet upper tone stays exactly an octave above the main one through the
    /// slide (520 to 700, 1040 to 1400).
    /// </summary>
    static SynthBuffer BlockSelected()
    {
        var b = new SynthBuffer(0.15f);
        b.Tone(0, 0.15f, 520f, 700f, Waveform.Triangle, 1f, new Envelope(0.003f, 0.05f));
        b.Tone(0, 0.12f, 1040f, 1400f, Waveform.Sine, 0.22f, new Envelope(0.003f, 0.03f));
        b.Soften(5000f);
        b.Normalize(0.36f);
        return b;
    }

    /// <summary>
    /// A low thud whose pitch drops by nearly an octave, with brief noise and a quiet upper tone
    /// marking the contact.
    /// </summary>
    static SynthBuffer BlockPlace()
    {
        var b = new SynthBuffer(0.18f);
        b.Tone(0, 0.18f, 220f, 118f, Waveform.Sine, 1f, new Envelope(0.002f, 0.045f));
        b.Tone(0, 0.08f, 440f, 400f, Waveform.Triangle, 0.2f, new Envelope(0.001f, 0.02f));
        b.Noise(0, 0.05f, 0.45f, new Envelope(0.0008f, 0.011f), 1800f);
        b.Normalize(0.5f);
        return b;
    }

    /// <summary>
    /// Two falling notes for a refusal. The second starts at 0.1 s, before the first ends at 0.14
    /// s, so there is no gap between them.
    /// </summary>
    static SynthBuffer BlockMiss()
    {
        var b = new SynthBuffer(0.3f);
        b.Tone(0, 0.14f, 392f, 380f, Waveform.Triangle, 0.8f, new Envelope(0.004f, 0.05f));
        b.Tone(0.1f, 0.2f, 311f, 290f, Waveform.Triangle, 0.9f, new Envelope(0.004f, 0.07f));
        b.Soften(2200f);
        // The second pass works on the result of the first; dropping it changes the sound's tone.
        b.Soften(2200f);
        b.Normalize(0.34f);
        return b;
    }

    /// <summary>A quick rising arpeggio over a soft air swell: the line-clear sounds.</summary>
    static SynthBuffer Sparkle(float[] notes, float stagger, bool bell)
    {
        var b = new SynthBuffer(0.38f);
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes must start before 0.38 s or the length turns negative. With four notes and a
            // stagger of 0.034 the last starts at 0.102 s and lasts 0.278 s.
            float start = i * stagger, len = 0.38f - start;
            b.Tone(start, len, notes[i], notes[i], Waveform.Sine, 0.8f, new Envelope(0.002f, 0.11f));
            if (bell)
            {
                // Inharmonic partials give the hexagon set a glassier ring.
                b.Tone(start, len, notes[i] * 2.76f, notes[i] * 2.76f, Waveform.Sine, 0.12f, new Envelope(0.001f, 0.05f));
                // The highest partial is 2349.3 * 5.4, about 12.7 kHz, so a sample rate below
                // about 25.4 kHz could not represent it.
                b.Tone(start, len, notes[i] * 5.4f, notes[i] * 5.4f, Waveform.Sine, 0.05f, new Envelope(0.001f, 0.03f));
            }
            else
            {
                b.Tone(start, len, notes[i] * 2f, notes[i] * 2f, Waveform.Sine, 0.15f, new Envelope(0.001f, 0.06f));
            }
        }
        b.Noise(0, 0.3f, 0.18f, new Envelope(0.03f, 0.08f), 6000f, 1500f);
        b.Normalize(0.42f);
        return b;
    }

    /// <summary>
    /// Three descending notes 0.11 s apart, all held to the end at 0.4 s. Each sags by 1.5 percent
    /// (392 to about 386) over a steady tone an octave below.
    /// </summary>
    static SynthBuffer GameOver()
    {
        var b = new SynthBuffer(0.4f);
        float[] notes = { 392f, 311.1f, 261.6f };
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.11f;
            b.Tone(start, 0.4f - start, notes[i], notes[i] * 0.985f, Waveform.Triangle, 0.9f, new Envelope(0.006f, 0.1f + i * 0.04f));
            b.Tone(start, 0.4f - start, notes[i] / 2f, notes[i] / 2f, Waveform.Sine, 0.4f, new Envelope(0.006f, 0.12f));
        }
        b.Soften(2500f);
        b.Normalize(0.4f);
        return b;
    }

    /// <summary>
    /// Long noise over a bass tone falling about an octave, with a shorter, quieter noise layer for
    /// the initial crack.
    /// </summary>
    static SynthBuffer Explosion()
    {
        var b = new SynthBuffer(0.4f);
        b.Noise(0, 0.4f, 1f, new Envelope(0.002f, 0.11f), 900f);
        b.Noise(0, 0.25f, 0.25f, new Envelope(0.001f, 0.03f), 0, 2500f);
        b.Tone(0, 0.4f, 75f, 38f, Waveform.Sine, 0.9f, new Envelope(0.003f, 0.14f));
        b.Normalize(0.55f);
        return b;
    }

    static SynthBuffer BoxBreak()
    {
        var b = new SynthBuffer(0.3f);
        float[] hits = { 0f, 0.045f, 0.1f };
        for (int i = 0; i < hits.Length; i++)
        {
            // Each hit is weaker than the one before: 0.8, 0.4, then about 0.27. The last noise
            // runs from 0.1 to 0.3 s, exactly the buffer's end, so a later hit needs a longer
            // buffer.
            b.Noise(hits[i], 0.2f, 0.8f / (i + 1), new Envelope(0.0008f, 0.022f), 3200f, 250f);
            b.Tone(hits[i], 0.12f, 330f - i * 40f, 260f - i * 40f, Waveform.Sine, 0.6f / (i + 1), new Envelope(0.001f, 0.025f));
        }
        b.Tone(0, 0.2f, 170f, 140f, Waveform.Triangle, 0.3f, new Envelope(0.002f, 0.04f));
        b.Normalize(0.45f);
        return b;
    }

    /// <summary>
    /// Eight seconds of soft electric-piano chords over a warm pad (Fmaj7, Em7, Dm7, Cmaj9),
    /// written with wrap-around so the release of the last chord rings into the first: a seamless loop.
    /// </summary>
    public static SynthBuffer MusicLoop()
    {
        const float bar = 2f;
        // The length is four bars, one per chord, so adding a chord means changing this factor
        // too. Wrap is set before any tone is added because the last bar's tones run past the end.
        var b = new SynthBuffer(bar * 4) { Wrap = true };
        float[][] chords =
        {
            new[] { 174.61f, 220f, 261.63f, 329.63f },   // F A C E
            new[] { 164.81f, 196f, 246.94f, 293.66f },   // E G B D
            new[] { 146.83f, 174.61f, 220f, 261.63f },   // D F A C
            new[] { 130.81f, 196f, 293.66f, 329.63f },   // C G D E
        };
        // One note per chord, an octave below the chord's first note; it must have at least as
        // many entries as the chords.
        float[] bass = { 87.31f, 82.41f, 73.42f, 65.41f };
        for (int c = 0; c < chords.Length; c++)
        {
            float t0 = c * bar;
            // Chord tones last 2.9 s in a 2 s bar, so each chord overlaps the next by 0.9 s. The
            // last one starts at 6 s and would end at 8.9 s, so its tail goes to the loop's start.
            foreach (var f in chords[c])
                b.Tone(t0, bar + 0.9f, f, f, Waveform.Sine, 0.16f, new Envelope(0.45f, 1.6f), detune: 0.0025f, vibrato: 0.0015f);
            b.Tone(t0, bar + 0.4f, bass[c], bass[c], Waveform.Sine, 0.22f, new Envelope(0.08f, 1.4f));
            // A slow broken chord on top, quiet.
            for (int k = 0; k < 4; k++)
            {
                // Visits the chord's notes in the order 1, 0, 3, 2, each once, an octave up: the
                // first chord gives about 440, 349, 659 and 523 Hz.
                float f = chords[c][(k * 3 + 1) % 4] * 2f;
                b.Tone(t0 + k * 0.5f, 0.9f, f, f, Waveform.Triangle, 0.05f, new Envelope(0.004f, 0.3f));
            }
        }
        b.Soften(3000f);
        b.Normalize(0.24f);
        return b;
    }
}
