using Ormond.Level;

namespace Blockwise.LevelCheck;

/// <summary>One shipped level as the checker sees it: where it comes from and what its file gave.</summary>
public sealed class ShelvedLevel
{
    public int number;
    public LevelType type;
    /// <summary>The record, or null when the file is missing or the loader refused it.</summary>
    public BlockLevel record;
    /// <summary>Why the loader refused it (empty when it loaded).</summary>
    public List<string> loadProblems = new();

    public bool Daily => type == LevelType.DailyChallenge;
    /// <summary>"12" for an adventure level, "D12" for a daily one.</summary>
    public string Name => (Daily ? "D" : "") + number;
    /// <summary>The page of the level grid it is on (pages of nine), 0 for daily levels.</summary>
    public int Page => Daily ? 0 : (number - 1) / LevelShelf.PAGE_SIZE + 1;
    public override string ToString() => Name;
}

/// <summary>
/// Every level the game ships, loaded through the same paths and the same loader a game start uses:
/// the adventure levels 1 to 90 and the daily levels 1 to 31.
/// </summary>
public sealed class LevelShelf
{
    public const int ADVENTURE_LEVELS = 90;
    public const int DAILY_LEVELS = 31;
    /// <summary>Levels per page of the level grid; each page ends on a harder level.</summary>
    public const int PAGE_SIZE = 9;

    public readonly ResourceLoader content;
    public readonly ItemCatalogue catalogue;
    public readonly IReadOnlyList<PieceTemplateData> pieces;
    public readonly List<ShelvedLevel> levels = new();
    /// <summary>Problems with the shelf itself: the catalogue, stray files.</summary>
    public readonly List<string> problems = new();

    public LevelShelf(ResourceLoader content = null)
    {
        this.content = content ?? new ResourceLoader();
        catalogue = ItemCatalogue.Load(this.content, null, out var catalogueProblems);
        problems.AddRange(catalogueProblems);
        pieces = PieceTemplateBuilder.LoadSet(null, false);
        if (catalogue == null) return;
        var names = pieces.Select(p => p.name).ToList();
        for (int n = 1; n <= ADVENTURE_LEVELS; n++) levels.Add(Load(n, LevelType.Normal, names));
        for (int n = 1; n <= DAILY_LEVELS; n++) levels.Add(Load(n, LevelType.DailyChallenge, names));
        FindStrayFiles(LevelLoader.LEVELS_FOLDER, ADVENTURE_LEVELS, "000");
        FindStrayFiles(LevelLoader.DAILY_FOLDER, DAILY_LEVELS, "00");
    }

    ShelvedLevel Load(int number, LevelType type, IReadOnlyList<string> names)
    {
        var shelved = new ShelvedLevel { number = number, type = type };
        shelved.record = LevelLoader.Load(content, LevelLoader.PathOf(number, type), catalogue, names, out var why);
        shelved.loadProblems = why ?? new List<string>();
        return shelved;
    }

    // A level file the game never asks for is a level nobody plays: say so.
    void FindStrayFiles(string prefix, int count, string format)
    {
        var folder = Path.Combine(content.ContentRoot, Path.GetDirectoryName(prefix) ?? "");
        if (!Directory.Exists(folder)) return;
        var expected = Enumerable.Range(1, count).Select(n => Path.GetFileName(prefix + n.ToString(format)) + ".txt").ToHashSet();
        string stem = Path.GetFileName(prefix);
        foreach (var file in Directory.GetFiles(folder, stem + "*.txt"))
            if (!expected.Contains(Path.GetFileName(file)))
                problems.Add($"{Path.GetFileName(file)} is not one of the files the game loads ({stem}{1.ToString(format)} to {stem}{count.ToString(format)})");
    }

    public IEnumerable<ShelvedLevel> Adventure => levels.Where(l => !l.Daily);
    public IEnumerable<ShelvedLevel> DailyLevels => levels.Where(l => l.Daily);
}
