using System.Globalization;
using Blockwise.Engine;

/// <summary>
/// The record under "CHALLENGE_GAME": the challenge played last, by its code, and its game, kept as the endless
/// record keeps its games (one slot, of the classic game on the code's board; its best score is the best of this
/// code). <see cref="random"/> is where the dealer's sequence stands, so a game continued goes on with it.
/// </summary>
public class ChallengeGame : DataInGame
{
    public string code = "";
    /// <summary>The dealer's generator after its last draw, as 16 hexadecimal digits; empty before the first.</summary>
    public string random = "";

    /// <summary>Only the members the challenge adds, for reading them leniently on their own.</summary>
    sealed class Header
    {
        public string code = "";
        public string random = "";
    }

    /// <summary>The game of the code, or null when the record holds none (no challenge yet, or it could not be read).</summary>
    public DataMode Game => dataGameModes?.FirstOrDefault();

    public ulong? RandomState =>
        ulong.TryParse(random, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var s) ? s : null;

    public static string StateText(ulong state) => state.ToString("X16", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the stored text: the game slot by slot as every saved game is read, the code and the sequence leniently.
    /// A code that is no code keeps nothing (it names no board and no deals); a game of another board than its code's,
    /// or a second one, is dropped; a sequence that cannot be read starts again from the code's seed. Each is a repair.
    /// </summary>
    public static ChallengeGame Read(string text, RecordRepairs repairs)
    {
        if (string.IsNullOrWhiteSpace(text)) return new ChallengeGame();
        var slots = SlotReader.FromStoredRoot(text, false, repairs, out var slotText);
        var found = new List<JsonRepair>();
        var header = JsonRecordSerializer.DeserializeLenient<Header>(text, found);
        repairs.Add("the challenge:", found);
        var record = new ChallengeGame { jsonGameMode = slotText };
        if (!ChallengeCode.TryParse(header.code, out var code, out _))
        {
            if (!string.IsNullOrEmpty(header.code) || slots.Count > 0)
                repairs.Add($"challenge: \"{header.code}\" is no challenge code; the challenge is forgotten", lost: true);
            record.Adopt(new List<DataMode>(), true);
            return record;
        }
        record.code = code.Text;
        var slot = ChallengeManager.SlotOf(code.Board);
        var kept = slots.Where(s => s.dataGameMode == slot).Take(1).ToList();
        if (kept.Count != slots.Count)
            repairs.Add($"challenge {code.Text}: {slots.Count - kept.Count} game(s) not of its board dropped", lost: true);
        record.random = header.random;
        if (kept.Count > 0 && record.RandomState == null && !string.IsNullOrEmpty(header.random))
        {
            repairs.Add($"challenge {code.Text}: the dealer's sequence \"{header.random}\" cannot be read; it starts again from the code");
            record.random = "";
        }
        record.Adopt(kept, kept.Count != slots.Count);
        return record;
    }
}
