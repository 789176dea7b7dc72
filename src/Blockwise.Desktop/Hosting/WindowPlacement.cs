using System.Text.Json;
using System.Text.Json.Serialization;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// Where the window was and how large, as the host remembers it between starts: its top-left corner in screen
/// pixels, its size in pixels of a plain (unscaled) screen, and whether it was maximised. A setting of the host,
/// kept in a small file of its own in the user's config folder, not in the game's store.
/// </summary>
sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Maximised)
{
    public const string FileName = "window.json";

    /// <summary>The folder the host keeps its settings in by default: "Blockwise" in the user's config folder, or null when there is none.</summary>
    public static string DefaultFolder()
    {
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(config) ? null : Path.Combine(config, "Blockwise");
    }

    /// <summary>
    /// The placement kept in a folder, or null when there is none. A file that cannot be read, or that holds a size
    /// outside what a window may have, is told of once and left alone: the window then opens as if there were none.
    /// </summary>
    public static WindowPlacement Load(string folder, Action<string> warn)
    {
        if (folder == null) return null;
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement);
            if (read == null || read.Width < HostOptions.MinWidth || read.Height < HostOptions.MinHeight
                || read.Width > HostOptions.MaxSide || read.Height > HostOptions.MaxSide)
            {
                warn?.Invoke($"the window settings in '{path}' are not a window's; the window opens at its default size");
                return null;
            }
            return read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            warn?.Invoke($"the window settings in '{path}' cannot be read ({e.Message}); the window opens at its default size");
            return null;
        }
    }

    /// <summary>Keeps the placement in the folder (made when missing); false, told of, when it cannot be written.</summary>
    public bool Save(string folder, Action<string> warn)
    {
        if (folder == null) return false;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // Written beside and moved over, so a kill mid-write leaves the old settings, never half of them.
            var part = path + ".part";
            File.WriteAllText(part, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));
            File.Move(part, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"the window settings cannot be kept in '{path}' ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// Whether the window's top strip (where it is taken hold of) would lie on one of these screens, each
    /// (x, y, width, height) in screen pixels: a window remembered on a screen since unplugged must not open out of reach.
    /// </summary>
    public bool Reachable(IEnumerable<(int x, int y, int w, int h)> screens, float scale)
    {
        int w = (int)(Width * scale);
        const int strip = 40;
        foreach (var (sx, sy, sw, sh) in screens)
        {
            int left = Math.Max(X, sx), right = Math.Min(X + w, sx + sw);
            if (right - left >= Math.Min(strip * 2, w) && Y >= sy && Y + strip <= sy + sh) return true;
        }
        return false;
    }
}

/// <summary>The placement's file format, generated at build time: read by reflection, it cost the start tens of milliseconds.</summary>
[JsonSerializable(typeof(WindowPlacement))]
partial class WindowPlacementJson : JsonSerializerContext;
