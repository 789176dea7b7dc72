// Shared enumerations of the game. Their numeric values are stored in saved records,
// so never renumber them.

/// <summary>Rule set of a game.</summary>
public enum GameMode
{
    CLASSIC = 0,
    TIME = 1,
    BOMB = 2,
    HEXA = 3,
    COLLECTION = 4,
    SCORETARGET = 5,
}

/// <summary>Board shape. Classic_10x10 has nine cells on a side.</summary>
public enum BoardType
{
    Classic_8x8 = 0,
    Classic_10x10 = 1,
    Hexa = 2,
}

/// <summary>Saved mode slot; the endless record keeps one slot per value, in this order.</summary>
public enum DataGameMode
{
    CLASSIC_8X8 = 0,
    CLASSIC_10X10 = 1,
    TIME_8X8 = 2,
    TIME_10X10 = 3,
    BOMB_8X8 = 4,
    BOMB_10X10 = 5,
    HEXA = 6,
    COLLECTION_8X8 = 7,
    COLLECTION_10X10 = 8,
    SCORETARGET_8X8 = 9,
    SCORETARGET_10X10 = 10,
}

/// <summary>State of the play screen (the level controller has its own GameState in Ormond.Level).</summary>
public enum GameState
{
    NONE = 0,
    WATING = 1,
    PLAY = 2,
    OTHER_SCREEN = 3,
}

/// <summary>Booster kinds; booster index i (0..4) has type i + 1.</summary>
public enum BoosterType
{
    NONE = 0,
    ONE_BLOCK_DESTROY = 1,
    ONE_HORIZONTAL = 2,
    ONE_VERTICAL = 3,
    BACK = 4,
    REFRESH_PIECES = 5,
}
