namespace Blockwise.Engine;

/// <summary>One entry of a <see cref="Dropdown"/>.</summary>
public sealed class OptionData
{
    public string text;
    public OptionData() : this("") { }
    public OptionData(string text) => this.text = text ?? "";
}

/// <summary>
/// Shows the chosen option in <see cref="captionText"/>; a tap opens a scrollable list with one button per option.
/// While open, a clear blocker over the whole canvas sits under the list, so a tap outside closes it and reaches nothing else.
/// The list is laid out in <see cref="template"/> when one is given (its rectangle, placed relative to the dropdown),
/// else below the dropdown (above it when there is no room below) at the dropdown's width.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public readonly List<OptionData> options = new();
    /// <summary>Raised with the new index whenever <see cref="value"/> changes.</summary>
    public readonly UIEvent<int> onValueChanged = new();
    public Text captionText;
    /// <summary>Optional rectangle (kept inactive) that the open list fills; items are built under it while open.</summary>
    public RectTransform template;

    public float itemHeight = 80;
    public float itemFontSize = 36;
    /// <summary>Tallest list made without a template; longer lists scroll.</summary>
    public float maxListHeight = 600;
    public Color listColor = new(0.12f, 0.15f, 0.3f, 1f);
    public Color itemColor = new(0.17f, 0.21f, 0.4f, 1f);
    public Color selectedItemColor = new(0.3f, 0.38f, 0.68f, 1f);
    public Color itemTextColor = Color.white;

    int _value;
    GameObject blocker, list, content;
    readonly List<Button> items = new();
    TemplateHome templateHome;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public bool IsExpanded => list != null;
    /// <summary>The buttons of the open list, one per option in order; empty while closed.</summary>
    public IReadOnlyList<Button> Items => items;
    /// <summary>The open list's rectangle, or null while closed.</summary>
    public RectTransform ListRect => list?.GetComponent<RectTransform>();

    public void SetValueWithoutNotify(int index) => Set(index, false);

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts) { options.AddRange(texts.Select(t => new OptionData(t))); RefreshShownValue(); }
    public void AddOptions(IEnumerable<OptionData> entries) { options.AddRange(entries); RefreshShownValue(); }

    /// <summary>Writes the chosen option into the caption; call it after editing <see cref="options"/> directly.</summary>
    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = options.Count == 0 ? "" : options[Math.Clamp(_value, 0, options.Count - 1)].text ?? "";
    }

    public override void OnEnable() => RefreshShownValue();

    public override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Show();
    }

    public void Show()
    {
        if (IsExpanded || !isActiveAndEnabled || options.Count == 0) return;
        var canvas = RootCanvasOf(GetComponent<RectTransform>());
        if (canvas == null) return;
        var root = canvas.rectTransform;

        blocker = new GameObject("Blocker", canvas.transform);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        float contentHeight = options.Count * itemHeight;
        var listRect = template != null ? OpenTemplate(root, contentHeight) : MakeList(root, contentHeight);
        list = listRect.gameObject;

        content = new GameObject("Content", list.transform);
        var crt = content.AddComponent<RectTransform>();
        crt.anchorMin = new Vector2(0, 1); crt.anchorMax = new Vector2(1, 1); crt.pivot = new Vector2(0.5f, 1);
        crt.anchoredPosition = Vector2.Zero;
        crt.sizeDelta = new Vector2(0, contentHeight);
        for (int i = 0; i < options.Count; i++) items.Add(MakeItem(crt, i));

        var scroll = list.GetOrAddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = listRect;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Open with the chosen entry at the top, as far as the list allows.
        float hidden = contentHeight - listRect.size.Y;
        if (hidden > 0) crt.anchoredPosition = new Vector2(0, Math.Clamp(_value * itemHeight, 0, hidden));
    }

    public void Hide()
    {
        if (!IsExpanded) return;
        Discard(blocker);
        Discard(content);
        if (templateHome != null) CloseTemplate();
        else Discard(list);
        blocker = list = content = null;
        items.Clear();
    }

    void Set(int index, bool notify)
    {
        int clamped = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (clamped == _value) return;
        _value = clamped;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(_value);
    }

    void Pick(int index)
    {
        Hide();
        value = index;
    }

    RectTransform MakeList(RectTransform root, float contentHeight)
    {
        var own = GetComponent<RectTransform>().CanvasRect;
        float height = Math.Min(contentHeight, maxListHeight);
        float canvasHeight = root.size.Y;
        // Below the dropdown, unless only the space above can take the list.
        float bottom = own.y - height;
        if (bottom < 0 && own.max.Y + height <= canvasHeight) bottom = own.max.Y;
        var go = new GameObject("Dropdown List", root.transform);
        var rt = go.AddComponent<RectTransform>();
        PlaceOnCanvas(rt, new Rect(own.x, bottom, own.width, height));
        go.AddComponent<Image>().color = listColor;
        go.AddComponent<RectMask>();
        return rt;
    }

    RectTransform OpenTemplate(RectTransform root, float contentHeight)
    {
        var t = template;
        templateHome = new TemplateHome(t);
        var placed = t.CanvasRect;
        // A short list shrinks to its items, keeping its top edge.
        if (contentHeight < placed.height) placed = new Rect(placed.x, placed.max.Y - contentHeight, placed.width, contentHeight);
        t.transform.SetParent(root.transform, false);
        t.transform.localScale = Vector3.One;
        t.transform.localRotation = 0;
        PlaceOnCanvas(t, placed);
        if (t.GetComponent<RectMask>() == null) t.gameObject.AddComponent<RectMask>();
        if (t.GetComponent<Graphic>() == null) t.gameObject.AddComponent<Image>().color = listColor;
        t.gameObject.SetActive(true);
        return t;
    }

    void CloseTemplate()
    {
        var scroll = template.GetComponent<ScrollRect>();
        if (scroll != null) scroll.StopMovement();
        template.gameObject.SetActive(false);
        templateHome.Restore();
        templateHome = null;
    }

    Button MakeItem(RectTransform parent, int index)
    {
        var go = new GameObject($"Item {index}: {options[index].text}", parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 1); rt.anchorMax = new Vector2(1, 1); rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -index * itemHeight);
        rt.sizeDelta = new Vector2(0, itemHeight);
        var bg = go.AddComponent<Image>();
        bg.color = index == _value ? selectedItemColor : itemColor;
        var button = go.AddComponent<Button>();
        button.targetGraphic = bg;
        button.onClick.AddListener(() => Pick(index));

        var label = new GameObject("Item Label", go.transform);
        label.AddComponent<RectTransform>().Stretch(itemHeight * 0.3f, 0, itemHeight * 0.3f, 0);
        var text = label.AddComponent<Text>();
        text.text = options[index].text ?? "";
        text.fontSize = itemFontSize;
        text.alignment = TextAnchor.MiddleLeft;
        text.wrap = false;
        text.color = itemTextColor;
        return button;
    }

    static void PlaceOnCanvas(RectTransform rt, Rect canvasRect)
    {
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = canvasRect.min;
        rt.sizeDelta = canvasRect.size;
    }

    static Canvas RootCanvasOf(RectTransform rt)
    {
        Canvas found = null;
        for (var t = rt?.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    static void Discard(GameObject go)
    {
        if (go == null || go.IsDestroyed) return;
        // Off at once so it stops taking hits this frame; gone at the end of it.
        go.SetActive(false);
        GameObject.Destroy(go);
    }

    /// <summary>Where the template lives while the list is closed.</summary>
    sealed class TemplateHome
    {
        readonly RectTransform rt;
        readonly Transform parent;
        readonly int sibling;
        readonly Vector2 anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta;
        readonly Vector3 scale;
        readonly float rotation;

        public TemplateHome(RectTransform rt)
        {
            this.rt = rt;
            parent = rt.transform.parent;
            sibling = rt.transform.GetSiblingIndex();
            anchorMin = rt.anchorMin; anchorMax = rt.anchorMax; pivot = rt.pivot;
            anchoredPosition = rt.anchoredPosition; sizeDelta = rt.sizeDelta;
            scale = rt.transform.localScale; rotation = rt.transform.localRotation;
        }

        public void Restore()
        {
            if (rt.IsDestroyed) return;
            rt.transform.SetParent(parent, false);
            if (parent != null) rt.transform.SetSiblingIndex(sibling);
            rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot;
            rt.anchoredPosition = anchoredPosition; rt.sizeDelta = sizeDelta;
            rt.transform.localScale = scale; rt.transform.localRotation = rotation;
        }
    }
}
