/*
 * Checks the saved-game records: their JSON text, loading through SavedRecords, changes to slots
 * in memory, then settings, store keys and enum numbers. The root, DataInGame, holds its slots
 * twice, as the list dataGameModes and as the string jsonGameMode; loading takes the string and
 * turns to the list when the string cannot be read. Slots and history steps also carry text copies
 * of their lists, which Save refreshes and Load turns back into lists. A missing or unreadable
 * root gives a first start with eleven slots, whereas level records come back with none.
 */
using Blockwise.Engine;

namespace Blockwise.Tests.Save;

public class SavedRecordsTests
{
    /// <summary>
    /// One entry for each of the four tray positions. Null entries are written in this form too, so
    /// the constant serves both built and absent lists.
    /// </summary>
    private const string EmptyItems =
        "[{\"itemList\":[]},{\"itemList\":[]},{\"itemList\":[]},{\"itemList\":[]}]";

    /// <summary>
    /// Builds the text of an untouched slot; the eleven slots differ in dataGameMode alone. The
    /// fourth piece id is -1, and jsonPlacePieces already holds a wrapped empty list instead of an
    /// empty string.
    /// </summary>
    private static string FirstStartSlotJson(int dataGameMode) =>
        "{\"dataGameMode\":" + dataGameMode + ",\"mode\":0,\"width\":0,\"currentScore\":0,\"bestScore\":0," +
        "\"currentGiftScore\":0,\"targetScore\":0,\"dataPlacePieces\":[],\"blocksModeIndex\":[]," +
        "\"piecesId\":[1,2,3,-1],\"pieceItems\":" + EmptyItems + ",\"itemDetails\":[],\"itemTargets\":[]," +
        "\"bombDetails\":[],\"stepBomb\":0,\"jsonPlacePieces\":\"{\\\"private_ad\\\":[]}\"}";

    /// <summary>A stored root text whose jsonGameMode holds the given slots and nothing else.</summary>
    private static string StoredText(params DataMode[] slots) =>
        JsonRecordSerializer.Serialize(new DataInGame { jsonGameMode = JsonArray.ToJson(slots) });

    /// <summary>
    /// Puts one number in the hidden blocks and in three tray positions, so a step can be
    /// recognised after saving and loading: Step(7) has blocksHideIndex [7] and pieces [7,7,7,-1].
    /// </summary>
    private static DataPlacePiece Step(int marker) =>
        new() { blocksHideIndex = new List<int> { marker }, pieces = new[] { marker, marker, marker, -1 } };

    // ------------------------------------------------------------------ JSON form

    [Fact]
    public void FirstStartRootHasElevenSlotsInFieldOrderAndCompactForm()
    {
        // An empty stored text yields the first-start root, whose slots must carry the numbers 0
        // to 10 in that order.
        var root = SavedRecords.LoadDataInGame("");
        var json = JsonRecordSerializer.Serialize(root);

        var slots = string.Join(",", Enumerable.Range(0, 11).Select(FirstStartSlotJson));
        var expectedPrefix = "{\"dataGameModes\":[" + slots + "],\"jsonGameMode\":\"";
        Assert.StartsWith(expectedPrefix, json);
        Assert.EndsWith("\"}", json);
        // The text of the slots repeats them, escaped once more.
        var inner = JsonRecordSerializer.Deserialize<JsonArray<DataMode>>(root.jsonGameMode);
        Assert.Equal(11, inner.private_ad.Length);
        // Read from the object, the string has lost the outer level of escaping, so the same slots
        // text matches unchanged. In the JSON of the root it stands escaped once more, which is
        // why the prefix stops at the opening quote.
        Assert.Equal("{\"private_ad\":[" + slots + "]}", root.jsonGameMode);
        Assert.DoesNotContain(' ', json);
        Assert.DoesNotContain('\n', json);
    }

    [Fact]
    public void AbsentPieceItemsAreWrittenAsFourEmptyItemLists()
    {
        // Holds four nulls here and in the history step below, so both record types have to fill
        // in the entries when written.
        var slot = new DataMode { pieceItems = new PieceItemList[4] };
        var step = new DataPlacePiece { pieceItems = new PieceItemList[] { null, null, null, null } };
        slot.dataPlacePieces.Add(step);

        var json = JsonRecordSerializer.Serialize(slot);

        // The name after the list tells the two matches apart: itemDetails follows it in the slot,
        // DestroyLine in the step.
        Assert.Contains("\"pieceItems\":" + EmptyItems + ",\"itemDetails\"", json);
        Assert.Contains("\"pieceItems\":" + EmptyItems + ",\"DestroyLine\"", json);
    }

    [Fact]
    public void HistoryStepAndLevelRecordsKeepTheirFieldOrderAndDefaults()
    {
        var step = new DataPlacePiece();
        // Save fills dataPieces, dataPieceItems, datablocksHideIndex and datablocksShowIndex from
        // the lists; dataPosition, dataPiecesShape and dataBombsIndex stay empty.
        step.Save();
        Assert.Equal(
            "{\"blocksShowIndex\":[],\"blocksHideIndex\":[],\"pieces\":[0,0,0,0],\"pieceItems\":" + EmptyItems +
            ",\"DestroyLine\":false,\"dataPosition\":\"\",\"dataPiecesShape\":\"\",\"dataBombsIndex\":\"\"," +
            "\"dataPieces\":\"{\\\"private_ad\\\":[0,0,0,0]}\"," +
            "\"dataPieceItems\":\"{\\\"private_ad\\\":" + EmptyItems.Replace("\"", "\\\"") + "}\"," +
            "\"datablocksHideIndex\":\"{\\\"private_ad\\\":[]}\",\"datablocksShowIndex\":\"{\\\"private_ad\\\":[]}\"}",
            JsonRecordSerializer.Serialize(step));

        // A new detail starts with step, itemWidth and itemHeight at 1, not 0, so leaving out
        // those initial values would change the stored text.
        Assert.Equal(
            "{\"itemName\":\"\",\"overlayItemName\":\"\",\"layer\":0,\"overlapLayer\":0,\"itemIndex\":0," +
            "\"step\":1,\"itemWidth\":1,\"itemHeight\":1}",
            JsonRecordSerializer.Serialize(new BlockItemDetail()));
        Assert.Equal("{\"bombIndex\":0,\"stepBomb\":0}", JsonRecordSerializer.Serialize(new BombDetail()));
        Assert.Equal("{\"spriteName\":\"\",\"count\":0}", JsonRecordSerializer.Serialize(new BlockItemTarget()));
        Assert.Equal("{\"itemName\":\"\",\"index\":0}", JsonRecordSerializer.Serialize(new PieceItem()));
        Assert.Equal(
            "{\"muteMusic\":false,\"muteSound\":false,\"muteVibrate\":false,\"tutorialClassic\":true," +
            "\"tutorialHexa\":true,\"fillTimer\":0}",
            JsonRecordSerializer.Serialize(new GameSetting()));
    }

    /// <summary>
    /// Arrays and lists give the same wrapped text. An object without the private_ad member reads
    /// as an empty array, but a root that is not an object is an error.
    /// </summary>
    [Fact]
    public void JsonArrayWrapsArraysAndListsUnderPrivateAd()
    {
        Assert.Equal("{\"private_ad\":[4,7,2]}", JsonArray.ToJson(new[] { 4, 7, 2 }));
        Assert.Equal("{\"private_ad\":[4,7,2]}", JsonArray.ToJson(new List<int> { 4, 7, 2 }));
        // The cast picks the array overload, since a bare null would not say which one is meant.
        // Null is written as an empty array.
        Assert.Equal("{\"private_ad\":[]}", JsonArray.ToJson((int[])null));
        Assert.Equal(new[] { "a", "b" }, JsonArray.FromJson<string>("{\"private_ad\":[\"a\",\"b\"]}"));
        Assert.Empty(JsonArray.FromJson<int>("{\"other\":1}"));
        Assert.Throws<FormatException>(() => JsonArray.FromJson<int>("[1,2]"));
        Assert.False(JsonArray.TryFromJson<int>("{\"private_ad\":[\"x\"]}", out _, out var error));
        Assert.Contains("private_ad[0]", error);

        var text = JsonObject.ToJson(new BombDetail { bombIndex = 12, stepBomb = 3 });
        Assert.Equal("{\"private_ad\":{\"bombIndex\":12,\"stepBomb\":3}}", text);
        Assert.Equal(12, JsonObject.FromJson<BombDetail>(text).bombIndex);
        // A null item is written as a default BombDetail, so the wrapper still holds an object
        // with both fields.
        Assert.Equal("{\"private_ad\":{\"bombIndex\":0,\"stepBomb\":0}}", JsonObject.ToJson<BombDetail>(null));
    }

    // ------------------------------------------------------------------ loading

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("{}")]
    [InlineData("{\"jsonGameMode\":\"\"}")]
    public void NothingStoredIsAFirstStart(string stored)
    {
        // An object without slots and one with an empty jsonGameMode count as nothing stored, just
        // like null or blank text, so none of these cases reports an error.
        var root = SavedRecords.LoadDataInGame(stored, out var error);

        Assert.Null(error);
        Assert.Equal(Enumerable.Range(0, 11), root.dataGameModes.Select(s => (int)s.dataGameMode));
        Assert.All(root.dataGameModes, s =>
        {
            Assert.Equal(new[] { 1, 2, 3, -1 }, s.piecesId);
            Assert.Equal(0, s.bestScore);
            Assert.Equal(4, s.pieceItems.Length);
        });
        // The text form of the slots is already filled in on a first start, not left for the first
        // save.
        Assert.False(string.IsNullOrEmpty(root.jsonGameMode));
    }

    /// <summary>
    /// The damage sits at different depths: broken or non-object root text, a wrong type for either
    /// member, slot text that is not JSON, and slot text that parses but has a string where
    /// piecesId needs an array.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("{\"jsonGameMode\":5}")]
    [InlineData("{\"jsonGameMode\":\"garbage\"}")]
    [InlineData("{\"jsonGameMode\":\"{\\\"private_ad\\\":[{\\\"piecesId\\\":\\\"x\\\"}]}\"}")]
    [InlineData("{\"dataGameModes\":7,\"jsonGameMode\":\"\"}")]
    public void CorruptStoredValueLoadsAsAFirstStartWithAnError(string stored)
    {
        var root = SavedRecords.LoadDataInGame(stored, out var error);

        // The error is what separates damage from nothing stored, because the root returned looks
        // the same in both cases.
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(11, root.dataGameModes.Count);
        Assert.Equal(new[] { 1, 2, 3, -1 }, root.dataGameModes[0].piecesId);
    }

    [Fact]
    public void UnreadableSlotTextFallsBackToTheSlotsWrittenBesideIt()
    {
        var written = new DataMode { dataGameMode = DataGameMode.CLASSIC_10X10, bestScore = 4321 };
        // The root text itself is sound; just the string inside it is broken, and the list beside
        // it still holds the score 4321.
        var stored = JsonRecordSerializer.Serialize(
            new DataInGame { dataGameModes = new List<DataMode> { written }, jsonGameMode = "{broken" });

        var root = SavedRecords.LoadDataInGame(stored, out var error);

        // The failure is reported even though the slot was recovered from the list, so a non-null
        // error does not mean that the scores were lost.
        Assert.Contains("jsonGameMode", error);
        Assert.Equal(4321, root.FindDataMode(DataGameMode.CLASSIC_10X10).bestScore);
        // The slots neither text holds start as at a first start.
        Assert.Equal(11, root.dataGameModes.Count);
    }

    [Fact]
    public void SlotsComeFromJsonGameModeOnly()
    {
        // These slots are well formed but must not appear in the result, because jsonGameMode can
        // be read and takes precedence.
        var stale = new List<DataMode>
        {
            new() { dataGameMode = DataGameMode.CLASSIC_8X8, bestScore = 999 },
            new() { dataGameMode = DataGameMode.TIME_8X8, bestScore = 999 },
        };
        var current = new DataMode { dataGameMode = DataGameMode.BOMB_8X8, bestScore = 5 };
        var stored = JsonRecordSerializer.Serialize(
            new DataInGame { dataGameModes = stale, jsonGameMode = JsonArray.ToJson(new[] { current }) });

        var root = SavedRecords.LoadDataInGame(stored, out var error);

        Assert.Null(error);
        // One slot comes back, not eleven: when the text reads without error, absent modes are not
        // added, unlike in the fallback above.
        var slot = Assert.Single(root.dataGameModes);
        Assert.Equal(DataGameMode.BOMB_8X8, slot.dataGameMode);
        Assert.Equal(5, slot.bestScore);
    }

    [Fact]
    public void ThreeSlotTraysAreUpgradedOnLoad()
    {
        // As an older version wrote it: three-entry trays in the slot and its history.
        var slotText =
            "{\"dataGameMode\":1,\"bestScore\":77,\"piecesId\":[4,7,2]," +
            "\"pieceItems\":[{\"itemList\":[{\"itemName\":\"gem\",\"index\":2}]},{\"itemList\":[]}]," +
            "\"dataPlacePieces\":[{\"pieces\":[9,8,7],\"pieceItems\":[]},{\"pieces\":[1,2,3,5]}]}";
        // The serializer escapes the slot text as it writes jsonGameMode, so slotText can stay in
        // its plain form.
        var stored = JsonRecordSerializer.Serialize(
            new DataInGame { jsonGameMode = "{\"private_ad\":[" + slotText + "]}" });

        var slot = Assert.Single(SavedRecords.LoadDataInGame(stored).dataGameModes);

        Assert.Equal(77, slot.bestScore);
        // A three-entry tray gets -1 as its fourth id. The item lists grow from two to four and
        // keep the gem in position 0.
        Assert.Equal(new[] { 4, 7, 2, -1 }, slot.piecesId);
        Assert.Equal(4, slot.pieceItems.Length);
        Assert.All(slot.pieceItems, Assert.NotNull);
        Assert.Equal("gem", Assert.Single(slot.pieceItems[0].itemList).itemName);
        Assert.Equal(new[] { 9, 8, 7, -1 }, slot.dataPlacePieces[0].pieces);
        // The step had an empty pieceItems array, and it too is filled up to four non-null lists.
        Assert.Equal(4, slot.dataPlacePieces[0].pieceItems.Length);
        Assert.All(slot.dataPlacePieces[0].pieceItems, Assert.NotNull);
        // A tray that already has four ids is left as it is; its last id 5 is not replaced by -1.
        Assert.Equal(new[] { 1, 2, 3, 5 }, slot.dataPlacePieces[1].pieces);
    }

    [Fact]
    public void WrittenRootLoadsBackUnchanged()
    {
        var root = SavedRecords.LoadDataInGame("");
        var slot = root.FindDataMode(DataGameMode.HEXA);
        slot.currentScore = 120;
        slot.bestScore = 300;
        slot.currentGiftScore = 40;
        slot.blocksModeIndex.AddRange(new[] { 3, 17, 40 });
        // The -1 stands in the middle and a real id in the fourth place, so filling up short trays
        // on load must not touch this one.
        slot.piecesId = new[] { 5, -1, 9, 12 };
        // The quotes in the name are escaped once in the slot's JSON and again when that JSON
        // becomes the string jsonGameMode, so both levels must be undone on loading.
        slot.pieceItems[2].itemList.Add(new PieceItem { itemName = "star \"x\"", index = 1 });
        slot.itemDetails.Add(new BlockItemDetail { itemName = "ice", itemIndex = 17, step = 2 });
        slot.itemTargets.Add(new BlockItemTarget { spriteName = "ice", count = 3 });
        slot.bombDetails.Add(new BombDetail { bombIndex = 40, stepBomb = 6 });
        slot.AddDataPlacePiece(Step(7));

        // SaveDataMode on SavedRecords returns the text to store, after bringing the string copies
        // up to date. Without that step the edits above would be missing from jsonGameMode, which
        // loading reads.
        var stored = SavedRecords.SaveDataMode(root, slot);
        var back = SavedRecords.LoadDataInGame(stored, out var error);

        Assert.Null(error);
        // Comparing whole texts covers the fields not checked one by one below, for the other ten
        // slots as well.
        Assert.Equal(stored, JsonRecordSerializer.Serialize(back));
        var hexa = back.FindDataMode(DataGameMode.HEXA);
        Assert.Equal(120, hexa.currentScore);
        Assert.Equal("star \"x\"", hexa.pieceItems[2].itemList[0].itemName);
        Assert.Equal(new[] { 7, 7, 7, -1 }, Assert.Single(hexa.dataPlacePieces).pieces);
    }

    /// <summary>
    /// No first-start slots are added here. Empty input gives an empty list without an error, and
    /// corrupt input gives an empty list with one, so the error has to be checked to tell them
    /// apart.
    /// </summary>
    [Fact]
    public void LevelRecordsWithoutSlotsStayEmptyForTheLevelCodeToBuild()
    {
        Assert.Empty(SavedRecords.LoadLevelDataInGame("", out var none).dataGameModes);
        Assert.Null(none);

        Assert.Empty(SavedRecords.LoadLevelDataInGame("{oops", out var corrupt).dataGameModes);
        Assert.False(string.IsNullOrEmpty(corrupt));

        var level = new DataMode { mode = GameMode.COLLECTION, width = 9, targetScore = 500 };
        var loaded = SavedRecords.LoadLevelDataInGame(StoredText(level), out var error);
        Assert.Null(error);
        Assert.Equal(9, Assert.Single(loaded.dataGameModes).width);
    }

    // ------------------------------------------------------------------ operations

    [Fact]
    public void HistoryKeepsTheLastFourSteps()
    {
        // The history holds at most four steps. Adding the fifth pushes out the oldest, so steps 2
        // to 5 remain in the order they were added; a null step is refused.
        var slot = new DataMode();
        var steps = Enumerable.Range(1, 5).Select(Step).ToList();

        foreach (var step in steps)
            slot.AddDataPlacePiece(step);

        Assert.Equal(steps.Skip(1), slot.dataPlacePieces);
        Assert.Throws<ArgumentNullException>(() => slot.AddDataPlacePiece(null));
    }

    /// <summary>
    /// A new game resets the score, the history, the board and the tray. The best score, the gift
    /// score, stepBomb and the bomb, item and target lists carry over, so a field moved between
    /// these groups changes what a restart forgets.
    /// </summary>
    [Fact]
    public void ClearDataStartsANewGameAndKeepsTheSlotsLongTermState()
    {
        var slot = new DataMode
        {
            dataGameMode = DataGameMode.BOMB_10X10,
            currentScore = 50,
            bestScore = 80,
            currentGiftScore = 33,
            stepBomb = 2,
            blocksModeIndex = new List<int> { 1, 2 },
            piecesId = new[] { 8, 8, 8, 8 },
        };
        slot.AddDataPlacePiece(Step(1));
        slot.pieceItems[1].itemList.Add(new PieceItem { itemName = "gem" });
        slot.pieceItems[3].itemList.Add(new PieceItem { itemName = "gem" });
        slot.bombDetails.Add(new BombDetail { bombIndex = 4, stepBomb = 3 });
        slot.itemDetails.Add(new BlockItemDetail());
        slot.itemTargets.Add(new BlockItemTarget());
        // Holds exactly three ids: a fourth call to Dequeue would throw on the empty queue. This
        // fixes the number of pieces drawn, while the fourth position is set to -1.
        var ids = new Queue<int>(new[] { 11, 22, 33 });

        slot.ClearData(ids.Dequeue);

        Assert.Equal(0, slot.currentScore);
        Assert.Empty(slot.dataPlacePieces);
        Assert.Empty(slot.blocksModeIndex);
        Assert.Equal(new[] { 11, 22, 33, -1 }, slot.piecesId);
        Assert.Equal(4, slot.pieceItems.Length);
        // The lists at positions 1 and 3 held gems, so both a drawn position and the fourth one
        // must be emptied.
        Assert.All(slot.pieceItems, items => Assert.Empty(items.itemList));
        Assert.Equal(80, slot.bestScore);
        Assert.Equal(33, slot.currentGiftScore);
        Assert.Equal(2, slot.stepBomb);
        Assert.Single(slot.bombDetails);
        Assert.Single(slot.itemDetails);
        Assert.Single(slot.itemTargets);
        Assert.Throws<ArgumentNullException>(() => slot.ClearData(null));
    }

    [Fact]
    public void ClearDataRepairsAShortTray()
    {
        // Both arrays are one entry long and the item list is null, so ClearData has to rebuild
        // the tray at length four instead of writing into what it finds.
        var slot = new DataMode { piecesId = new[] { 1 }, pieceItems = new PieceItemList[1] };
        slot.ClearData(() => 4);
        Assert.Equal(new[] { 4, 4, 4, -1 }, slot.piecesId);
        Assert.Equal(4, slot.pieceItems.Length);
        Assert.All(slot.pieceItems, Assert.NotNull);
    }

    /// <summary>
    /// Both slots get a step, but saving one refreshes the history text of that slot alone.
    /// </summary>
    [Fact]
    public void SaveDataModeRefreshesOnlyTheGivenSlot()
    {
        var root = SavedRecords.LoadDataInGame("");
        var played = root.dataGameModes[0];
        var other = root.dataGameModes[1];
        played.AddDataPlacePiece(Step(3));
        other.AddDataPlacePiece(Step(4));

        root.SaveDataMode(played);

        Assert.Contains("[3]", played.jsonPlacePieces);
        Assert.Equal("{\"private_ad\":[]}", other.jsonPlacePieces);
        // The text of the root is rebuilt from the slots as they stand, so it also contains the
        // other slot's new step, although that slot's own jsonPlacePieces still shows an empty
        // list.
        var fromText = JsonArray.FromJson<DataMode>(root.jsonGameMode);
        Assert.Single(fromText[0].dataPlacePieces);
        Assert.Single(fromText[1].dataPlacePieces);

        // Null is allowed and refreshes no slot's history text, so the other slot stays behind
        // until Save on the root goes through the slots.
        root.SaveDataMode(null);
        Assert.Equal("{\"private_ad\":[]}", other.jsonPlacePieces);

        root.Save();
        Assert.Contains("[4]", other.jsonPlacePieces);
    }

    [Fact]
    public void FindDataModeReturnsTheFirstMatchOrNull()
    {
        var first = new DataMode { dataGameMode = DataGameMode.TIME_8X8, bestScore = 1 };
        var second = new DataMode { dataGameMode = DataGameMode.TIME_8X8, bestScore = 2 };
        // The leading null entry must be skipped without failing, and of the two slots with the
        // same mode the earlier one wins.
        var root = new DataInGame { dataGameModes = new List<DataMode> { null, first, second } };

        Assert.Same(first, root.FindDataMode(DataGameMode.TIME_8X8));
        Assert.Null(root.FindDataMode(DataGameMode.HEXA));
    }

    [Fact]
    public void RedundantTextsParseBack()
    {
        var step = Step(6);
        step.blocksShowIndex = new List<int> { 1, 2 };
        step.pieceItems[0].itemList.Add(new PieceItem { itemName = "gem", index = 3 });
        var slot = new DataMode();
        slot.AddDataPlacePiece(step);
        // Must run after the step is added, because it writes the steps into jsonPlacePieces, the
        // text that the copy is later loaded from.
        slot.Save();

        var copy = JsonRecordSerializer.Deserialize<DataMode>(JsonRecordSerializer.Serialize(slot));
        // Emptied so that the step found afterwards can come just from jsonPlacePieces and not
        // from the list that was read along with it.
        copy.dataPlacePieces.Clear();
        Assert.True(copy.Load());
        var back = Assert.Single(copy.dataPlacePieces);
        Assert.Equal(new[] { 6, 6, 6, -1 }, back.pieces);
        Assert.Equal(new[] { 6 }, back.blocksHideIndex);
        Assert.Equal(new[] { 1, 2 }, back.blocksShowIndex);
        Assert.Equal(3, back.pieceItems[0].itemList[0].index);

        // One unreadable text does not stop the others: Load returns false and leaves pieces at
        // its four zeros, yet still takes 5 from datablocksShowIndex.
        var broken = new DataPlacePiece { dataPieces = "nope", datablocksShowIndex = "{\"private_ad\":[5]}" };
        Assert.False(broken.Load());
        Assert.Equal(new int[4], broken.pieces);
        Assert.Equal(new[] { 5 }, broken.blocksShowIndex);

        Assert.False(new DataMode { jsonPlacePieces = "nope" }.Load());
    }

    /// <summary>
    /// Clone copies into the object it is called on, replacing the old content and skipping null
    /// entries, so a gem and a null give a single item.
    /// </summary>
    [Fact]
    public void CloneCopiesTheItemsIndependently()
    {
        var source = new PieceItemList();
        source.itemList.Add(new PieceItem { itemName = "gem", index = 2 });
        source.itemList.Add(null);
        var target = new PieceItemList();
        target.itemList.Add(new PieceItem { itemName = "old" });

        target.Clone(source);
        // Changed after the copy: if the lists shared the item, the target would show the new
        // name.
        source.itemList[0].itemName = "changed";

        var item = Assert.Single(target.itemList);
        Assert.Equal("gem", item.itemName);
        Assert.Equal(2, item.index);

        // With itself as the source, emptying the list before reading it would lose the items;
        // they must survive.
        target.Clone(target);
        Assert.Equal("gem", Assert.Single(target.itemList).itemName);

        // A null source is accepted and leaves the target empty.
        target.Clone(null);
        Assert.Empty(target.itemList);
    }

    // ------------------------------------------------------------------ settings and keys

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("{broken", true)]
    [InlineData("{\"muteMusic\":\"yes\"}", true)]
    public void MissingOrUnreadableSettingsGiveTheFirstStartDefaults(string text, bool expectError)
    {
        // Missing and unreadable settings both yield defaults with wasDefault set; the error is
        // null just for the missing ones. Both tutorial flags default to true, so a plain zeroed
        // object would not pass.
        var setting = SavedRecords.LoadSetting(text, out var wasDefault, out var error);

        Assert.True(wasDefault);
        Assert.Equal(expectError, error != null);
        Assert.False(setting.muteMusic);
        Assert.False(setting.muteSound);
        Assert.False(setting.muteVibrate);
        Assert.True(setting.tutorialClassic);
        Assert.True(setting.tutorialHexa);
        Assert.Equal(0f, setting.fillTimer);
    }

    [Fact]
    public void StoredSettingsAreReadAsWritten()
    {
        var written = new GameSetting { muteSound = true, tutorialClassic = false, fillTimer = 0.35f };
        // The second argument reports whether defaults were used; the loaded values must include
        // the changed flags, not the initial ones.
        var setting = SavedRecords.LoadSetting(SavedRecords.SaveSetting(written), out var wasDefault);

        Assert.False(wasDefault);
        Assert.True(setting.muteSound);
        Assert.False(setting.muteMusic);
        Assert.False(setting.tutorialClassic);
        Assert.True(setting.tutorialHexa);
        Assert.Equal(0.35f, setting.fillTimer);

        // Any readable stored object counts as stored, even with one member. The members it lacks
        // keep their initial values, so tutorialHexa is still true.
        var partial = SavedRecords.LoadSetting("{\"muteMusic\":true}", out wasDefault);
        Assert.False(wasDefault);
        Assert.True(partial.muteMusic);
        Assert.True(partial.tutorialHexa);
    }

    /// <summary>
    /// Records are looked up under these exact strings, so a changed spelling would leave existing
    /// saves unfound. Numbers are added without padding, and daily levels run from 1 to 31 with
    /// both ends allowed.
    /// </summary>
    [Fact]
    public void StoreKeysAreTheStoredNames()
    {
        Assert.Equal("DataInGame", StoreKeys.DATA_IN_GAME);
        Assert.Equal("GameSetting", StoreKeys.GAME_SETTING);
        Assert.Equal("DataInLevel_12", StoreKeys.DataInLevel(12));
        Assert.Equal("DataInLevel_7", StoreKeys.DataInLevel(7));
        Assert.Equal("DataInDailyLevel_1", StoreKeys.DataInDailyLevel(1));
        Assert.Equal("DataInDailyLevel_31", StoreKeys.DataInDailyLevel(31));
        Assert.Throws<ArgumentOutOfRangeException>(() => StoreKeys.DataInDailyLevel(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => StoreKeys.DataInDailyLevel(32));
    }

    /// <summary>
    /// Records store enums as numbers, so moving a member would silently give old saves another
    /// meaning: a stored 6 must stay HEXA. A number without a member prints as digits, so a gap
    /// fails the comparison as well.
    /// </summary>
    [Fact]
    public void StoredEnumValuesNeverMove()
    {
        Assert.Equal(
            new[] { "CLASSIC_8X8", "CLASSIC_10X10", "TIME_8X8", "TIME_10X10", "BOMB_8X8", "BOMB_10X10", "HEXA",
                "COLLECTION_8X8", "COLLECTION_10X10", "SCORETARGET_8X8", "SCORETARGET_10X10" },
            Enumerable.Range(0, 11).Select(i => ((DataGameMode)i).ToString()));
        Assert.Equal(
            new[] { "CLASSIC", "TIME", "BOMB", "HEXA", "COLLECTION", "SCORETARGET" },
            Enumerable.Range(0, 6).Select(i => ((GameMode)i).ToString()));
        Assert.Equal(
            new[] { "NONE", "ONE_BLOCK_DESTROY", "ONE_HORIZONTAL", "ONE_VERTICAL", "BACK", "REFRESH_PIECES" },
            Enumerable.Range(0, 6).Select(i => ((BoosterType)i).ToString()));
        Assert.Equal(2, (int)BoardType.Hexa);
        Assert.Equal(3, (int)GameState.OTHER_SCREEN);
    }
}
