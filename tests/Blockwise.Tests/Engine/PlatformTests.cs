/*
 * Pins down the behaviour of DefaultPlatform: a device id kept in a file under a given folder, the
 * region code read from a locale name, which addresses may be opened, the quit flag and fixed time
 * formats. Device id tests prepare or inspect the id file and build a second platform on the same
 * folder, which acts as a new start of the program. The OpenURL tests put their own delegate in
 * UrlOpener, so no browser is started, and look in a Logger for the message.
 */
namespace Blockwise.Tests.Engine;

public class PlatformTests : IDisposable
{
    /// <summary>
    /// A fresh path for each test case, as xUnit builds the class anew each time. The folder is not
    /// created here, so a test can begin with it absent.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "bw-platform-" + Guid.NewGuid().ToString("N"));
    string IdFile => Path.Combine(folder, "device-id");

    public void Dispose()
    {
        // Tests that do not touch the disk leave no folder, and Directory.Delete would throw on a
        // missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndKeptAcrossStarts()
    {
        var first = new DefaultPlatform(folder).DeviceId;
        Assert.False(string.IsNullOrWhiteSpace(first));
        Assert.True(File.Exists(IdFile));
        var second = new DefaultPlatform(folder);
        Assert.Equal(first, second.DeviceId);
        Assert.Equal(first, second.DeviceId);
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp"));
    }

    /// <summary>
    /// The encoding after the dot and the modifier after @ are ignored, either separator works and
    /// the result is upper case: "pt-br" gives "BR". Names with no region, and the numeric area
    /// 001, give null.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "US")]
    [InlineData("de_AT.UTF-8@euro", "AT")]
    [InlineData("pt-br", "BR")]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData("en_001", null)]
    public void RegionCodeIsReadFromTheLocaleName(string locale, string region)
    {
        Assert.Equal(region, DefaultPlatform.RegionFromLocale(locale));
    }

    [Theory]
    [InlineData("not an id at all")]
    [InlineData("")]
    [InlineData("\0\0\0\u00ff")]
    [InlineData("0123456789abcdef0123456789abcde")] // one digit short
    public void GarbageDeviceIdFileIsReplaced(string garbage)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(IdFile, garbage);
        var log = new Logger();
        // The initializer assigns the log after the constructor has run, and the warning must
        // still reach it.
        var id = new DefaultPlatform(folder) { Log = log }.DeviceId;
        Assert.NotEqual(garbage, id);
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, File.ReadAllText(IdFile).Trim());
        Assert.Equal(id, new DefaultPlatform(folder).DeviceId);
        Assert.True(log.Contains("device id", LogLevel.Warning));
    }

    [Fact]
    public void DeviceIdWithSurroundingWhitespaceIsKept()
    {
        var id = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(folder);
        File.WriteAllText(IdFile, id + "\n");
        Assert.Equal(id, new DefaultPlatform(folder).DeviceId);
    }

    [Fact]
    public void DeviceIdFolderIsMadeWhenMissing()
    {
        var nested = Path.Combine(folder, "a", "b");
        var id = new DefaultPlatform(nested).DeviceId;
        Assert.Equal(id, new DefaultPlatform(nested).DeviceId);
    }

    [Fact]
    public void DeviceIdWithoutAFolderLivesInMemory()
    {
        var p = new DefaultPlatform();
        Assert.Equal(p.DeviceId, p.DeviceId);
        Assert.NotEqual(p.DeviceId, new DefaultPlatform().DeviceId);
    }

    [Fact]
    public void UnwritableFolderStillGivesAnIdAndLogs()
    {
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "x");
        var log = new Logger();
        // A regular file stands where the parent folder should be, so the folder cannot be made
        // whatever rights the user has. The id then stays the same for the life of this instance.
        var p = new DefaultPlatform(Path.Combine(blocker, "sub")) { Log = log };
        Assert.False(string.IsNullOrEmpty(p.DeviceId));
        Assert.Equal(p.DeviceId, p.DeviceId);
        Assert.True(log.Contains("device id not stored", LogLevel.Error));
    }

    /// <summary>
    /// A bare host, a path, another scheme, an empty string and null are turned down with false and
    /// a warning instead of an exception, and neither the opener nor OpenedUrls sees them.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\system32\\calc.exe")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void OpenUrlRefusesAnythingButWebAddresses(string url)
    {
        var opened = new List<string>();
        var log = new Logger();
        var p = new DefaultPlatform { UrlOpener = opened.Add, Log = log };
        Assert.False(p.OpenURL(url));
        Assert.Empty(opened);
        Assert.Empty(p.OpenedUrls);
        Assert.True(log.Contains("refused", LogLevel.Warning));
    }

    /// <summary>
    /// The opener gets the normalised address: scheme and host in lower case, "/" for an empty
    /// path, and the letter case of the path kept.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/Path?q=1", "https://example.com/Path?q=1")]
    public void OpenUrlHandsWebAddressesToTheOpener(string url, string expected)
    {
        var opened = new List<string>();
        var p = new DefaultPlatform { UrlOpener = opened.Add };
        Assert.True(p.OpenURL(url));
        Assert.Equal(new[] { expected }, opened);
        Assert.Equal(new[] { expected }, p.OpenedUrls);
    }

    [Fact]
    public void OpenerFailureIsReportedNotThrown()
    {
        var log = new Logger();
        var p = new DefaultPlatform { UrlOpener = _ => throw new InvalidOperationException("no browser"), Log = log };
        Assert.False(p.OpenURL("https://example.com"));
        Assert.True(log.Contains("no browser", LogLevel.Error));
    }

    [Fact]
    public void QuitSetsQuitRequested()
    {
        var p = new DefaultPlatform();
        Assert.False(p.QuitRequested);
        p.Quit();
        Assert.True(p.QuitRequested);
    }

    [Fact]
    public void LocalTimesUseFixedFormats()
    {
        var p = new DefaultPlatform(version: "2.3.4");
        // One-digit month, hour, minute and second show that the fields are padded with zeros.
        var at = new DateTime(2024, 2, 29, 7, 5, 9);
        Assert.Equal("2024-02-29 07:05:09", p.LocalTimeLong(at));
        Assert.Equal("2024-02-29", p.LocalTimeShort(at));
        Assert.Equal("2.3.4", p.Version);
        Assert.False(string.IsNullOrEmpty(p.RegionName));
    }

    [Fact]
    public void SceneGivesItsLogToTheDefaultPlatform()
    {
        var platform = new DefaultPlatform();
        var host = new HeadlessHost(new SceneOptions { Platform = platform });
        Assert.Same(platform, host.Scene.Platform);
        // Must come after the host is built, since that is what connects the platform to the
        // scene's log.
        platform.OpenURL("file:///etc/passwd");
        Assert.True(host.Scene.Log.Contains("refused", LogLevel.Warning));
    }
}
