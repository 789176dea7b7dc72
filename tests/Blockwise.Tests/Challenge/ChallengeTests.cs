/*
 * Covers challenge codes by themselves and the games started from them. The code tests call
 * ChallengeCode directly with seeded random sources. The game tests build a rig over a key-value
 * store, start a code through ChallengeManager.Instance or the popup, play with KeyPlayer, and
 * compare dealt piece ids, shown cells and stored texts. Tests with several rigs finish with one
 * before building the next, because the shared manager is expected to serve the rig built last.
 */
using Blockwise.Tests.Core;
using Blockwise.Tests.Keyboard;
using Blockwise.Tests.Screens;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.Challenge;

/// <summary>Challenge codes: what they accept and refuse, and the games they name.</summary>
public class ChallengeCodeTests
{
    [Theory]
    [InlineData(BoardType.Classic_8x8)]
    [InlineData(BoardType.Classic_10x10)]
    public void AMadeCodeReadsBackWithItsBoardInAnyCaseAndWithSpaces(BoardType board)
    {
        // A fixed seed makes a failing code come up again on the next run.
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            var code = ChallengeCode.Make(board, random);
            Assert.Equal(ChallengeCode.LENGTH, code.Text.Length);
            // For a code ABCDEF the text typed is " abc def ", so case, outer spaces and an inner
            // space are tried at once. The parser's own error serves as the failure message.
            Assert.True(ChallengeCode.TryParse(" " + code.Text.ToLowerInvariant().Insert(3, " ") + " ", out var read, out var error), error);
            Assert.Equal(code.Text, read.Text);
            Assert.Equal(board, read.Board);
            Assert.Equal(code.Seed, read.Seed);
        }
    }

    [Fact]
    public void NoMistypedLetterAndNoSwapOfNeighboursMakesAnotherCode()
    {
        var random = new Random(5);
        for (int n = 0; n < 50; n++)
        {
            var text = ChallengeCode.Make(BoardType.Classic_10x10, random).Text;
            for (int i = 0; i < text.Length; i++)
            {
                // Tries each other letter of the code alphabet at this position; characters
                // outside the alphabet are covered by BadCodes.
                foreach (char c in ChallengeCode.LETTERS)
                {
                    if (c == text[i]) continue;
                    var typo = text.Remove(i, 1).Insert(i, c.ToString());
                    Assert.False(ChallengeCode.TryParse(typo, out _, out _), $"{typo} (from {text}) was taken");
                }
                // For six letters the pairs tried run from positions 0 and 1 to positions 3 and 4.
                // Equal neighbours are passed over, since swapping them gives the same valid code.
                if (i + 1 < text.Length - 1 && text[i] != text[i + 1])
                {
                    // With ABCDEF and i = 1 this gives A + C + B + DEF. The leading slice is a
                    // string even when empty, so the two characters are appended and not added as
                    // numbers.
                    var swapped = text[..i] + text[i + 1] + text[i] + text[(i + 2)..];
                    Assert.False(ChallengeCode.TryParse(swapped, out _, out _), $"{swapped} (from {text}) was taken");
                }
            }
        }
    }

    public static TheoryData<string, string> BadCodes => new()
    {
        { "", "Type a code of 6 letters" },
        { "ABC", "has 3" },
        { "ABCDEFGH", "has 8" },
        { "AB3DEF", "\"3\" is not one" },
        { "ABC-EF", "\"-\" is not one" },
        { "ABCDEO", "never use I, L or O" },
        { "lbcdef", "never use I, L or O" },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void ABadCodeIsRefusedWithWhatIsWrong(string typed, string said)
    {
        Assert.False(ChallengeCode.TryParse(typed, out _, out var error));
        // A part of the message is enough, so the wording around it may change, but the count or
        // the offending character has to be named.
        Assert.Contains(said, error);
    }
}

/// <summary>Challenge games: the same deals for a code, their own record, the popup and the end.</summary>
public class ChallengeGameTests
{
    /// <summary>
    /// A new source with the same seed on each call makes the code depend on the board alone, so
    /// tests can ask for it again.
    /// </summary>
    static string ACode(BoardType board) => ChallengeCode.Make(board, new Random(42)).Text;

    /// <summary>
    /// Read afresh at each use and not kept in a field, because a test that builds another rig must
    /// reach the manager belonging to that one.
    /// </summary>
    static ChallengeManager Challenges => ChallengeManager.Instance;

    /// <summary>Plays by keys (first fit, bottom row first) and notes every piece as it is dealt, until <paramref name="count"/> are.</summary>
    static List<int> DealtPieces(SceneRig rig, int count)
    {
        var dealt = new List<int>();
        // Remembers piece objects and not ids: two equal pieces in a tray both count, while a
        // piece still waiting in its slot is noted once.
        var seen = new HashSet<Piece>();
        void Note()
        {
            // Slots are read from 0 to 2, which fixes the order within a tray and lets two runs be
            // compared as lists.
            for (int slot = 0; slot < 3; slot++)
            {
                var p = rig.TrayPiece(slot);
                if (p != null && p.gameObject.activeSelf && seen.Add(p)) dealt.Add(p.pieceID);
            }
        }
        var player = new KeyPlayer(rig.Host);
        Note();
        // Stops as soon as enough pieces have been dealt, not placed. For a count of 12 nine
        // pieces are played and the fourth tray is left lying, which the restart test builds on.
        while (dealt.Count < count && !rig.Playing.IsGameOver)
        {
            // With no place left the list ends short of the count, so a caller that needs the full
            // number has to check it.
            if (!player.PlaceFirstFit()) break;
            rig.Host.RunFor(0.2f);
            Note();
        }
        return dealt.Take(count).ToList();
    }

    static SceneRig Rig(KeyValueStore store) => new(store: store);

    [Fact]
    public void ACodeDealsTheSameFirstThirtyPiecesOnAFreshStoreAndOnAUsedOne()
    {
        var code = ACode(BoardType.Classic_10x10);
        var fresh = Rig(KeyValueStore.InMemory());
        // Play answers null when the challenge has started.
        Assert.Null(Challenges.Play(code));
        fresh.Host.RunFor(0.3f);
        Assert.Equal(BoardType.Classic_10x10, fresh.Game.GetBoardType());
        var first = DealtPieces(fresh, 30);
        // Guards the comparison below: a game that ended early would leave fewer than ten trays to
        // compare.
        Assert.Equal(30, first.Count);

        // A used store: a classic game under way with a best, this code played before (so it has a best), shapes on.
        var used = KeyValueStore.InMemory();
        var before = Rig(used);
        before.Game.classicBoard = 1;
        before.Game.OnPlayClassicMode();
        before.Game.PlayGame();
        before.Host.RunFor(0.3f);
        DealtPieces(before, 9);
        before.Sprites.ShapesOnBlocks = true;
        Challenges.Play(code);
        before.Host.RunFor(0.3f);
        DealtPieces(before, 12);
        // The next rig reads this same store, so what was played here has to be saved before it is
        // built.
        before.Host.RunFrames(1);

        var again = Rig(used);
        // The dealer of the scene is seeded otherwise, and has dealt a classic game since.
        again.Game.classicBoard = 1;
        again.Game.OnPlayClassicMode();
        again.Game.PlayGame();
        again.Host.RunFor(0.3f);
        // Proves that the used store really carries a best for a challenge; otherwise the test
        // would compare two fresh starts.
        Assert.True(Challenges.Saved.Game.bestScore > 0);
        Assert.Null(Challenges.Play(code));
        again.Host.RunFor(0.3f);
        // Ten trays must match in order, whatever was stored, shown or dealt before.
        Assert.Equal(first, DealtPieces(again, 30));
        Assert.Empty(fresh.Errors.Concat(again.Errors));
    }

    [Fact]
    public void ChallengesOfDifferentCodesDealDifferently()
    {
        var rig = Rig(KeyValueStore.InMemory());
        var random = new Random(9);
        var trays = new HashSet<string>();
        for (int i = 0; i < 6; i++)
        {
            Challenges.Play(ChallengeCode.Make(BoardType.Classic_8x8, random).Text);
            rig.Host.RunFor(0.3f);
            // Nine ids, the first three trays, stand for a code's deals. Equal ones fall together
            // in the set, and the check below lets one such coincidence pass among six codes.
            trays.Add(string.Join(",", DealtPieces(rig, 9)));
        }
        Assert.True(trays.Count >= 5, "six codes gave nearly the same deals");
    }

    [Fact]
    public void AChallengeKeepsToItsOwnRecordAndAnEndedOneShowsItsCodeWithTheScore()
    {
        var store = KeyValueStore.InMemory();
        var rig = Rig(store);
        rig.Game.classicBoard = 0;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        new KeyPlayer(rig.Host).PlaceFirstFit();
        rig.Host.RunFor(0.3f);
        // The endless game's records, taken as texts before the challenge starts and compared
        // unchanged after it has ended.
        string[] keys = { StoreKeys.DATA_IN_GAME, StoreKeys.SCORE_HISTORY, ScoreManager.DATETIME_LAST_PLAY };
        var texts = keys.ToDictionary(k => k, k => store.GetString(k));
        int year = store.GetInt(ScoreManager.SCORE_YEAR_LAST_PLAY);
        int socialEvents = SocialSdk.Current.appEvents.Count;

        var code = ACode(BoardType.Classic_8x8);
        Assert.Null(Challenges.Play(code));
        rig.Host.RunFor(0.3f);
        Assert.True(rig.Game.InChallenge);
        // Kept for the replay, which has to open with these same three pieces.
        var firstTray = rig.TrayIds();
        Assert.True(Challenges.badge.activeInHierarchy);
        Assert.Equal(code, Challenges.badgeText.text);
        var player = new KeyPlayer(rig.Host);
        while (!rig.Playing.IsGameOver && player.PlaceFirstFit()) rig.Host.RunFor(0.2f);
        int score = rig.Game.currentScore;
        Assert.True(score > 0);
        // No second chance: straight to the end, which shows the code with the score.
        Assert.True(rig.Host.RunUntil(() => rig.GameOverPopup.isShowing, 10f));
        Assert.Empty(rig.Shown[PopupIds.SecondChance].shownWith);
        Assert.Equal(score.ToString(), rig.GameOverPopup.scoreText.text);
        Assert.True(rig.GameOverPopup.challengeCard.activeSelf);
        Assert.Equal(code, rig.GameOverPopup.challengeCodeText.text);
        Assert.False(rig.GameOverPopup.dailyBtn.gameObject.activeSelf || rig.GameOverPopup.levelBtn.gameObject.activeSelf);
        rig.Host.RunFrames(1);

        foreach (var key in keys) Assert.Equal(texts[key], store.GetString(key));
        Assert.Equal(year, store.GetInt(ScoreManager.SCORE_YEAR_LAST_PLAY));
        Assert.Equal(socialEvents, SocialSdk.Current.appEvents.Count);
        // Read back from the stored text and not from the manager, so the check covers what a
        // later start would find.
        var saved = ChallengeGame.Read(store.GetString(StoreKeys.CHALLENGE_GAME), new RecordRepairs());
        Assert.Equal(code, saved.code);
        Assert.Equal(score, saved.Game.bestScore);
        // The ended game keeps its best score but no longer counts as one in progress.
        Assert.False(RuleSet.InProgress(saved.Game));

        // Play again: the same code from its first deal, its best kept.
        rig.GameOverPopup.OnEventReplay();
        rig.Host.RunFor(0.5f);
        Assert.True(rig.Game.InChallenge);
        Assert.Equal(0, rig.Game.currentScore);
        // The score starts again from 0 while the best keeps the score just reached.
        Assert.Equal(score, rig.Game.bestScore);
        Assert.Empty(rig.ShownCells());
        Assert.Equal(firstTray, rig.TrayIds());

        // An endless game afterwards is the one left before, with its own dealer sequence.
        ScreenManager.Instance.Show(ScreenIds.Menu);
        rig.Host.RunFor(0.4f);
        Assert.False(rig.Game.InChallenge);
        Assert.False(Challenges.badge.activeSelf);
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        // Opening the endless game again must leave its stored text as it was before the
        // challenge, character for character.
        Assert.Equal(texts[StoreKeys.DATA_IN_GAME], store.GetString(StoreKeys.DATA_IN_GAME));
        Assert.NotEmpty(rig.ShownCells());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void AChallengeLeftHalfWayContinuesAfterARestartWithTheDealsItWouldHaveHad()
    {
        var code = ACode(BoardType.Classic_10x10);
        // The reference run: the same code played for eight trays without a break.
        var straight = Rig(KeyValueStore.InMemory());
        Challenges.Play(code);
        straight.Host.RunFor(0.3f);
        var unbroken = DealtPieces(straight, 24);

        var store = KeyValueStore.InMemory();
        var rig = Rig(store);
        Challenges.Play(code);
        rig.Host.RunFor(0.3f);
        var firstHalf = DealtPieces(rig, 12);
        var board = rig.ShownCells();
        int score = rig.Game.currentScore;
        // Leaving for the menu is the interruption; the rig built next knows of the game only
        // through the store.
        ScreenManager.Instance.Show(ScreenIds.Menu);
        rig.Host.RunFor(0.5f);

        var again = Rig(store);
        Assert.True(Challenges.CanContinue);
        Assert.Equal(code, Challenges.Code);
        Assert.True(Challenges.Continue());
        again.Host.RunFor(0.3f);
        Assert.Equal(board, again.ShownCells());
        Assert.Equal(score, again.Game.currentScore);
        // The fourth tray, left unplayed, is back first; then the deals go on as if nothing had happened.
        Assert.Equal(unbroken.Take(12), firstHalf);
        // Nine pieces were placed before the break, so the reference is skipped by 9. The 15 that
        // follow are pieces 10 to 24: the waiting tray of three and twelve new ones.
        Assert.Equal(unbroken.Skip(9).Take(15), DealtPieces(again, 15));
        Assert.Empty(again.Errors);
    }

    [Fact]
    public void ThePopupRefusesABadCodeUnderTheFieldAndPlaysAGoodOne()
    {
        using var app = new AppRig().RunToHome();
        var button = app.Menu.challengeButton;
        Assert.True(button.activeInHierarchy);
        app.Press(button.GetComponent<Button>());
        var popup = (ChallengePopup)app.Popups.GetPopupById(PopupIds.Challenge);
        Assert.True(popup.isShowing);
        Assert.True(popup.codeField.isFocused, "the field takes typing at once");

        // Three characters are also too few, yet the message below is about the 3: a wrong
        // character is reported ahead of a wrong length.
        app.Host.Type("ab3");
        app.Press(popup.playButton);
        Assert.True(popup.isShowing);
        Assert.Contains("\"3\" is not one", popup.message.text);
        Assert.Equal(popup.errorColor, popup.message.color);
        Assert.Equal(ScreenIds.Menu, app.Current);
        // A refused code must leave no challenge record behind.
        Assert.False(app.Store.HasKey(StoreKeys.CHALLENGE_GAME));

        // A new code for the 8 x 8 board fills the field; Enter in the field plays it.
        app.Press(popup.boardButtons[0]);
        app.Press(popup.newCodeButton);
        var code = popup.codeField.text;
        // The button draws a random code, so the test parses what the field holds instead of
        // expecting a fixed text.
        Assert.True(ChallengeCode.TryParse(code, out var made, out _));
        Assert.Equal(BoardType.Classic_8x8, made.Board);
        Assert.Equal("Classic on the 8 x 8 board", popup.message.text);
        // The buttons were pressed since the field last had the focus, so it is activated again
        // for Enter to reach it.
        popup.codeField.ActivateInputField();
        app.Host.PressKey(KeyCode.Return);
        app.Host.RunFor(0.5f);
        Assert.False(popup.isShowing);
        Assert.Equal(ScreenIds.Game, app.Current);
        Assert.True(app.Game.InChallenge);
        Assert.Equal(BoardType.Classic_8x8, app.Game.GetBoardType());
        app.Host.RunFrames(1);
        Assert.Equal(code, ChallengeGame.Read(app.Store.GetString(StoreKeys.CHALLENGE_GAME), new RecordRepairs()).code);
    }

    [Theory]
    [InlineData("{\"code\":\"QQQQQQ\",\"jsonGameMode\":\"[]\"}")]
    [InlineData("%%%")]
    [InlineData("{\"code\":\"")]
    public void ADamagedChallengeIsForgottenWithACopyKeptAndNothingElseTouched(string stored)
    {
        var store = KeyValueStore.InMemory();
        // Written before the rig is built, so the damaged text is met while the game loads. The
        // three cases are a complete record, text that is no JSON and a record cut off in the
        // middle.
        store.SetString(StoreKeys.CHALLENGE_GAME, stored);
        var rig = Rig(store);
        string endless = store.GetString(StoreKeys.DATA_IN_GAME);
        Assert.False(Challenges.CanContinue);
        Assert.Equal("", Challenges.Code);
        // The damaged text is kept unchanged under the first copy key.
        Assert.Equal(stored, store.GetString(StoreKeys.DamagedCopy(StoreKeys.CHALLENGE_GAME, 1)));
        Assert.Equal(endless, store.GetString(StoreKeys.DATA_IN_GAME));
        // The damage must not stand in the way of a new challenge.
        Assert.Null(Challenges.Play(ACode(BoardType.Classic_8x8)));
        rig.Host.RunFor(0.3f);
        Assert.True(rig.Game.InChallenge);
    }
}
