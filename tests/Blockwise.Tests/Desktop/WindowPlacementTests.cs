using Blockwise.Desktop.Hosting;

namespace Blockwise.Tests.Desktop;

/// <summary>The window's size and place kept between starts: written and read back, damage told of, never out of reach.</summary>
public class WindowPlacementTests
{
    [Fact]
    public void APlacementIsKeptAndReadBackAndTheFolderIsMade()
    {
        using var temp = new Storage.TempDirectory();
        var folder = Path.Combine(temp.Path, "config", "Blockwise");
        var warnings = new List<string>();
        Assert.Null(WindowPlacement.Load(folder, warnings.Add));
        var placement = new WindowPlacement(120, 80, 1280, 800, Maximised: true);
        Assert.True(placement.Save(folder, warnings.Add));
        Assert.Equal(placement, WindowPlacement.Load(folder, warnings.Add));
        Assert.Empty(warnings);
        Assert.False(File.Exists(Path.Combine(folder, WindowPlacement.FileName + ".part")));
    }

    [Theory]
    [InlineData("{\"X\":10,\"Y\":10,\"Width\":1280,\"Heig")]
    [InlineData("not json at all")]
    [InlineData("{\"X\":10,\"Y\":10,\"Width\":20,\"Height\":800,\"Maximised\":false}")]
    [InlineData("{\"X\":10,\"Y\":10,\"Width\":1280,\"Height\":99999,\"Maximised\":false}")]
    [InlineData("null")]
    public void ASettingsFileThatIsNoWindowsIsToldOfAndTheWindowOpensAsNew(string text)
    {
        using var temp = new Storage.TempDirectory();
        File.WriteAllText(Path.Combine(temp.Path, WindowPlacement.FileName), text);
        var warnings = new List<string>();
        Assert.Null(WindowPlacement.Load(temp.Path, warnings.Add));
        Assert.Contains(temp.Path, Assert.Single(warnings));
        // Left as it was: the player may mend it by hand.
        Assert.Equal(text, File.ReadAllText(Path.Combine(temp.Path, WindowPlacement.FileName)));
    }

    public static TheoryData<int, int, float, bool> Places => new()
    {
        { 100, 100, 1f, true },
        // Mostly off the right edge, but its strip still on the screen.
        { 1850, 100, 1f, true },
        // On the second screen, to the right of the first.
        { 2200, 300, 1f, true },
        // Where a screen was that is gone: above, past the right, or its strip below the bottom.
        { 100, -500, 1f, false },
        { 4000, 100, 1f, false },
        { 100, 1190, 1f, false },
        { -1200, 100, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void AWindowIsPutBackOnlyWhereItCanBeTakenHoldOf(int x, int y, float scale, bool reachable)
    {
        var screens = new[] { (0, 0, 1920, 1200), (1920, 0, 1280, 1024) };
        Assert.Equal(reachable, new WindowPlacement(x, y, 540, 960, false).Reachable(screens, scale));
    }
}
