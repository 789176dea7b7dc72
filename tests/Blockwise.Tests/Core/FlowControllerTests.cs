/*
 * Drives the game manager through a whole scene built by SceneRig and checks what the player, the
 * store and the analytics log would see. A test usually seeds the key-value store through the
 * rig's callback, because saved records and settings are read while the rig is being built. It
 * then starts a game, adds points or ends the game, and runs frames only where it asks for them.
 * Results are read twice, from the live objects and from the stored record, so a change that
 * reaches only one of them is caught. Unless a test sets classicBoard to 0, PlayGame uses the
 * CLASSIC_10X10 slot, which is why that slot is seeded so often.
 */
using Ormond.Level;

namespace Blockwise.Tests.Core;

public class FlowControllerTests
{
    // ---- choosing the rule set, board and slot ----

    [Theory]
    [InlineData(GameMode.CLASSIC, 0, BoardType.Classic_8x8, DataGameMode.CLASSIC_8X8)]
    [InlineData(GameMode.CLASSIC, 1, BoardType.Classic_10x10, DataGameMode.CLASSIC_10X10)]
    [InlineData(GameMode.TIME, 0, BoardType.Classic_8x8, DataGameMode.TIME_8X8)]
    [InlineData(GameMode.TIME, 5, BoardType.Classic_10x10, DataGameMode.TIME_10X10)]
    [InlineData(GameMode.BOMB, 0, BoardType.Classic_8x8, DataGameMode.BOMB_8X8)]
    [InlineData(GameMode.BOMB, 1, BoardType.Classic_10x10, DataGameMode.BOMB_10X10)]
    // Levels keep the slot they were given; the hexagonal game changes nothing.
    [InlineData(GameMode.COLLECTION, 0, BoardType.Classic_8x8, DataGameMode.SCORETARGET_10X10)]
    [InlineData(GameMode.SCORETARGET, 1, BoardType.Classic_10x10, DataGameMode.SCORETARGET_10X10)]
    [InlineData(GameMode.HEXA, 0, BoardType.Hexa, DataGameMode.SCORETARGET_10X10)]
    public void SetLevelGameModeFollowsTheTable(GameMode mode, int flag, BoardType board, DataGameMode slot)
    {
        var rig = new SceneRig();
        // Board and slot start on values the table mostly has to move away from. CLASSIC, TIME and
        // BOMB must replace both, the level modes must replace only the board, and HEXA must leave
        // both as set here. Flag 0 picks the 8x8 board, while 1 and 5 both pick the other one, so
        // the flag works as zero against non-zero.
        rig.Game.boardType = BoardType.Hexa;
        rig.Game.CurrentDataGameMode = DataGameMode.SCORETARGET_10X10;
        rig.Game.gameMode = mode;
        rig.Game.SetLevelGameMode(flag);
        Assert.Equal(board, rig.Game.boardType);
        Assert.Equal(slot, rig.Game.CurrentDataGameMode);
    }

    [Theory]
    [InlineData(GameMode.CLASSIC, BoardType.Classic_8x8, DataGameMode.CLASSIC_8X8)]
    [InlineData(GameMode.CLASSIC, BoardType.Classic_10x10, DataGameMode.CLASSIC_10X10)]
    [InlineData(GameMode.TIME, BoardType.Classic_8x8, DataGameMode.TIME_8X8)]
    [InlineData(GameMode.BOMB, BoardType.Classic_10x10, DataGameMode.BOMB_10X10)]
    [InlineData(GameMode.HEXA, BoardType.Hexa, DataGameMode.HEXA)]
    public void PlayEndlessStartsTheRuleSetOnItsBoardAndSlot(GameMode mode, BoardType board, DataGameMode slot)
    {
        var rig = new SceneRig();
        // Has to come before PlayEndless, which makes the registered mode the current one. For
        // CLASSIC and HEXA the call does nothing.
        RegisterStandIn(rig, mode);
        rig.Game.PlayEndless(mode, board);
        rig.Host.RunFrames(2);

        Assert.Equal(mode, rig.Game.gameMode);
        Assert.Equal(board, rig.Game.boardType);
        Assert.Equal(slot, rig.Game.CurrentDataGameMode);
        Assert.Same(rig.Game.dataInGame.FindDataMode(slot), rig.Slot);
        Assert.True(rig.Playing.isInGame);
        Assert.Equal(mode, rig.Playing.CurrentGameMode.GetGameMode());
        // Classic_10x10 maps to Board9 because that board has nine cells a side, whatever the enum
        // name suggests.
        var expectedBoard = board switch { BoardType.Classic_8x8 => rig.Board8, BoardType.Classic_10x10 => rig.Board9, _ => rig.BoardHexa };
        Assert.Same(expectedBoard, rig.Playing.GetCurrentBoard);
        Assert.True(expectedBoard.gameObject.activeSelf);
        // The check above shows the right board is visible; this one shows the other two are
        // hidden, so a board left over from an earlier game would fail here.
        Assert.Equal(1, new[] { rig.Board8, rig.Board9, rig.BoardHexa }.Count(b => b.gameObject.activeSelf));
        // The dealer heard the set-up first: the tray comes from the board's own template set.
        var set = board == BoardType.Hexa ? rig.Templates.piecesHexaTemplate : rig.Templates.piecesClassicTemplate;
        Assert.Same(set, rig.Dealer.piecesContainer);
        // A negative id means an empty place. Only the first three places are dealt at the start
        // of a game.
        Assert.Equal(3, rig.TrayIds().Take(3).Count(id => id >= 0));
        var start = rig.Analytics.Last("classic_start");
        Assert.Equal(mode.ToString(), start.Parameters[AnalyticsLog.LEVEL_NAME]);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void PlayEndlessRefusesLevelRuleSetsAndTheWrongBoard()
    {
        var rig = new SceneRig();
        // Assert.Throws matches the exact exception type, not derived ones. A known but unsuitable
        // mode or board must therefore give a plain ArgumentException, and the value cast from 7
        // must give ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => rig.Game.PlayEndless(GameMode.COLLECTION, BoardType.Classic_8x8));
        Assert.Throws<ArgumentException>(() => rig.Game.PlayEndless(GameMode.CLASSIC, BoardType.Hexa));
        Assert.Throws<ArgumentException>(() => rig.Game.PlayEndless(GameMode.TIME, BoardType.Hexa));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Game.PlayEndless(GameMode.CLASSIC, (BoardType)7));
        // The arguments must be refused before any state changes: no game is running, no start is
        // counted and classicBoard keeps its initial 1.
        Assert.False(rig.Playing.isInGame);
        Assert.Equal(0, rig.Game.ClassicPlayTimes);
        Assert.Equal(1, rig.Game.classicBoard);
    }

    [Fact]
    public void PlayGameAlwaysStartsTheClassicGameOnTheClassicBoard()
    {
        var rig = new SceneRig();
        // TIME is set to show that PlayGame overrides whatever mode was left behind. classicBoard
        // 0 selects the 8x8 board and its slot; the initial 1 would select CLASSIC_10X10.
        rig.Game.gameMode = GameMode.TIME;
        rig.Game.classicBoard = 0;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Game.PlayGame();

        Assert.Equal(GameMode.CLASSIC, rig.Game.gameMode);
        Assert.Equal(BoardType.Classic_8x8, rig.Game.boardType);
        Assert.Equal(DataGameMode.CLASSIC_8X8, rig.Slot.dataGameMode);
        // currentBoard holds the side length in cells, not the BoardType value, so it has to agree
        // with boardType on every start.
        Assert.Equal(8, rig.Game.currentBoard);
        // One count for each PlayGame call; OnPlayClassicMode adds none.
        Assert.Equal(2, rig.Game.ClassicPlayTimes);
        Assert.True(rig.Board8.gameObject.activeSelf);
        Assert.False(rig.Game.TutorialMode);
        Assert.False(rig.Game.secondChance);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ClassicStartIsLoggedWithItsParameters(bool reachable, int networkState)
    {
        var rig = new SceneRig();
        ((DefaultPlatform)rig.Scene.Platform).IsNetworkReachable = reachable;
        rig.Game.PlayGame();
        var e = rig.Analytics.Last("classic_start");
        Assert.NotNull(e);
        // The keys are compared as a sequence, so adding, dropping or reordering a parameter fails
        // here, not only renaming one.
        Assert.Equal(new[] { AnalyticsLog.LEVEL_NAME, "booster0", "booster4", "version", "network_state", "region", "local_time" },
            e.Parameters.Keys.ToArray());
        Assert.Equal("CLASSIC", e.Parameters[AnalyticsLog.LEVEL_NAME]);
        Assert.Equal(networkState, e.Parameters["network_state"]);
        Assert.Equal(rig.Scene.Platform.Version, e.Parameters["version"]);
    }

    // ---- score ----

    [Theory]
    // Crosses the 300 segment: one gift.
    [InlineData(250, 60, 310, 1, 0, true)]
    // Reaches the end of the box: finished, progress carried over.
    [InlineData(480, 40, 20, 0, 1, false)]
    // Both in one update: the gift opens, then the box finishes and clears the pending gift.
    [InlineData(290, 220, 10, 1, 1, false)]
    public void GiftBoxArithmetic(int before, int points, int after, int opened, int finished, bool giftPending)
    {
        // A box is 500 points long with a gift at 300. 250 + 60 = 310 passes the gift only. 480 +
        // 40 = 520 finishes the box and carries 20 over. 290 + 220 = 510 passes both marks in one
        // update and carries 10 over, so each event must fire once.
        var rig = new SceneRig();
        rig.Game.EnableGiftbox = true;
        rig.Game.PlayGame();
        // Set after PlayGame, because the start loads the gift score from the slot and would
        // overwrite an earlier value.
        rig.Game.currentGiftScore = before;
        int opens = 0, finishes = 0;
        rig.Game.GiftboxOpenEvent += () => opens++;
        rig.Game.GiftBoxProgressFinishEvent += () => finishes++;
        var image = new GameObject("GiftBar").AddComponent<Image>();
        rig.Game.giftboxProcessImge = image;

        rig.Game.UpdateScore(points);

        Assert.Equal(after, rig.Game.currentGiftScore);
        Assert.Equal(after, rig.Slot.currentGiftScore);
        Assert.Equal(opened, opens);
        Assert.Equal(finished, finishes);
        // The bar shows the carried-over progress as a share of 500, for example 310 / 500 = 0.62
        // or 20 / 500 = 0.04.
        Assert.Equal(after / 500f, image.fillAmount, 4);
        // The default of -99 separates a key that was never written from the -1 that a finished
        // box writes. A pending gift is stored as an index into GIFT_BOOSTERS, so it must lie
        // inside that array.
        int stored = rig.Store.GetInt(GameManager.SCORE_GIFT_BOOSTER_INDEX, -99);
        if (giftPending) Assert.InRange(stored, 0, rig.Game.GIFT_BOOSTERS.Length - 1);
        else Assert.Equal(-1, stored);
        Assert.Equal(after, rig.StoredSlot(DataGameMode.CLASSIC_10X10).currentGiftScore);
    }

    [Fact]
    public void UpdateScoreAddsToTheSlotKeepsTheBestAndSavesAtOnce()
    {
        // 40 + 7 = 47 stays under the best of 50, and 47 + 8 = 55 passes it, so the two updates
        // cover both branches of the best-score rule.
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_10X10, s => { s.currentScore = 40; s.bestScore = 50; }));
        rig.Game.PlayGame();
        var scores = new List<int>();
        rig.Game.OnScoreUpdate += scores.Add;

        rig.Game.UpdateScore(7);
        Assert.Equal((47, 50), (rig.Game.currentScore, rig.Game.bestScore));
        rig.Game.UpdateScore(8);
        Assert.Equal((55, 55), (rig.Game.currentScore, rig.Game.bestScore));
        // Listeners receive the new total, not the points just added.
        Assert.Equal(new[] { 47, 55 }, scores);
        // The advertising counter holds only the points earned since the start, 7 + 8 = 15; the 40
        // points restored from the slot do not count.
        Assert.Equal(15, rig.Game.currentAdBreakScore);
        var stored = rig.StoredSlot(DataGameMode.CLASSIC_10X10);
        Assert.Equal((55, 55), (stored.currentScore, stored.bestScore));
    }

    [Fact]
    public void UpdateScoreOfZeroRefreshesTheTextsAndChangesNoScore()
    {
        // The gift score is seeded at 250, below the 300 mark, so any gift event or stored gift
        // index after adding zero would come from the update itself and not from a crossing.
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_10X10, s => { s.currentScore = 120; s.bestScore = 300; s.currentGiftScore = 250; }));
        rig.Game.EnableGiftbox = true;
        // The texts are attached before PlayGame because the start itself fills them from the
        // slot, as the two checks after it show.
        rig.Game.currentScoreText = new GameObject("Score").AddComponent<Text>();
        rig.Game.bestScoreText = new GameObject("Best").AddComponent<Text>();
        rig.Game.PlayGame();
        Assert.Equal("120", rig.Game.currentScoreText.text);
        Assert.Equal("300", rig.Game.bestScoreText.text);

        int gifts = 0;
        var scores = new List<int>();
        rig.Game.GiftboxOpenEvent += () => gifts++;
        rig.Game.GiftBoxProgressFinishEvent += () => gifts++;
        rig.Game.OnScoreUpdate += scores.Add;
        rig.Game.UpdateScore(0);

        Assert.Equal((120, 300, 250, 0), (rig.Game.currentScore, rig.Game.bestScore, rig.Game.currentGiftScore, rig.Game.currentAdBreakScore));
        // Adding zero still notifies listeners once, with the unchanged total. Code that listens
        // to OnScoreUpdate must not assume the score has grown.
        Assert.Equal(new[] { 120 }, scores);
        Assert.Equal(0, gifts);
        Assert.False(rig.Store.HasKey(GameManager.SCORE_GIFT_BOOSTER_INDEX));
        var stored = rig.StoredSlot(DataGameMode.CLASSIC_10X10);
        Assert.Equal((120, 300, 250), (stored.currentScore, stored.bestScore, stored.currentGiftScore));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void NoAdvertisingBreakBeforeTheThirdStartOrWithoutAnAd(int sessions)
    {
        // The start being tested is counted on top of the seeded number, so 0, 2 and 3 stand for
        // the first, third and fourth start. The first is held back by the start count, the other
        // two by the lack of a ready interstitial.
        var rig = new SceneRig(store => store.SetInt(StoreKeys.SESSION_COUNTER, sessions));
        rig.Game.PlayGame();
        rig.Game.UpdateScore(700);
        rig.Game.TryAdBreak();
        // Up to the second start no break is offered; after it, only when an interstitial is ready (never yet).
        Assert.Null(rig.Analytics.Last("ad_break"));
        // A break that is not shown must not use up the points, so the counter stays at 700 for
        // the next attempt.
        Assert.Equal(700, rig.Game.currentAdBreakScore);
    }

    [Theory]
    [InlineData(GameMode.TIME)]
    [InlineData(GameMode.COLLECTION)]
    [InlineData(GameMode.SCORETARGET)]
    public void NoAdvertisingBreakOutsideTheClassicGame(GameMode mode)
    {
        var rig = new SceneRig(store => store.SetInt(StoreKeys.SESSION_COUNTER, 10));
        rig.Game.PlayGame();
        rig.Game.gameMode = mode;
        rig.Game.currentAdBreakScore = 5000;
        rig.Game.TryAdBreak();
        Assert.Null(rig.Analytics.Last("ad_break"));
        Assert.Equal(5000, rig.Game.currentAdBreakScore);
    }

    [Fact]
    public void StartingAGameResetsTheAdvertisingBreakPoints()
    {
        var rig = new SceneRig();
        rig.Game.PlayGame();
        rig.Game.UpdateScore(650);
        rig.Game.PlayGame();
        // The second start resumes the saved slot, so the 650 points stay in the score while the
        // advertising counter begins again at 0.
        Assert.Equal(0, rig.Game.currentAdBreakScore);
        Assert.Equal(650, rig.Game.currentScore);
    }

    // ---- saving ----

    [Theory]
    [InlineData(GameMode.CLASSIC, BoardType.Classic_10x10, DataGameMode.CLASSIC_10X10)]
    [InlineData(GameMode.TIME, BoardType.Classic_8x8, DataGameMode.TIME_8X8)]
    [InlineData(GameMode.BOMB, BoardType.Classic_10x10, DataGameMode.BOMB_10X10)]
    [InlineData(GameMode.HEXA, BoardType.Hexa, DataGameMode.HEXA)]
    public void EveryEndlessRuleSetIsSavedUnderDataInGame(GameMode mode, BoardType board, DataGameMode slot)
    {
        var rig = new SceneRig();
        // A level number is set although no level is played, so that a save sent to a level key by
        // mistake would appear under number 4 and be caught below.
        LevelManager.Instance.levelNum = 4;
        RegisterStandIn(rig, mode);
        rig.Game.PlayEndless(mode, board);
        // Emptying the store after the start means that everything found in it later was written
        // by the one UpdateScore call.
        rig.Store.DeleteAll();

        rig.Game.UpdateScore(12);

        Assert.Equal(12, rig.StoredSlot(slot).currentScore);
        Assert.False(rig.Store.HasKey(StoreKeys.DataInLevel(4)));
        Assert.False(rig.Store.HasKey(StoreKeys.DataInDailyLevel(4)));
        // Besides the slot only the classic game's period records may be written.
        var records = new[] { ScoreManager.DATETIME_LAST_PLAY, ScoreManager.SCORE_YEAR_LAST_PLAY, ScoreManager.SCORE_MONTH_LAST_PLAY,
            ScoreManager.SCORE_WEEK_LAST_PLAY, ScoreManager.SCORE_TODAY_LAST_PLAY };
        // Period records that happen to exist are subtracted first, so exactly one other key may
        // remain: the slot record. The check holds whether or not the mode writes those records.
        Assert.Equal(1, rig.Store.Count - records.Count(rig.Store.HasKey));
    }

    [Theory]
    [InlineData(LevelType.Normal, "DataInLevel_3")]
    [InlineData(LevelType.DailyChallenge, "DataInDailyLevel_3")]
    public void ALevelIsSavedUnderItsOwnKey(LevelType levelType, string key)
    {
        var rig = new SceneRig();
        // The level number must be in place before PlayLevel, since it ends up as the 3 in the
        // storage key.
        LevelGameManager.Instance.Progress.CurrentLevel = 3;
        rig.Game.PlayLevel();
        // The type is changed after the level has started, so SaveDataMode has to choose the key
        // from the type at the moment of saving.
        LevelManager.Instance.levelType = levelType;
        rig.Store.DeleteAll();

        rig.Game.SaveDataMode();

        Assert.True(rig.Store.HasKey(key));
        Assert.False(rig.Store.HasKey(StoreKeys.DATA_IN_GAME));
    }

    [Fact]
    public void NothingIsSavedWhileTheTutorialRuns()
    {
        var rig = new SceneRig();
        rig.Game.PlayGame();
        rig.Store.DeleteAll();
        rig.Game.TutorialMode = true;
        // The tutorial blocks only the write. The 5 points still reach the slot in memory, which
        // is why the later save, with the tutorial off, stores them.
        rig.Game.UpdateScore(5);
        Assert.False(rig.Store.HasKey(StoreKeys.DATA_IN_GAME));
        rig.Game.TutorialMode = false;
        rig.Game.SaveDataMode();
        Assert.Equal(5, rig.StoredSlot(DataGameMode.CLASSIC_10X10).currentScore);
    }

    [Fact]
    public void FirstStartWritesTheDefaultSettingsAndNoGame()
    {
        var rig = new SceneRig();
        Assert.True(rig.Game.gameSetting.tutorialClassic);
        Assert.True(rig.Game.gameSetting.tutorialHexa);
        Assert.False(rig.Game.gameSetting.muteSound);
        Assert.Contains("\"tutorialClassic\":true", rig.Store.GetString(StoreKeys.GAME_SETTING));
        // The settings are written during start-up, but the game record must wait for actual play.
        // The slots already exist in memory by then, as the count of 11 shows.
        Assert.False(rig.Store.HasKey(StoreKeys.DATA_IN_GAME));
        Assert.Equal(11, rig.Game.dataInGame.dataGameModes.Count);
    }

    [Fact]
    public void SettingsAreReadAtStartAndWrittenWhole()
    {
        var stored = SavedRecords.SaveSetting(new GameSetting { muteSound = true, tutorialClassic = false, fillTimer = 0.5f });
        var rig = new SceneRig(store => store.SetString(StoreKeys.GAME_SETTING, stored));
        Assert.True(rig.Game.gameSetting.muteSound);
        Assert.False(rig.Game.gameSetting.tutorialClassic);
        // Only one field is changed. The sound, tutorial and timer values from the loaded record
        // must come through the save as well, which shows that the whole object is written and not
        // just the difference.
        rig.Game.gameSetting.muteMusic = true;
        rig.Game.SaveSetting();
        var again = SavedRecords.LoadSetting(rig.Store.GetString(StoreKeys.GAME_SETTING), out bool wasDefault);
        // A false flag proves the text was really parsed; a fallback to default settings would set
        // it.
        Assert.False(wasDefault);
        Assert.True(again.muteMusic && again.muteSound && !again.tutorialClassic);
        Assert.Equal(0.5f, again.fillTimer);
    }

    // ---- a damaged record ----

    static string WrongLengthArrays()
    {
        // Loading an empty text gives a complete default record, which is then bent out of shape.
        // The result is valid JSON with wrong contents: six piece ids where a slot holds four, and
        // cell index 500 on a board whose indices end at 80. Only bestScore is expected to
        // survive.
        var root = SavedRecords.LoadDataInGame("");
        var slot = root.FindDataMode(DataGameMode.CLASSIC_10X10);
        slot.bestScore = 777;
        slot.currentScore = 90;
        slot.piecesId = new[] { 1, 2, 3, -1, 2, 2 };
        slot.pieceItems = new[] { new PieceItemList() };
        slot.blocksModeIndex = new List<int> { 3, 4, 500 };
        slot.dataPlacePieces.Add(new DataPlacePiece { pieces = new[] { 1, 1, 1, 1, 1, 1, 1 } });
        return SavedRecords.SaveDataMode(root, null);
    }

    /// <summary>
    /// The three records fail at different depths. The first is not JSON at all, the second is
    /// valid outside but has a nested JSON text cut off in the middle, and the third parses yet
    /// holds unusable arrays. The number is the best score that should remain: 777 can be recovered
    /// only from the third.
    /// </summary>
    public static IEnumerable<object[]> DamagedRecords() => new[]
    {
        new object[] { "not json at all {{{", 0 },
        new object[] { "{\"dataGameModes\":[],\"jsonGameMode\":\"{\\\"private_ad\\\":[{\\\"piecesId\\\":\"}", 0 },
        new object[] { WrongLengthArrays(), 777 },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void ADamagedRecordStartsAFreshGameAndLeavesOtherKeysAlone(string stored, int best)
    {
        var setting = SavedRecords.SaveSetting(new GameSetting { muteSound = true });
        var rig = new SceneRig(store =>
        {
            store.SetString(StoreKeys.DATA_IN_GAME, stored);
            store.SetString(StoreKeys.GAME_SETTING, setting);
            store.SetInt(StoreKeys.SESSION_COUNTER, 9);
            store.SetString(StoreKeys.DataInLevel(3), "level three");
            store.SetInt("ONE_BLOCK_DESTROY", 2);
        });
        // Damage must be reported while the rig is being built, before any game starts, and not be
        // swallowed.
        Assert.NotEmpty(rig.Errors);

        rig.Game.PlayGame();
        // The baseline includes whatever the load and the start reported, so the final comparison
        // shows that the half second of frames adds no error of its own.
        int errors = rig.Errors.Count;
        rig.Host.RunFor(0.5f);

        Assert.Equal(0, rig.Game.currentScore);
        Assert.Equal(best, rig.Game.bestScore);
        Assert.Empty(rig.ShownCells());
        Assert.Empty(rig.Slot.dataPlacePieces);
        Assert.Equal(3, rig.TrayIds().Take(3).Count(id => id >= 0));
        // The tray array is back to its fixed length of four, also for the record that stored six
        // entries.
        Assert.Equal(4, rig.Slot.piecesId.Length);
        Assert.Equal(setting, rig.Store.GetString(StoreKeys.GAME_SETTING));
        Assert.Equal(10, rig.Store.GetInt(StoreKeys.SESSION_COUNTER)); // 9 earlier starts and this one, counted by the ad manager
        Assert.Equal("level three", rig.Store.GetString(StoreKeys.DataInLevel(3)));
        Assert.Equal(2, rig.Store.GetInt("ONE_BLOCK_DESTROY"));
        // The fresh game replaced the damaged text with a readable one.
        var again = SavedRecords.LoadDataInGame(rig.Store.GetString(StoreKeys.DATA_IN_GAME), out var error);
        Assert.Null(error);
        Assert.Equal(11, again.dataGameModes.Count);
        // Nothing went wrong while playing: only the loads were reported.
        Assert.Equal(errors, rig.Errors.Count);
    }

    [Fact]
    public void AMissingSlotIsMadeRatherThanLeftOut()
    {
        var root = SavedRecords.LoadDataInGame("");
        // The slot removed is the one PlayGame uses by default, so the start cannot succeed unless
        // the missing slot is created.
        root.dataGameModes.RemoveAll(s => s.dataGameMode == DataGameMode.CLASSIC_10X10);
        var text = SavedRecords.SaveDataMode(root, null);
        var rig = new SceneRig(store => store.SetString(StoreKeys.DATA_IN_GAME, text));
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        Assert.Equal(DataGameMode.CLASSIC_10X10, rig.Slot.dataGameMode);
        Assert.Equal(3, rig.TrayIds().Take(3).Count(id => id >= 0));
    }

    // ---- the end of a lost game ----

    [Fact]
    public void ALostTimeGameShowsGameOverAndLeavesTheClassicSlotAlone()
    {
        var classicCells = new List<int> { 0, 1, 2, 9 };
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_10X10, s =>
        {
            s.currentScore = 33;
            s.bestScore = 90;
            s.blocksModeIndex = new List<int>(classicCells);
            s.piecesId = new[] { 1, 2, 3, -1 };
        }));
        // The snapshot and the later comparison both read the stored slot and serialize it again
        // in the same way, so any difference is a change of data and not of formatting.
        var classicSlotText = JsonRecordSerializer.Serialize(rig.StoredSlot(DataGameMode.CLASSIC_10X10));
        RegisterStandIn(rig, GameMode.TIME);
        rig.Game.PlayEndless(GameMode.TIME, BoardType.Classic_10x10);
        rig.Host.RunFor(0.3f);
        rig.Game.UpdateScore(25);
        Assert.Equal(25, rig.StoredSlot(DataGameMode.TIME_10X10).currentScore);

        // The flag is set by hand instead of filling the board. It has to come first, since the
        // game-over path does nothing while the game is not lost.
        rig.Playing.IsGameOver = true;
        rig.Game.GameOverProccess();

        // The new slot had no best score, so 25 points are both the score and the best. The popup
        // shows the final score although the stored one is already back to 0 below, so the value
        // must be taken before the slot is cleared.
        Assert.Equal((true, "25", "25"), rig.GameOverShown);
        Assert.Empty(rig.Shown[PopupIds.LevelFailed].shownWith);
        Assert.Empty(rig.Shown[PopupIds.SecondChance].shownWith);
        var time = rig.StoredSlot(DataGameMode.TIME_10X10);
        Assert.Equal((0, 25), (time.currentScore, time.bestScore));
        Assert.Equal(classicSlotText, JsonRecordSerializer.Serialize(rig.StoredSlot(DataGameMode.CLASSIC_10X10)));
        Assert.Equal(GameMode.TIME, rig.Game.gameMode);
        Assert.Equal(DataGameMode.TIME_10X10, rig.Slot.dataGameMode);
        var end = rig.Analytics.Last("classic_end");
        Assert.Equal("TIME", end.Parameters[AnalyticsLog.LEVEL_NAME]);
        Assert.Equal(25, end.Parameters["currentscore"]);
    }

    [Fact]
    public void ReplayAfterALostGameStartsTheSameRuleSetAfresh()
    {
        var rig = new SceneRig();
        RegisterStandIn(rig, GameMode.BOMB);
        rig.Game.PlayEndless(GameMode.BOMB, BoardType.Classic_8x8);
        rig.Host.RunFor(0.3f);
        rig.Game.UpdateScore(40);
        rig.Playing.IsGameOver = true;
        rig.Game.GameOverProccess();

        rig.Game.ReplayGame();
        rig.Host.RunFor(0.3f);

        Assert.Equal(GameMode.BOMB, rig.Game.gameMode);
        Assert.Equal(DataGameMode.BOMB_8X8, rig.Slot.dataGameMode);
        // Replay returns to the same mode and slot with the score at 0, while the best of 40 from
        // the lost game is kept.
        Assert.Equal((0, 40), (rig.Game.currentScore, rig.Game.bestScore));
        Assert.False(rig.Playing.IsGameOver);
        Assert.Equal(3, rig.TrayIds().Take(3).Count(id => id >= 0));
    }

    [Fact]
    public void ALostClassicGameClearsItsSlotAndKeepsTheBest()
    {
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_10X10, s =>
        {
            s.currentScore = 60;
            s.bestScore = 80;
            s.blocksModeIndex = new List<int> { 5, 6 };
            s.dataPlacePieces.Add(new DataPlacePiece());
        }));
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        rig.Playing.IsGameOver = true;
        rig.Game.GameOverProccess();

        Assert.Equal((true, "60", "80"), rig.GameOverShown);
        var slot = rig.StoredSlot(DataGameMode.CLASSIC_10X10);
        Assert.Equal((0, 80), (slot.currentScore, slot.bestScore));
        Assert.Empty(slot.blocksModeIndex);
        Assert.Empty(slot.dataPlacePieces);
        // The cleared slot is not left without pieces: it already holds three valid template ids
        // for the next game, with the fourth place empty.
        Assert.Equal(-1, slot.piecesId[3]);
        Assert.All(slot.piecesId.Take(3), id => Assert.InRange(id, 0, rig.Templates.piecesClassicTemplate.Count - 1));
        // Single also fails if a second event was sent, so a lost game must report to the social
        // SDK exactly once.
        var app = SocialSdk.Current.appEvents.Single();
        Assert.Equal(AnalyticsLog.LEVEL_ACHIEVED, app.name);
        Assert.Equal((double)DataGameMode.CLASSIC_10X10, app.value);
        Assert.Equal((int)DataGameMode.CLASSIC_10X10, app.parameters["level"]);
    }

    [Fact]
    public void GameOverDoesNothingWhileTheGameIsNotLost()
    {
        var rig = new SceneRig();
        rig.Game.PlayGame();
        // IsGameOver was never set, so the call must return without a popup and without logging
        // the end of a game.
        rig.Game.GameOver();
        Assert.False(rig.GameOverPopup.isShowing);
        Assert.Null(rig.Analytics.Last("classic_end"));
    }

    [Fact]
    public void ALostLevelEmptiesItsRecordAndShowsLevelFailed()
    {
        var rig = new SceneRig();
        LevelGameManager.Instance.Progress.CurrentLevel = 4;
        // The second attempt at the level.
        rig.Game.PlayLevel();
        rig.Game.PlayLevel();
        rig.Host.RunFor(0.2f);
        // Confirms that the level record has content before the loss; otherwise the empty text
        // found afterwards would prove nothing.
        Assert.NotEqual("", rig.Store.GetString(StoreKeys.DataInLevel(4), ""));
        // A marker text replaces the endless record, so any write to that key during the level's
        // game over would show.
        rig.Store.SetString(StoreKeys.DATA_IN_GAME, "endless");
        rig.Playing.IsGameOver = true;

        rig.Game.GameOverProccess();

        Assert.Equal("", rig.Store.GetString(StoreKeys.DataInLevel(4)));
        Assert.Equal("endless", rig.Store.GetString(StoreKeys.DATA_IN_GAME));
        Assert.Single(rig.Shown[PopupIds.LevelFailed].shownWith);
        Assert.False(rig.GameOverPopup.isShowing);
        var end = rig.Analytics.Last(AnalyticsLog.LEVEL_END);
        Assert.Equal(4, end.Parameters[AnalyticsLog.LEVEL_NAME]);
        // Both PlayLevel calls count as attempts, and the loss is logged with the running total of
        // 2.
        Assert.Equal(2, end.Parameters["times"]);
        Assert.Equal(0, end.Parameters["success"]);
    }

    // ---- flow ----

    [Fact]
    public void NewGameStartsTheClassicGameAfreshEvenAfterAnotherRuleSet()
    {
        var rig = new SceneRig(store =>
        {
            // Both slots get recognisable contents. Afterwards the classic one must have lost its
            // score and cells but kept the best of 70, and the hexagonal one must still hold its
            // 12 points and cell 40.
            SceneRig.SeedSlot(store, DataGameMode.CLASSIC_10X10, s => { s.currentScore = 44; s.bestScore = 70; s.blocksModeIndex = new List<int> { 1 }; });
            SceneRig.SeedSlot(store, DataGameMode.HEXA, s => { s.currentScore = 12; s.blocksModeIndex = new List<int> { 40 }; });
        });
        rig.Game.PlayEndless(GameMode.HEXA, BoardType.Hexa);
        rig.Host.RunFor(0.2f);

        rig.Game.NewGame();
        rig.Host.RunFor(0.2f);

        Assert.Equal(GameMode.CLASSIC, rig.Game.gameMode);
        Assert.True(rig.Board9.gameObject.activeSelf);
        Assert.False(rig.BoardHexa.gameObject.activeSelf);
        Assert.Equal((0, 70), (rig.Game.currentScore, rig.Game.bestScore));
        Assert.Empty(rig.ShownCells());
        var hexa = rig.StoredSlot(DataGameMode.HEXA);
        Assert.Equal(12, hexa.currentScore);
        Assert.Equal(new[] { 40 }, hexa.blocksModeIndex);
    }

    [Fact]
    public void GoHomeHidesTheBoardsAndRaisesReturnHome()
    {
        var rig = new SceneRig();
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.2f);
        int heard = 0;
        rig.Game.ReturnHome += () => heard++;

        rig.Game.GoHome();

        Assert.Equal(1, heard);
        Assert.All(rig.Game.boardPlaying, b => Assert.False(b.activeSelf));
        Assert.False(rig.Playing.isInGame);
        // After going home there is no current mode at all, so code that can run outside a game
        // has to allow for null here.
        Assert.Null(rig.Playing.CurrentGameMode);
        // The dealer's array can have null places, hence the filter. The remaining pieces are
        // switched off but stay in the array.
        Assert.All(rig.Dealer.piecesInGame.Where(p => p != null), p => Assert.False(p.gameObject.activeSelf));
    }

    [Fact]
    public void EventsAreHeardInSubscriptionOrder()
    {
        var rig = new SceneRig();
        var heard = new List<string>();
        rig.Game.SetupPlayGame += () => heard.Add("first");
        // The flag is read when the handler runs, not when it is added, so the text records how
        // far the start had come by then.
        rig.Game.SetupPlayGame += () => heard.Add("second:" + rig.Playing.isInGame);
        rig.Game.PlayGame();
        // The dealer and the play controller subscribed before: the play controller is done by then.
        Assert.Equal(new[] { "first", "second:True" }, heard);
    }

    [Fact]
    public void VisibleButtonSwitchesEveryInGameButton()
    {
        var rig = new SceneRig();
        var buttons = Enumerable.Range(0, 3).Select(i => new GameObject("B" + i).AddComponent<Button>()).ToList();
        rig.Game.buttonsInGame.AddRange(buttons);
        rig.Game.VisibleButton(false);
        Assert.All(buttons, b => Assert.False(b.interactable));
        // Starting a game must make the buttons usable again, even if they were switched off
        // before.
        rig.Game.PlayGame();
        Assert.All(buttons, b => Assert.True(b.interactable));
    }

    /// <summary>
    /// Registers a recording mode for the two rule sets that need one here, TIME and BOMB. Other
    /// modes pass through untouched, so a theory can call it for every row without a condition.
    /// Call it before PlayEndless.
    /// </summary>
    static void RegisterStandIn(SceneRig rig, GameMode mode)
    {
        if (mode is GameMode.TIME or GameMode.BOMB)
            rig.Playing.AddGameMode(new RecordingMode(mode));
    }
}
