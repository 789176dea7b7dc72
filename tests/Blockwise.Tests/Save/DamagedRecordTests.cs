/*
 * Builds a record with a distinct game in each slot, harms its text, loads it again and checks
 * what came through. Some tests call SavedRecords directly with a RecordRepairs that collects what
 * was mended or lost; others put the harmed text into the store before a SceneRig starts, so the
 * game's own loading does the repair. Those also check the copy of the text kept under a numbered
 * key, and that a loss is reported as an error while a clamped number is only a warning. The
 * expected numbers come from the slot number, so the formulas in EverySlotInPlay and the literals
 * in the tests must change together.
 */
using Blockwise.Engine;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Save;

/// <summary>
/// A stored record damaged in one place costs that place alone: the other slots keep everything, a
/// number out of range is brought into range, and the text as stored is copied aside before the
/// repaired record goes over it.
/// </summary>
public class DamagedRecordTests
{
    /// <summary>
    /// This slot has number 3, which is where the literals 103 (100 + 3) and 1030 (1000 + 10 * 3)
    /// in the tests come from.
    /// </summary>
    const DataGameMode Damaged = DataGameMode.TIME_10X10;

    /// <summary>Every slot a game in progress with its own scores, board and tray.</summary>
    static DataInGame EverySlotInPlay()
    {
        // Loading empty text yields a root that already has its slots, so they only need filling
        // in.
        var root = SavedRecords.LoadDataInGame("");
        foreach (var slot in root.dataGameModes)
        {
            // Scores built from the slot number differ between slots, so a value read into the
            // wrong slot shows up, and WithValue can find one slot's number in the whole text.
            int i = (int)slot.dataGameMode;
            slot.currentScore = 100 + i;
            slot.bestScore = 1000 + 10 * i;
            slot.blocksModeIndex = new List<int> { i, i + 20, i + 40 };
            slot.piecesId = new[] { i % 5, 2, 3, -1 };
            // One recorded placement per slot, which the tests later expect to find kept (a single
            // entry) or dropped (none).
            slot.AddDataPlacePiece(new DataPlacePiece { blocksHideIndex = new List<int> { i + 20 }, pieces = new[] { 4, 4, 4, -1 } });
        }
        return root;
    }

    static string Stored(DataInGame root) => SavedRecords.SaveDataInGame(root);

    /// <summary>
    /// Comparing slots by their serialized text covers each member the serializer writes, not just
    /// the ones a test names.
    /// </summary>
    static string Text(DataMode slot) => JsonRecordSerializer.Serialize(slot);

    /// <summary>Puts <paramref name="value"/> in place of one member of the damaged slot, in both copies the text holds.</summary>
    static string WithValue(string stored, string member, int current, string value)
    {
        // The comma after the number ends the match there, so 103 can't match the start of a
        // longer number.
        string plain = $"\"{member}\":{current},";
        string escaped = $"\\\"{member}\\\":{current},";
        // Exactly one hit in each form proves that the replacement touches one slot and that
        // neither copy keeps the good value.
        Assert.Equal(1, Count(stored, plain));
        Assert.Equal(1, Count(stored, escaped));
        // Quotes within the value are escaped again for the copy held inside a string: "lots"
        // becomes \"lots\" there, so only the value is bad and not the JSON around it.
        return stored.Replace(plain, $"\"{member}\":{value},")
            .Replace(escaped, $"\\\"{member}\\\":{value.Replace("\"", "\\\"")},");
    }

    /// <summary>
    /// Counts occurrences that don't overlap by how much the text shrinks without them; the part
    /// must not be empty.
    /// </summary>
    static int Count(string text, string part) => (text.Length - text.Replace(part, "").Length) / part.Length;

    /// <summary>
    /// Numbers out of range are clamped to 0 or int.MaxValue and the game survives; NaN reads as 0.
    /// A value of the wrong kind drops the game, so the current score falls to 0, while a best
    /// score that is itself readable (1030) stays.
    /// </summary>
    public static readonly TheoryData<string, string, int, int, bool> BadValues = new()
    {
        // member, stored value, score and best score read, and whether the game in progress survives
        { "currentScore", "2147483648", int.MaxValue, 1030, true },
        { "bestScore", "1e308", 103, int.MaxValue, true },
        { "currentScore", "NaN", 0, 1030, true },
        { "bestScore", "-Infinity", 103, 0, true },
        { "bestScore", "-5", 103, 0, true },
        { "currentScore", "-40", 0, 1030, true },
        { "currentScore", "\"lots\"", 0, 1030, false },
        { "bestScore", "[1]", 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void One_bad_value_changes_its_own_slot_only(string member, string value, int score, int best, bool gameKept)
    {
        var original = EverySlotInPlay();
        int current = member == "bestScore" ? 1030 : 103;
        var stored = WithValue(Stored(original), member, current, value);

        var repairs = new RecordRepairs();
        var root = SavedRecords.LoadDataInGame(stored, repairs);

        foreach (var slot in original.dataGameModes.Where(s => s.dataGameMode != Damaged))
            Assert.Equal(Text(slot), Text(root.FindDataMode(slot.dataGameMode)));
        var damaged = root.FindDataMode(Damaged);
        Assert.Equal((score, best), (damaged.currentScore, damaged.bestScore));
        var kept = original.FindDataMode(Damaged);
        if (gameKept)
        {
            Assert.Equal(kept.blocksModeIndex, damaged.blocksModeIndex);
            Assert.Equal(kept.piecesId, damaged.piecesId);
            Assert.Single(damaged.dataPlacePieces);
        }
        else
        {
            Assert.Empty(damaged.blocksModeIndex);
            Assert.Empty(damaged.dataPlacePieces);
        }
        Assert.True(repairs.Any);
        // A clamped number counts as a repair but not as a loss; only a dropped game sets AnyLost.
        Assert.Equal(!gameKept, repairs.AnyLost);
        Assert.All(repairs.Notes, note => Assert.Contains(Damaged.ToString(), note));
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.3)]
    [InlineData(0.5)]
    [InlineData(0.7)]
    [InlineData(0.95)]
    public void A_record_cut_short_keeps_every_slot_written_before_the_cut(double kept)
    {
        var original = EverySlotInPlay();
        var whole = Stored(original);
        int cut = (int)(whole.Length * kept);

        var repairs = new RecordRepairs();
        var root = SavedRecords.LoadDataInGame(whole[..cut], repairs);

        Assert.True(repairs.AnyLost);
        // Slot numbers 0 to 10 must each appear once, so slots beyond the cut are filled in rather
        // than missing.
        Assert.Equal(Enumerable.Range(0, 11), root.dataGameModes.Select(s => (int)s.dataGameMode).Order());
        foreach (var slot in original.dataGameModes)
        {
            var read = root.FindDataMode(slot.dataGameMode);
            // Where the slot's unescaped copy ends in the whole text; a slot ending at or before
            // the cut must read back unchanged.
            int end = whole.IndexOf(Text(slot), StringComparison.Ordinal) + Text(slot).Length;
            if (end <= cut)
            {
                Assert.Equal(Text(slot), Text(read));
                continue;
            }
            // A slot the cut went through starts afresh; its best score is the stored one or, if that
            // was cut off too, nothing. It is never some other number.
            Assert.Equal(0, read.currentScore);
            Assert.Empty(read.blocksModeIndex);
            // With slot 3 cut in the middle of 1030, for example, reading 10 would fail here.
            Assert.Contains(read.bestScore, new[] { 0, slot.bestScore });
        }
    }

    [Fact]
    public void Random_damage_never_throws_and_always_gives_every_slot_in_a_playable_shape()
    {
        var whole = Stored(EverySlotInPlay());
        // The fixed seed makes the case number in a failure message enough to repeat it.
        var random = new Random(2024);
        const string junk = "{}[]\",:0123456789-eE.NaInfinitytruefalsenull \\x\u00e9";
        for (int i = 0; i < 300; i++)
        {
            var damaged = new System.Text.StringBuilder(whole);
            for (int hits = random.Next(1, 4); hits > 0; hits--)
            {
                int at = random.Next(damaged.Length);
                switch (random.Next(3))
                {
                    case 0: damaged[at] = junk[random.Next(junk.Length)]; break;
                    // The length is capped at what remains, since removing past the end would
                    // throw.
                    case 1: damaged.Remove(at, Math.Min(random.Next(1, 200), damaged.Length - at)); break;
                    default: damaged.Length = at; break;
                }
            }

            var root = SavedRecords.LoadDataInGame(damaged.ToString(), new RecordRepairs());

            Assert.True(Enumerable.Range(0, 11).SequenceEqual(root.dataGameModes.Select(s => (int)s.dataGameMode).Order()), $"case {i}");
            Assert.All(root.dataGameModes, slot =>
            {
                Assert.True(slot.bestScore >= 0 && slot.currentScore >= 0, $"case {i}");
                Assert.Equal(4, slot.piecesId.Length);
                Assert.Equal(4, slot.pieceItems.Length);
                Assert.All(slot.pieceItems, Assert.NotNull);
            });
        }
    }

    [Fact]
    public void The_game_keeps_every_other_rule_sets_progress_and_a_copy_of_the_damaged_text()
    {
        var stored = Stored(EverySlotInPlay());
        var damaged = stored[..(stored.Length / 2)];
        // The text goes into the store before the game loads it, so this runs the game's own
        // repair path.
        var rig = new SceneRig(store => store.SetString(StoreKeys.DATA_IN_GAME, damaged));

        // The first slots are whole in the first half of the text; before, every best score went to 0.
        var classic8 = rig.Game.dataInGame.FindDataMode(DataGameMode.CLASSIC_8X8);
        Assert.Equal((100, 1000), (classic8.currentScore, classic8.bestScore));
        var copyKey = StoreKeys.DamagedCopy(StoreKeys.DATA_IN_GAME, 1);
        Assert.Equal(damaged, rig.Store.GetString(copyKey));
        Assert.Contains(rig.Errors, e => e.Contains(copyKey));

        // The repaired record is stored at once and reads as written from then on.
        var again = new RecordRepairs();
        var reread = SavedRecords.LoadDataInGame(rig.Store.GetString(StoreKeys.DATA_IN_GAME), again);
        Assert.False(again.Any, again.ToString());
        Assert.Equal(1000, reread.FindDataMode(DataGameMode.CLASSIC_8X8).bestScore);

        // Starting the game checks that the repaired slot is what play resumes from: board 0 must
        // bring back the scores of CLASSIC_8X8.
        rig.Game.classicBoard = 0;
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        Assert.Equal((100, 1000), (rig.Game.currentScore, rig.Game.bestScore));
    }

    [Fact]
    public void A_clamped_number_is_a_warning_naming_the_copy()
    {
        var stored = WithValue(Stored(EverySlotInPlay()), "bestScore", 1030, "2147483648");
        var rig = new SceneRig(store => store.SetString(StoreKeys.DATA_IN_GAME, stored));

        Assert.Empty(rig.Errors);
        Assert.True(rig.Scene.Log.Contains("2147483648 is out of range", LogLevel.Warning));
        Assert.True(rig.Scene.Log.Contains(StoreKeys.DamagedCopy(StoreKeys.DATA_IN_GAME, 1), LogLevel.Warning));
        Assert.Equal(int.MaxValue, rig.Game.dataInGame.FindDataMode(Damaged).bestScore);
    }

    [Theory]
    [InlineData("{\"muteMusic\":true,\"muteSound\":true,\"muteVibrate\":false,\"tutor", 0f)]
    [InlineData("{\"muteMusic\":true,\"muteSound\":true,\"tutorialClassic\":\"no\",\"fillTimer\":NaN}", 0f)]
    [InlineData("{\"muteMusic\":true,\"muteSound\":true,\"fillTimer\":7}", 1f)]
    public void Damaged_settings_keep_what_can_be_read_and_a_copy(string stored, float fill)
    {
        var rig = new SceneRig(store => store.SetString(StoreKeys.GAME_SETTING, stored));

        var setting = rig.Game.gameSetting;
        Assert.True(setting.muteMusic && setting.muteSound);
        // The flag is missing or unreadable in these texts, and then falls back to true.
        Assert.True(setting.tutorialClassic);
        Assert.Equal(fill, setting.fillTimer);
        Assert.Equal(stored, rig.Store.GetString(StoreKeys.DamagedCopy(StoreKeys.GAME_SETTING, 1)));
        var reread = SavedRecords.LoadSetting(rig.Store.GetString(StoreKeys.GAME_SETTING), out bool wasDefault, out string error);
        // The stored settings were rewritten after the repair, so a second read finds neither an
        // error nor a need for defaults.
        Assert.Null(error);
        Assert.False(wasDefault);
        Assert.True(reread.muteMusic && reread.muteSound);
    }

    [Fact]
    public void Copies_are_bounded_newest_first_and_the_same_damage_is_copied_once()
    {
        var store = KeyValueStore.InMemory();
        const string key = StoreKeys.DATA_IN_GAME;
        // The second "two" must not push "one" down a place. After "three" the copies are three,
        // two, one; "four" and "five" then drop the oldest.
        foreach (var text in new[] { "one", "two", "two", "three", "four", "five" })
        {
            store.SetString(key, text);
            // The newest copy has number 1, also when the same text was already kept.
            Assert.Equal(StoreKeys.DamagedCopy(key, 1), DamagedRecords.KeepCopy(store, key));
        }

        var copies = Enumerable.Range(1, DamagedRecords.COPIES_KEPT).Select(n => store.GetString(StoreKeys.DamagedCopy(key, n)));
        Assert.Equal(new[] { "five", "four", "three" }, copies);
        Assert.False(store.HasKey(StoreKeys.DamagedCopy(key, DamagedRecords.COPIES_KEPT + 1)));
        // Pins the key's spelling, which copies already stored depend on.
        Assert.Equal("DataInGame.damaged.2", StoreKeys.DamagedCopy(key, 2));
    }
}
