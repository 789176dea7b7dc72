using System.Reflection;
using System.Text.RegularExpressions;

namespace Blockwise.Tests.Names;

/// <summary>
/// Names that must match are declared once, each kind in the one file that lists it. These tests read the
/// lists and the sources: a list that holds a text twice, or a source that writes a listed name or a colour
/// out as a literal instead of taking it from its list, fails.
/// </summary>
public class NameListTests
{
    /// <summary>Every list of names, and the file it lives in.</summary>
    static readonly (Type list, string file)[] Lists =
    {
        (typeof(StoreKeys), "src/Blockwise.Game/save/StoreKeys.cs"),
        (typeof(AnalyticsEvents), "src/Blockwise.Game/platform/AnalyticsEvents.cs"),
        (typeof(AnalyticsParam), "src/Blockwise.Game/platform/AnalyticsEvents.cs"),
        (typeof(SpriteStyles), "src/Blockwise.Game/core/SpriteStyles.cs"),
        (typeof(SoundIds), "src/Blockwise.Game/core/SoundIds.cs"),
        (typeof(ScreenIds), "src/Blockwise.Game/ui/UIIds.cs"),
        (typeof(PopupIds), "src/Blockwise.Game/ui/UIIds.cs"),
    };

    const string PaletteFile = "src/Blockwise.Game/ui/Palette.cs";

    /// <summary>
    /// Literals that spell a listed name but are another kind of name: (file, text, why). Keep this short; a
    /// literal that is the listed name belongs in its list.
    /// </summary>
    static readonly (string file, string text, string why)[] OtherKinds =
    {
        ("src/Blockwise.Desktop/Hosting/HostCommandLine.cs", "bomb", "the --mode word of the bomb rule set"),
        ("src/Blockwise.Game/boosters/BoosterManager.cs", "hammer", "the hammer's animation state"),
        ("src/Blockwise.Server/Settings/TitleCatalog.cs", "daily", "the leaderboard server's daily reset period"),
        ("src/Blockwise.Game/level/LevelFile.cs", "level", "the level file's word for the level's number"),
    };

    static IEnumerable<string> Texts(Type list) =>
        list.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue());

    public static IEnumerable<object[]> AllLists() => Lists.Select(l => new object[] { l.list });

    [Theory]
    [MemberData(nameof(AllLists))]
    public void NoListHoldsATextTwice(Type list)
    {
        var twice = Texts(list).GroupBy(t => t).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(twice);
    }

    [Fact]
    public void NoPaletteColourHasTwoNames()
    {
        var colours = typeof(Palette).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Color))
            .Select(f => (f.Name, value: (Color)f.GetValue(null)));
        var twice = colours.GroupBy(c => c.value).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(c => c.Name)));
        Assert.Empty(twice);
    }

    static readonly Regex Literal = new(@"(?<![@$\w])""((?:[^""\\\r\n]|\\.)*)""", RegexOptions.Compiled);
    static readonly Regex HexColour = new("^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$", RegexOptions.Compiled);

    [Fact]
    public void NoSourceWritesAListedNameOrAColourAsALiteral()
    {
        var root = RepositoryRoot();
        var names = Lists.SelectMany(l => Texts(l.list).Select(t => (text: t, list: l.list.Name)))
            .GroupBy(n => n.text).ToDictionary(g => g.Key, g => string.Join(", ", g.Select(n => n.list).Distinct()));
        var listFiles = Lists.Select(l => l.file).Append(PaletteFile).ToHashSet();
        var strays = new List<string>();
        var sources = new[] { "src", "bench" }.SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*.cs", SearchOption.AllDirectories));
        foreach (var path in sources)
        {
            var file = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (file.Contains("/obj/") || file.Contains("/bin/") || listFiles.Contains(file)) continue;
            var lines = File.ReadAllLines(path);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = WithoutComment(lines[i]);
                foreach (Match m in Literal.Matches(code))
                {
                    var text = m.Groups[1].Value;
                    if (HexColour.IsMatch(text))
                        strays.Add($"{file}:{i + 1}: the colour \"{text}\" belongs in Palette");
                    else if (names.TryGetValue(text, out var list) && !OtherKinds.Any(o => o.file == file && o.text == text))
                        strays.Add($"{file}:{i + 1}: \"{text}\" is declared in {list}; use the constant");
                }
            }
        }
        Assert.True(strays.Count == 0, string.Join("\n", strays));
    }

    /// <summary>The line without a trailing // comment (one outside a string), or empty for a comment line.</summary>
    static string WithoutComment(string line)
    {
        bool inString = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            else if (c == '/' && i + 1 < line.Length && line[i + 1] == '/') return line[..i];
        }
        return line;
    }

    static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Blockwise.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root (Blockwise.sln) was not found above " + AppContext.BaseDirectory);
    }
}
