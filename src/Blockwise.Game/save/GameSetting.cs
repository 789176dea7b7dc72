/// <summary>The player's settings, stored whole under "GameSetting".</summary>
public class GameSetting
{
    public bool muteMusic;
    public bool muteSound;
    public bool muteVibrate;
    // True until the player has finished the respective tutorial.
    public bool tutorialClassic = true;
    public bool tutorialHexa = true;
    /// <summary>Fill of the time mode's timer bar, 0..1.</summary>
    public float fillTimer;
}
