using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blockwise.Desktop.Audio;

/// <summary>
/// Plays what the scene's audio sources ask for. Clips are synthesised at start into raylib sounds, each with
/// a few voices so quick repeats overlap; the music is a looping stream. Without an audio device it does nothing.
/// The synthesis runs on another core while the game starts; until it is done, what a source keeps playing (music,
/// a looping clip) is remembered and started then, and single sounds are let go.
/// </summary>
sealed class SoundBank : IDisposable
{
    const int VoicesPerClip = 4;

    sealed class Clip
    {
        public Sound[] Voices;
        public int Next;
    }

    sealed class SourceSound
    {
        public Clip Clip; public Sound Voice; public bool Loop; public float Volume;
    }

    sealed record Synthesised(List<(string name, short[] pcm)> Clips, short[] Music);

    readonly Dictionary<string, Clip> clips = new();
    readonly Dictionary<int, SourceSound> bySource = new();
    readonly Dictionary<int, AudioCommand> waiting = new();
    readonly Action<string> warn;
    Task<Synthesised> synthesis;
    Music music;
    unsafe byte* musicData;
    bool hasMusic, musicPlaying, deviceOpen;
    int musicSource;

    public bool Enabled { get; private set; }
    public SoundBank(bool wanted, Action<string> warn)
    {
        this.warn = warn;
        if (!wanted) return;
        Enabled = OpenDevice();
        if (Enabled) synthesis = Task.Run(() => new Synthesised(
            ClipRecipes.Clips.Select(kv => (kv.Key, kv.Value().ToPcm16())).ToList(), ClipRecipes.MusicLoop().ToPcm16()));
    }

    /// <summary>Makes the synthesised clips and music playable, once the synthesis is done; false until then.</summary>
    bool Ready()
    {
        if (synthesis == null) return true;
        if (!synthesis.IsCompleted) return false;
        try
        {
            var done = synthesis.GetAwaiter().GetResult();
            foreach (var (name, pcm) in done.Clips) clips[name] = Load(pcm);
            LoadMusic(done.Music);
        }
        catch (Exception e)
        {
            warn?.Invoke($"audio: synthesis failed ({e.Message}); running silently");
            Enabled = false;
        }
        synthesis = null;
        return true;
    }

    /// <summary>Before the clips are ready: what each source goes on playing, to start once they are.</summary>
    void Remember(AudioCommand c)
    {
        if (c.Kind == AudioCommandKind.Stop) waiting.Remove(c.SourceId);
        else if (c.Clip == SoundIds.Music || (c.Kind == AudioCommandKind.Play && c.Loop)) waiting[c.SourceId] = c;
        else if (c.Kind == AudioCommandKind.Play) waiting.Remove(c.SourceId);
    }

    bool OpenDevice()
    {
        AlsaQuiet.Install();
        // raylib reports a missing device as a warning of its own; say it once, in our words.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try { RL.InitAudioDevice(); }
        catch (Exception) { /* no native audio at all */ }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (RL.IsAudioDeviceReady()) { deviceOpen = true; return true; }
        warn?.Invoke("audio: no playback device; running silently");
        return false;
    }

    static unsafe Clip Load(short[] pcm)
    {
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SynthBuffer.Rate, SampleSize = 16, Channels = 1, Data = p };
            sound = RL.LoadSoundFromWave(wave); // copies the samples
        }
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++) voices[i] = RL.LoadSoundAlias(sound);
        return new Clip { Voices = voices };
    }

    unsafe void LoadMusic(short[] pcm)
    {
        // The stream decodes from this memory for as long as it plays, so it lives outside the managed heap.
        var wav = WavFile(pcm);
        musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(musicData, wav.Length));
        var type = ".wav\0"u8;
        fixed (byte* t = type)
            music = RL.LoadMusicStreamFromMemory((sbyte*)t, musicData, wav.Length);
        if (!RL.IsMusicValid(music))
        {
            NativeMemory.Free(musicData);
            musicData = null;
            warn?.Invoke("audio: music stream could not be made");
            return;
        }
        music.Looping = true;
        hasMusic = true;
    }

    /// <summary>Writes each clip and the music loop as a WAV file; returns the paths.</summary>
    public static List<string> WriteClips(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var all = ClipRecipes.Clips.Select(kv => (kv.Key, kv.Value)).Append((SoundIds.Music, ClipRecipes.MusicLoop));
        foreach (var (name, recipe) in all)
        {
            var path = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(path, WavFile(recipe().ToPcm16()));
            written.Add(path);
        }
        return written;
    }

    static byte[] WavFile(short[] pcm)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int data = pcm.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(SynthBuffer.Rate); w.Write(SynthBuffer.Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in pcm) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Carries out the frame's requests, then keeps the music and looping sounds going.</summary>
    public void Process(List<AudioCommand> commands)
    {
        if (!Enabled) return;
        if (synthesis != null)
        {
            if (!Ready())
            {
                foreach (var c in commands) Remember(c);
                return;
            }
            if (!Enabled) return;
            foreach (var c in waiting.Values) Carry(c);
            waiting.Clear();
        }
        foreach (var c in commands) Carry(c);
        if (musicPlaying) RL.UpdateMusicStream(music);
        foreach (var s in bySource.Values)
            if (s.Loop && !RL.IsSoundPlaying(s.Voice)) s.Voice = Fire(s.Clip, s.Volume);
    }

    void Carry(AudioCommand c)
    {
        switch (c.Kind)
        {
            case AudioCommandKind.Play:
                StopSource(c.SourceId);
                if (c.Clip == SoundIds.Music) StartMusic(c.SourceId, c.Volume);
                else if (clips.TryGetValue(c.Clip ?? "", out var clip))
                    bySource[c.SourceId] = new SourceSound { Clip = clip, Voice = Fire(clip, c.Volume), Loop = c.Loop, Volume = c.Volume };
                break;
            case AudioCommandKind.OneShot:
                if (c.Clip == SoundIds.Music) StartMusic(c.SourceId, c.Volume);
                else if (clips.TryGetValue(c.Clip ?? "", out var shot)) Fire(shot, c.Volume);
                break;
            case AudioCommandKind.Stop:
                StopSource(c.SourceId);
                break;
        }
    }

    Sound Fire(Clip clip, float volume)
    {
        // A free voice if there is one, else the oldest.
        Sound voice = default;
        bool found = false;
        for (int i = 0; i < clip.Voices.Length && !found; i++)
        {
            int k = (clip.Next + i) % clip.Voices.Length;
            if (!RL.IsSoundPlaying(clip.Voices[k])) { voice = clip.Voices[k]; clip.Next = (k + 1) % clip.Voices.Length; found = true; }
        }
        if (!found) { voice = clip.Voices[clip.Next]; clip.Next = (clip.Next + 1) % clip.Voices.Length; }
        RL.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(voice);
        return voice;
    }

    void StartMusic(int source, float volume)
    {
        if (!hasMusic) return;
        musicSource = source;
        RL.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        if (!musicPlaying) RL.PlayMusicStream(music);
        musicPlaying = true;
    }

    void StopSource(int source)
    {
        if (musicPlaying && source == musicSource)
        {
            RL.StopMusicStream(music);
            musicPlaying = false;
        }
        if (bySource.Remove(source, out var s)) RL.StopSound(s.Voice);
    }

    public unsafe void Dispose()
    {
        // Synthesis still running has nothing loaded yet; its result is left to the collector.
        synthesis = null;
        if (Enabled)
        {
            foreach (var clip in clips.Values)
            {
                for (int i = 1; i < clip.Voices.Length; i++) RL.UnloadSoundAlias(clip.Voices[i]);
                RL.UnloadSound(clip.Voices[0]);
            }
            clips.Clear();
            if (hasMusic) RL.UnloadMusicStream(music);
            hasMusic = false;
        }
        if (musicData != null) { NativeMemory.Free(musicData); musicData = null; }
        if (deviceOpen) { RL.CloseAudioDevice(); deviceOpen = false; }
    }
}

/// <summary>
/// ALSA prints its own complaints straight to stderr when a machine has no sound card; a no-op handler
/// keeps them out of the log (the bank says once that it runs silently).
/// </summary>
static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetHandler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);

    [UnmanagedCallersOnly]
    static void Ignore(byte* file, int line, byte* function, int err, byte* format) { }

    static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try { SetHandler(&Ignore); }
        catch (Exception) { /* no ALSA here: nothing to quiet */ }
    }
}
