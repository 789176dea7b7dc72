/*
 * Checks how level text and the item catalogue become records, and what is reported when they
 * cannot. The static fields load the real catalogue and the piece names once, and the level tests
 * pass both in as the words a level may use. Text that must load goes through Parse, text that
 * must be refused goes through Problems, and Board8 fills short boards up to eight rows for both.
 * Tests that start from a path use LevelLoader, on the shipped content or on Fixtures. Refusals
 * are matched by a fragment of their message, so rewording a message can fail a test here.
 */
using Ormond.Level;

namespace Blockwise.Tests.Levels;

public class LevelFileTests
{
    /// <summary>
    /// Static fields are set from top to bottom and LoadCatalogue reads Content, so this line has
    /// to stay above Catalogue; below it, Content would still be null.
    /// </summary>
    static readonly ResourceLoader Content = new();
    static readonly ItemCatalogue Catalogue = LoadCatalogue();
    /// <summary>
    /// A level stores a tray piece as its position in this list, which is why the tests look pieces
    /// up with IndexOf.
    /// </summary>
    static readonly List<string> PieceNames = PieceTemplateBuilder.LoadSet(null, false).Select(t => t.name).ToList();

    /// <summary>
    /// Runs while the static fields are being set, so a catalogue that does not load fails the
    /// whole class, with its problems in the inner assertion message.
    /// </summary>
    static ItemCatalogue LoadCatalogue()
    {
        var catalogue = ItemCatalogue.Load(Content, null, out var problems);
        Assert.True(catalogue != null, string.Join("\n", problems));
        return catalogue;
    }

    /// <summary>The test levels next to these tests, read through the same path a game start uses.</summary>
    public static readonly ResourceLoader Fixtures = new(Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures"));

    /// <summary>
    /// For text that has to load. A null level stops the test here with the parser's problems,
    /// rather than as a null reference further on.
    /// </summary>
    static BlockLevel Parse(string text, bool daily = false)
    {
        var level = LevelFile.Parse(text, "test", Catalogue, PieceNames, out var problems, daily);
        Assert.True(level != null, string.Join("\n", problems));
        return level;
    }

    /// <summary>
    /// For text that has to be refused. It also asserts that no level comes back, so a file with a
    /// problem cannot pass as a partly read record.
    /// </summary>
    static List<string> Problems(string text)
    {
        var level = LevelFile.Parse(text, "test", Catalogue, PieceNames, out var problems);
        Assert.Null(level);
        return problems;
    }

    /// <summary>
    /// Takes the rows from the top down and adds empty ones below: one row given means seven added.
    /// More than eight rows would make Enumerable.Repeat throw, so boards of a wrong height are
    /// written out by hand. The closing line break lets an ice grid follow directly.
    /// </summary>
    static string Board8(params string[] top) =>
        "board\n" + string.Join("\n", top.Concat(Enumerable.Repeat("........", 8 - top.Length))) + "\n";

    [Fact]
    public void EveryShippedLevelLoadsThroughItsPath()
    {
        var files = Directory.GetFiles(Path.Combine(Content.ContentRoot, "levels"), "level_*.txt");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // The number is taken from the file name, so level_012 gives 12. Building the path
            // from it again tests the way from number to path to file, and the record inside must
            // then carry the same number.
            int n = int.Parse(Path.GetFileNameWithoutExtension(file)["level_".Length..]);
            var level = LevelLoader.Load(Content, LevelLoader.PathOf(n, LevelType.Normal), Catalogue, PieceNames, out var problems);
            Assert.True(level != null, string.Join("\n", problems));
            Assert.Equal(n, level.num);
            Assert.Equal(level.width * level.width, level.Blocks.Length);
        }
    }

    [Fact]
    public void TheBoardIsReadTopDownAndFlippedSoTheLastLineIsRowZero()
    {
        var level = LevelLoader.Load(Fixtures, "Levels/Level_1", Catalogue, PieceNames, out var problems);
        Assert.True(level != null, string.Join("\n", problems));
        const int n = 9;
        Assert.Equal(n, level.width);
        // Blocks is one flat array, row after row from the bottom: row 7, column 1 of this 9-wide
        // board is index 7 * 9 + 1 = 64.
        LevelBlock At(int row, int column) => level.Blocks[row * n + column];

        // Bottom line "##g##....": row 0.
        Assert.Equal(BlocksTypes.BaseBlock, At(0, 0).type);
        Assert.Equal(LevelItemNames.Gem, At(0, 2).template.name);
        Assert.Equal(BlocksTypes.None, At(0, 5).type);
        // Crates of 1, 2, 3 layers on the fifth line from the top: row 4.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { At(4, 2), At(4, 3), At(4, 4) }.Select(c => c.layer));
        Assert.All(new[] { At(4, 2), At(4, 3), At(4, 4) }, c => Assert.Equal(LevelItemNames.Crate, c.template.name));
        Assert.Equal(LevelItemNames.Snail, At(6, 5).template.name);
        // The box is anchored on its top-left cell (row 7) and reaches right and down; the rest of it is left empty.
        var box = At(7, 1);
        Assert.Equal(LevelItemNames.Box, box.template.name);
        Assert.Equal((2, 2), (box.size.x, box.size.y));
        Assert.All(new[] { At(7, 2), At(6, 1), At(6, 2) }, c => Assert.Equal(BlocksTypes.None, c.type));

        // Ice over a block becomes an overlay cell; ice over an item lies on the item.
        Assert.Equal(BlocksTypes.Overlap, At(2, 1).type);
        // In an overlay cell the template is the ice itself. In an item cell such as (0, 2) the
        // template stays the gem and the ice sits in overlapBlockObject. Both keep the number of
        // ice layers in overlapLayer.
        Assert.Equal((LevelItemNames.Ice, 1), (At(2, 1).template.name, At(2, 1).overlapLayer));
        Assert.Equal(BlocksTypes.Overlap, At(2, 3).type);
        Assert.Equal(2, At(2, 3).overlapLayer);
        Assert.Equal(BlocksTypes.Item, At(0, 2).type);
        Assert.Equal((LevelItemNames.Ice, 2), (At(0, 2).overlapBlockObject.name, At(0, 2).overlapLayer));

        // A slot without a named piece is -1, the same value that all three slots get when a level
        // has no pieces line.
        Assert.Equal(new[] { PieceNames.IndexOf("square2"), -1, PieceNames.IndexOf("line3_h") }, level.pieces);
        Assert.Equal(new[] { 50, 150, 400 }, level.stars);
        Assert.Equal(new[] { "Gem", "Crate", "Snail", "Box", "Ice" }, level.targets.Select(t => t.target.name));
        Assert.Equal(3, level.targets[0].count.values[0]);
    }

    [Fact]
    public void MissingFieldsTakeTheirDefaultsAndADailyRecordIsAlwaysDaily()
    {
        var level = Parse("level 3\ntarget Gem 2\n" + Board8("g#######"));
        // Parse skips LevelLoader.Load, so Prepare is called by hand and the defaults are checked
        // on the record after both steps.
        LevelLoader.Prepare(level);
        Assert.Equal(GameMode.COLLECTION, level.mode);
        Assert.Equal(new[] { 100, 200, 300 }, level.stars);
        Assert.Equal(new[] { -1, -1, -1 }, level.pieces);
        Assert.Equal((20, 4, true, true), (level.moves, level.colors, level.showAd, level.generateFromPieceEnable));
        Assert.Equal(LevelType.Normal, level.levelType);

        var daily = Parse("level 3\ntarget Gem 2\n" + Board8("g#######"), daily: true);
        LevelLoader.Prepare(daily);
        Assert.IsType<DailyBlockLevel>(daily);
        Assert.Equal(LevelType.DailyChallenge, daily.levelType);
    }

    [Fact]
    public void AScoreLevelCarriesItsTargetScore()
    {
        var level = LevelLoader.Load(Fixtures, "Levels/Level_2", Catalogue, PieceNames, out var problems);
        Assert.True(level != null, string.Join("\n", problems));
        Assert.Equal((GameMode.SCORETARGET, 120, false, 8), (level.mode, level.targetScore, level.generateFromPieceEnable, level.width));
        Assert.Empty(level.targets);
    }

    /// <summary>
    /// Each row is a level text and a fragment of the message it must cause. Apart from the fault
    /// under test a row is kept as plain as possible; for example, seven rows of eight cells and a
    /// last one of seven must give "7 cells in this row".
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "level 1\nmode classic\n" + Board8(), "collection or scoretarget mode only" },
        { "level 1\nmode bomb\n" + Board8(), "collection or scoretarget mode only" },
        { "level 1\nmode scoretarget\n" + Board8(), "needs 'score' above 0" },
        { "level 1\nmode scoretarget\nscore 0\n" + Board8(), "score needs one whole number of at least 1" },
        { "level 1\nscore 300\n" + Board8(), "'score' belongs to scoretarget levels" },
        { "level 1\nboard\n.......\n.......\n.......\n.......\n.......\n.......\n.......\n", "a level board is 8 or 9 rows" },
        { "level 1\nboard\n" + string.Concat(Enumerable.Repeat("..........\n", 10)), "a level board is 8 or 9 rows" },
        { "level 1\nboard\n" + string.Concat(Enumerable.Repeat("........\n", 7)) + ".......\n", "7 cells in this row" },
        { "level 1\n" + Board8("...x...."), "'x' in column 4 is no item" },
        { "level 1\n" + Board8(".......B", ".......B"), "needs a whole 2x2 square of 'B'" },
        { "level 1\n" + Board8("BBB.....", "BBB....."), "needs a whole 2x2 square of 'B'" },
        { "level 1\n" + Board8("#.......") + "ice\n.1......\n" + string.Concat(Enumerable.Repeat("........\n", 7)), "not on an empty cell" },
        { "level 1\n" + Board8("BB......", "BB......") + "ice\n1.......\n" + string.Concat(Enumerable.Repeat("........\n", 7)), "not on a large item" },
        { "level 1\n" + Board8() + "ice\n........\n", "the ice grid has 1 rows" },
        { "level 1\npieces - wiggle -\n" + Board8(), "no piece 'wiggle'" },
        { "level 1\npieces - -\n" + Board8(), "pieces names the three tray slots" },
        { "level 1\ntarget Coin 3\n" + Board8(), "no target definition 'Coin'" },
        { "level 1\ntarget Gem 0\n" + Board8(), "a target count is at least 1" },
        { "level 1\ntarget Gem Flower=2\n" + Board8(), "'Flower=2' is not item=count" },
        { "level 1\ntagret Gem 3\n" + Board8(), "unknown word 'tagret'" },
        { "target Gem 3\n" + Board8(), "no 'level' line" },
        { "level 1\n", "no board" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void AFileTheGameCouldNotPlayIsRefusedWithItsReason(string text, string reason)
    {
        var problems = Problems(text);
        // Other problems may be reported beside the expected one, so one match is enough.
        Assert.Contains(problems, p => p.Contains(reason));
    }

    [Fact]
    public void AProblemNamesItsLine()
    {
        var problems = Problems("level 1\n\n// a comment\nmode hexa\n" + Board8());
        Assert.Contains("test line 4: mode 'hexa'", problems.Single());
    }

    /// <summary>
    /// Level numbers are padded to three digits and daily ones to two. A number below 1, text that
    /// is no number and an unknown folder give null, so "../../x" never becomes part of a file
    /// name.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level_12", "levels/level_012")]
    [InlineData("Levels/Level_90", "levels/level_090")]
    [InlineData("DailyLevels/Level_3", "daily/level_03")]
    [InlineData("Levels/Level_0", null)]
    [InlineData("Levels/Level_-4", null)]
    [InlineData("Levels/Level_../../x", null)]
    [InlineData("Tutorial/Level_1", null)]
    public void ARecordPathNamesOneFile(string path, string file) => Assert.Equal(file, LevelLoader.FileOf(path));

    [Fact]
    public void AMissingOrBrokenFileYieldsNoRecordAndSaysWhy()
    {
        Assert.Null(LevelLoader.Load(Fixtures, "Levels/Level_77", Catalogue, PieceNames, out var problems));
        Assert.Contains("has no readable file", problems.Single());
        // Unlike level 77, this fixture exists but does not parse, so the message has to name the
        // file and a line in it.
        Assert.Null(LevelLoader.Load(Fixtures, "Levels/Level_99", Catalogue, PieceNames, out problems));
        Assert.Contains(problems, p => p.Contains("level_099 line"));
    }

    /// <summary>
    /// Each row is a small catalogue with one entry that cannot work, and a fragment of the message
    /// for it. The rules span entries too: names and symbols must be unique, and a target must
    /// refer to a listed item.
    /// </summary>
    public static TheoryData<string, string> BrokenCatalogues => new()
    {
        { """{"items":[{"name":"Gem","kind":"gadget","symbols":"g"}]}""", "kind 'gadget'" },
        { """{"items":[{"name":"Gem","kind":"collectable","symbols":"g"},{"name":"Gem","kind":"collectable","symbols":"h"}]}""", "listed twice" },
        { """{"items":[{"name":"Gem","kind":"collectable","symbols":"g"},{"name":"Nut","kind":"collectable","symbols":"g"}]}""", "taken by 'Gem'" },
        { """{"items":[{"name":"Gem","kind":"collectable","symbols":"#"}]}""", "'#' is reserved" },
        { """{"items":[{"name":"Crate","kind":"layered","symbols":"12","layers":3}]}""", "2 symbols, expected 3" },
        { """{"items":[{"name":"Big","kind":"collectable","symbols":"b","width":2,"height":2}]}""", "only a box spans" },
        { """{"items":[{"name":"Gem","kind":"collectable","symbols":"g"}],"targets":[{"name":"Gem","action":"destroy","sprites":[{"item":"Gem"}]}]}""", "no sprite stands for it" },
        { """{"items":[],"targets":[{"name":"Gem","action":"destroy","sprites":[{"item":"Gem","ui":true}]}]}""", "unknown item 'Gem'" },
        { """{"items":[{"name":"Box","kind":"box","symbols":"B","width":2,"height":2,"step":4}],"targets":[{"name":"Box","action":"destroy","generateFromPiece":true,"itemName":"Box","sprites":[{"item":"Box","ui":true}]}]}""", "cannot carry a large item" },
    };

    [Theory, MemberData(nameof(BrokenCatalogues))]
    public void ACatalogueEntryThatCannotWorkIsReported(string json, string reason)
    {
        var problems = new List<string>();
        // From adds to the list it is given, and only that list is checked here, not the catalogue
        // it returns.
        ItemCatalogue.From(JsonRecordSerializer.Deserialize<ItemCatalogueFile>(json), null, problems);
        Assert.Contains(problems, p => p.Contains(reason));
    }
}
