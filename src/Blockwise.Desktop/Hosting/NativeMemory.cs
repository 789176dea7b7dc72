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
