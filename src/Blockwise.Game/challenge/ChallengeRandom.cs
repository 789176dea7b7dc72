/// <summary>
/// The dealer's random sequence in a challenge: a small generator of its own (SplitMix64), so that a code deals the
/// same on every machine and every version, and whose whole state is one number, saved with the game after each
/// draw so that a challenge continued later goes on with the same sequence.
/// </summary>
public sealed class ChallengeRandom : Random
{
    ulong state;

    /// <summary>Called after every draw with the state reached.</summary>
    public Action<ulong> drawn;

    public ChallengeRandom(ulong state) => this.state = state;

    public ulong State => state;

    /// <summary>The SplitMix64 finaliser: spreads the bits of a number over all 64.</summary>
    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    ulong NextBits()
    {
        state += 0x9E3779B97F4A7C15UL;
        ulong value = Mix(state);
        drawn?.Invoke(state);
        return value;
    }

    /// <summary>A whole number from 0 up to (not including) <paramref name="maxValue"/>.</summary>
    public override int Next(int maxValue)
    {
        if (maxValue < 0) throw new ArgumentOutOfRangeException(nameof(maxValue));
        return (int)(((NextBits() >> 32) * (ulong)maxValue) >> 32);
    }

    public override int Next() => Next(int.MaxValue);

    public override int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue) throw new ArgumentOutOfRangeException(nameof(minValue));
        return minValue + (int)(((NextBits() >> 32) * (ulong)(maxValue - (long)minValue)) >> 32);
    }

    public override double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    // The base class draws everything else it offers through these, so the whole of it stays on the sequence.
    protected override double Sample() => NextDouble();
}
