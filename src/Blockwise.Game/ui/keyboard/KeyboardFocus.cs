using PopUpFrameWork;
using ScreenFrameWork;

/// <summary>
/// Keyboard focus over the controls on screen: Tab and Shift+Tab go through them in reading order, the arrow
/// keys to the nearest one in that direction, and Enter or Space press the focused one as a tap would. The
/// focus stays inside the topmost layer that takes keys (the ad network's dialogs, then the top popup with controls, else
/// the current screen with the tab bar); on the game screen the tray pieces are places it can rest on too,
/// and pressing one takes it in hand. A ring in the game's gold shows where the focus is; it appears with the
/// first key and goes when the pointer is pressed, so a player with a mouse never sees it.
/// </summary>
public class KeyboardFocus : MonoHandler
{
    /// <summary>The ring drawn around the focused control (on a canvas of its own, above the popups).</summary>
    public RectTransform ring;
    /// <summary>How far the ring stands out from the control's edges, in canvas units.</summary>
    public float ringPadding = 14f;
    public KeyboardPlay keyboardPlay;

    /// <summary>Where the focus rests: a control, or a tray slot (then <see cref="Control"/> is null).</summary>
    public Selectable Control { get; private set; }
    public int TraySlot { get; private set; } = -1;
    /// <summary>The ring shows: a key moved the focus since the pointer was last pressed.</summary>
    public bool Visible { get; private set; }

    readonly List<Target> targets = new();
    GameObject layer;
    readonly List<GameObject> releaseNextFrame = new();

    readonly struct Target
    {
        public readonly Selectable control;
        public readonly int slot;
        public readonly Rect screen;
        public Target(Selectable control, int slot, Rect screen) { this.control = control; this.slot = slot; this.screen = screen; }
        public Vector2 Centre => screen.center;
        public bool Same(Selectable c, int s) => control != null ? control == c : c == null && slot == s;
    }

    public override void Start()
    {
        if (ring != null) ring.gameObject.SetActive(false);
        if (keyboardPlay != null) keyboardPlay.FocusSlot += slot => Focus(null, slot, show: true);
    }

    public override void Update()
    {
        Release();
        var input = scene.input;
        if (input.pointerDownThisFrame) Visible = false;
        // A player at the mouse costs nothing here: with the ring hidden, only a key of the focus's wakes it.
        if (!Visible && !AnyKey(input))
        {
            if (ring != null && ring.gameObject.activeSelf) ring.gameObject.SetActive(false);
            return;
        }

        var layer = Collect();
        bool newLayer = layer != this.layer;
        this.layer = layer;
        if (IndexOfFocus() < 0)
        {
            Control = null;
            TraySlot = -1;
            // A popup opened or closed, or the screen changed: a ring that showed moves to the new layer's main control.
            if (newLayer && Visible) FocusDefault();
        }

        if (!TextFieldEditing())
        {
            if (input.Consume(KeyCode.Tab)) Step(input.shiftHeld ? -1 : 1);
            else if (Arrow(input, out var direction)) Move(direction);
            else if (input.Consume(KeyCode.Return) | input.Consume(KeyCode.Space)) Activate();
        }
        else if (input.Consume(KeyCode.Tab))
        {
            scene.EventSystem.SetSelectedGameObject(null);
            Step(input.shiftHeld ? -1 : 1);
        }
        PlaceRing();
    }

    public override void LateUpdate()
    {
        if (Visible) PlaceRing();
    }

    static readonly KeyCode[] FocusKeys = { KeyCode.Tab, KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down, KeyCode.Return, KeyCode.Space };

    static bool AnyKey(InputState input)
    {
        foreach (var key in FocusKeys)
            if (input.GetKeyDown(key)) return true;
        return false;
    }

    /// <summary>Moves the focus to a control or a tray slot.</summary>
    public void Focus(Selectable control, int slot = -1, bool show = true)
    {
        Control = control;
        TraySlot = control != null ? -1 : slot;
        if (show) Visible = true;
        PlaceRing();
    }

    // ---- the layer that takes keys ----

    /// <summary>
    /// Whether something over the screens takes the keys: the launch page, the loading overlay, the ad network's
    /// consent dialog, a sample ad, or a popup with a control in it (the tutorial's dim has none and lets the keys reach the board).
    /// </summary>
    public static bool ModalOpen(Scene scene) => ModalRoot(scene, out _);

    static bool ModalRoot(Scene scene, out GameObject root)
    {
        root = null;
        var page = SceneLoadingPage.Instance;
        if (page != null && !page.Finished) return true;
        if (LoadingPopup.Instance is { IsShowing: true }) return true;
        foreach (var consent in scene.Index<SampleConsentDialog>())
            if (consent.isActiveAndEnabled)
            {
                root = consent.gameObject;
                return true;
            }
        var ad = SampleAdOverlay.Showing(scene);
        if (ad != null)
        {
            root = ad.gameObject;
            return true;
        }
        var popups = PopupManager.instance?.activePopups;
        if (popups == null) return false;
        for (int i = popups.Count - 1; i >= 0; i--)
        {
            var popup = popups[i];
            if (popup == null || !popup.isShowing || !popup.gameObject.activeInHierarchy) continue;
            if (!HasControls(popup.gameObject)) continue;
            root = popup.gameObject;
            return true;
        }
        return false;
    }

    static bool HasControls(GameObject root)
    {
        foreach (var s in root.GetComponentsInChildren<Selectable>())
            if (Usable(s)) return true;
        return false;
    }

    static bool Usable(Selectable s)
    {
        if (s == null || !s.isActiveAndEnabled || !s.IsInteractable()) return false;
        for (var t = s.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && g.alpha <= 0.01f) return false;
        }
        return s.GetComponent<RectTransform>() != null;
    }

    /// <summary>Gathers the places the focus can rest in the layer that takes keys, and returns that layer.</summary>
    GameObject Collect()
    {
        targets.Clear();
        GameObject layer;
        if (ModalRoot(scene, out var root))
        {
            layer = root;
            if (root != null) AddControls(root);
        }
        else
        {
            var screen = ScreenManager.Instance?.currentScreen;
            layer = screen != null ? screen.gameObject : null;
            if (screen != null) AddControls(screen.gameObject);
            var tabbar = Tabbar.Instance;
            if (tabbar != null && tabbar.gameObject.activeInHierarchy) AddControls(tabbar.gameObject);
            if (keyboardPlay != null && keyboardPlay.Listening) AddTray();
        }
        targets.Sort(ReadingOrder);
        return layer;
    }

    void AddControls(GameObject root)
    {
        foreach (var s in root.GetComponentsInChildren<Selectable>())
        {
            if (!Usable(s)) continue;
            var rect = ScreenRect(s.GetComponent<RectTransform>());
            if (rect.width < 1f || rect.height < 1f || !OnScreen(rect)) continue;
            targets.Add(new Target(s, -1, rect));
        }
    }

    void AddTray()
    {
        var dealer = PieceManager.Instance;
        var cam = Camera.main;
        if (dealer == null || cam == null) return;
        for (int slot = 0; slot < PieceManager.HOLD_SLOT; slot++)
        {
            var piece = dealer.piecesInGame[slot];
            if (piece == null || piece.IsDestroyed || !piece.gameObject.activeInHierarchy || piece.blockObjs.Count == 0) continue;
            if (PlayingManager.Instance?.selectedPiece == piece) continue;
            targets.Add(new Target(null, slot, PieceRect(piece, cam)));
        }
    }

    bool OnScreen(Rect r) => r.x + r.width > 0 && r.y + r.height > 0 && r.x < scene.display.width && r.y < scene.display.height;

    static Rect ScreenRect(RectTransform rt) => rt != null ? rt.ScreenBounds() : default;

    /// <summary>The screen rectangle round a piece's blocks.</summary>
    static Rect PieceRect(Piece piece, Camera cam)
    {
        float half = MathF.Abs(piece.transform.lossyScale.X) * 0.5f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in piece.blockObjs)
        {
            var p = b.transform.position;
            foreach (var corner in new[] { new Vector3(p.X - half, p.Y - half, 0), new Vector3(p.X + half, p.Y + half, 0) })
            {
                var s = cam.WorldToScreenPoint(corner);
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
        }
        return Rect.MinMax(min, max);
    }

    // Top to bottom, and left to right within a row (centres less than half the smaller height apart share a row).
    static int ReadingOrder(Target a, Target b)
    {
        float band = 0.5f * MathF.Min(a.screen.height, b.screen.height);
        float dy = a.Centre.Y - b.Centre.Y;
        if (MathF.Abs(dy) > band) return dy < 0 ? -1 : 1;
        return a.Centre.X.CompareTo(b.Centre.X);
    }

    int IndexOfFocus()
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Same(Control, TraySlot)) return i;
        return -1;
    }

    // ---- moving the focus ----

    static bool Arrow(InputState input, out Vector2 direction)
    {
        direction = Vector2.Zero;
        if (input.Consume(KeyCode.Left)) direction = new Vector2(-1, 0);
        else if (input.Consume(KeyCode.Right)) direction = new Vector2(1, 0);
        else if (input.Consume(KeyCode.Up)) direction = new Vector2(0, -1);
        else if (input.Consume(KeyCode.Down)) direction = new Vector2(0, 1);
        else return false;
        return true;
    }

    // The first key with the ring hidden shows it where the focus is, or on the main control.
    bool ShowFirst()
    {
        if (Visible && IndexOfFocus() >= 0) return false;
        Visible = true;
        if (IndexOfFocus() < 0) FocusDefault();
        return true;
    }

    // The control marked as the layer's main one, else the first in reading order.
    void FocusDefault()
    {
        if (targets.Count == 0) return;
        var chosen = targets[0];
        foreach (var t in targets)
            if (t.control != null && t.control.GetComponent<DefaultFocus>() != null) { chosen = t; break; }
        Control = chosen.control;
        TraySlot = chosen.slot;
    }

    void Step(int direction)
    {
        if (targets.Count == 0) return;
        if (ShowFirst()) return;
        int at = IndexOfFocus();
        var next = targets[((at + direction) % targets.Count + targets.Count) % targets.Count];
        Control = next.control;
        TraySlot = next.slot;
    }

    void Move(Vector2 direction)
    {
        if (targets.Count == 0) return;
        if (ShowFirst()) return;
        var from = targets[IndexOfFocus()];
        Target? best = null;
        float bestScore = float.MaxValue;
        foreach (var t in targets)
        {
            if (t.Same(from.control, from.slot)) continue;
            var v = t.Centre - from.Centre;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = t; }
        }
        if (best is not { } chosen) return;
        Control = chosen.control;
        TraySlot = chosen.slot;
    }

    // ---- pressing ----

    void Activate()
    {
        if (targets.Count == 0) return;
        if (IndexOfFocus() < 0 || !Visible)
        {
            ShowFirst();
            return;
        }
        if (Control == null)
        {
            keyboardPlay?.Take(TraySlot);
            Control = null;
            TraySlot = -1;
            return;
        }
        Press(Control);
    }

    /// <summary>A tap on the control: down (its sound and its sink), click, and up on the next frame.</summary>
    void Press(Selectable control)
    {
        var go = control.gameObject;
        if (control is InputField field)
        {
            field.ActivateInputField();
            return;
        }
        var e = new PointerEventData { position = ScreenRect(control.GetComponent<RectTransform>()).center, eligibleForClick = true, pointerPress = go };
        foreach (var h in go.GetComponents<IPointerDownHandler>()) h.OnPointerDown(e);
        foreach (var h in go.GetComponents<IPointerClickHandler>()) h.OnPointerClick(e);
        releaseNextFrame.Add(go);
    }

    void Release()
    {
        if (releaseNextFrame.Count == 0) return;
        var e = new PointerEventData();
        foreach (var go in releaseNextFrame)
            if (go != null && !go.IsDestroyed)
                foreach (var h in go.GetComponents<IPointerUpHandler>()) h.OnPointerUp(e);
        releaseNextFrame.Clear();
    }

    bool TextFieldEditing()
    {
        var selected = scene.EventSystem.currentSelectedGameObject;
        var field = selected != null ? selected.GetComponent<InputField>() : null;
        return field != null && field.isFocused;
    }

    // ---- the ring ----

    void PlaceRing()
    {
        if (ring == null) return;
        int at = IndexOfFocus();
        // A piece moved by keys is the focus then; the ring would only distract from it.
        bool holding = keyboardPlay != null && keyboardPlay.Held != null;
        bool show = Visible && at >= 0 && !holding && (Control != null || TraySlot >= 0);
        if (ring.gameObject.activeSelf != show) ring.gameObject.SetActive(show);
        if (!show) return;
        var canvas = ring.RootCanvas;
        if (canvas == null) return;
        var rect = Control != null ? ScreenRect(Control.GetComponent<RectTransform>()) : targets[at].screen;
        var a = canvas.ScreenToCanvas(new Vector2(rect.x, rect.y + rect.height));
        var b = canvas.ScreenToCanvas(new Vector2(rect.x + rect.width, rect.y));
        var size = b - a + new Vector2(2 * ringPadding);
        ring.anchorMin = ring.anchorMax = Vector2.Zero;
        ring.pivot = new Vector2(0.5f, 0.5f);
        ring.anchoredPosition = (a + b) / 2f;
        ring.sizeDelta = size;
    }
}

/// <summary>Marks the control the keyboard's focus starts on when its screen or popup comes up (the main button).</summary>
public class DefaultFocus : MonoHandler { }
