using ScreenFrameWork;

namespace Ormond.Level
{
    /// <summary>
    /// The level's sound player: many items going in one clear make one sound, since a clip started less
    /// than <see cref="LIMIT"/> seconds ago is not started again.
    /// </summary>
    public class SoundBase : SingletonComponent<SoundBase>
    {
        public const float LIMIT = 0.1f;

        public List<string> clipsPlaying = new();
        public AudioSource audioSource;

        public void PlayLimitSound(string clip)
        {
            if (string.IsNullOrEmpty(clip) || clipsPlaying.Contains(clip)) return;
            clipsPlaying.Add(clip);
            if (audioSource != null)
            {
                audioSource.mute = GameManager.Instance?.GetGameSetting()?.muteSound ?? false;
                audioSource.PlayOneShot(clip);
            }
            Timer.Schedule(this, LIMIT, () => clipsPlaying.Remove(clip));
        }
    }
}
