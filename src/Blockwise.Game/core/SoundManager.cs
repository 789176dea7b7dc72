using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>One named clip of the sound table.</summary>
public class SoundClipInfor
{
    public string id = "";
    public string audioClip = "";
    public float clipVolume = 1f;
}

/// <summary>Plays the game's sounds by id on the sound source; music on its own source.</summary>
public class SoundManager : SingletonComponent<SoundManager>
{
    public List<SoundClipInfor> soundClipInfors = new();
    public AudioSource musicSource;
    public AudioSource soundSource;

    public override void Start()
    {
        MuteSource(true);
        MuteSource(false);
        // A source set up after it was added missed its own wake-up play: start the loop here.
        if (musicSource != null && musicSource.playOnAwake && !musicSource.isPlaying) musicSource.Play();
    }

    public void SoundPlayOneShot(string id)
    {
        var info = soundClipInfors.FirstOrDefault(s => s.id == id);
        if (info == null || soundSource == null) return;
        soundSource.PlayOneShot(string.IsNullOrEmpty(info.audioClip) ? info.id : info.audioClip, info.clipVolume);
    }

    public void ButtonClickedSound() => SoundPlayOneShot(SoundIds.Button);

    /// <summary>Applies the mute settings: true for the sound source, false for the music source.</summary>
    public void MuteSource(bool sound)
    {
        var setting = GameManager.Instance?.GetGameSetting();
        if (setting == null) return;
        if (sound && soundSource != null) soundSource.mute = setting.muteSound;
        if (!sound && musicSource != null && musicSource.mute != setting.muteMusic)
        {
            musicSource.mute = setting.muteMusic;
            // The loop started when the scene woke, before the settings were applied: start it again so
            // the host hears the new volume (silent while muted, the loop running on).
            if (musicSource.isPlaying || musicSource.playOnAwake) musicSource.Play();
        }
    }
}
