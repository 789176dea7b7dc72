/// <summary>The screen ids; the scene's screens carry exactly these.</summary>
public static class ScreenIds
{
    public const string Menu = "menu";
    public const string Game = "game";
    public const string Activity = "activity";
    public const string Daily = "daily";
    public const string Jigsaw = "jigsaw";
    public const string Records = "records";
}

/// <summary>The popup ids; the popup manager's entries carry exactly these.</summary>
public static class PopupIds
{
    public const string GameOver = "gameOver";
    public const string SecondChance = "secondChance";
    public const string SettingOut = "settingOut";
    public const string Rate = "rate";
    public const string Daily = "daily";
    public const string GiftGet = "giftGet";
    public const string Leaderboard = "leaderboard";
    public const string NicknameInput = "nickname_input";
    public const string FadeTutorial = "fadetutorial";
    public const string LevelWin = "levelWin";
    public const string LevelFailed = "levelFailed";
    public const string LevelPreWin = "levelPreWin";
    public const string Privacy = "privacy";
    /// <summary>The challenge popup: a code to play, a new one to make, or the saved challenge to continue.</summary>
    public const string Challenge = "challenge";
}
