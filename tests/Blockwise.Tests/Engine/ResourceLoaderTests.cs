/*
 * Checks that a ResourceLoader turns extensionless paths under its root into typed records, and
 * returns null plus a log entry when it can't. The constructor builds a fresh content folder for
 * each test, since xUnit creates a new instance per case, and Dispose deletes that folder.
 */
namespace Blockwise.Tests.Engine;

public class ResourceLoaderTests : IDisposable
{
    public sealed class Shape { public string name = ""; public int[] cells = Array.Empty<int>(); }

    readonly string root = Path.Combine(Path.GetTempPath(), "bw-content-" + Guid.NewGuid().ToString("N"));
    readonly Logger log = new();
    readonly ResourceLoader loader;

    public ResourceLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        // The "extra" key has no matching field in Shape, so a load that succeeds also shows that
        // unknown keys are tolerated.
        File.WriteAllText(Path.Combine(root, "Levels", "Level_1.json"), "{\"name\":\"L\",\"cells\":[1,2],\"extra\":true}");
        File.WriteAllText(Path.Combine(root, "Levels", "Level_2.json"), "{\"name\":");
        // This file exists one level above the root, so the "../bw-outside" case can yield "not
        // found" only if the loader refuses to leave its root.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "bw-outside.json"), "{}");
        loader = new ResourceLoader(root, log);
    }

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void LoadsARecordByPathWithoutItsExtension()
    {
        var shape = loader.Load<Shape>("Levels/Level_1");
        Assert.Equal("L", shape.name);
        Assert.Equal(new[] { 1, 2 }, shape.cells);
    }

    [Theory]
    [InlineData("Levels/Level_9", "not found")]
    [InlineData("Levels/Level_2", "not a valid")]
    [InlineData("../bw-outside", "not found")]
    [InlineData("/etc/hostname", "not found")]
    public void MissingBrokenOrEscapingPathsYieldNothingAndAreLogged(string path, string logged)
    {
        Assert.Null(loader.Load<Shape>(path));
        Assert.True(log.Contains(logged), string.Join("\n", log.Entries.Select(e => e.Message)));
    }
}
