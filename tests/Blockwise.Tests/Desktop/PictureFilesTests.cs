using Blockwise.Desktop.Art;

namespace Blockwise.Tests.Desktop;

/// <summary>
/// Painted pictures kept in the cache folder across starts: a later start loads them instead of painting, and a
/// damaged, cut or unwritable cache never costs more than painting again.
/// </summary>
public class PictureFilesTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "blockwise-pictures-" + Guid.NewGuid().ToString("N"));
    readonly List<string> warnings = new();
    int painted;

    static ArtRequest Request(int width = 12, int height = 9) =>
        new() { Shape = SpriteShape.Styled, Style = SpriteStyles.Block, Color = Rgba.From(Palette.Accent), Width = width, Height = height };

    /// <summary>A stand-in painter: a pattern of the request's size, and a count of the pictures painted.</summary>
    PixelBuffer Paint(ArtRequest req)
    {
        Interlocked.Increment(ref painted);
        var pixels = new PixelBuffer(req.Width, req.Height);
        var bytes = pixels.Bytes;
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * 7 + req.Width);
        return pixels;
    }

    PictureFiles Files() => new(root, Paint, warnings.Add);

    string FileOf(ArtRequest req) => !Directory.Exists(root) ? null : Directory.EnumerateFiles(root, PictureFiles.Name(req), SearchOption.AllDirectories).FirstOrDefault();

    /// <summary>The file of a picture once the background write has put it in place.</summary>
    string WaitForFile(ArtRequest req)
    {
        for (int i = 0; i < 500; i++)
        {
            var path = FileOf(req);
            if (path != null) return path;
            Thread.Sleep(10);
        }
        Assert.Fail("the picture's file was never written");
        return null;
    }

    static byte[] BytesOf(PixelBuffer pixels)
    {
        using (pixels) return pixels.Bytes.ToArray();
    }

    [Fact]
    public void LaterStartLoadsWhatAnEarlierOnePainted()
    {
        var req = Request();
        var first = BytesOf(Files().Get(req));
        WaitForFile(req);
        var again = BytesOf(Files().Get(req));
        Assert.Equal(1, painted);
        Assert.Equal(first, again);
        Assert.Empty(warnings);
    }

    public static TheoryData<string> Damages => new() { "cut short", "one byte changed", "empty", "another size" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileIsPaintedAgainAndRewritten(string damage)
    {
        var req = Request();
        var expected = BytesOf(Files().Get(req));
        var path = WaitForFile(req);
        var bytes = File.ReadAllBytes(path);
        var whole = bytes.ToArray();
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..^20]); break;
            case "one byte changed": bytes[40] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "another size": bytes[4] = 13; File.WriteAllBytes(path, bytes); break;
        }
        Assert.Equal(expected, BytesOf(Files().Get(req)));
        Assert.Equal(2, painted);
        // Rewritten whole: the next start loads it again.
        for (int i = 0; i < 500 && !File.ReadAllBytes(path).AsSpan().SequenceEqual(whole); i++) Thread.Sleep(10);
        Assert.Equal(expected, BytesOf(Files().Get(req)));
        Assert.Equal(2, painted);
    }

    [Fact]
    public void CacheThatCannotBeWrittenOnlyMeansPaintingEachTime()
    {
        // A file where the cache folder should be: nothing can be made under it.
        File.WriteAllText(root, "not a folder");
        try
        {
            var req = Request();
            var files = Files();
            Assert.Equal(BytesOf(Paint(req)), BytesOf(files.Get(req)));
            Assert.Equal(BytesOf(Paint(req)), BytesOf(files.Get(req)));
            for (int i = 0; i < 500 && warnings.Count == 0; i++) Thread.Sleep(10);
            Assert.Single(warnings);
        }
        finally { File.Delete(root); }
    }

    [Fact]
    public void OtherBuildsPicturesAreRemoved()
    {
        var old = Path.Combine(root, "pictures", "an-older-build");
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "x.px"), "old");
        var req = Request();
        Files().Get(req).Dispose();
        WaitForFile(req);
        for (int i = 0; i < 500 && Directory.Exists(old); i++) Thread.Sleep(10);
        Assert.False(Directory.Exists(old), "an older build's pictures were kept");
    }

    public static TheoryData<string> Changes => new()
    {
        "shape", "style", "colour", "secondary", "corner", "outline", "width", "height", "pixel scale", "band", "corner share",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EverythingAPictureDependsOnNamesAnotherFile(string change)
    {
        var other = Request();
        switch (change)
        {
            case "shape": other.Shape = SpriteShape.Circle; break;
            case "style": other.Style = SpriteStyles.Cell; break;
            case "colour": other.Color = new Rgba(1f, 0.79f, 0.29f); break;
            case "secondary": other.Secondary = Rgba.White; break;
            case "corner": other.CornerRadius += 0.01f; break;
            case "outline": other.Outline = 0.1f; break;
            case "width": other.Width++; break;
            case "height": other.Height++; break;
            case "pixel scale": other.PixelScale = 1.5f; break;
            case "band": other.BandU = 0.2f; break;
            case "corner share": other.CornerU = 0.3f; break;
        }
        Assert.NotEqual(PictureFiles.Name(Request()), PictureFiles.Name(other));
        Assert.Equal(PictureFiles.Name(Request()), PictureFiles.Name(Request()));
    }

    public void Dispose()
    {
        try { if (Directory.Exists(root)) Directory.Delete(root, true); } catch (IOException) { }
    }
}
