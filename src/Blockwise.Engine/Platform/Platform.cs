using System.Globalization;

namespace Blockwise.Engine;

/// <summary>Facts about the device and the few things the game may ask of the operating system.</summary>
public interface IPlatform
{
    string Version { get; }
    /// <summary>Made once and kept, so it stays the same across starts.</summary>
    string DeviceId { get; }
    /// <summary>English name of the device's region.</summary>
    string RegionName { get; }
    bool IsNetworkReachable { get; }
    string LocalTimeLong(DateTime now);
    string LocalTimeShort(DateTime now);
    /// <summary>Opens a web address; anything but http(s) is refused. Returns whether it was handed on.</summary>
    bool OpenURL(string url);
    void Quit();
    bool QuitRequested { get; }
}

/// <summary>
/// The platform of a desktop or headless run. The device id lives in a file of the data folder
/// (memory-only when no folder is given); opening an address goes to a host-provided opener.
/// </summary>
public sealed class DefaultPlatform : IPlatform
{
    readonly string dataDirectory;
    string deviceId;
    readonly List<string> openedUrls = new();

    public DefaultPlatform(string dataDirectory = null, string version = "1.0.0")
    {
        this.dataDirectory = dataDirectory;
        Version = version;
        RegionName = CurrentRegionName();
    }

    /// <summary>
    /// The region's English name; a build without culture data (the desktop host runs culture-invariant) only
    /// knows the region code of the locale settings, so that code stands in ("US" from LANG=en_US.UTF-8).
    /// </summary>
    static string CurrentRegionName()
    {
        try
        {
            var region = RegionInfo.CurrentRegion;
            if (!string.IsNullOrEmpty(region.Name) && region.Name != "IV") return region.EnglishName;
        }
        catch (Exception) { /* no culture data: the locale settings below */ }
        return RegionFromLocale(Environment.GetEnvironmentVariable("LC_ALL"))
            ?? RegionFromLocale(Environment.GetEnvironmentVariable("LANG"))
            ?? "World";
    }

    /// <summary>The region part of a POSIX locale name ("de_AT.UTF-8@euro" gives "AT"), or null.</summary>
    public static string RegionFromLocale(string locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        int cut = locale.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) locale = locale[..cut];
        int sep = locale.IndexOfAny(new[] { '_', '-' });
        if (sep < 0) return null;
        var code = locale[(sep + 1)..];
        return code.Length == 2 && code.All(char.IsAsciiLetter) ? code.ToUpperInvariant() : null;
    }

    public string Version { get; set; }
    public string RegionName { get; set; }
    public bool IsNetworkReachable { get; set; } = true;
    /// <summary>Does the actual opening (the desktop host starts the system browser); null just records.</summary>
    public Action<string> UrlOpener { get; set; }
    public IReadOnlyList<string> OpenedUrls => openedUrls;
    public bool QuitRequested { get; private set; }
    public Logger Log { get; set; }

    public string DeviceId => deviceId ??= LoadOrCreateDeviceId();

    string LoadOrCreateDeviceId()
    {
        if (dataDirectory == null) return Guid.NewGuid().ToString("N");
        var path = System.IO.Path.Combine(dataDirectory, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out _)) return text;
                Log?.Warning("device id file unreadable; making a new id");
            }
            Directory.CreateDirectory(dataDirectory);
            var id = Guid.NewGuid().ToString("N");
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, id);
            File.Move(tmp, path, overwrite: true);
            return id;
        }
        catch (Exception e)
        {
            Log?.Error($"device id not stored: {e.Message}");
            return Guid.NewGuid().ToString("N");
        }
    }

    public string LocalTimeLong(DateTime now) => now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
    public string LocalTimeShort(DateTime now) => now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log?.Warning($"refused to open address '{url}'");
            return false;
        }
        openedUrls.Add(uri.AbsoluteUri);
        try { UrlOpener?.Invoke(uri.AbsoluteUri); }
        catch (Exception e) { Log?.Error($"could not open address: {e.Message}"); return false; }
        return true;
    }

    public void Quit() => QuitRequested = true;
}
