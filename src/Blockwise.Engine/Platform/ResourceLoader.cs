namespace Blockwise.Engine;

/// <summary>
/// Authored records by path from the content folder ("Levels/Level_12" → content/Levels/Level_12.json).
/// A missing or broken file is logged and yields nothing; paths may not leave the content folder.
/// </summary>
public sealed class ResourceLoader
{
    static readonly string[] Extensions = { "", ".json", ".txt" };
    readonly string root;
    readonly Logger log;

    public ResourceLoader(string contentRoot = null, Logger log = null)
    {
        root = Path.GetFullPath(contentRoot ?? DefaultContentRoot());
        this.log = log;
    }

    /// <summary>The content folder shipped next to the game's assemblies.</summary>
    public static string DefaultContentRoot() => Path.Combine(AppContext.BaseDirectory, "content");

    public string ContentRoot => root;

    /// <summary>The full file path for a resource path, or null when it is absent or points outside the folder.</summary>
    public string Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Any(p => p == ".." || p == ".")) return null;
        var basePath = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        if (!basePath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var ext in Extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public bool Exists(string path) => Resolve(path) != null;

    public string LoadText(string path)
    {
        var file = Resolve(path);
        if (file == null)
        {
            log?.Warning($"resource not found: '{path}'");
            return null;
        }
        try { return File.ReadAllText(file); }
        catch (Exception e)
        {
            log?.Error($"resource '{path}' unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>A record read from a JSON resource; null (and a logged error) when missing or not valid.</summary>
    public T Load<T>(string path) where T : class, new()
    {
        var text = LoadText(path);
        if (text == null) return null;
        if (JsonRecordSerializer.TryDeserialize<T>(text, out var value, out var error)) return value;
        log?.Error($"resource '{path}' is not a valid {typeof(T).Name}: {error}");
        return null;
    }
}
