using System.Text;

namespace StoreCrashProbe;

/// <summary>
/// What the probe writes at each step, so the test that kills it can say exactly what the file
/// must hold afterwards. Step i sets <see cref="Key"/>(i) to <see cref="Value"/>(i), its int twin,
/// "next" = i + 1, and on every fifth step deletes the previous step's key, all in one save.
/// </summary>
public static class ProbeData
{
    public const string NextKey = "next";

    public static string Key(int step) => $"entry/{step}";

    public static string IntKey(int step) => $"count/{step}";

    /// <summary>The key that step <paramref name="step"/> deletes, or null.</summary>
    public static string DeletedBy(int step) => step > 0 && step % 5 == 0 ? Key(step - 1) : null;

    /// <summary>Between 1 and 40 KB, so a kill often lands inside a multi-page write.</summary>
    public static string Value(int step)
    {
        var length = 1_000 + (int)((uint)(step * 2_654_435_761u) % 39_000);
        var text = new StringBuilder(length + 16);
        text.Append('[').Append(step).Append(']');
        while (text.Length < length)
        {
            text.Append((char)('a' + (text.Length + step) % 26));
        }

        return text.ToString();
    }
}
