/*
 * Checks a disk cache of painted pictures by acting out several starts of the program within one
 * test. Each call to Files builds a new PictureFiles over the same temporary root and stands for
 * one start, while the shared painted counter tells a load from a repaint. Files are written
 * behind, so a test waits for the file before acting out the next start. Further tests check that
 * the file name follows the request's fields and that SpriteCache keeps two pictures apart.
 */
using System.Reflection;
using Blockwise.Desktop.Art;
using Jigsaw;
using Texture2D = Raylib_cs.Texture2D;

namespace Blockwise.Tests.Desktop;

/// <summary>
/// Painted pictures kept in the cache folder across starts: a later start loads them instead of painting, and a
/// damaged, cut or unwritable cache never costs more than painting again.
/// </summary>
public class PictureFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder, counter and
    /// warnings, and cached files can't leak between cases.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "blockwise-pictures-" + Guid.NewGuid().ToString("N"));
    readonly List<string> warnings = new();
    int painted;

    static ArtRequest Request(int width = 12, int height = 9) =>
        new() { Shape = SpriteShape.Styled, Style = SpriteStyles.Block, Color = Rgba.From(Palette.Accent), Width = width, Height = height };

    /// <summary>A stand-in painter: a pattern of the request's size and detail, and a count of the pictures painted.</summary>
    PixelBuffer Paint(ArtRequest req)
    {
        Interlocked.Increment(ref painted);
        var pixels = new PixelBuffer(req.Width, req.Height);
        var bytes = pixels.Bytes;
        // Folding the detail into the pattern gives requests of equal size different pixels; the
        // other fields, such as colour, do not alter it. An empty or null detail folds to 0, so a
        // picture 12 wide starts with the bytes 12, 19, 26.
        int detail = (req.Detail ?? "").Aggregate(0, (h, c) => h * 31 + c);
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * 7 + req.Width + detail);
        return pixels;
    }

    PictureFiles Files() => new(root, Paint, warnings.Add);

    /// <summary>
    /// EnumerateFiles throws on a missing folder, hence the check first. The search goes through
    /// subfolders and matches the file name alone, so the tests need not know which folder a build
    /// uses.
    /// </summary>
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
        // A count of 1 shows that the second Get read the file; equal bytes alone would not, since
        // the painter repeats itself exactly.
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
        // A separate copy, because two of the cases change bytes in place and the rewritten file
        // is later compared with the undamaged one.
        var whole = bytes.ToArray();
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..^20]); break;
            // Flips one bit and keeps the length, so a check of the file's size alone would miss
            // it.
            case "one byte changed": bytes[40] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "another size": bytes[4] = 13; File.WriteAllBytes(path, bytes); break;
        }
        Assert.Equal(expected, BytesOf(Files().Get(req)));
        Assert.Equal(2, painted);
        // Rewritten whole: the next start loads it again.
        for (int i = 0; i < 500 && !File.ReadAllBytes(path).AsSpan().SequenceEqual(whole); i++) Thread.Sleep(10);
        Assert.Equal(expected, BytesOf(Files().Get(req)));
        // Still two paintings, one for the first start and one for the damaged file, so this last
        // start loaded the rewritten file.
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
            // Calling Paint directly gives the expected pixels but also raises the painted
            // counter, so this test compares bytes and does not count.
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
        "shape", "style", "detail", "colour", "secondary", "corner", "outline", "emblem", "width", "height", "pixel scale", "band", "corner share",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EverythingAPictureDependsOnNamesAnotherFile(string change)
    {
        var other = Request();
        // Each name in Changes needs a case here: one without would leave the request as it was
        // and fail the NotEqual below.
        switch (change)
        {
            case "shape": other.Shape = SpriteShape.Circle; break;
            case "style": other.Style = SpriteStyles.Cell; break;
            case "detail": other.Detail = "shore"; break;
            case "colour": other.Color = new Rgba(1f, 0.79f, 0.29f); break;
            case "secondary": other.Secondary = Rgba.White; break;
            case "corner": other.CornerRadius += 0.01f; break;
            case "outline": other.Outline = 0.1f; break;
            case "emblem": other.Emblem = 3; break;
            case "width": other.Width++; break;
            case "height": other.Height++; break;
            case "pixel scale": other.PixelScale = 1.5f; break;
            case "band": other.BandU = 0.2f; break;
            case "corner share": other.CornerU = 0.3f; break;
        }
        Assert.NotEqual(PictureFiles.Name(Request()), PictureFiles.Name(other));
        // Two equal requests built apart must share a name, or a later start would never find the
        // file.
        Assert.Equal(PictureFiles.Name(Request()), PictureFiles.Name(Request()));
    }

    [Fact]
    public void NoFieldOfARequestIsLeftOutOfItsFileName()
    {
        // A field added to the request later and forgotten in the name would make two pictures share one file.
        foreach (var field in typeof(ArtRequest).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var other = Request();
            object value = field.GetValue(other);
            // A width of 12 becomes 13, for example, and a colour turns over both red and alpha,
            // so one with red at 0.5 still changes through an alpha of 1. A null or a value of
            // another type reaches the throw, so a new kind of field stops the test rather than
            // going unchecked.
            field.SetValue(other, value switch
            {
                int n => n + 1,
                float f => f + 0.25f,
                string t => t + "x",
                Rgba c => new Rgba(1f - c.R, c.G, c.B, 1f - c.A),
                SpriteShape shape => shape == SpriteShape.Circle ? SpriteShape.Styled : SpriteShape.Circle,
                _ => throw new InvalidOperationException($"the request's field {field.Name} is of a kind this check does not change ({field.FieldType.Name})"),
            });
            Assert.True(PictureFiles.Name(Request()) != PictureFiles.Name(other), $"the request's field {field.Name} is not in the picture's file name");
        }
    }

    /// <summary>Texture numbers without a graphics library, and the pixels each was made from.</summary>
    sealed class KeptTextures : ITextureStore
    {
        public readonly Dictionary<uint, byte[]> Pixels = new();
        uint next = 1;
        public long Generation { get; private set; }

        public Texture2D Upload(ReadOnlySpan<byte> rgba, int width, int height, bool mipmaps)
        {
            Generation++;
            // The span is valid only during the call, so the pixels are copied; Unload leaves them
            // in place.
            Pixels[next] = rgba.ToArray();
            return new Texture2D { Id = next++, Width = width, Height = height, Mipmaps = 1 };
        }

        public void Unload(Texture2D texture) => Generation++;
    }

    [Fact]
    public void ThumbnailsOfTwoJigsawPicturesKeepTheirOwnPixelsAcrossStarts()
    {
        // Two pictures alike in everything but which picture they are, as the grid's thumbnails are.
        var pictures = JigsawPictures.All.Take(2).Select(JigsawArtKey.PictureSprite).ToArray();
        byte[] Shown(SpriteCache cache, KeptTextures textures, Sprite s) => textures.Pixels[cache.Get(s, 312, 312, 312).Id];

        var first = new KeptTextures();
        byte[][] painted1;
        using (var cache = new SpriteCache(first, Files()))
            painted1 = pictures.Select(s => Shown(cache, first, s)).ToArray();
        Assert.NotEqual(painted1[0], painted1[1]);
        int paintedAtFirst = painted;
        Assert.Equal(2, paintedAtFirst);
        // Their files are written behind.
        int Written() => Directory.Exists(root) ? Directory.EnumerateFiles(root, "*.px", SearchOption.AllDirectories).Count() : 0;
        // Waiting for both files matters: a start that comes before them would paint again and
        // raise the count checked at the end.
        for (int i = 0; i < 500 && Written() < 2; i++) Thread.Sleep(10);

        // The next start shows each from its own file, in the other order.
        var later = new KeptTextures();
        using (var cache = new SpriteCache(later, Files()))
        {
            Assert.Equal(painted1[1], Shown(cache, later, pictures[1]));
            Assert.Equal(painted1[0], Shown(cache, later, pictures[0]));
        }
        Assert.Equal(paintedAtFirst, painted);
    }

    public void Dispose()
    {
        // An IOException, as when a file is still open, leaves the folder behind rather than
        // failing the test.
        try { if (Directory.Exists(root)) Directory.Delete(root, true); } catch (IOException) { }
    }
}
