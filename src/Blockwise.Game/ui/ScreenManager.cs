/*
 * Keeps one full-page screen current and moves between screens by id, forwards or back. SceneInit
 * hides the listed screens and shows the home one; later changes also go through the
 * three-argument Show, which hides the old screen, records it on backStack for forward moves, then
 * shows the new one. Back and Home pass back as true, so the screen they leave is not recorded,
 * and shorten the stack themselves.
 */
using PopUpFrameWork;

namespace ScreenFrameWork
{
    /// <summary>Switches the full-page screens by id, with animated transitions and a back stack.</summary>
    public sealed class ScreenManager : SingletonComponent<ScreenManager>
    {
        public string homeScreenId = "main";
        public List<Screen> screens = new();
        public List<string> backStack = new();
        public Screen currentScreen;

        /// <summary>
        /// When set, the back key first closes the top popup and navigates only when none was open.
        /// Off by default: the game's screens ignore popups on the back key.
        /// </summary>
        public bool backKeyClosesPopups;

        /// <summary>
        /// Raised with the old and new ids after the old screen's Hide, while CurrentScreenId still
        /// gives the old one.
        /// </summary>
        public event Action<string, string> OnSwitchingScreens;
        public event Action<string> OnShowingScreen;

        public string CurrentScreenId => currentScreen != null ? currentScreen.Id : "";
        public string HomeScreenId => homeScreenId;
        /// <summary>
        /// Tests for ScreenIds.Menu, not homeScreenId; on this screen the back key quits the game.
        /// </summary>
        public bool MainScreen => CurrentScreenId == ScreenIds.Menu;

        public void SceneInit()
        {
            backStack = new List<string>();
            foreach (var screen in screens)
            {
                if (screen == null) continue;
                _ = screen.CG;
                screen.Initialize();
                screen.gameObject.SetActive(true);
                screen.Hide(false, true);
            }
            // While currentScreen is null this records no history and raises only OnShowingScreen.
            Show(homeScreenId, false, true);
        }

        public void Show(string screenId)
        {
            if (screenId == CurrentScreenId) return;
            Show(screenId, false, false);
        }

        public void Show(string screenId, bool back, bool immediate)
        {
            var screen = GetScreenById(screenId);
            if (screen == null) return;
            if (currentScreen != null)
            {
                currentScreen.Hide(back, immediate);
                // An id is stored once: going main, A, main, A by forward moves leaves [main, A],
                // as the second departure from main adds nothing.
                if (!back && !backStack.Contains(currentScreen.Id)) backStack.Add(currentScreen.Id);
                OnSwitchingScreens?.Invoke(currentScreen.Id, screenId);
            }
            screen.Show(back, immediate);
            currentScreen = screen;
            OnShowingScreen?.Invoke(screenId);
        }

        public void Back(string scene)
        {
            if (backStack.Count == 0 || string.IsNullOrEmpty(scene)) return;
            // With [main, A] on the stack and B showing, Back("A") shows A without pushing B, then
            // drops the last entry, leaving [main].
            Show(scene, true, false);
            // Always the last entry, whichever screen was named.
            if (backStack.Count > 0) backStack.RemoveAt(backStack.Count - 1);
        }

        public void Home()
        {
            if (CurrentScreenId == homeScreenId) return;
            Show(homeScreenId, true, false);
            backStack.Clear();
        }

        public void ClearBackStack() => backStack.Clear();

        public Screen GetScreenById(string id)
        {
            foreach (var screen in screens)
                if (screen != null && screen.id == id) return screen;
            return null;
        }

        public override void Update()
        {
            if (!scene.input.backKeyDown) return;
            if (backKeyClosesPopups && PopupManager.instance != null && PopupManager.instance.CloseActivePopup()) return;
            // Reached only if no popup took the key; on other screens an empty stack makes the key
            // do nothing.
            if (MainScreen) scene.Platform.Quit();
            else if (backStack.Count > 0) Back(backStack[^1]);
        }
    }
}
