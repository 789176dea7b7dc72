using Blockwise.Engine;

public enum HapticStrength { Light, Heavy }

/// <summary>The haptics utility. A desktop has no motor: the last feedback is kept for anyone who asks.</summary>
public sealed class Haptics
{
    readonly List<HapticStrength> played = new();
    public IReadOnlyList<HapticStrength> Played => played;

    public static Haptics Current => Scene.Current.Service<Haptics>();

    public void Play(HapticStrength strength)
    {
        var setting = GameManager.Instance?.GetGameSetting();
        if (setting != null && setting.muteVibrate) return;
        played.Add(strength);
        if (played.Count > 100) played.RemoveAt(0);
    }
}
