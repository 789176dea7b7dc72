namespace Ormond.Level.Utils
{
    public static class LinqUtils
    {
        /// <summary>
        /// Runs <paramref name="action"/> on each element of a snapshot of the sequence, so the action may
        /// change the underlying collection; returns the sequence itself.
        /// </summary>
        public static IEnumerable<T> ForEachY<T>(this IEnumerable<T> sequence, Action<T> action)
        {
            if (sequence == null)
                throw new ArgumentNullException(nameof(sequence));
            if (action == null)
                throw new ArgumentNullException(nameof(action));
            foreach (var item in sequence.ToList())
                action(item);
            return sequence;
        }
    }
}
