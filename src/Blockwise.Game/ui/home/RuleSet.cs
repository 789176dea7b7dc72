/// <summary>The endless games the home screen offers, and the saved slot each one continues.</summary>
public static class RuleSet
{
    public static readonly GameMode[] Offered = { GameMode.CLASSIC, GameMode.TIME, GameMode.BOMB, GameMode.HEXA };

    /// <summary>Whether the rule set is played on a square board, in either size.</summary>
    public static bool IsSquare(GameMode mode) => mode is GameMode.CLASSIC or GameMode.TIME or GameMode.BOMB;

    /// <summary>The board of a rule set for a size flag (0 = 8x8, otherwise 9x9).</summary>
    public static BoardType Board(GameMode mode, int boardFlag) =>
        !IsSquare(mode) ? BoardType.Hexa : boardFlag == 0 ? BoardType.Classic_8x8 : BoardType.Classic_10x10;

    public static DataGameMode Slot(GameMode mode, int boardFlag)
    {
        bool small = boardFlag == 0;
        return mode switch
        {
            GameMode.CLASSIC => small ? DataGameMode.CLASSIC_8X8 : DataGameMode.CLASSIC_10X10,
            GameMode.TIME => small ? DataGameMode.TIME_8X8 : DataGameMode.TIME_10X10,
            GameMode.BOMB => small ? DataGameMode.BOMB_8X8 : DataGameMode.BOMB_10X10,
            GameMode.HEXA => DataGameMode.HEXA,
            _ => throw new ArgumentException($"{mode} is not an endless rule set", nameof(mode)),
        };
    }

    /// <summary>A slot holds a game in progress once it has points or blocks on its board.</summary>
    public static bool InProgress(DataMode slot) =>
        slot != null && (slot.currentScore > 0 || (slot.blocksModeIndex != null && slot.blocksModeIndex.Count > 0));

    public static string Title(GameMode mode) => mode switch
    {
        GameMode.CLASSIC => "Classic",
        GameMode.TIME => "Time",
        GameMode.BOMB => "Bomb",
        GameMode.HEXA => "Hexagonal",
        _ => mode.ToString(),
    };
}
