/*
 * Tests the list shuffle, the ForEachY walk, the value swap and the statistic names kept per game
 * mode slot. The fairness tests count outcomes over thousands of shuffles from one seeded Random,
 * so their counts repeat from run to run instead of failing now and then. The overload without a
 * Random is checked only for what must hold in any order.
 */
using Ormond.Level.Utils;

namespace Blockwise.Tests.Util;

public class ShuffleTests
{
    [Fact]
    public void TwoElementsSwapAboutHalfTheTime()
    {
        var random = new Random(20240515);
        const int runs = 20000;
        int swapped = 0;
        for (int i = 0; i < runs; i++)
        {
            var list = new List<int> { 1, 2 };
            list.Shuffle(random);
            if (list[0] == 2)
                swapped++;
        }
        // A fair shuffle swaps about 10000 of 20000 times, and 9400 to 10600 pass. Chance alone
        // strays by about 71, so a failure points to a real bias.
        Assert.InRange(swapped / (double)runs, 0.47, 0.53);
    }

    [Fact]
    public void EveryOrderOfThreeIsEquallyLikely()
    {
        var random = new Random(7);
        const int runs = 60000;
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < runs; i++)
        {
            var array = new[] { 'a', 'b', 'c' };
            array.Shuffle(random);
            var key = new string(array);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // Each order should take 1/6 (0.167) of the runs. The band is narrow enough to catch the
        // classic mistake of swapping every position with any of the three: its 27 equally likely
        // paths give shares of 4/27 (0.148) or 5/27 (0.185), both outside.
        Assert.All(counts.Values, c => Assert.InRange(c / (double)runs, 0.15, 0.183));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ShortListsAreLeftAsTheyAre(int count)
    {
        var list = Enumerable.Range(5, count).ToList();
        list.Shuffle(new Random(1));
        Assert.Equal(Enumerable.Range(5, count), list);
        list.Shuffle();
        Assert.Equal(Enumerable.Range(5, count), list);
    }

    [Fact]
    public void ShuffleKeepsTheElementsAndTheSeedFixesTheOrder()
    {
        var a = Enumerable.Range(0, 30).ToList();
        var b = Enumerable.Range(0, 30).ToList();
        a.Shuffle(new Random(99));
        b.Shuffle(new Random(99));
        Assert.Equal(a, b);
        // Sorting back to 0..29 shows that no element was lost or doubled, which equal results
        // from equal seeds would not reveal.
        Assert.Equal(Enumerable.Range(0, 30), a.OrderBy(x => x));

        var c = Enumerable.Range(0, 30).ToList();
        c.Shuffle();
        Assert.Equal(Enumerable.Range(0, 30), c.OrderBy(x => x));

        // An extension method can be called on null, so the exception has to come from Shuffle
        // itself; the cast only gives the compiler a list type.
        Assert.Throws<ArgumentNullException>(() => ((List<int>)null).Shuffle());
    }
}

public class SmallUtilityTests
{
    [Fact]
    public void ForEachYVisitsASnapshotInOrderAndReturnsTheSequence()
    {
        var list = new List<int> { 1, 2, 3 };
        var seen = new List<int>();

        var result = list.ForEachY(x =>
        {
            seen.Add(x);
            list.Add(x * 10); // changing the list while walking must not break the walk
        });

        // The same instance comes back, not the snapshot, so it also holds the appended 10, 20 and
        // 30.
        Assert.Same(list, result);
        Assert.Equal(new[] { 1, 2, 3 }, seen);
        Assert.Equal(6, list.Count);
    }

    [Fact]
    public void SwapValueExchanges()
    {
        int a = 1, b = 2;
        Utilities.SwapValue(ref a, ref b);
        Assert.Equal((2, 1), (a, b));

        string s = "x", t = null;
        Utilities.SwapValue(ref s, ref t);
        Assert.Null(s);
        Assert.Equal("x", t);
    }

    [Theory]
    [InlineData(0, "SCOREIDCLASSIC_8X8_ANDROID", "SCOREIDCLASSIC_8X8_IOS")]
    [InlineData(1, "SCOREIDCLASSIC_10X10_ANDROID", "SCOREIDCLASSIC_10X10_IOS")]
    [InlineData(2, "SCOREIDTIME_8X8_ANDROID", "SCOREIDTIME_8X8_IOS")]
    [InlineData(3, "SCOREIDTIME_10x10_ANDROID", "SCOREIDTIME_10x10_IOS")]
    [InlineData(4, "SCOREIDBOMB_8x8_ANDROID", "SCOREIDBOMB_8x8_IOS")]
    [InlineData(5, "SCOREIDBOMB_10X10_ANDROID", "SCOREIDBOMB_10X10_IOS")]
    [InlineData(6, "SCOREIDHEXA_ANDROID", "SCOREIDHEXA_IOS")]
    public void StatisticNamesPerSlot(int slot, string android, string ios)
    {
        // The comparison is case-sensitive: slots 3 and 4 spell the size with a small x, the
        // others with a capital one.
        Assert.Equal(android, ConstValue.ScoresIDGameModeAndroid[slot]);
        Assert.Equal(ios, ConstValue.ScoresIDGameModeIOS[slot]);
    }

    [Fact]
    public void GoalModeSlotsHaveNoStatistic()
    {
        // Slots count from 0, so a list ending at HEXA's slot has HEXA + 1 entries.
        Assert.Equal((int)DataGameMode.HEXA + 1, ConstValue.ScoresIDGameModeAndroid.Count);
        Assert.Equal((int)DataGameMode.HEXA + 1, ConstValue.ScoresIDGameModeIOS.Count);
    }
}
