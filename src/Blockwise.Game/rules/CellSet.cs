/*
 * Holds the set in two 64-bit words, lo for positions 0 to 63 and hi for 64 to 127, and works on
 * both with plain bit operations. The operators and factories return new values, so a caller must
 * keep the result of With or Without; the receiver stays as it was. With and Without build a
 * one-bit set through Of and merge or mask it. Enumeration copies both words and uses up the copy
 * bit by bit, which ToList and ToString build on.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Blockwise.Rules;

/// <summary>
/// A set of board positions as 128 bits: bit i is the position with index i (row x board width + column),
/// which covers the 81 positions of the largest board. A value type, so that a search can copy boards freely.
/// </summary>
public readonly struct CellSet : IEquatable<CellSet>
{
    public const int CAPACITY = 128;

    readonly ulong lo, hi;

    CellSet(ulong lo, ulong hi)
    {
        this.lo = lo;
        this.hi = hi;
    }

    public static readonly CellSet Empty = default;

    /// <summary>
    /// The index must lie in 0 to 127, as C# uses only the low six bits of a ulong shift count: 70
    /// sets bit 6 of hi, but 128 would wrap round to position 64.
    /// </summary>
    public static CellSet Of(int index) =>
        index < 64 ? new CellSet(1UL << index, 0) : new CellSet(0, 1UL << (index - 64));

    public static CellSet Of(IEnumerable<int> indices)
    {
        var set = Empty;
        // A repeated index changes nothing, since With is a bitwise or.
        foreach (int i in indices) set = set.With(i);
        return set;
    }

    /// <summary>Positions 0 … count − 1.</summary>
    public static CellSet FirstN(int count) => count switch
    {
        <= 0 => Empty,
        < 64 => new CellSet((1UL << count) - 1, 0),
        64 => new CellSet(ulong.MaxValue, 0),
        < 128 => new CellSet(ulong.MaxValue, (1UL << (count - 64)) - 1),
        _ => new CellSet(ulong.MaxValue, ulong.MaxValue),
    };

    public bool IsEmpty
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (lo | hi) == 0;
    }

    public int Count => BitOperations.PopCount(lo) + BitOperations.PopCount(hi);

    /// <summary>
    /// The shift binds tighter than the mask, so this reads (lo &gt;&gt; index) &amp; 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(int index) =>
        index < 64 ? (lo >> index & 1) != 0 : (hi >> (index - 64) & 1) != 0;

    public CellSet With(int index) => this | Of(index);
    public CellSet Without(int index) => this & ~Of(index);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(CellSet other) => ((lo & other.lo) | (hi & other.hi)) != 0;

    /// <summary>Every position of <paramref name="other"/> is in this set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Covers(CellSet other) => ((other.lo & ~lo) | (other.hi & ~hi)) == 0;

    /// <summary>The lowest position in the set, or −1 when it is empty.</summary>
    public int First => lo != 0 ? BitOperations.TrailingZeroCount(lo) : hi != 0 ? 64 + BitOperations.TrailingZeroCount(hi) : -1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CellSet operator &(CellSet a, CellSet b) => new(a.lo & b.lo, a.hi & b.hi);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CellSet operator |(CellSet a, CellSet b) => new(a.lo | b.lo, a.hi | b.hi);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CellSet operator ^(CellSet a, CellSet b) => new(a.lo ^ b.lo, a.hi ^ b.hi);
    /// <summary>
    /// Flips all 128 bits, so positions beyond the board become members; intersect the result with
    /// a bounded set before counting or enumerating it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CellSet operator ~(CellSet a) => new(~a.lo, ~a.hi);

    public static bool operator ==(CellSet a, CellSet b) => a.lo == b.lo && a.hi == b.hi;
    public static bool operator !=(CellSet a, CellSet b) => !(a == b);
    public bool Equals(CellSet other) => this == other;
    public override bool Equals(object obj) => obj is CellSet other && this == other;
    /// <summary>
    /// Hashes the same two words that equality compares, so equal sets hash alike.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(lo, hi);

    public Enumerator GetEnumerator() => new(this);

    /// <summary>The positions in ascending order, without allocating.</summary>
    public struct Enumerator
    {
        /// <summary>
        /// The bits still to visit; clearing them leaves the enumerated set untouched.
        /// </summary>
        ulong lo, hi;
        int current;

        internal Enumerator(CellSet set)
        {
            lo = set.lo;
            hi = set.hi;
            current = -1;
        }

        public readonly int Current => current;

        public bool MoveNext()
        {
            if (lo != 0)
            {
                current = BitOperations.TrailingZeroCount(lo);
                // Clears the lowest set bit, the one just reported: 1100 & 1011 gives 1000.
                lo &= lo - 1;
                return true;
            }
            // Reached only once lo is used up, which keeps the order ascending.
            if (hi != 0)
            {
                current = 64 + BitOperations.TrailingZeroCount(hi);
                hi &= hi - 1;
                return true;
            }
            return false;
        }
    }

    public List<int> ToList()
    {
        var list = new List<int>(Count);
        foreach (int i in this) list.Add(i);
        return list;
    }

    public override string ToString() => "{" + string.Join(", ", ToList()) + "}";
}
