using System.Text;

namespace Blockwise.Tests.Core;

/// <summary>
/// With the game's randomness seeded, the bot plays a number of placements on each board, in the time
/// and bomb games and in three levels (boxes, ice and gems on pieces; crates, snails and ice; a score target),
/// through the pointer as a player does; the store it leaves is compared, key by key, with the one recorded
/// from the same games before the play controller, the pieces and the dealer were moved onto the rules core.
/// Any change in a decision (a landing cell, a clear, a point, a dealt piece, a saved step) shows as a
/// difference. Set BLOCKWISE_GOLDEN_WRITE to a folder to write the stores of this build there instead.
/// </summary>
public class SeededGameTests
{
    const int PLACEMENTS = 300, MIN_PLACEMENTS = 30;

    public static TheoryData<string> Games => new() { "classic8", "classic9", "hexa", "time9", "bomb8", "level31", "level45", "level22" };

    // As the game starts with --autoplay: through the launch page, which fills the level items' pool.
    static GameLaunch Launch(string game)
    {
        var launch = Choose(game);
        launch.launchPage = true;
        launch.analyticsDelay = 0f;
        return launch;
    }

    static GameLaunch Choose(string game) => game switch
    {
        "classic8" => new GameLaunch { mode = GameMode.CLASSIC, board = BoardType.Classic_8x8 },
        "classic9" => new GameLaunch { mode = GameMode.CLASSIC, board = BoardType.Classic_10x10 },
        "hexa" => new GameLaunch { mode = GameMode.HEXA, board = BoardType.Hexa },
        "time9" => new GameLaunch { mode = GameMode.TIME, board = BoardType.Classic_10x10 },
        "bomb8" => new GameLaunch { mode = GameMode.BOMB, board = BoardType.Classic_8x8 },
        _ => new GameLaunch { level = int.Parse(game["level".Length..]) },
    };

    [Theory, MemberData(nameof(Games))]
    public void TheBotLeavesTheStoreItLeftBefore(string game)
    {
        var backend = new MemoryKeyValueBackend();
        var store = new KeyValueStore(backend);
        var fixture = new GameFixture(Launch(game), store, autoplay: true, seed: 5);
        var bot = fixture.Scene.FindObjectOfType<AutoPlayer>();
        bot.thinkDelay = 0.05f;
        bot.dragFrames = 6;
        // Up to the placements, or for twenty minutes of play where the bot stops on its own (a level won with
        // no next one takes it to the level grid, where it has nothing to press).
        fixture.Host.RunUntil(() => bot.placements >= PLACEMENTS, 1200f);
        Assert.True(bot.placements >= MIN_PLACEMENTS, $"{bot.placements} placements");
        // What the last placement started (its clear, the fit tests, the saving) settles.
        fixture.Host.RunFor(1f);
        store.Save();
        string dump = Dump(backend);
        fixture.Dispose();

        string folder = Environment.GetEnvironmentVariable("BLOCKWISE_GOLDEN_WRITE");
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, game + ".txt"), dump);
            return;
        }
        string expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Core", "Golden", game + ".txt"));
        AssertSameStore(expected, dump);
    }

    // The login's identity comes from a fresh device id each run; it is no part of play.
    static readonly string[] DeviceIdentity = { StoreKeys.USER_ID, StoreKeys.OFFLINE_BACKEND };

    /// <summary>Every entry but the device's identity, one a line in key order: key, type and value.</summary>
    static string Dump(MemoryKeyValueBackend backend)
    {
        var text = new StringBuilder();
        foreach (var entry in backend.LoadAll().Where(e => !DeviceIdentity.Contains(e.Key)).OrderBy(e => e.Key, StringComparer.Ordinal))
            text.Append(entry.Key).Append('\t').Append(entry.Type).Append('\t').Append(entry.Type switch
            {
                KeyValueType.Int => entry.IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
                KeyValueType.Float => entry.FloatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                _ => entry.StringValue,
            }).Append('\n');
        return text.ToString();
    }

    static void AssertSameStore(string expected, string actual)
    {
        var want = expected.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var got = actual.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var wantKeys = want.Select(l => l.Split('\t')[0]).ToList();
        var gotKeys = got.Select(l => l.Split('\t')[0]).ToList();
        Assert.Equal(wantKeys, gotKeys);
        for (int i = 0; i < want.Length; i++)
            Assert.True(want[i] == got[i], $"{wantKeys[i]} differs at character {FirstDifference(want[i], got[i])}:\nwas {want[i]}\nnow {got[i]}");
    }

    static int FirstDifference(string a, string b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return i;
        return n;
    }
}
