/*
 * Opens the leaderboard popup and fills its two lists with backend records. LeaderboardButton gets
 * the player logged in and shows LeaderBoardPopup, which switches between the two list roots. Each
 * list's manager clears a list held by NetworkManager when enabled, then runs a coroutine that
 * waits for login, starts the fetch, polls that list until it has entries and instantiates one row
 * per shown entry. The hub's lists are thus the link between fetch and display, and rows of the
 * main list also read theirs to word a rank. Both row types take medals, number format and avatar
 * loading from LeaderboardRow.
 */
using System.Collections;
using System.Globalization;
using Blockwise.Engine;
using Pexar.Server.Network;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Pexar.Scripts.GameGUI
{
    /// <summary>
    /// The way into the leaderboard (the home screen's Ranks button and the game-over popup's): it opens the
    /// popup at once when logged in, else logs in behind the loading overlay and opens it when the login comes.
    /// </summary>
    public class LeaderboardButton : MonoHandler
    {
        /// <summary>
        /// Set by a press and cleared by Open, so a login event opens the popup only while a press
        /// is waiting for it.
        /// </summary>
        public bool isLoading;

        public override void OnEnable()
        {
            if (NetworkManager.THIS is { } hub) hub.OnLoginEvent += OnLoginInComplete;
        }

        public override void OnDisable()
        {
            if (NetworkManager.THIS is { } hub) hub.OnLoginEvent -= OnLoginInComplete;
        }

        public void ShowLeaderboard()
        {
            Timer.StopSchedule(this);
            AnalyticsLog.Instance?.ShowLeaderboard();
            isLoading = true;
            var hub = NetworkManager.THIS;
            if (hub == null) return;
            // With a login in place the popup opens within this call; otherwise OnLoginInComplete
            // carries on when the hub raises its login event.
            if (hub.IsLoggedIn) Open();
            else
            {
                hub.Login();
                LoadingPopup.Instance?.Show(false);
            }
        }

        public void OnLoginInComplete()
        {
            // Logins also start elsewhere, for example from DeviceLoginManager at startup, and
            // those must not open the leaderboard unasked.
            if (!isLoading) return;
            LoadingPopup.Instance?.Hide();
            Open();
        }

        // Once open, later login events leave it be.
        void Open()
        {
            isLoading = false;
            PopupManager.instance?.Show(PopupIds.Leaderboard);
        }
    }
}

namespace Pexar.Server.Network
{
    /// <summary>The leaderboard popup: the main list and the second list, one shown at a time, and the way to a nickname.</summary>
    public class LeaderBoardPopup : Popup
    {
        public Button closeButton;
        /// <summary>The two lists' roots, their tab buttons and the tabs' highlights.</summary>
        public GameObject mainList, secondList;
        public Button mainTab, secondTab;
        public GameObject mainTabHighlight, secondTabHighlight;
        /// <summary>
        /// 0 is the main list and 1 the second; OnShowing passes it back to ShowList, so the popup
        /// reopens on the tab last used.
        /// </summary>
        public int shownList;

        public override void Initialize()
        {
            closeButton?.onClick.AddListener(() => Hide(true));
            mainTab?.onClick.AddListener(() => ShowList(0));
            secondTab?.onClick.AddListener(() => ShowList(1));
        }

        public override void OnEnable()
        {
            base.OnEnable();
            if (NetworkManager.THIS is { } hub) hub.OnLoginEvent += OnLoginInComplete;
        }

        public override void OnDisable()
        {
            base.OnDisable();
            if (NetworkManager.THIS is { } hub) hub.OnLoginEvent -= OnLoginInComplete;
        }

        public override void OnShowing(object[] inData) => ShowList(shownList);

        public void ShowList(int index)
        {
            // Each root and highlight is compared with the index separately, so a value other than
            // 0 or 1 would hide both lists.
            shownList = index;
            mainList?.SetActive(index == 0);
            secondList?.SetActive(index == 1);
            mainTabHighlight?.SetActive(index == 0);
            secondTabHighlight?.SetActive(index == 1);
        }

        /// <summary>The login control: logs in when needed, then asks for a nickname when there is none.</summary>
        public void Login()
        {
            // The overlay goes up before the branch because OnLoginInComplete hides it, and for a
            // logged-in player that runs within this same call.
            LoadingPopup.Instance?.Show(false);
            if (NetworkManager.THIS is { IsLoggedIn: true }) OnLoginInComplete();
            else DeviceLoginManager.THIS?.CallLogin();
        }

        /// <summary>
        /// Runs from Login and on login events while the popup is enabled, so a player without a
        /// name is asked for one after either.
        /// </summary>
        public void OnLoginInComplete()
        {
            LoadingPopup.Instance?.Hide();
            if (string.IsNullOrEmpty(NetworkManager.THIS?.DisplayName)) PopupManager.instance?.Show(PopupIds.NicknameInput);
        }
    }
}

namespace Pexar.Server.Network.Leadboard
{
    /// <summary>What both lists' rows share: the medals of the first three and the rank text of the others, and the avatar.</summary>
    public abstract class LeaderboardRow : MonoHandler
    {
        public Text rank, playerName;
        public Image icon;
        public GameObject rankIcon1, rankIcon2, rankIcon3;
        public AvatarIconCache iconCache;

        /// <summary>
        /// Positions 1 to 3 light one medal and hide the number, later ones show the text: 2 gives
        /// only rankIcon2, 7 gives only the text. A position of 0, a record not yet numbered, shows
        /// neither.
        /// </summary>
        protected void ShowRank(int position, string text)
        {
            rankIcon1?.SetActive(position == 1);
            rankIcon2?.SetActive(position == 2);
            rankIcon3?.SetActive(position == 3);
            if (rank == null) return;
            rank.gameObject.SetActive(position > 3);
            rank.text = text;
        }

        // The picture frame is the row's first child; it shows once the row has its record.
        protected IEnumerator ShowAvatar(Func<bool> ready, Func<int> index)
        {
            // Both arguments are delegates so that they are evaluated late: ready is asked once a
            // frame, and index runs only at the last step.
            Debug.Log("wait for picture");
            while (!ready()) yield return null;
            if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(true);
            var cache = iconCache ?? AvatarIconCache.Instance;
            // The index is computed only when there is an image to fill and the set has pictures.
            // With Count at 0 the callers' Math.Clamp(x, 0, -1) would throw, and the main list's
            // callback may also store a random avatar, which a row without an icon should not
            // cause.
            if (icon != null && cache != null && cache.Count > 0) icon.sprite = cache.Get(index());
        }

        /// <summary>
        /// The invariant culture keeps the grouping the same on every device: 1234567 becomes
        /// "1,234,567".
        /// </summary>
        protected static string Number(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>A row of the main list.</summary>
    public class LeadboardNoFriendObject : LeaderboardRow
    {
        public Text score;
        public LeadboardNoFriendPlayerData playerData;

        /// <summary>
        /// The record is stored first because SetupIcon reads it from the field. Its position must
        /// already be set, since the medal and the rank text depend on it.
        /// </summary>
        public void Setup(LeadboardNoFriendPlayerData data)
        {
            playerData = data;
            SetupIcon();
        }

        public void SetupIcon()
        {
            var hub = NetworkManager.THIS;
            var data = playerData;
            if (data == null) return;
            // The empty check keeps a record without an id from matching a hub whose UserID is
            // still empty.
            bool own = hub != null && !string.IsNullOrEmpty(data.userID) && data.userID == hub.UserID;
            if (playerName != null) playerName.text = own ? "YOU" : data.Name;
            ShowRank(data.position, RankText(data, hub?.leadboardOnLevelList));
            if (score != null) score.text = Number(data.score);
            // A row can be set up again after a nickname is accepted; stopping the earlier avatar
            // coroutine keeps it from writing its picture over the new one.
            StopAllCoroutines();
            StartCoroutine(ShowAvatar(() => playerData != null, () => AvatarIndex(data, own)));
        }

        /// <summary>
        /// The rank: the player's true place when the backend gave it; for the player's own row below a board it
        /// is not on, the board's size and "+"; otherwise the position, or the list's size and "+" past it.
        /// </summary>
        public static string RankText(LeadboardNoFriendPlayerData data, List<LeadboardNoFriendPlayerData> list)
        {
            // A null list counts as 0 entries. For a plain record with 30 entries, position 12
            // reads "12" and position 31 reads "30+".
            int entries = list?.Count ?? 0;
            // Tested first, so a known place wins even for an appended record: 1204 reads "1,204".
            if (data.truePosition > 0) return Number(data.truePosition);
            // The appended entries are left out of the count: 100 board entries plus the player's
            // own appended one read "100+".
            if (data.appended) return (list?.Count(e => !e.appended) ?? 0).ToString(CultureInfo.InvariantCulture) + "+";
            return data.position <= entries ? data.position.ToString(CultureInfo.InvariantCulture) : entries.ToString(CultureInfo.InvariantCulture) + "+";
        }

        // Only the player's own rows read or write the stored avatar; another player without a numeric one gets a default from its id.
        int AvatarIndex(LeadboardNoFriendPlayerData data, bool own)
        {
            var cache = iconCache ?? AvatarIconCache.Instance;
            var index = AvatarIconCache.Parse(data.pictureUrl);
            // Covers references such as a web address or null. The default is a hash of the id, so
            // the same player keeps the same picture between showings without anything being
            // stored.
            if (index == null && !own) return cache.DefaultFor(data.userID);
            var store = scene.Store();
            // For the player's own row the record's number comes first, then the stored one; the
            // random draw is the last resort.
            index ??= AvatarIconCache.Parse(store.GetString(StoreKeys.LOGIN_AVATAR_URL, ""));
            if (index == null)
            {
                // The draw is saved at once so that the listed row, the pinned row and later
                // showings agree on one picture.
                index = scene.Random.Next(cache.Count);
                store.SetString(StoreKeys.LOGIN_AVATAR_URL, index.Value.ToString(CultureInfo.InvariantCulture));
                store.Save();
            }
            // A number beyond the set takes the nearest end: with 20 pictures, 25 becomes 19.
            return Math.Clamp(index.Value, 0, cache.Count - 1);
        }
    }

    /// <summary>
    /// The main list (the 9x9 classic best scores): fetched each time it is shown, rows with medals and "YOU",
    /// and the player's own rank pinned below it once the player has a nickname.
    /// </summary>
    public class LeadboardNoFriendManager : MonoHandler
    {
        public LeadboardNoFriendObject playerRowTemplate, playerSelfRowTemplate;
        /// <summary>
        /// The row pinned below the list. It is shown and hidden but not rebuilt, unlike the rows
        /// under scrollviewContent.
        /// </summary>
        public LeadboardNoFriendObject playerRankObj;
        /// <summary>
        /// The instantiated row of the player's own entry, or null when that entry is not among the
        /// rows; DestroyRows drops it.
        /// </summary>
        public LeadboardNoFriendObject playerRankObjInList;
        public Button loginButton;
        public GameObject loadingText;
        public Transform scrollviewContent;
        public Image background;
        public string level;
        /// <summary>
        /// Written by Build and read by OwnRecord. The rank is the player's row number, or one past
        /// the last row when the player is not among them.
        /// </summary>
        public int playerScore, playerRank;

        public override void Awake() => loginButton?.onClick.AddListener(LoginControl);

        public override void OnEnable()
        {
            level = NetworkDataManager.MainStatistic;
            DestroyRows();
            var hub = NetworkManager.THIS;
            if (hub == null) return;
            // Show takes a non-empty list as the sign that the fetch has answered, so entries left
            // from an earlier showing would end that wait at once and be displayed as new.
            hub.leadboardOnLevelList.Clear();
            hub.OnPlayerNameUpdated += OnSubmitNickName;
            StopAllCoroutines();
            StartCoroutine(Show());
        }

        public override void OnDisable()
        {
            // Pairs with the subscription in OnEnable; without it each further showing would add
            // another call of OnSubmitNickName per accepted name.
            if (NetworkManager.THIS is { } hub) hub.OnPlayerNameUpdated -= OnSubmitNickName;
            DestroyRows();
        }

        void LoginControl()
        {
            // Inside the leaderboard popup the press goes through its Login, which makes sure of
            // the login before asking for a name; elsewhere the nickname popup opens directly.
            var popup = PopupManager.instance?.GetPopupById(PopupIds.Leaderboard) as LeaderBoardPopup;
            if (popup != null && popup.isShowing) popup.Login();
            else PopupManager.instance?.Show(PopupIds.NicknameInput);
        }

        /// <summary>
        /// Runs in stages, each waiting on hub state once a frame: the login, the fetched entries,
        /// then a nickname. The rows therefore appear for a nameless player too, and only the
        /// pinned row is held back.
        /// </summary>
        IEnumerator Show()
        {
            var hub = NetworkManager.THIS;
            playerRankObj?.gameObject.SetActive(false);
            loadingText?.SetActive(true);
            loginButton?.gameObject.SetActive(string.IsNullOrEmpty(hub.DisplayName));
            while (!hub.IsLoggedIn) yield return null;
            // Checked again after the wait because the login may have brought a name from the
            // player's profile.
            if (!string.IsNullOrEmpty(hub.DisplayName)) loginButton?.gameObject.SetActive(false);
            StartCoroutine(hub.dataManager.GetLeadboardNoFriendCor(level));
            while (hub.leadboardOnLevelList.Count == 0) yield return null;
            if (background != null) background.enabled = true;
            loadingText?.SetActive(false);
            // Must come before ShowPinned, since it sets the playerScore and playerRank that the
            // pinned record is made from.
            Build(hub);
            while (string.IsNullOrEmpty(hub.DisplayName)) yield return null;
            ShowPinned(hub);
        }

        /// <summary>How many rows a list of n entries shows.</summary>
        public static int RowCount(int n) => n <= 4 ? n : n <= 9 ? 5 : n <= 49 ? n : n <= 99 ? 50 : n;

        void Build(NetworkManager hub)
        {
            // ToList has to copy the entries before Clear below, as a lazy query would then run
            // over an emptied list. The hub's own list is refilled rather than replaced, so
            // whatever holds it sees the sorted order.
            var list = hub.leadboardOnLevelList;
            // Highest first; the sort keeps the backend's order among equal scores.
            var sorted = list.OrderByDescending(e => e.score).ToList();
            list.Clear();
            list.AddRange(sorted);
            // The rows shown can be fewer than the entries: 7 entries give 5 rows, 30 give 30 and
            // 80 give 50.
            int rows = RowCount(list.Count);
            // Searches the whole list, not just the shown rows, so the score is known for a player
            // listed further down. Without an entry the score is 0.
            var own = list.FirstOrDefault(e => e.userID == hub.UserID);
            playerScore = own?.score ?? 0;
            // One past the last row until the loop meets the player's entry: with 30 rows and no
            // own entry it stays 31, which RankText turns into "30+".
            playerRank = rows + 1;
            for (int i = 0; i < rows; i++)
            {
                var entry = list[i];
                entry.position = i + 1;
                bool self = entry.userID == hub.UserID;
                var row = Instantiator.Instantiate(self ? playerSelfRowTemplate : playerRowTemplate, scrollviewContent);
                row.gameObject.SetActive(true);
                row.transform.localScale = Vector3.One;
                if (self)
                {
                    playerRank = entry.position;
                    playerRankObjInList = row;
                }
                // Comes after the position is assigned and the hub's list is refilled, because
                // Setup reads both.
                row.Setup(entry);
            }
        }

        /// <summary>
        /// Builds a fresh record instead of reusing the fetched entry, so a nickname or avatar
        /// chosen after the fetch is used. Only truePosition and appended come from the listed
        /// entry, which lets RankText choose the same kind of rank for both of the player's rows.
        /// </summary>
        LeadboardNoFriendPlayerData OwnRecord(NetworkManager hub)
        {
            var listed = hub.leadboardOnLevelList.FirstOrDefault(e => e.userID == hub.UserID);
            return new LeadboardNoFriendPlayerData
            {
                userID = hub.UserID,
                Name = hub.DisplayName,
                pictureUrl = scene.Store().GetString(StoreKeys.LOGIN_AVATAR_URL, ""),
                score = playerScore,
                position = playerRank,
                truePosition = listed?.truePosition ?? 0,
                appended = listed?.appended ?? false,
            };
        }

        void ShowPinned(NetworkManager hub)
        {
            if (playerRankObj == null) return;
            playerRankObj.gameObject.SetActive(true);
            playerRankObj.Setup(OwnRecord(hub));
        }

        public void OnSubmitNickName()
        {
            var hub = NetworkManager.THIS;
            if (hub == null || string.IsNullOrEmpty(hub.DisplayName)) return;
            loginButton?.gameObject.SetActive(false);
            // With no entries yet there is no rank to pin; Show does it later, once it has built
            // the rows and finds the name set.
            if (hub.leadboardOnLevelList.Count == 0) return;
            ShowPinned(hub);
            // The listed row may have been destroyed since it was remembered, so its state is
            // checked as well as the reference.
            if (playerRankObjInList != null && !playerRankObjInList.IsDestroyed) playerRankObjInList.Setup(OwnRecord(hub));
        }

        void DestroyRows()
        {
            if (scrollviewContent == null) return;
            // Counts down so that the indices still to visit stay valid if a destroyed child
            // leaves the parent. The two templates may sit under the same parent and are spared,
            // since later showings instantiate from them.
            for (int i = scrollviewContent.childCount - 1; i >= 0; i--)
            {
                var child = scrollviewContent.GetChild(i).gameObject;
                if (child != playerRowTemplate?.gameObject && child != playerSelfRowTemplate?.gameObject) Destroy(child);
            }
            playerRankObjInList = null;
        }
    }

    /// <summary>A row of the second list.</summary>
    public class LeadboardLevelObject : LeaderboardRow
    {
        public Text level;
        public LeadboardLevelPlayerData playerData;
        public Color youColor = Palette.PureRed;
        /// <summary>
        /// The name's colour as the row was first given, kept by the first Setup before youColor
        /// can overwrite it, so a reused row can return to it for another player.
        /// </summary>
        Color nameColor;
        bool nameColorKept;

        public void Setup(LeadboardLevelPlayerData data)
        {
            playerData = data;
            if (!nameColorKept && playerName != null) (nameColor, nameColorKept) = (playerName.color, true);
            var hub = NetworkManager.THIS;
            // IsYou goes by the player id, not the name, so another player with the same nickname
            // is not marked.
            bool you = hub != null && hub.IsYou(data.userID);
            if (playerName != null)
            {
                playerName.text = you ? "YOU" : data.Name;
                playerName.color = you ? youColor : nameColor;
            }
            // The position is used as the record brings it; LeadboardLevelManager sorts and cuts
            // the list but does not number the entries.
            ShowRank(data.position, data.position.ToString(CultureInfo.InvariantCulture));
            if (level != null) level.text = Number(data.maxLv);
            // A numeric avatar shows the built-in picture; nothing is downloaded from what other players wrote.
            var cache = iconCache ?? AvatarIconCache.Instance;
            StopAllCoroutines();
            // Unlike the main list, this one neither reads nor writes the stored avatar, even for
            // the player's own row: a reference that isn't a number gives the default for the id.
            StartCoroutine(ShowAvatar(() => playerData != null,
                () => AvatarIconCache.Parse(data.pictureUrl) is { } i ? Math.Clamp(i, 0, cache.Count - 1) : cache.DefaultFor(data.userID)));
        }
    }

    /// <summary>The second list: the best scores of the 8x8 time board, fetched each time it is shown.</summary>
    public class LeadboardLevelManager : MonoHandler
    {
        public LeadboardLevelObject playerRowTemplate;
        public Button loginButton;
        public Text loadingText;
        public Transform scrollviewContent;
        public Image background;

        public override void OnEnable()
        {
            DestroyRows();
            var hub = NetworkManager.THIS;
            if (hub == null) return;
            // Emptied for the same reason as the main list's: Show waits for the count to leave 0.
            hub.leadboardLevelList.Clear();
            StopAllCoroutines();
            StartCoroutine(Show());
        }

        public override void OnDisable() => DestroyRows();

        /// <summary>How many rows a list of n entries shows.</summary>
        public static int RowCount(int n) => Math.Min(n, n < 10 ? 5 : n < 50 ? 10 : 50);

        /// <summary>
        /// Waits for the login before showing the loading text, then for the entries. The fetch is
        /// a coroutine of its own, and its result is noticed only through the hub's list.
        /// </summary>
        IEnumerator Show()
        {
            var hub = NetworkManager.THIS;
            loadingText?.gameObject.SetActive(false);
            yield return new WaitForSeconds(0.1f);
            while (!hub.IsLoggedIn) yield return null;
            loginButton?.gameObject.SetActive(false);
            if (loadingText != null)
            {
                loadingText.gameObject.SetActive(true);
                loadingText.text = "Loading ...";
            }
            StartCoroutine(hub.dataManager.GetLevelLeadboard());
            while (hub.leadboardLevelList.Count == 0) yield return null;
            loadingText?.gameObject.SetActive(false);
            if (background != null) background.enabled = true;
            var sorted = hub.leadboardLevelList.OrderByDescending(e => e.maxLv).ToList();
            // The best entries come first, so the cut drops the lowest: 3 entries give 3 rows, 9
            // give 5, 49 give 10 and 80 give 50.
            foreach (var entry in sorted.Take(RowCount(sorted.Count)))
            {
                var row = Instantiator.Instantiate(playerRowTemplate, scrollviewContent);
                row.gameObject.SetActive(true);
                row.transform.localScale = Vector3.One;
                row.Setup(entry);
            }
        }

        void DestroyRows()
        {
            if (scrollviewContent == null) return;
            // Goes from the last child down, as in the main list, and spares the template that the
            // next showing needs.
            for (int i = scrollviewContent.childCount - 1; i >= 0; i--)
            {
                var child = scrollviewContent.GetChild(i).gameObject;
                if (child != playerRowTemplate?.gameObject) Destroy(child);
            }
        }
    }
}
