namespace Blockwise.Rules;

/// <summary>
/// The dealer's assisted choice of a new tray: each slot is plain chance with a probability that depends on
/// the player's score and mode, and otherwise a piece the hole search offers for the board, tried by closed
/// sides. The draws come from the dealer's generator in a fixed order, so that a seeded game deals the same
/// trays whoever computes them.
/// </summary>
public static class Dealing
{
    /// <summary>The hole search's closed-side rate for every deal.</summary>
    public const int MATCH_RATE = 2;
    /// <summary>The plain-chance draw is 0 … 10000.</summary>
    public const int CHANCE_DRAWS = 10001;
    /// <summary>A classic game is dealt generously (the hole search's better pieces) up to this score.</summary>
    public const int GENEROUS_UP_TO = 1500;
    /// <summary>Below this score a classic game is early: no plain chance, the closest holes first.</summary>
    public const int EARLY_BELOW = 1200;
    /// <summary>Behind in a classic game: under this share of the best score.</summary>
    public const double BEHIND_SHARE = 0.75;
    public const int PLAIN_CHANCE = 3000;
    public const int PLAIN_CHANCE_HELPED = 2000;

    static readonly int[] ForcedRates = { 3, 2, 1 };
    static readonly int[] Rates = { 2, 1 };

    /// <summary>Whether the hole search looks for the better pieces: always, except in a classic game past 1500 points unless forced.</summary>
    public static bool PieceBetter(GameMode mode, int score, bool forceAssist) =>
        mode != GameMode.CLASSIC || forceAssist || score <= GENEROUS_UP_TO;

    /// <summary>The plain-chance threshold out of 10000, and whether a classic game is early.</summary>
    public static (int threshold, bool early) PlainChance(GameMode mode, int score, int best, int playTimes)
    {
        bool behind = false, early = false;
        if (mode == GameMode.CLASSIC)
        {
            behind = score < BEHIND_SHARE * best;
            early = score < EARLY_BELOW;
        }
        bool replay = mode == GameMode.COLLECTION && playTimes > 1;
        if (early) return (0, true);
        if (mode == GameMode.SCORETARGET) return (playTimes < 3 ? PLAIN_CHANCE_HELPED : 0, false);
        if (behind || replay) return (PLAIN_CHANCE_HELPED, false);
        return (PLAIN_CHANCE, false);
    }

    /// <summary>
    /// One slot's piece: a random template, kept when the chance draw says plain chance; otherwise the first
    /// offer of the hole search by rate (3, 2, 1 when forced or early, else 2, 1), taken at random and used up,
    /// or a random template when none is left.
    /// </summary>
    public static int Choose(Random random, int templateCount, Dictionary<int, List<int>> offers, bool forceAssist, int threshold, bool early)
    {
        int id = RandomId(random, templateCount);
        int r = random.Next(CHANCE_DRAWS);
        if (r <= threshold && !forceAssist) return id;
        if (offers == null || offers.Count == 0) return RandomId(random, templateCount);
        foreach (int rate in forceAssist || early ? ForcedRates : Rates)
        {
            if (offers.TryGetValue(rate, out var list) && list != null && list.Count > 0)
            {
                int at = random.Next(list.Count);
                id = list[at];
                list.RemoveAt(at);
                if (list.Count == 0) offers.Remove(rate);
                return id;
            }
            // A failed try draws a random template, which stands when every try fails.
            id = RandomId(random, templateCount);
        }
        return id;
    }

    /// <summary>A new tray of <paramref name="slots"/> pieces; a piece already dealt is drawn once more, and the second answer stands.</summary>
    public static int[] Deal(Random random, int templateCount, Dictionary<int, List<int>> offers, bool forceAssist, int threshold, bool early, int slots = TrayRules.SLOTS)
    {
        var ids = new int[slots];
        for (int s = 0; s < slots; s++)
        {
            int id = Choose(random, templateCount, offers, forceAssist, threshold, early);
            if (Array.IndexOf(ids, id, 0, s) >= 0) id = Choose(random, templateCount, offers, forceAssist, threshold, early);
            ids[s] = id;
        }
        return ids;
    }

    public static int RandomId(Random random, int templateCount) => templateCount > 0 ? random.Next(templateCount) : 0;
}
