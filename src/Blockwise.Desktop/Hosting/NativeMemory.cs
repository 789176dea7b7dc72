using System.Runtime.InteropServices;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// The process's own memory figures, and handing freed native memory back to the system.
/// The graphics driver and the picture painter free large blocks that the C allocator would otherwise keep.
/// </summary>
static partial class NativeMemory
{
    static bool trimMissing = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    const int ArenaMax = -8; // M_ARENA_MAX
    const int Arenas = 2;

    /// <summary>
    /// Keeps the C allocator to a couple of pools (Linux with glibc). By default each thread that allocates may get a
    /// pool of its own, up to eight a core, and every pool keeps what was freed into it: the painters and the graphics
    /// driver allocate on many threads, which left some 8 MB resident in half-empty pools. Called before those threads start.
    /// </summary>
    public static void FewPools()
    {
        if (trimMissing) return;
        try { MallOpt(ArenaMax, Arenas); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { trimMissing = true; }
    }

    /// <summary>Returns the C heap's free pages to the system (Linux with glibc; elsewhere nothing happens).</summary>
    public static void Trim()
    {
        if (trimMissing) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { trimMissing = true; }
    }

    /// <summary>Resident and peak resident memory in bytes, from /proc on Linux; the working set elsewhere.</summary>
    public static (long resident, long peak) Resident()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                long rss = 0, hwm = 0;
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line);
                }
                return (rss, hwm);
            }
            using var p = System.Diagnostics.Process.GetCurrentProcess();
            return (p.WorkingSet64, p.PeakWorkingSet64);
        }
        catch (Exception) { return (0, 0); }
    }

    static long Kb(string line)
    {
        var digits = new string(line.Where(char.IsDigit).ToArray());
        return long.TryParse(digits, out var kb) ? kb * 1024 : 0;
    }
}
