public static class MyExtensions
{
    /// <summary>Shuffles the list in place (Fisher-Yates) with a fresh generator.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        Shuffle(list, new Random());
    }

    /// <summary>Shuffles the list in place with the given generator (seed it for a fixed order).</summary>
    public static void Shuffle<T>(this IList<T> list, Random random)
    {
        if (list == null)
            throw new ArgumentNullException(nameof(list));
        if (random == null)
            throw new ArgumentNullException(nameof(random));
        for (int n = list.Count; n >= 2; n--)
        {
            int k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}
