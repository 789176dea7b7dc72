using Ormond.Level;
using Ormond.Level.Items;

/// <summary>
/// What the level being played still asks for, as the bot reads it from the target bar and the score bar:
/// the items whose targets are open, and the points still missing to the target score. Outside a level
/// it asks for nothing.
/// </summary>
public sealed class LevelGoals
{
    public static readonly LevelGoals None = new();

    readonly HashSet<string> wanted = new();

    /// <summary>Points still missing in a score-target level; 0 when the level has no target score.</summary>
    public int ScoreToGo { get; private set; }

    public bool Any => wanted.Count > 0 || ScoreToGo > 0;

    /// <summary>Whether taking this item (or a layer of it) brings an open target closer.</summary>
    public bool Wants(Item item) => item != null && item.Picture?.name is { } name && wanted.Contains(name);

    public static LevelGoals Read()
    {
        var game = GameManager.Instance;
        var levels = LevelManager.Instance;
        if (game == null || levels == null || !game.InLevel || levels.GameState != Ormond.Level.GameState.Playing) return None;
        var goals = new LevelGoals();
        foreach (var target in levels.targetObjects)
        {
            if (target == null || target.IsDone() || target.targetBind == null) continue;
            foreach (var sprite in target.targetBind.sprites)
                if (sprite != null) goals.wanted.Add(sprite.name);
        }
        var slot = game.GetCurrentDataMode();
        if (slot != null && slot.mode == GameMode.SCORETARGET && slot.targetScore > 0)
            goals.ScoreToGo = Math.Max(0, slot.targetScore - slot.currentScore);
        return goals;
    }
}
