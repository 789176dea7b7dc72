namespace Blockwise.Engine;

public enum AudioCommandKind { Play, OneShot, Stop }

/// <summary>A request for the host: play a named clip on a source, once or looping, or stop the source.</summary>
public readonly record struct AudioCommand(AudioCommandKind Kind, int SourceId, string Clip, float Volume, bool Loop);

/// <summary>
/// Collects what the sources asked to play. A host that makes sound drains it after every frame; what no
/// host took by the start of the following frame is dropped, so a host without sound never piles it up.
/// </summary>
public sealed class AudioSystem
{
    readonly List<AudioCommand> pending = new();
    readonly List<AudioCommand> history = new();
    int nextSourceId;
    // Requests that were already waiting when the last frame ended: the host had its chance to take them.
    int unclaimed;
    public float masterVolume = 1f;

    internal int NewSourceId() => ++nextSourceId;

    internal void Send(AudioCommand c)
    {
        pending.Add(c);
        history.Add(c);
        if (history.Count > 500) history.RemoveRange(0, 250);
    }

    internal void FrameStarting()
    {
        if (unclaimed == 0) return;
        pending.RemoveRange(0, Math.Min(unclaimed, pending.Count));
        unclaimed = 0;
    }

    internal void FrameEnded() => unclaimed = pending.Count;

    /// <summary>What was asked since the last drain.</summary>
    public List<AudioCommand> Drain()
    {
        var list = new List<AudioCommand>(pending);
        pending.Clear();
        unclaimed = 0;
        return list;
    }

    /// <summary>Recent requests, for tests.</summary>
    public IReadOnlyList<AudioCommand> History => history;
}

/// <summary>A sound source: plays clips by name at its volume unless muted.</summary>
public sealed class AudioSource : Behaviour
{
    public string clip = "";
    public float volume = 1f;
    public bool mute;
    public bool loop;
    public bool playOnAwake;
    [NotCopied] int id;
    public bool isPlaying { get; private set; }
    public int SourceId => id == 0 ? id = scene.Audio.NewSourceId() : id;

    public override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (string.IsNullOrEmpty(clip)) return;
        isPlaying = true;
        scene.Audio.Send(new AudioCommand(AudioCommandKind.Play, SourceId, clip, mute ? 0f : volume * scene.Audio.masterVolume, loop));
    }

    public void PlayOneShot(string clipName, float volumeScale = 1f)
    {
        if (mute || string.IsNullOrEmpty(clipName)) return;
        scene.Audio.Send(new AudioCommand(AudioCommandKind.OneShot, SourceId, clipName, volume * volumeScale * scene.Audio.masterVolume, false));
    }

    public void Stop()
    {
        isPlaying = false;
        scene.Audio.Send(new AudioCommand(AudioCommandKind.Stop, SourceId, clip, 0, false));
    }

    public override void OnDisable()
    {
        if (isPlaying) Stop();
    }
}
