/*
 * Lets the player choose a nickname and a built-in avatar and sends both to the backend. OnShowing
 * picks a random start and Update keeps changing the avatar until the player acts. OnSubmit leaves
 * the checked name and the avatar's index in DeviceLoginManager, whose login-event handlers send
 * them; the hub's name events then close the popup or reopen it for another try. The
 * waitingForName flag ties these steps together, so only an answer to a pending submit counts.
 */
using System.Collections;
using Blockwise.Engine;
using Blockwise.Protocol;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Pexar.Server.Network
{
    /// <summary>The record of the "randomNames" resource: its one field holds the names.</summary>
    public sealed class RandomNamesRecord
    {
        public List<string> private_ad = new();
    }

    /// <summary>
    /// The nickname popup: an avatar (changing by itself until the player touches the popup) and a random
    /// name to start from. Submitting checks the name as the server does, sends both on the next login event
    /// and closes once the backend took the name; a refused or failed name keeps it open with the hint in red.
    /// </summary>
    public class NameInputPopup : Popup
    {
        public const string RandomNamesResource = "randomNames";
        public const string Hint = "1 to 20 letters, shown to other players";
        public const string EmptyHint = "Type a nickname first";
        public const string RefusedHint = "That name can't be used: 1 to 20 letters, no symbols that don't show";
        public const string FailedHint = "The name wasn't saved; try again";
        public static Color Red => Palette.PureRed;

        public Image avatar;
        public InputField inputField;
        public Text tipText;
        public Button leftSwitcher, rightSwitcher, submitButton, closeButton;
        public AvatarIconCache spriteCache;
        public GameObject loadingUI;
        public Color tipColor = Color.white;

        /// <summary>
        /// The avatar's index in spriteCache; OnSubmit sends it as decimal text, the form
        /// AvatarIconCache.Parse reads back.
        /// </summary>
        public int selectIndex;
        /// <summary>
        /// Null until the first showing asks for a name, then kept, so the resource is loaded and
        /// filtered once.
        /// </summary>
        List<string> randomNames;
        /// <summary>
        /// Once true, Update leaves the avatar alone, so the player's choice is not replaced by a
        /// random one.
        /// </summary>
        public bool startOperate;
        /// <summary>
        /// The seconds left until the next automatic change, counted down by Update.
        /// </summary>
        public float sequenceSwitchAvatar = 0.5f;
        public float autoCloseSeconds = 30f;
        /// <summary>
        /// True from a valid submit until the answer comes or the popup hides; it blocks a second
        /// submit and makes the hub's name events count.
        /// </summary>
        bool waitingForName;

        /// <summary>
        /// Reads as 0 without a cache, so one test covers both a missing and an empty picture set.
        /// </summary>
        int Count => spriteCache != null ? spriteCache.Count : 0;

        public override void Initialize()
        {
            leftSwitcher?.onClick.AddListener(SwitchLeftAvatar);
            rightSwitcher?.onClick.AddListener(SwitchRightAvatar);
            submitButton?.onClick.AddListener(OnSubmit);
            closeButton?.onClick.AddListener(Close);
            inputField?.onSelect.AddListener(OnTextInputSelect);
        }

        public override void OnEnable()
        {
            base.OnEnable();
            if (NetworkManager.THIS is not { } hub) return;
            hub.OnPlayerNameUpdated += OnNameAccepted;
            hub.OnPlayerNameFailed += OnNameRefused;
        }

        public override void OnDisable()
        {
            base.OnDisable();
            if (NetworkManager.THIS is not { } hub) return;
            hub.OnPlayerNameUpdated -= OnNameAccepted;
            hub.OnPlayerNameFailed -= OnNameRefused;
        }

        public override void OnShowing(object[] inData)
        {
            selectIndex = Count > 0 ? scene.Random.Next(Count) : 0;
            ShowAvatar();
            if (inputField != null) inputField.text = RandomName();
            loadingUI?.SetActive(false);
            SetHint(Hint, tipColor);
            waitingForName = false;
        }

        // The close timer of a submit belongs to that showing only.
        public override void OnHiding()
        {
            Timer.StopSchedule(this);
            waitingForName = false;
            base.OnHiding();
        }

        public override void Update()
        {
            if (startOperate || !isShowing || Count == 0) return;
            sequenceSwitchAvatar -= scene.time.deltaTime;
            // The countdown restarts at 0.5 rather than carrying over the excess, so a long frame
            // causes one change and not several.
            if (sequenceSwitchAvatar > 0f) return;
            selectIndex = scene.Random.Next(Count);
            ShowAvatar();
            sequenceSwitchAvatar = 0.5f;
        }

        string RandomName()
        {
            // Names pass the same rule OnSubmit applies, so an unedited suggestion is not refused
            // there. A missing resource gives an empty list, and the field then starts blank.
            randomNames ??= scene.Resources().Load<RandomNamesRecord>(RandomNamesResource)?.private_ad?
                .Where(n => DisplayNameRule.Normalise(n, out _) != null).ToList() ?? new List<string>();
            return randomNames.Count == 0 ? "" : randomNames[scene.Random.Next(randomNames.Count)];
        }

        void ShowAvatar()
        {
            if (avatar != null && spriteCache != null && Count > 0) avatar.sprite = spriteCache.Get(selectIndex);
        }

        public void OnTextInputSelect() => startOperate = true;

        public void SwitchLeftAvatar()
        {
            ShowArrows();
            startOperate = true;
            // The ends do not wrap: at index 0 a press only stops the automatic changes and
            // refreshes the arrows.
            if (selectIndex > 0)
            {
                selectIndex--;
                ShowAvatar();
            }
        }

        public void SwitchRightAvatar()
        {
            ShowArrows();
            startOperate = true;
            if (selectIndex < Count - 1)
            {
                selectIndex++;
                ShowAvatar();
            }
        }

        // On the index before the move, as the arrows were always shown.
        void ShowArrows()
        {
            leftSwitcher?.gameObject.SetActive(selectIndex > 0);
            rightSwitcher?.gameObject.SetActive(selectIndex < Count - 1);
        }

        public void OnSubmit()
        {
            if (waitingForName) return;
            // A missing input field counts as empty text. Blank input is caught before the rule so
            // that it gets its own hint.
            var text = inputField?.text ?? "";
            if (text.Trim().Length == 0)
            {
                SetHint(EmptyHint, Red);
                return;
            }
            // The normalised form is what gets sent, which may differ from the typed text.
            var name = DisplayNameRule.Normalise(text, out _);
            if (name == null)
            {
                SetHint(RefusedHint, Red);
                return;
            }
            var device = DeviceLoginManager.THIS;
            var hub = NetworkManager.THIS;
            if (device == null || hub == null) return;
            // Both values must be in place before the login step below, because GetUserName and
            // GetPicture read them when the login event comes.
            device.nickName = name;
            device.avatarId = selectIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
            loadingUI?.SetActive(true);
            SetHint(Hint, tipColor);
            // Set before the login step so that an answer arriving during that call is not ignored
            // by the handlers.
            waitingForName = true;
            // A logged-in player needs no new login, but the name and avatar leave only through
            // login-event handlers, so the flag is assigned again to set them off.
            if (hub.IsLoggedIn) hub.IsLoggedIn = true;
            else device.CallLogin();
            // Closes the popup if no answer comes within autoCloseSeconds; a refusal or hiding
            // cancels it.
            Timer.Schedule(this, autoCloseSeconds, () => Hide(false));
            AnalyticsLog.Instance?.NicknameSubmit();
        }

        void OnNameAccepted()
        {
            // The hub raises this for any accepted name, so one this popup isn't waiting for must
            // not close it.
            if (!isShowing || !waitingForName) return;
            loadingUI?.SetActive(false);
            Hide(false);
        }

        void OnNameRefused()
        {
            if (!isShowing || !waitingForName) return;
            // Cleared so the player can submit again, and the timer is stopped so the popup
            // doesn't close while the name is being corrected.
            waitingForName = false;
            Timer.StopSchedule(this);
            loadingUI?.SetActive(false);
            SetHint(FailedHint, Red);
        }

        void SetHint(string text, Color color)
        {
            if (tipText == null) return;
            tipText.text = text;
            tipText.color = color;
        }

        /// <summary>
        /// The player's own way out, counted as giving up; Hide gets true here, while an accepted
        /// name and the timer pass false.
        /// </summary>
        public void Close()
        {
            AnalyticsLog.Instance?.NicknameGiveup();
            Hide(true);
        }
    }
}
