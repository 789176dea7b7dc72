public static partial class Utilities
{
    /// <summary>
    /// The tuple reads both values before either is written, so no temporary is needed.
    /// </summary>
    public static void SwapValue<T>(ref T a, ref T b)
    {
        (a, b) = (b, a);
    }
}
