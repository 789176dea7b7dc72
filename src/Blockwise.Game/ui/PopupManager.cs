/*
 * Opens popups by id and tracks the open ones so that the top one can be cancelled. Each opening
 * finds the popup in popupInfos, appends it to activePopups and calls Popup.Show; on closing,
 * Popup.Hide reaches OnPopupHiding, which removes the entry. The scene's SingletonRegistry holds
 * one manager at a time: Awake stores it and OnDestroy withdraws it.
 */
using ScreenFrameWork;

namespace PopUpFrameWork
{
    [Serializable]
    public sealed class PopupInfo
    {
        public string popupId = "";
        public Popup popup;
    }

    /// <summary>Opens and closes the popups by id and keeps the open ones in order, most recent last.</summary>
    public sealed class PopupManager : MonoHandler
    {
        /// <summary>The manager of the current scene; the last one created wins.</summary>
        public static PopupManager instance
        {
            get => Scene.Current?.Service<SingletonRegistry>().Get<PopupManager>();
            set => Scene.Current?.Service<SingletonRegistry>().Set(value);
        }

        public List<PopupInfo> popupInfos = new();
        public List<Popup> activePopups = new();

        public override void Awake() => scene.Service<SingletonRegistry>().Set(this);

        public override void Start()
        {
            foreach (var info in popupInfos)
                info?.popup?.Initialize();
        }

        public void Show(string id) => Show(id, null, null);

        public void Show(string id, object[] inData) => Show(id, inData, null);

        public void Show(string id, object[] inData, PopupClosed popupClosed)
        {
            var popup = GetPopupById(id);
            // An unknown id is ignored, and popupClosed is then never called.
            if (popup == null) return;
            // Listed before it is shown, so a popup opened from its OnShowing lands above it in
            // the list.
            activePopups.Add(popup);
            popup.Show(inData, popupClosed, null);
        }

        public void Show(string id, Action action)
        {
            var popup = GetPopupById(id);
            if (popup == null) return;
            activePopups.Add(popup);
            // The null callback also replaces one set by an earlier Show, so closing reports to
            // nobody.
            popup.Show(null, null, action);
        }

        public Popup GetPopupById(string id)
        {
            foreach (var info in popupInfos)
                if (info != null && info.popupId == id) return info.popup;
            return null;
        }

        /// <summary>Offers the top popup a cancel; true whenever one was open, even if it refused.</summary>
        public bool CloseActivePopup()
        {
            if (activePopups.Count == 0) return false;
            var top = activePopups[^1];
            if (top.canAndroidBackClosePopup) top.Hide(true, null);
            return true;
        }

        public void OnPopupHiding(Popup popup)
        {
            // A popup can close while others lie above it, so its entry is searched for; one
            // opened directly through Popup.Show may have none.
            int i = activePopups.LastIndexOf(popup);
            if (i >= 0) activePopups.RemoveAt(i);
        }

        public override void OnDestroy()
        {
            var registry = scene.Service<SingletonRegistry>();
            // A manager created later may already hold the slot, and the old one must not
            // unregister it.
            if (registry.Get<PopupManager>() == this) registry.Set<PopupManager>(null);
        }
    }
}
