using System.Buffers.Binary;
using System.IO.Hashing;

namespace Blockwise.Desktop.Art;

/// <summary>Where a cache's pictures come from.</summary>
interface IPictureSource
{
    /// <summary>The pixels of a picture: painted, or loaded when that is quicker.</summary>
    PixelBuffer Get(ArtRequest req);
    /// <summary>Makes sure <see cref="Get"/> can load the picture quickly later, without holding it meanwhile; false where it cannot.</summary>
    bool Keep(ArtRequest req);
}

/// <summary>Pictures painted each time they are needed.</summary>
sealed class PaintedPictures : IPictureSource
{
    readonly Func<ArtRequest, PixelBuffer> paint;
    public PaintedPictures(Func<ArtRequest, PixelBuffer> paint) { this.paint = paint; }
    public PixelBuffer Get(ArtRequest req) => paint(req);
    public bool Keep(ArtRequest req) => false;
}

/// <summary>
/// Painted pictures kept across starts in the user's cache folder, so that a start loads what an earlier one
/// painted instead of painting it again. Each picture is a file named after a hash of its request, in a folder named
/// after the painting code's build: a changed painter (or any other change to this assembly) starts a new folder, and
/// the folders of other builds are removed. A file that is missing, cut short or damaged (its checksum does not match)
/// is painted again and rewritten; a cache folder that cannot be made or written only means painting every time.
/// </summary>
sealed class PictureFiles : IPictureSource
{
    const uint Magic = 0x58505742; // "BWPX"
    const int HeaderBytes = 16, ChecksumBytes = 8;

    readonly string folder;
    readonly Func<ArtRequest, PixelBuffer> paint;
    readonly Action<string> warn;
    int writeFailures;

    /// <param name="root">The game's cache folder; null paints every picture.</param>
    /// <param name="paint">Paints a picture the folder does not hold.</param>
    public PictureFiles(string root, Func<ArtRequest, PixelBuffer> paint, Action<string> warn)
    {
        this.paint = paint;
        this.warn = warn;
        if (root == null) return;
        folder = Path.Combine(root, "pictures", BuildName());
        // Old builds' pictures go, off the start's path.
        Task.Run(() => RemoveOtherBuilds(Path.Combine(root, "pictures")));
    }

    /// <summary>The user's cache folder for the game; null where there is none.</summary>
    public static string DefaultRoot()
    {
        string root;
        if (OperatingSystem.IsWindows()) root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else if (OperatingSystem.IsMacOS()) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches");
        else
        {
            root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                root = string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache");
            }
        }
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "Blockwise");
    }

    /// <summary>The build of the painting code: the same sources always give the same assembly, and so the same name.</summary>
    static string BuildName() => typeof(SpriteArt).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    void RemoveOtherBuilds(string pictures)
    {
        try
        {
            if (!Directory.Exists(pictures)) return;
            foreach (var dir in Directory.GetDirectories(pictures))
                if (!string.Equals(Path.GetFullPath(dir), Path.GetFullPath(folder), StringComparison.Ordinal))
                    Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* tried again at the next start */ }
    }

    /// <summary>The picture for a request: from its file when there is a sound one, else painted (and its file written behind).</summary>
    public PixelBuffer Get(ArtRequest req)
    {
        if (folder == null) return paint(req);
        var path = Path.Combine(folder, Name(req));
        var loaded = Load(path, req.Width, req.Height);
        if (loaded != null) return loaded;
        var painted = paint(req);
        var copy = painted.Bytes.ToArray();
        Task.Run(() => Save(path, req.Width, req.Height, copy));
        return painted;
    }

    /// <summary>Paints a picture into its file unless a whole one is there; false when there is no file to be had.</summary>
    public bool Keep(ArtRequest req)
    {
        if (folder == null) return false;
        var path = Path.Combine(folder, Name(req));
        if (Whole(path, req.Width, req.Height)) return true;
        using var pixels = paint(req);
        return Save(path, req.Width, req.Height, pixels.Bytes);
    }

    /// <summary>Whether a file is there with the size a picture's file has (its checksum is read when it is loaded).</summary>
    static bool Whole(string path, int width, int height)
    {
        try { return new FileInfo(path) is { Exists: true } file && file.Length == HeaderBytes + (long)width * height * 4 + ChecksumBytes; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>A file name for everything the picture depends on.</summary>
    internal static string Name(ArtRequest req)
    {
        var key = new List<byte>(96);
        void Add(float v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, v); key.AddRange(b.ToArray()); }
        void AddColour(Rgba c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
        key.AddRange(BitConverter.GetBytes((int)req.Shape));
        key.AddRange(System.Text.Encoding.UTF8.GetBytes((req.Style ?? "") + "\0"));
        key.AddRange(System.Text.Encoding.UTF8.GetBytes((req.Detail ?? "") + "\0"));
        AddColour(req.Color);
        AddColour(req.Secondary);
        Add(req.CornerRadius); Add(req.Outline); Add(req.PixelScale); Add(req.BandU); Add(req.BandK); Add(req.CornerU);
        key.AddRange(BitConverter.GetBytes(req.Emblem));
        key.AddRange(BitConverter.GetBytes(req.Width));
        key.AddRange(BitConverter.GetBytes(req.Height));
        // A plain 128-bit hash: names need no secrecy, and the cryptography library would cost the process megabytes.
        return Convert.ToHexString(XxHash128.Hash(key.ToArray())) + ".px";
    }

    static PixelBuffer Load(string path, int width, int height)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long pixels = (long)width * height * 4;
            if (file.Length != HeaderBytes + pixels + ChecksumBytes) return null;
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height) return null;
            var buffer = new PixelBuffer(width, height);
            bool sound = false;
            try
            {
                file.ReadExactly(buffer.Bytes);
                Span<byte> sum = stackalloc byte[ChecksumBytes];
                file.ReadExactly(sum);
                sound = BinaryPrimitives.ReadUInt64LittleEndian(sum) == Checksum(buffer.Bytes);
                return sound ? buffer : null;
            }
            finally { if (!sound) buffer.Dispose(); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    bool Save(string path, int width, int height, ReadOnlySpan<byte> pixels)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                file.Write(header);
                file.Write(pixels);
                Span<byte> sum = stackalloc byte[ChecksumBytes];
                BinaryPrimitives.WriteUInt64LittleEndian(sum, Checksum(pixels));
                file.Write(sum);
            }
            // Whole or not at all: a start that reads it meanwhile sees the old file or none.
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (Exception) { /* nothing was made */ }
            // Said once: a folder that cannot be written fails every picture alike.
            if (Interlocked.Increment(ref writeFailures) == 1) warn?.Invoke($"pictures cannot be kept for the next start ({e.Message}); they are painted each time");
            return false;
        }
    }

    /// <summary>FNV-1a over eight bytes at a time: cheap, and enough to tell a damaged file.</summary>
    static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        int i = 0;
        for (; i + 8 <= bytes.Length; i += 8) h = (h ^ BinaryPrimitives.ReadUInt64LittleEndian(bytes[i..])) * 1099511628211UL;
        for (; i < bytes.Length; i++) h = (h ^ bytes[i]) * 1099511628211UL;
        return h;
    }
}
