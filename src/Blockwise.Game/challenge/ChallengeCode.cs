/// <summary>
/// A challenge code: six letters that name a classic game on a board and the dealer's random sequence for it.
/// The first five letters are a number written in the 23 letters below (no I, L or O, which read as 1 and 0);
/// its lowest bit is the board (even 8 x 8, odd 9 x 9) and the whole number seeds the dealer. The sixth letter is
/// a check on the other five: one letter mistyped, or two neighbours swapped, never make another valid code.
/// </summary>
public readonly struct ChallengeCode
{
    public const int LENGTH = 6;
    public const string LETTERS = "ABCDEFGHJKMNPQRSTUVWXYZ";
    const int PAYLOAD = LENGTH - 1;

    public readonly string Text;
    public readonly BoardType Board;
    /// <summary>The number the first five letters write.</summary>
    public readonly int Value;

    ChallengeCode(string text, int value)
    {
        Text = text;
        Value = value;
        Board = value % 2 == 0 ? BoardType.Classic_8x8 : BoardType.Classic_10x10;
    }

    static int Base => LETTERS.Length;
    static int Count => (int)Math.Pow(Base, PAYLOAD);

    /// <summary>The seed of the dealer's random sequence for this code.</summary>
    public ulong Seed => ChallengeRandom.Mix((ulong)Value ^ 0x426C6F636B776973UL);

    /// <summary>A new code for a board, drawn from <paramref name="random"/>.</summary>
    public static ChallengeCode Make(BoardType board, Random random)
    {
        if (board is not (BoardType.Classic_8x8 or BoardType.Classic_10x10))
            throw new ArgumentException("a challenge is a classic game on a square board", nameof(board));
        int value = random.Next(Count / 2) * 2 + (board == BoardType.Classic_8x8 ? 0 : 1);
        var letters = new char[LENGTH];
        int rest = value;
        for (int i = PAYLOAD - 1; i >= 0; i--)
        {
            letters[i] = LETTERS[rest % Base];
            rest /= Base;
        }
        letters[PAYLOAD] = LETTERS[Check(letters)];
        return new ChallengeCode(new string(letters), value);
    }

    /// <summary>
    /// Reads a code as a player types it (spaces ignored, either case). False with a message for the player when it
    /// is no code: the wrong number of letters, a character that is not one of the code letters, or a failed check.
    /// </summary>
    public static bool TryParse(string typed, out ChallengeCode code, out string error)
    {
        code = default;
        var text = new string((typed ?? "").Where(c => !char.IsWhiteSpace(c)).ToArray()).ToUpperInvariant();
        if (text.Length == 0)
        {
            error = $"Type a code of {LENGTH} letters, or make a new one.";
            return false;
        }
        foreach (char c in text)
            if (LETTERS.IndexOf(c) < 0)
            {
                error = c is 'I' or 'L' or 'O'
                    ? $"Codes never use I, L or O; check the letter \"{c}\"."
                    : $"Codes are letters only; \"{c}\" is not one of them.";
                return false;
            }
        if (text.Length != LENGTH)
        {
            error = $"A code has {LENGTH} letters; this one has {text.Length}.";
            return false;
        }
        if (LETTERS[Check(text.ToCharArray())] != text[PAYLOAD])
        {
            error = "That code does not check out: a letter may be mistyped.";
            return false;
        }
        int value = 0;
        for (int i = 0; i < PAYLOAD; i++) value = value * Base + LETTERS.IndexOf(text[i]);
        code = new ChallengeCode(text, value);
        error = null;
        return true;
    }

    // Each letter weighed by its place; 23 is prime, so a change of any one letter changes the sum.
    static int Check(char[] letters)
    {
        int sum = 0;
        for (int i = 0; i < PAYLOAD; i++) sum += (i + 1) * LETTERS.IndexOf(letters[i]);
        return sum % Base;
    }

    public override string ToString() => Text;
}
