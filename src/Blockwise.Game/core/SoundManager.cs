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

/// <summary>The sound ids of the game.</summary>
public static class SoundIds
{
    public const string BlockSelected = "block_selected";
    public const string BlockPlace = "block_place";
    public const string BlockMiss = "block_miss";
    public const string DestroySquare = "destroy_square";
    public const string DestroyHexa = "destroy_hexa";
    public const string GameOver = "gameOver";
    public const string Explosion = "explosion";
    public const string BoxBreak = "box_break";
    public const string Button = "Button";
    public const string Music = "music";
    /// <summary>Level items going: a collectable taken, ice cracking, a crate breaking, a snail waking.</summary>
    public const string ItemTake = "item_take";
    public const string IceCrack = "ice_crack";
    public const string CrateBreak = "crate_break";
    public const string SnailWake = "snail_wake";

    public static readonly string[] All = { BlockSelected, BlockPlace, BlockMiss, DestroySquare, DestroyHexa, GameOver, Explosion, BoxBreak, Button, ItemTake, IceCrack, CrateBreak, SnailWake };
}
