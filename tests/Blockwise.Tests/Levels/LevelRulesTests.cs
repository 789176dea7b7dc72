/*
 * Runs the level checker's rules over all the shipped levels, then over small levels that each
 * break one rule. Broken levels come in two ways: as text that Parse turns into a record, or as a
 * parsed record that the test changes by hand where the file form cannot express the fault. Both
 * end in LevelRules.Check, which returns its findings as texts, and a test looks for the expected
 * reason among them. The piece list and item catalogue come from one LevelShelf shared by the
 * class.
 */
using Blockwise.LevelCheck;
using Ormond.Level;

namespace Blockwise.Tests.Levels;

/// <summary>The level checker's rules: every shipped level keeps them, and each rule catches the record that breaks it.</summary>
public class LevelRulesTests
{
    /// <summary>
    /// Loaded once for the class. The tests must not change its catalogue or pieces, since each of
    /// them reads the same objects.
    /// </summary>
    static readonly LevelShelf Shelf = new();

    [Fact]
    public void EveryShippedLevelLoadsAndKeepsTheRules()
    {
        Assert.Empty(Shelf.problems);
        // The count is checked first: a level missing from the shelf would otherwise pass unseen,
        // as the rules run only on those present.
        Assert.Equal(LevelShelf.ADVENTURE_LEVELS + LevelShelf.DAILY_LEVELS, Shelf.levels.Count);
        // A level that did not load has no record to check, so its load problems are listed in
        // place of rule findings.
        var broken = Shelf.levels
            .SelectMany(l => (l.record == null ? l.loadProblems : LevelRules.Check(l.record, l.number, l.type, Shelf.pieces))
                .Select(p => $"{l.Name}: {p}"))
            .ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));
        Assert.All(Shelf.DailyLevels, l => Assert.IsType<DailyBlockLevel>(l.record));
    }

    /// <summary>
    /// Text that does not parse fails here with the parser's own problems, so a slip in a test's
    /// text is not mistaken for a broken rule.
    /// </summary>
    static BlockLevel Parse(string text)
    {
        var level = LevelFile.Parse(text, "test", Shelf.catalogue, Shelf.pieces.Select(p => p.name).ToList(), out var problems);
        Assert.True(level != null, string.Join("\n", problems));
        LevelLoader.Prepare(level);
        return level;
    }

    /// <summary>
    /// Fills up to eight rows and ends with a line break, so that another section, such as ice, can
    /// follow directly.
    /// </summary>
    static string Board8(params string[] top) =>
        "board\n" + string.Join("\n", top.Concat(Enumerable.Repeat("........", 8 - top.Length))) + "\n";

    /// <summary>
    /// Each reason must be part of a reported problem; an empty one marks the level that must pass.
    /// For line5_h, a block in column 3 or 4 of each row leaves at most four free cells in a line.
    /// For square3, blocks in columns 2 and 5 leave gaps two wide, and the one empty row is too
    /// low.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "level 1\ntarget Gem 2\n" + Board8("g#######"), "row 1 from the top is full at the start" },
        { "level 1\ntarget Gem 2\n" + Board8("g.......", "#.......", "#.......", "#.......", "#.......", "#.......", "#.......", "#......."), "column 1 is full at the start" },
        { "level 1\npieces line5_h - -\ntarget Gem 2\n" + Board8("g..#....", "....#...", "...#....", "....#...", "...#....", "....#...", "...#....", "....#..."), "tray slot 1: line5_h has no place" },
        { "level 1\ntarget Gem 2\n" + Board8("g.#..#..", "..#..#..", "..#..#..", "..#..#..", "..#..#..", "..#..#..", "..#..#..", "........"), "tray slot 1 is random and may deal square3" },
        { "level 1\ntarget Crate 3\n" + Board8("1.2....."), "target Crate asks for 3, the board holds 2 and pieces bring none" },
        { "level 1\nitems-on-pieces no\ntarget Gem 3\n" + Board8("g.g....."), "target Gem asks for 3, the board holds 2" },
        { "level 1\ntarget Ice 2\n" + Board8("#.g.....") + "ice\n1.1.....\n" + string.Concat(Enumerable.Repeat("........\n", 7)), "" },
        { "level 1\ntarget Ice 3\n" + Board8("#.g.....") + "ice\n1.1.....\n" + string.Concat(Enumerable.Repeat("........\n", 7)), "target Ice asks for 3, the board holds 2" },
        { "level 1\nmode scoretarget\nscore 100\ntarget Gem 2\n" + Board8("g......."), "a score level with targets" },
        { "level 1\n" + Board8("#......."), "a collection level without a countdown target" },
        { "level 2\ntarget Gem 2\n" + Board8("g......."), "the file says level 2, it is loaded as level 1" },
    };

    [Theory, MemberData(nameof(BrokenFiles))]
    public void AFileThatBreaksARuleIsReportedWithItsReason(string text, string reason)
    {
        var problems = LevelRules.Check(Parse(text), 1, LevelType.Normal, Shelf.pieces);
        if (reason == "") Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(reason));
    }

    // Records the file form cannot express, built as the game's records: the checker does not trust the loader.
    public static TheoryData<string, string> BrokenRecords => new()
    {
        { "width 10", "a level board is 8 or 9 wide" },
        { "default cells", "36 cells for a 9x9 board (it needs 81)" },
        { "classic", "a level is played in COLLECTION or SCORETARGET mode only" },
        { "score 0", "a score level with target score 0" },
        { "box off the board", "footprint leaves the board" },
        { "box over a block", "covers a cell that holds something else" },
        { "collect", "counts up (Collect)" },
    };

    /// <summary>
    /// The first value picks a case of the switch and must match it exactly; an unmatched name
    /// would leave the level unchanged, and the reason would not be found.
    /// </summary>
    [Theory, MemberData(nameof(BrokenRecords))]
    public void ARecordThatBreaksARuleIsReportedWithItsReason(string what, string reason)
    {
        var level = Parse("level 1\ntarget Gem 2\n" + Board8("g......."));
        var box = Shelf.catalogue.Item(LevelItemNames.Box);
        switch (what)
        {
            // Width and cells change together, 10 x 10 = 100, so the finding is about the width
            // and not about a wrong number of cells.
            case "width 10": level.width = 10; level.Blocks = BlockLevel.NewBlocks(100); break;
            case "default cells": level = new BlockLevel { num = 1, targets = level.targets }; break;
            case "classic": level.mode = GameMode.CLASSIC; break;
            // The targets are removed as well, since a score level with targets breaks a rule of
            // its own.
            case "score 0": level.mode = GameMode.SCORETARGET; level.targets.Clear(); level.targetScore = 0; break;
            case "box off the board":
                // Anchored on the bottom row, a 2x2 box reaches below the board.
                level.Blocks[3] = new LevelBlock { type = BlocksTypes.Item, template = box, size = new IntPair(2, 2) };
                break;
            case "box over a block":
                // The box is anchored at row 3, column 3 and reaches right and down, over rows 3
                // and 2 and columns 3 and 4. The block at row 2, column 4 is therefore under its
                // far corner.
                level.Blocks[8 * 3 + 3] = new LevelBlock { type = BlocksTypes.Item, template = box, size = new IntPair(2, 2) };
                level.Blocks[8 * 2 + 4] = new LevelBlock { type = BlocksTypes.BaseBlock };
                break;
            case "collect":
                level.targets[0].target = new TargetScriptable
                {
                    name = "Tally", action = TargetActions.Collect,
                    targetSprites = { new SpriteObject { icon = Shelf.catalogue.SpriteOf(LevelItemNames.Gem), uiSprite = true } },
                };
                break;
        }
        Assert.Contains(LevelRules.Check(level, 1, LevelType.Normal, Shelf.pieces), p => p.Contains(reason));
    }
}
