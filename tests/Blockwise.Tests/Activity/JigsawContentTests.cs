/*
 * Checks what JigsawLevelHandler makes of its puzzle list, first with the shipped content and then
 * with a temporary folder holding broken entries and, later, no list. Both tests go through
 * Handler, which builds a bare headless scene, gives the component its content, runs a frame and
 * returns the static instance. Scene.Current is static as well, so a test clears it when done and
 * before it builds a second scene.
 */
using Jigsaw;

namespace Blockwise.Tests.Activity;

/// <summary>The jigsaws' configurations: the shipped file, and what a broken one comes to.</summary>
public class JigsawContentTests
{
    /// <summary>A bare scene with the level handler reading the given content folder (or the shipped content).</summary>
    static JigsawLevelHandler Handler(List<string> errors, string folder = null)
    {
        // Only Error and above reach the list, so an expected count of errors is not upset by
        // warnings.
        var host = new HeadlessHost(new SceneOptions { LogSink = (level, text) => { if (level >= LogLevel.Error) errors.Add(text); } }, scene =>
        {
            var handler = new GameObject("JigsawLevelHandler").AddComponent<JigsawLevelHandler>();
            // The loader is set while the scene is being built, before the first frame. With no
            // folder given, the component keeps the content it has by itself.
            if (folder != null) handler.content = new ResourceLoader(folder, scene.Log);
        });
        host.RunFrames(1);
        return JigsawLevelHandler.Instance;
    }

    /// <summary>
    /// Fails when the shipped list and the grid's pages drift apart: a new page needs a puzzle, and
    /// a new picture needs a puzzle that uses it.
    /// </summary>
    [Fact]
    public void TenPuzzlesShipOnePerPageFromThreeByThreeToSixBySixEachWithAPictureOfItsOwn()
    {
        var errors = new List<string>();
        var handler = Handler(errors);
        try
        {
            var all = handler.Configurations;
            Assert.Empty(errors);
            Assert.Equal(Ormond.Level.LevelGameManager.TOTAL_LEVELS / ActivityBuilder.LEVELS_ON_SCREEN, all.Count);
            Assert.Equal(Enumerable.Range(1, 10), all.Select(c => c.number));
            Assert.Equal((3, 3), (all[0].columns, all[0].rows));
            Assert.Equal((6, 6), (all[^1].columns, all[^1].rows));
            // Both sides are sorted, so the order is free, but a picture used twice or left out
            // fails.
            Assert.Equal(JigsawPictures.All.OrderBy(p => p), all.Select(c => c.picture).OrderBy(p => p));
            // Compares each puzzle with the one after it; equal piece counts are allowed.
            Assert.True(all.Zip(all.Skip(1)).All(p => p.Second.Pieces >= p.First.Pieces), "a later puzzle has fewer pieces");
            // Numbers count from 1 and are held to the ends of the list: 0 gives the first puzzle,
            // 5 the one at index 4, and 11 the last of ten.
            Assert.Same(all[0], handler.GetConfiguration(0));
            Assert.Same(all[4], handler.GetConfiguration(5));
            Assert.Same(all[^1], handler.GetConfiguration(11));
        }
        finally { Scene.Current = null; }
    }

    [Fact]
    public void ABrokenEntryIsLeftOutWithItsReasonAndAMissingFileLeavesOnePlainPuzzle()
    {
        string folder = Path.Combine(Path.GetTempPath(), "blockwise-jigsaw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "jigsaw"));
        try
        {
            // Entries two to four each have one fault: an unknown picture, 40 columns, a par of 0.
            // Three of them share number 2 with the good last entry, so a rejected entry must not
            // use up its number.
            File.WriteAllText(Path.Combine(folder, "jigsaw", "puzzles.json"), """
                { "puzzles": [
                  { "number": 1, "picture": "meadow", "columns": 3, "rows": 3, "seed": 1, "parSeconds": 60 },
                  { "number": 2, "picture": "no-such-picture", "columns": 3, "rows": 3, "seed": 2, "parSeconds": 60 },
                  { "number": 2, "picture": "reef", "columns": 40, "rows": 3, "seed": 3, "parSeconds": 60 },
                  { "number": 2, "picture": "reef", "columns": 4, "rows": 4, "seed": 4, "parSeconds": 0 },
                  { "number": 2, "picture": "reef", "columns": 4, "rows": 4, "seed": 5, "parSeconds": 90 }
                ] }
                """);
            var errors = new List<string>();
            var handler = Handler(errors, folder);
            // The seeds tell the entries apart where the numbers cannot: 1 and 5 are the first and
            // the last.
            Assert.Equal(new[] { 1, 5 }, handler.Configurations.Select(c => c.seed));
            Assert.Equal(3, errors.Count);
            Assert.Contains(errors, e => e.Contains("no-such-picture"));
            Scene.Current = null;

            File.Delete(Path.Combine(folder, "jigsaw", "puzzles.json"));
            errors.Clear();
            handler = Handler(errors, folder);
            // With no list to read, a number as high as 7 still gets the plain 3 x 3.
            Assert.Equal((3, 3), (handler.GetConfiguration(7).columns, handler.GetConfiguration(7).rows));
            Assert.Contains(errors, e => e.Contains("no usable jigsaw configuration"));
        }
        finally
        {
            Scene.Current = null;
            Directory.Delete(folder, true);
        }
    }
}
