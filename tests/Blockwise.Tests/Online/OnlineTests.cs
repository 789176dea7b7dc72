/*
 * Checks login, nicknames, score sending and the leaderboard lists against the in-process
 * LocalBackend. Each test builds an OnlineRig, which brings the app to its home screen, then acts
 * through popups, buttons or the Hub, and runs frames before it looks at the screen, the store or
 * the backend's call log. The backend's failing and silent flags play a refused and an unanswered
 * request. Scores go up only once a nickname is set, so tests that need the player on a board
 * choose one first. A second rig on the same store and device stands for a restart.
 */
using Blockwise.Tests.Screens;
using Pexar.Server.Network;
using Pexar.Server.Network.Leadboard;
using PopUpFrameWork;

namespace Blockwise.Tests.Online;

public class LoginTests
{
    [Fact]
    public void The_first_start_creates_the_account_and_the_next_start_finds_it()
    {
        // Shared by both rigs: the device gives the login its id, and the store keeps the account
        // flag and user id between the starts.
        var (store, device) = (KeyValueStore.InMemory(), new DefaultPlatform());
        string id;
        using (var first = new OnlineRig(store: store, device: device))
        {
            Assert.True(first.Hub.IsLoggedIn);
            id = first.Hub.UserID;
            Assert.False(string.IsNullOrEmpty(id));
            Assert.Equal(1, store.GetInt(StoreKeys.BACKEND_CREATED_ACCOUNT, 0));
            Assert.Equal(id, store.GetString(StoreKeys.USER_ID, ""));
            // The filter keeps the login calls alone, so this demands exactly one: creating the
            // account must not log in twice.
            Assert.Equal(["login"], first.Backend.calls.Where(c => c == "login"));
            first.ChooseName("Ada");
        }
        using var second = new OnlineRig(store: store, device: device);
        Assert.Equal(id, second.Hub.UserID);
        Assert.Equal("Ada", second.Hub.DisplayName);
    }

    [Fact]
    public void Another_account_on_the_device_clears_only_the_online_profile()
    {
        // The seed fills the store before the app starts, so the login meets a stored user id that
        // is not its own and has to treat the account as changed.
        using var rig = new OnlineRig(seed: s =>
        {
            s.SetString(StoreKeys.USER_ID, "OLDPLAYER");
            s.SetString(StoreKeys.LOGIN_NICK_NAME, "Old name");
            s.SetString(StoreKeys.LOGIN_AVATAR_URL, "3");
            s.SetInt(StoreKeys.Score(NetworkDataManager.MainStatistic), 900);
            s.SetInt(StoreKeys.BoosterCount(BoosterType.ONE_HORIZONTAL), 4);
        });
        Assert.NotEqual("OLDPLAYER", rig.Hub.UserID);
        Assert.Equal(rig.Hub.UserID, rig.Store.GetString(StoreKeys.USER_ID, ""));
        // The nickname need only read as empty, while the avatar and the score must have lost
        // their keys altogether.
        Assert.Equal("", rig.Store.GetString(StoreKeys.LOGIN_NICK_NAME, ""));
        Assert.False(rig.Store.HasKey(StoreKeys.LOGIN_AVATAR_URL));
        Assert.False(rig.Store.HasKey(StoreKeys.Score(NetworkDataManager.MainStatistic)));
        // Progress stays: the boosters, the privacy answer, the settings.
        Assert.Equal(4, rig.Store.GetInt(StoreKeys.BoosterCount(BoosterType.ONE_HORIZONTAL), 0));
        Assert.Equal(1, rig.Store.GetInt(StoreKeys.PRIVACY_AGREE, 0));
        Assert.True(rig.Store.HasKey(StoreKeys.GAME_SETTING));
        Assert.Equal(ScreenIds.Menu, rig.App.Current);
    }

    [Fact]
    public void A_failing_backend_is_silent_and_changes_nothing()
    {
        // The callback runs after the scene is built but before the run to the home screen, so the
        // very first login already fails.
        using var rig = new OnlineRig(backend: b => b.failing = true);
        Assert.False(rig.Hub.IsLoggedIn);
        Assert.Null(rig.Hub.UserID);
        rig.OpenBoard();
        // Pressing Ranks without a login only tries to log in; the board stays closed, and no
        // error may be reported.
        Assert.False(rig.Board.isShowing);
        Assert.Empty(rig.App.Errors);
        // The Ranks button tries again each time; once the backend answers, the board opens (after the
        // first try's loading overlay has closed itself).
        rig.Host.RunFor(20f);
        rig.Backend.failing = false;
        rig.OpenBoard();
        Assert.True(rig.Board.isShowing);
    }
}

public class NicknameTests
{
    [Fact]
    public void The_popup_opens_with_a_random_avatar_and_name_and_sends_what_it_shows()
    {
        using var rig = new OnlineRig();
        rig.App.Popups.Show(PopupIds.NicknameInput);
        rig.Host.RunFor(0.4f);
        var popup = rig.NamePopup;
        var names = rig.Scene.Resources().Load<RandomNamesRecord>(NameInputPopup.RandomNamesResource).private_ad;
        Assert.InRange(names.Count, 90, 120);
        Assert.Contains(popup.inputField.text, names);
        // The set has eight avatars, so the index runs from 0 to 7.
        Assert.InRange(popup.selectIndex, 0, 7);
        Assert.Same(rig.Scene.FindObjectOfType<AvatarIconCache>().Get(popup.selectIndex), popup.avatar.sprite);

        // Read right before the submit, because an untouched popup changes its avatar by itself
        // and an earlier reading could be out of date.
        var (name, shown) = (popup.inputField.text, popup.selectIndex);
        App(rig).Press(popup.submitButton);
        rig.Host.RunFor(0.3f);
        Assert.False(popup.isShowing);
        Assert.Equal(name, rig.Hub.DisplayName);
        // The avatar is stored as its index in text form, so the fourth one is kept as "3".
        Assert.Equal(shown.ToString(), rig.Store.GetString(StoreKeys.LOGIN_AVATAR_URL, ""));
        Assert.NotNull(AnalyticsLog.Instance.Last(AnalyticsEvents.NICKNAME_SUBMIT));
    }

    static AppRig App(OnlineRig rig) => rig.App;

    [Theory]
    [InlineData(0, "left", 0, false, true)]
    [InlineData(7, "right", 7, true, false)]   // the last avatar: nothing changes, the left arrow shows, the right one hides
    [InlineData(3, "right", 4, true, true)]
    [InlineData(3, "left", 2, true, true)]
    public void The_arrows_move_within_the_set(int start, string arrow, int after, bool leftShown, bool rightShown)
    {
        using var rig = new OnlineRig();
        rig.App.Popups.Show(PopupIds.NicknameInput);
        rig.Host.RunFor(0.4f);
        var popup = rig.NamePopup;
        popup.selectIndex = start;
        // At an edge the call leaves the index alone and hides the arrow that leads outward: from
        // 0, "left" stays at 0 with only the right arrow shown. From 3 the index moves by one and
        // both arrows stay.
        if (arrow == "left") popup.SwitchLeftAvatar(); else popup.SwitchRightAvatar();
        Assert.Equal(after, popup.selectIndex);
        Assert.Equal(leftShown, popup.leftSwitcher.gameObject.activeSelf);
        Assert.Equal(rightShown, popup.rightSwitcher.gameObject.activeSelf);
        // Touched: the avatar no longer changes by itself.
        rig.Host.RunFor(3f);
        Assert.Equal(after, popup.selectIndex);
    }

    /// <summary>
    /// Two kinds of refusal with a hint each: nothing but spaces counts as empty, while a name that
    /// is too long or holds an invisible character such as the zero-width space is refused.
    /// </summary>
    [Theory]
    [InlineData("", NameInputPopup.EmptyHint)]
    [InlineData("    ", NameInputPopup.EmptyHint)]
    [InlineData("a name much too long to keep", NameInputPopup.RefusedHint)]
    [InlineData("zero\u200Bwidth", NameInputPopup.RefusedHint)]
    public void A_name_the_server_would_refuse_is_not_sent(string name, string hint)
    {
        using var rig = new OnlineRig();
        // Marks the end of the log so far, so that the last check looks only at the calls this
        // attempt made.
        int calls = rig.Backend.calls.Count;
        rig.ChooseName(name);
        Assert.True(rig.NamePopup.isShowing);
        Assert.Equal(hint, rig.NamePopup.tipText.text);
        Assert.Equal(NameInputPopup.Red, rig.NamePopup.tipText.color);
        Assert.Equal("", rig.Hub.DisplayName);
        Assert.DoesNotContain("display-name", rig.Backend.calls.Skip(calls));
    }

    [Fact]
    public void A_name_the_backend_fails_to_take_keeps_the_popup_open_in_red()
    {
        using var rig = new OnlineRig();
        // Set after the rig has logged in, so only the sending of the name fails, not the login
        // before it.
        rig.Backend.failing = true;
        rig.ChooseName("Grace");
        Assert.True(rig.NamePopup.isShowing);
        Assert.Equal(NameInputPopup.FailedHint, rig.NamePopup.tipText.text);
        // The busy sign has to go after a failure, or the player would see a popup that still
        // seems to wait.
        Assert.False(rig.NamePopup.loadingUI.activeSelf);
        Assert.Equal("", rig.Hub.DisplayName);
        // Tried again once the backend is back: it goes through and the popup closes.
        rig.Backend.failing = false;
        // Presses submit alone: the popup is still open with the name in its field, so the retry
        // needs no typing.
        rig.App.Press(rig.NamePopup.submitButton);
        rig.Host.RunFor(0.3f);
        Assert.False(rig.NamePopup.isShowing);
        Assert.Equal("Grace", rig.Hub.DisplayName);
    }

    [Fact]
    public void The_popup_closes_when_the_name_is_taken_not_at_the_login_event()
    {
        using var rig = new OnlineRig();
        // With silent set the call is still logged but no answer comes back, which holds the popup
        // between sending and success.
        rig.Backend.silent = true;
        rig.ChooseName("Linus");
        // The login event came again (the name was sent), but no answer yet: still open, busy.
        Assert.True(rig.NamePopup.isShowing);
        Assert.True(rig.NamePopup.loadingUI.activeSelf);
        Assert.Contains("display-name", rig.Backend.calls);
    }

    [Fact]
    public void The_close_timer_of_a_submit_does_not_close_a_later_showing()
    {
        using var rig = new OnlineRig();
        rig.Backend.silent = true;
        rig.ChooseName("Margaret");
        rig.App.Press(rig.NamePopup.closeButton);
        Assert.False(rig.NamePopup.isShowing);
        Assert.NotNull(AnalyticsLog.Instance.Last(AnalyticsEvents.NICKNAME_GIVEUP));
        rig.App.Popups.Show(PopupIds.NicknameInput);
        // Runs long enough for the close timer of the first submit to fall due. A timer not tied
        // to its own showing would hide the popup that was opened after it.
        rig.Host.RunFor(31f);
        Assert.True(rig.NamePopup.isShowing);
    }
}

public class ScoreSubmitTests
{
    /// <summary>
    /// Statistic ids as the backend knows them; StoreKeys.Score turns the same id into the key of
    /// the stored record.
    /// </summary>
    const string Classic9 = "SCOREIDCLASSIC_10X10_ANDROID", Classic8 = "SCOREIDCLASSIC_8X8_ANDROID";

    /// <summary>
    /// Counts requests made, whatever the backend answers, so a score held back on the client
    /// leaves the number unchanged.
    /// </summary>
    int Sent(OnlineRig rig) => rig.Backend.calls.Count(c => c == "statistics");

    [Fact]
    public void Scores_are_sent_only_with_a_nickname_and_only_above_each_statistics_record()
    {
        using var rig = new OnlineRig();
        var data = rig.Hub.dataManager;
        // Held back for want of a nickname. It must not raise the record either: the first case
        // below sends the same 50 and expects it to go.
        data.SetPlayerScore(Classic9, 50);
        rig.Host.RunFrames(2);
        Assert.Equal(0, Sent(rig));

        rig.ChooseName("Ada");
        // The order matters, as each case runs against the records the earlier ones left: 51 goes
        // up because the record stands at 50, and 40 goes up on the other statistic although it is
        // below 51.
        var cases = new (string statistic, int score, bool sent)[]
        {
            (Classic9, 50, true),
            (Classic9, 50, false),   // the record was raised by the last one
            (Classic9, 51, true),
            (Classic8, 40, true),    // every statistic has its own record
            (Classic8, 39, false),
        };
        foreach (var (statistic, score, sent) in cases)
        {
            int before = Sent(rig);
            data.SetPlayerScore(statistic, score);
            rig.Host.RunFrames(2);
            Assert.True(sent == (Sent(rig) == before + 1), $"{statistic} {score}");
        }
        Assert.Equal(51, rig.Store.GetInt(StoreKeys.Score(Classic9), 0));
    }

    [Fact]
    public void The_record_read_at_login_holds_back_lower_scores_after_a_restart()
    {
        var (store, device) = (KeyValueStore.InMemory(), new DefaultPlatform());
        using (var first = new OnlineRig(store: store, device: device))
        {
            first.ChooseName("Ada");
            first.Hub.dataManager.SetPlayerScore(Classic9, 300);
            first.Host.RunFrames(2);
        }
        using var second = new OnlineRig(store: store, device: device);
        // Checked before any score is set in this run, so the 300 can only come from the login.
        Assert.Equal(300, second.Hub.dataManager.LevelScoreCurrentRecord);
        // An equal score is the edge case: only one strictly above the record is sent, so 300
        // against 300 makes no call.
        second.Hub.dataManager.SetPlayerScore(Classic9, 300);
        second.Host.RunFrames(2);
        Assert.Equal(0, Sent(second));
    }

    [Fact]
    public void The_cached_main_list_follows_only_its_own_statistic()
    {
        using var rig = new OnlineRig();
        rig.ChooseName("Ada");
        rig.Hub.dataManager.SetPlayerScore(Classic9, 10);
        rig.OpenBoard();
        // Keeps the entry object itself, so the checks below show that the cached list is updated
        // in place, without a new fetch.
        var own = rig.Hub.leadboardOnLevelList.Single(e => e.userID == rig.Hub.UserID);
        rig.Hub.dataManager.SetPlayerScore(Classic8, 999);
        Assert.Equal(10, own.score);
        // No frames run before the check: the cached score follows at once, not when the backend
        // answers.
        rig.Hub.dataManager.SetPlayerScore(Classic9, 20);
        Assert.Equal(20, own.score);
    }
}

public class LeaderboardTests
{
    const string Classic9 = "SCOREIDCLASSIC_10X10_ANDROID", Time8 = "SCOREIDTIME_8X8_ANDROID";

    /// <summary>
    /// Builds a board where "Other i" has 10,000 - 10 × i points, so Other 0 leads, and avatars
    /// repeat after eight: i = 8 gets "0" again. The extra backend step runs after these players
    /// are added. An avatar, if given, is put in the store before the start.
    /// </summary>
    static OnlineRig WithOthers(int others, int playerScore, string avatar = null, Action<LocalBackend> more = null) =>
        new(backend: b =>
        {
            for (int i = 0; i < others; i++) b.AddPlayer("Other " + i, (i % 8).ToString(), (Classic9, 10_000 - i * 10));
            more?.Invoke(b);
        }, seed: avatar == null ? null : s => s.SetString(StoreKeys.LOGIN_AVATAR_URL, avatar));

    /// <summary>
    /// Names the player first, since a score without a nickname is not sent. A score of 0 sends
    /// nothing and leaves the player off the board.
    /// </summary>
    static void Play(OnlineRig rig, int score)
    {
        rig.ChooseName("Ada");
        if (score > 0) rig.Hub.dataManager.SetPlayerScore(Classic9, score);
        rig.Host.RunFrames(2);
    }

    // entries on the board (the player among them, last), rows shown, the pinned rank
    [Theory]
    [InlineData(3, 3, "3")]
    [InlineData(7, 5, "6")]      // seven entries show five rows; the player, seventh, is pinned as sixth
    [InlineData(30, 30, "30")]
    [InlineData(60, 50, "51")]
    public void The_main_list_shows_the_rows_the_count_rule_gives(int entries, int rows, string pinned)
    {
        // The player's 5 points are below every other score (the 59th other still has 9,420), so
        // the player's true place equals the number of entries.
        using var rig = WithOthers(entries - 1, 0);
        Play(rig, 5);
        rig.OpenBoard();
        var shown = rig.Rows();
        Assert.Equal(rows, shown.Count);
        // The positions must run from 1 without gaps, so a shortened list keeps its top: with
        // seven entries, places 1 to 5.
        Assert.Equal(Enumerable.Range(1, rows), shown.Select(r => r.playerData.position));
        Assert.True(rig.MainList.playerRankObj.gameObject.activeSelf);
        // When the list is cut, the pinned row shows the place just after the last row, not the
        // true one: 60 entries give 50 rows and "51".
        Assert.Equal(pinned, rig.MainList.playerRankObj.rank.text);
        Assert.Equal("YOU", rig.MainList.playerRankObj.playerName.text);
    }

    [Fact]
    public void The_top_three_have_medals_and_the_player_its_own_row_with_you()
    {
        using var rig = WithOthers(6, 0);
        Play(rig, 9_985);   // between the second (9,990) and the third (9,980)
        rig.OpenBoard();
        var rows = rig.Rows();
        Assert.Equal("Other 0", rows[0].playerName.text);
        Assert.True(rows[0].rankIcon1.activeSelf);
        // A medal takes the place of the number in the first three rows; the fourth is the first
        // to show its rank as text.
        Assert.False(rows[0].rank.gameObject.activeSelf);
        Assert.True(rows[1].rankIcon2.activeSelf);
        Assert.True(rows[2].rankIcon3.activeSelf);
        Assert.Equal("YOU", rows[2].playerName.text);
        Assert.Same(rows[2], rig.MainList.playerRankObjInList);
        Assert.Equal("9,985", rows[2].score.text);
        Assert.True(rows[3].rank.gameObject.activeSelf);
        Assert.Equal("4", rows[3].rank.text);
        // The pinned row gives the place as a number even where the player's row in the list has a
        // medal.
        Assert.Equal("3", rig.MainList.playerRankObj.rank.text);
        Assert.Equal("9,985", rig.MainList.playerRankObj.score.text);
    }

    [Theory]
    [InlineData(0, "100+")]      // not on the board at all: below the first hundred
    [InlineData(5, "150")]       // on the board, 150th: its true place
    public void A_player_below_the_first_hundred_sees_its_place(int score, string rank)
    {
        // The 149 others all score 8,520 or more. A score of 5 therefore lands on place 150, while
        // 0 is never sent and leaves no place to show.
        using var rig = WithOthers(149, 0);
        Play(rig, score);
        rig.OpenBoard();
        // The player's row closes the list, although its place lies far beyond the rows before it.
        var own = rig.Rows().Last();
        Assert.Equal("YOU", own.playerName.text);
        Assert.Equal(rank, own.rank.text);
        Assert.Equal(rank, rig.MainList.playerRankObj.rank.text);
    }

    [Fact]
    public void Avatars_clamp_numbers_and_other_players_never_touch_the_players_own()
    {
        // Three players with awkward data, in score order: an avatar number beyond the set, an
        // avatar that is an address, and one with neither name nor avatar. The player's 5 points
        // make the fourth row.
        using var rig = WithOthers(0, 0, more: b =>
        {
            b.AddPlayer("Big number", "99", (Classic9, 500));
            b.AddPlayer("An address", "https://example.com/me.png", (Classic9, 400));
            b.AddPlayer("", null, (Classic9, 300));
        });
        Play(rig, 5);
        rig.OpenBoard();
        var cache = rig.Scene.FindObjectOfType<AvatarIconCache>();
        Assert.Equal(8, cache.Count);
        var rows = rig.Rows();
        // "99" is clamped to 7, the last of the eight avatars.
        Assert.Same(cache.Get(7), rows[0].icon.sprite);
        // Text that is not a number falls back to an avatar picked from the user id, so the same
        // player keeps the same picture.
        Assert.Same(cache.Get(cache.DefaultFor(rows[1].playerData.userID)), rows[1].icon.sprite);
        // A missing name is replaced by "Player_" and four more characters.
        Assert.StartsWith("Player_", rows[2].playerName.text);
        Assert.Equal("Player_".Length + 4, rows[2].playerName.text.Length);
        // The player's own row has the avatar chosen in the nickname popup.
        Assert.Same(cache.Get(int.Parse(rig.Store.GetString(StoreKeys.LOGIN_AVATAR_URL, ""))), rows[3].icon.sprite);
    }

    [Fact]
    public void The_players_own_row_without_a_numeric_avatar_gets_a_random_one_that_is_kept()
    {
        using var rig = WithOthers(2, 0, avatar: "not a number");
        // Sets the name directly instead of through the popup, whose submit would store a valid
        // avatar index over the seeded text.
        rig.Hub.DisplayName = "Ada";
        rig.Hub.dataManager.SetPlayerScore(Classic9, 1);
        rig.Host.RunFrames(2);
        rig.OpenBoard();
        // Read after the board has opened, as drawing the player's own row is what replaces the
        // unusable value and stores the new one.
        var kept = rig.Store.GetString(StoreKeys.LOGIN_AVATAR_URL, "");
        Assert.InRange(int.Parse(kept), 0, 7);
        var cache = rig.Scene.FindObjectOfType<AvatarIconCache>();
        Assert.Same(cache.Get(int.Parse(kept)), rig.Rows().Single(r => r.playerName.text == "YOU").icon.sprite);
    }

    [Fact]
    public void The_nickname_button_shows_until_there_is_a_name_and_the_pinned_row_after()
    {
        using var rig = WithOthers(3, 0);
        rig.OpenBoard();
        // The button and the pinned row exclude each other: without a name there is the button,
        // with one the row.
        Assert.True(rig.MainList.loginButton.gameObject.activeInHierarchy);
        Assert.False(rig.MainList.playerRankObj.gameObject.activeSelf);
        rig.App.Press(rig.MainList.loginButton);
        Assert.True(rig.NamePopup.isShowing);
        rig.NamePopup.inputField.text = "Hopper";
        rig.App.Press(rig.NamePopup.submitButton);
        rig.Host.RunFor(0.3f);
        // The board was open all along, so it has to notice the new name by itself and swap the
        // two.
        Assert.False(rig.MainList.loginButton.gameObject.activeInHierarchy);
        Assert.True(rig.MainList.playerRankObj.gameObject.activeSelf);
        Assert.Equal("YOU", rig.MainList.playerRankObj.playerName.text);
    }

    [Fact]
    public void The_button_opens_the_board_after_a_login_once_and_later_logins_leave_it_closed()
    {
        using var rig = new OnlineRig(backend: b => b.failing = true);
        // Cleared before the first press, so the app is still logged out and the press has to log
        // in and then open the board.
        rig.Backend.failing = false;
        rig.OpenBoard();
        Assert.True(rig.Board.isShowing);
        Assert.NotNull(AnalyticsLog.Instance.Last(AnalyticsEvents.SHOW_LEADERBOARD));
        rig.App.Press(rig.Board.closeButton);
        // Setting the flag by hand plays a later login. The opening asked for by the button press
        // is used up by then, so the closed board must stay closed.
        rig.Hub.IsLoggedIn = true;
        rig.Host.RunFor(0.4f);
        Assert.False(rig.Board.isShowing);
    }

    [Fact]
    public void The_game_over_button_opens_the_board_too()
    {
        using var rig = new OnlineRig();
        var over = (GameOverPopup)rig.App.Popups.GetPopupById(PopupIds.GameOver);
        Assert.NotNull(over.leaderboardButton.GetComponent<Pexar.Scripts.GameGUI.LeaderboardButton>());
        // Calls the button's handler directly, so no game has to be played to its end.
        over.OnEventLeaderboard();
        rig.Host.RunFor(0.4f);
        Assert.True(rig.Board.isShowing);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(8, 5)]
    [InlineData(20, 10)]
    [InlineData(70, 50)]
    public void The_second_list_ranks_the_time_board(int entries, int rows)
    {
        using var rig = new OnlineRig(backend: b =>
        {
            // Later players score higher here, so the last one added leads: with 70 entries that
            // is "Timer 68" with 568 points. The player's 100 is the lowest score.
            for (int i = 0; i < entries - 1; i++) b.AddPlayer("Timer " + i, "2", (Time8, 500 + i));
        });
        rig.ChooseName("Ada");
        rig.Hub.dataManager.SetPlayerScore(Time8, 100);
        rig.OpenBoard();
        rig.App.Press(rig.Board.secondTab);
        rig.Host.RunFor(0.5f);
        // Keeps only direct children of the scroll content, which are the list's own rows.
        var shown = rig.SecondList.scrollviewContent.GetComponentsInChildren<LeadboardLevelObject>()
            .Where(r => r.transform.parent == rig.SecondList.scrollviewContent).ToList();
        Assert.Equal(rows, shown.Count);
        Assert.Equal($"Timer {entries - 2}", shown[0].playerName.text);
        Assert.Equal(1, AnalyticsLog.Instance.Last(AnalyticsEvents.LEADERBOARD_RESULT).Parameters[AnalyticsParam.SUCCESS]);
        // With three entries all are shown, so the player must be the third row, named YOU and
        // coloured red.
        if (entries == 3)
        {
            Assert.Equal("YOU", shown[2].playerName.text);
            Assert.Equal(new Color(1f, 0f, 0f, 1f), shown[2].playerName.color);
        }
    }

    [Fact]
    public void A_list_waiting_for_the_login_gives_up_when_the_popup_closes()
    {
        using var rig = new OnlineRig(backend: b => b.failing = true);
        // Shown directly, because the Ranks button would not open the board without a login. The
        // list is then left waiting with its loading text.
        rig.App.Popups.Show(PopupIds.Leaderboard);
        rig.Host.RunFor(0.5f);
        Assert.True(rig.MainList.loadingText.activeSelf);
        rig.App.Press(rig.Board.closeButton);
        rig.Backend.failing = false;
        // This login succeeds, but the closed list must no longer react to it: no "board" call and
        // no entries.
        rig.Hub.Login();
        rig.Host.RunFor(0.5f);
        Assert.Empty(rig.Hub.leadboardOnLevelList);
        Assert.DoesNotContain("board", rig.Backend.calls);
    }

    [Fact]
    public void The_records_screen_has_the_rankings_page()
    {
        using var rig = WithOthers(4, 0);
        Play(rig, 5);
        rig.App.Tabbar.SwitchScreen(0);
        rig.Host.RunFor(0.5f);
        var records = rig.App.Records;
        Assert.True(records.scoreRoot.activeInHierarchy);
        // The records screen starts on its score page; one step to the right brings the rankings.
        records.OnSwitchRight();
        rig.Host.RunFor(1f);
        Assert.True(records.rankRoot.activeInHierarchy);
        Assert.True(records.selectedTile2.activeSelf);
        // This page has a list of its own, separate from the leaderboard popup's, so it is handed
        // to Rows, which would otherwise read the popup's.
        var list = records.rankRoot.GetComponentInChildren<LeadboardNoFriendManager>();
        Assert.Equal(5, rig.Rows(list).Count);
    }
}
