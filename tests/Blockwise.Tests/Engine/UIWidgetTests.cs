/*
 * Checks the behaviour of buttons, toggles, dropdowns, input fields and scroll lists by driving
 * them with simulated taps, drags, wheel turns and keys in a window without a display. UiRig
 * builds the scene, and the dropdown, field and scroll rigs wrap one around a ready-made widget
 * whose events go into lists. A test makes a fresh rig, runs frames so the layout settles, acts
 * through the host, then compares widget state and recorded events. Two coordinate systems meet
 * here: canvas units with y going up and screen pixels with y going down, two units to a pixel.
 * Drags are given in pixels, while the expected positions are in units.
 */
namespace Blockwise.Tests.Engine;

/// <summary>
/// A 540 x 960 headless window with one canvas (1080 x 1920 canvas units, so one screen pixel is two units).
/// Rectangles are given by their lower-left corner in the parent's space.
/// </summary>
sealed class UiRig
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the host already exists when the
    /// canvas object is created; that object is given no scene explicitly.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly GameObject Canvas;

    public UiRig()
    {
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent<RectTransform>();
        Canvas.AddComponent<Canvas>();
    }

    public Scene Scene => Host.Scene;

    /// <summary>
    /// A null parent means the canvas itself. Siblings created later lie on top of earlier ones, so
    /// the order of calls in a test decides which widget a tap hits.
    /// </summary>
    public RectTransform Rect(string name, float x, float y, float w, float h, Transform parent = null)
    {
        var rt = new GameObject(name, parent ?? Canvas.transform).AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return rt;
    }

    /// <summary>
    /// The Image gives the rectangle a graphic that raycasts can hit, which is why buttons and
    /// toggles are added to a panel and not to a bare Rect.
    /// </summary>
    public Image Panel(string name, float x, float y, float w, float h, Transform parent = null) =>
        Rect(name, x, y, w, h, parent).gameObject.AddComponent<Image>();

    /// <summary>
    /// A click appends the button's name to the list. Buttons sharing one list therefore record
    /// both who was clicked and in what order.
    /// </summary>
    public Button Button(string name, float x, float y, float w, float h, Transform parent = null, List<string> clicks = null)
    {
        var b = Panel(name, x, y, w, h, parent).gameObject.AddComponent<Button>();
        if (clicks != null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public Text Label(string name, Transform parent, string text = "")
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        return t;
    }

    /// <summary>The screen pixel of a canvas point.</summary>
    public static Vector2 Screen(float cx, float cy) => new(cx / 2f, 960f - cy / 2f);
}

public class UIWidgetTests
{
    // ---- event routing through groups and overlaps ----

    [Fact]
    public void ACanvasGroupThatIsNotInteractableStopsTheClickOfAButtonInside()
    {
        var ui = new UiRig();
        var clicks = new List<string>();
        var group = ui.Rect("group", 0, 0, 1080, 1920).gameObject.AddComponent<CanvasGroup>();
        var button = ui.Button("b", 400, 800, 300, 120, group.transform, clicks);
        ui.Host.RunFrames(1);

        // The group is switched off and on around the same tap on the same button, so the second
        // half shows that the ignored tap came from the group and left nothing stuck behind.
        group.interactable = false;
        ui.Host.TapUI(button);
        Assert.Empty(clicks);
        Assert.False(button.isPressed);

        group.interactable = true;
        ui.Host.TapUI(button);
        Assert.Equal(new[] { "b" }, clicks);
    }

    /// <summary>
    /// The overlay covers the whole canvas and is created after the small button, so it lies on
    /// top. When its group blocks raycasts, its own button takes the tap. Otherwise that button is
    /// passed over, although its Image could be hit, and the tap reaches the one below.
    /// </summary>
    [Theory]
    [InlineData(true, "over")]
    [InlineData(false, "under")]
    public void ATapGoesThroughAGroupThatDoesNotBlockRaycasts(bool blocks, string clicked)
    {
        var ui = new UiRig();
        var clicks = new List<string>();
        var under = ui.Button("under", 400, 800, 300, 120, null, clicks);
        var overlay = ui.Rect("overlay", 0, 0, 1080, 1920);
        overlay.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = blocks;
        ui.Button("over", 0, 0, 1080, 1920, overlay.transform, clicks);
        ui.Host.RunFrames(1);

        ui.Host.TapUI(under);
        Assert.Equal(new[] { clicked }, clicks);
    }

    [Fact]
    public void TheTopmostOfTwoOverlappingButtonsGetsTheClick()
    {
        var ui = new UiRig();
        var clicks = new List<string>();
        var first = ui.Button("first", 400, 800, 300, 120, null, clicks);
        ui.Button("second", 450, 820, 300, 120, null, clicks);
        ui.Host.RunFrames(1);

        // Canvas point (500, 860) is pixel (250, 530). It lies in both buttons: the first spans x
        // 400 to 700 and y 800 to 920, the second x 450 to 750 and y 820 to 940.
        ui.Host.Tap(UiRig.Screen(500, 860));
        Assert.Equal(new[] { "second" }, clicks);

        // Moving the first button to the end of the sibling list puts it on top, so the same pixel
        // now hits it: the hit order follows the current sibling order, not the order of creation.
        first.transform.SetAsLastSibling();
        ui.Host.Tap(UiRig.Screen(500, 860));
        Assert.Equal(new[] { "second", "first" }, clicks);
    }

    // ---- toggle ----

    static (UiRig ui, Toggle toggle, Image check) ToggleRig(float x = 300)
    {
        var ui = new UiRig();
        var toggle = ui.Panel("toggle", x, 1000, 100, 100).gameObject.AddComponent<Toggle>();
        var check = ui.Panel("check", 10, 10, 80, 80, toggle.transform);
        // The checkmark covers the middle of the toggle. Taking it out of hit testing lets a tap
        // there land on the toggle's own image.
        check.raycastTarget = false;
        toggle.graphic = check;
        // Fixes the starting state to off whatever the default is, and brings the checkmark in
        // line with it.
        toggle.SetIsOnWithoutNotify(false);
        return (ui, toggle, check);
    }

    [Fact]
    public void ATapFlipsAToggleShowsItsCheckmarkAndReportsTheNewState()
    {
        var (ui, toggle, check) = ToggleRig();
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Host.RunFrames(1);
        Assert.False(check.enabled);

        ui.Host.TapUI(toggle);
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        ui.Host.TapUI(toggle);
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        Assert.Equal(new[] { true, false }, seen);

        // The silent setter still has to update the checkmark. It adds nothing to the list, and
        // neither does the equal assignment after it, so the count of 2 covers both.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.enabled);
        toggle.isOn = true; // no change, no event
        Assert.Equal(2, seen.Count);

        // The toggle is on at this point, so a tap that wrongly got through would show as a switch
        // to off and a third event.
        toggle.interactable = false;
        ui.Host.TapUI(toggle);
        Assert.True(toggle.isOn);
        Assert.Equal(2, seen.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AToggleGroupKeepsAtMostOneOnAndOnlySwitchesOffWhenAllowed(bool allowSwitchOff)
    {
        var ui = new UiRig();
        var group = ui.Rect("group", 0, 0, 1080, 1920).gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var events = new List<string>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            var t = ui.Panel($"t{i}", 100 + 200 * i, 1000, 100, 100, group.transform).gameObject.AddComponent<Toggle>();
            // A for loop has a single variable shared by its passes, so the handler needs this
            // copy; capturing i itself would make the three toggles report 3.
            int n = i;
            t.onValueChanged.AddListener(v => events.Add($"{n}{(v ? "+" : "-")}"));
            // The group is joined after the listener is attached, so an event raised by joining
            // would show up in the exact list compared below.
            t.group = group;
            toggles.Add(t);
        }
        ui.Host.RunFrames(1);

        ui.Host.TapUI(toggles[0]);
        ui.Host.TapUI(toggles[2]);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        // The order matters: the toggle that was on reports its switch to off before the newly
        // tapped one reports on.
        Assert.Equal(new[] { "0+", "0-", "2+" }, events);

        // Tapping the toggle that is already on is the case the flag decides. With switching off
        // allowed the group ends with none on; without it the toggle stays on and the count stays
        // 1.
        ui.Host.TapUI(toggles[2]);
        Assert.Equal(!allowSwitchOff, toggles[2].isOn);
        Assert.Equal(allowSwitchOff ? 0 : 1, group.ActiveToggles().Count());

        // Clearing the group from code works even when a tap may not switch the last toggle off.
        // The two assignments after it show that the one-at-a-time rule also holds for isOn set
        // from code, where the later one wins.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        toggles[1].isOn = true;
        toggles[0].isOn = true;
        Assert.Equal(new[] { toggles[0] }, group.ActiveToggles());
    }

    // ---- dropdown ----

    sealed class DropdownRig
    {
        public readonly UiRig ui = new();
        public readonly Dropdown dropdown;
        public readonly Text caption;
        public readonly Button behind;
        public readonly List<string> clicks = new();
        public readonly List<int> picks = new();

        public DropdownRig(int optionCount = 3)
        {
            // This button spans y 300 to 500, far below the open three-row list, which hangs down
            // from y 1150. A tap on it is thus truly outside the list.
            behind = ui.Button("behind", 340, 300, 400, 200, null, clicks);
            var rt = ui.Rect("dropdown", 340, 1150, 400, 100);
            rt.gameObject.AddComponent<Image>();
            dropdown = rt.gameObject.AddComponent<Dropdown>();
            caption = ui.Label("caption", rt.transform);
            dropdown.captionText = caption;
            dropdown.AddOptions(Enumerable.Range(0, optionCount).Select(i => $"option {i}"));
            // The listener is attached after the options are added, so picks holds only what a
            // test causes and nothing from the setup.
            dropdown.onValueChanged.AddListener(picks.Add);
            ui.Host.RunFrames(1);
        }
    }

    [Fact]
    public void ADropdownOpensOnATapAndPickingAnOptionSetsTheValueAndCloses()
    {
        var r = new DropdownRig();
        Assert.Equal("option 0", r.caption.text);
        Assert.False(r.dropdown.IsExpanded);

        r.ui.Host.TapUI(r.dropdown);
        Assert.True(r.dropdown.IsExpanded);
        Assert.Equal(3, r.dropdown.Items.Count);
        // Below the dropdown, at its width, one row per option.
        var list = r.dropdown.ListRect.CanvasRect;
        Assert.Equal(340, list.x, 3);
        Assert.Equal(400, list.width, 3);
        Assert.Equal(1150, list.max.Y, 3);
        Assert.Equal(3 * r.dropdown.itemHeight, list.height, 3);

        // A single tap on a row does four things at once: it closes the list, empties Items, sets
        // the value with its caption and reports the index.
        r.ui.Host.TapUI(r.dropdown.Items[2]);
        Assert.False(r.dropdown.IsExpanded);
        Assert.Empty(r.dropdown.Items);
        Assert.Equal(2, r.dropdown.value);
        Assert.Equal("option 2", r.caption.text);
        Assert.Equal(new[] { 2 }, r.picks);

        // Items is empty right after the pick, but the helper objects are only required to be gone
        // from the scene after one more frame.
        r.ui.Host.RunFrames(1);
        Assert.Null(r.ui.Scene.Find("Blocker"));
        Assert.Null(r.ui.Scene.Find("Dropdown List"));
    }

    [Fact]
    public void ATapOutsideAnOpenDropdownClosesItWithoutReachingWhatIsBelow()
    {
        var r = new DropdownRig();
        r.ui.Host.TapUI(r.dropdown);
        Assert.True(r.dropdown.IsExpanded);

        // The tap that closes the list is used up by closing it, so the button below gets no
        // click. The same tap repeated further down does click, which shows that the button was
        // reachable and nothing covers it any longer.
        r.ui.Host.TapUI(r.behind);
        Assert.False(r.dropdown.IsExpanded);
        Assert.Empty(r.clicks);
        Assert.Empty(r.picks);
        Assert.Equal(0, r.dropdown.value);

        r.ui.Host.TapUI(r.behind);
        Assert.Equal(new[] { "behind" }, r.clicks);
    }

    [Fact]
    public void ADropdownValueIsClampedAndReportsOnlyChanges()
    {
        var r = new DropdownRig();
        // With three options the valid range is 0 to 2. So 9 becomes 2 and is reported, 2 again is
        // no change, and -4 becomes 0 and is reported, which gives picks of 2 and 0.
        r.dropdown.value = 9;
        Assert.Equal(2, r.dropdown.value);
        r.dropdown.value = 2;
        r.dropdown.value = -4;
        Assert.Equal(new[] { 2, 0 }, r.picks);
        Assert.Equal("option 0", r.caption.text);

        r.dropdown.SetValueWithoutNotify(1);
        Assert.Equal("option 1", r.caption.text);
        Assert.Equal(2, r.picks.Count);

        r.dropdown.ClearOptions();
        Assert.Equal(0, r.dropdown.value);
        Assert.Equal("", r.caption.text);
        r.ui.Host.TapUI(r.dropdown);
        Assert.False(r.dropdown.IsExpanded); // nothing to pick

        // Options are added back after disabling, so this time the list stays closed because the
        // dropdown is not interactable and not because it is empty.
        r.dropdown.interactable = false;
        r.dropdown.AddOptions(new[] { "a", "b" });
        r.ui.Host.TapUI(r.dropdown);
        Assert.False(r.dropdown.IsExpanded);
    }

    [Fact]
    public void ADropdownWithATemplateOpensInItsRectangleAndPutsItBackOnClose()
    {
        var r = new DropdownRig();
        var template = r.ui.Rect("template", 0, 0, 0, 0, r.dropdown.transform);
        // Anchored along the dropdown's bottom edge with its pivot at the top centre, the template
        // hangs down from y 1150. A size delta of 0 in x makes it as wide as the dropdown, 400,
        // and 300 is its own height.
        template.anchorMin = Vector2.Zero; template.anchorMax = new Vector2(1, 0); template.pivot = new Vector2(0.5f, 1);
        template.anchoredPosition = Vector2.Zero; template.sizeDelta = new Vector2(0, 300);
        template.gameObject.SetActive(false);
        r.dropdown.template = template;

        r.ui.Host.TapUI(r.dropdown);
        Assert.True(template.gameObject.activeInHierarchy);
        Assert.Same(r.ui.Canvas.transform, template.transform.parent);
        // Three rows need 240 of its 300 units; it keeps its top edge.
        var placed = template.CanvasRect;
        Assert.Equal(340, placed.x, 3);
        Assert.Equal(1150, placed.max.Y, 3);
        Assert.Equal(240, placed.height, 3);

        // Opening moved the template to the canvas and shrank it to 240. Closing must undo both,
        // hence the checks on the parent, the full height of 300 and the pivot; otherwise a later
        // opening would start from altered values.
        r.ui.Host.TapUI(r.dropdown.Items[1]);
        Assert.Equal(1, r.dropdown.value);
        Assert.False(template.gameObject.activeSelf);
        Assert.Same(r.dropdown.transform, template.transform.parent);
        Assert.Equal(new Vector2(0, 300), template.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 1), template.pivot);
    }

    [Fact]
    public void ALongDropdownListScrollsAndOpensAtTheChosenEntry()
    {
        var r = new DropdownRig(optionCount: 30);
        r.dropdown.maxListHeight = 400;
        // Setting the value before opening is what brings row 10 to the top of the list. It also
        // raises the one event that picks holds until a row is tapped.
        r.dropdown.value = 10;
        r.ui.Host.TapUI(r.dropdown);

        var list = r.dropdown.ListRect.CanvasRect;
        Assert.Equal(400, list.height, 3);
        Assert.Equal(list.max.Y, r.dropdown.Items[10].GetComponent<RectTransform>().CanvasRect.max.Y, 3);

        // A drag on the list scrolls it and picks nothing; held still before the release, it does not fly on.
        var start = r.ui.Host.ScreenCenterOf(r.dropdown.Items[11].gameObject);
        r.ui.Host.Drag(start, start + new Vector2(0, 80), release: false);
        r.ui.Host.RunFrames(60);
        r.ui.Host.PointerUp(start + new Vector2(0, 80));
        r.ui.Host.RunFor(1f);
        Assert.True(r.dropdown.IsExpanded);
        Assert.Equal(new[] { 10 }, r.picks);
        // The finger moved down 80 pixels, which is 160 units, so row 10 sits that far below the
        // top edge. Row 11 is still inside the 400-unit list and can be tapped next.
        Assert.Equal(list.max.Y - 160, r.dropdown.Items[10].GetComponent<RectTransform>().CanvasRect.max.Y, 0);

        r.ui.Host.TapUI(r.dropdown.Items[11]);
        Assert.Equal(11, r.dropdown.value);
        Assert.False(r.dropdown.IsExpanded);
    }

    // ---- input field ----

    sealed class FieldRig
    {
        public readonly UiRig ui = new();
        public readonly InputField field;
        public readonly Text text, placeholder;
        public readonly Button other;
        public readonly List<string> changes = new(), ends = new();

        /// <summary>
        /// A limit of 0 means no limit. The listeners are attached after the type and limit are
        /// set, so the lists start without entries from the setup.
        /// </summary>
        public FieldRig(InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
        {
            other = ui.Button("other", 100, 300, 300, 120);
            var rt = ui.Rect("field", 240, 1000, 600, 100);
            rt.gameObject.AddComponent<Image>();
            field = rt.gameObject.AddComponent<InputField>();
            text = ui.Label("Text", rt.transform);
            placeholder = ui.Label("Placeholder", rt.transform, "Your name");
            field.textComponent = text;
            field.placeholder = placeholder;
            field.contentType = type;
            field.characterLimit = limit;
            field.onValueChanged.AddListener(changes.Add);
            field.onEndEdit.AddListener(ends.Add);
            ui.Host.RunFrames(1);
        }
    }

    [Fact]
    public void AFocusedFieldTakesTypedTextBackspaceAndEndsOnReturn()
    {
        var r = new FieldRig();
        int selects = 0;
        r.field.onSelect.AddListener(() => selects++);
        // Text typed before the field has focus is dropped, and the exact list of changes checked
        // later shows that it raised no event either.
        r.ui.Host.Type("ignored");
        Assert.Equal("", r.field.text);

        r.ui.Host.TapUI(r.field);
        Assert.True(r.field.isFocused);
        Assert.Equal(1, selects);
        Assert.Same(r.field.gameObject, r.ui.Scene.EventSystem.currentSelectedGameObject);
        Assert.True(r.placeholder.enabled);

        // Two characters arriving in one call give a single change event holding the resulting
        // text, not one event per character.
        r.ui.Host.Type("ab");
        r.ui.Host.Type("c");
        Assert.Equal("abc", r.field.text);
        Assert.Equal("abc", r.text.text);
        Assert.False(r.placeholder.enabled);
        r.ui.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("ab", r.field.text);
        Assert.Equal(new[] { "ab", "abc", "ab" }, r.changes);
        Assert.Equal(2, r.field.caretPosition);

        // Return takes the focus away, clears the event system's selection and reports the final
        // text once. Keys pressed afterwards change nothing and cause no second end event.
        r.ui.Host.PressKey(KeyCode.Return);
        Assert.False(r.field.isFocused);
        Assert.Null(r.ui.Scene.EventSystem.currentSelectedGameObject);
        Assert.Equal(new[] { "ab" }, r.ends);
        r.ui.Host.Type("zz");
        r.ui.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("ab", r.field.text);
        Assert.Single(r.ends);
    }

    [Theory]
    [InlineData("tap a button")]
    [InlineData("tap empty space")]
    public void TappingElsewhereEndsTheEdit(string where)
    {
        var r = new FieldRig();
        r.ui.Host.TapUI(r.field);
        r.ui.Host.Type("hi");
        // Focus must end both when another widget takes the tap and when nothing is there. Canvas
        // point (1000, 1800) is pixel (500, 60), clear of the button and the field.
        if (where == "tap a button") r.ui.Host.TapUI(r.other);
        else r.ui.Host.Tap(UiRig.Screen(1000, 1800));
        Assert.False(r.field.isFocused);
        Assert.Equal(new[] { "hi" }, r.ends);

        r.ui.Host.TapUI(r.field);
        r.ui.Host.TapUI(r.field); // tapping the focused field keeps it focused
        Assert.True(r.field.isFocused);
        Assert.Single(r.ends);
    }

    /// <summary>
    /// The limit counts UTF-16 units, and the emoji takes two: after "ab" it does not fit in 3 and
    /// is dropped whole, but fits in 4, leaving no room for x. Control characters and a lone
    /// surrogate half are removed. An integer keeps a minus only in first place. Alphanumeric
    /// rejects the accented letter. A name loses its leading space, doubled space, second
    /// apostrophe and digit, and a letter is capitalised at the start or after a space, but not
    /// after an apostrophe.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "a\tb\nc\u0007d\u001b", "abcd")]
    [InlineData(InputField.ContentType.Standard, 5, "abcdefg", "abcde")]
    [InlineData(InputField.ContentType.Standard, 3, "ab🧱", "ab")]
    [InlineData(InputField.ContentType.Standard, 4, "ab🧱x", "ab🧱")]
    [InlineData(InputField.ContentType.Standard, 0, "cut\uD83Eoff", "cutoff")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12a-3.5", "-1235")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "4-2", "42")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "ab_c 1é!Z", "abc1Z")]
    [InlineData(InputField.ContentType.Name, 0, " jOHN  o'ne'il2 smith", "John O'neil Smith")]
    [InlineData(InputField.ContentType.Name, 6, "ann lee", "Ann Le")]
    public void TypedTextKeepsToTheContentTypeAndLimit(InputField.ContentType type, int limit, string typed, string expected)
    {
        var r = new FieldRig(type, limit);
        r.ui.Host.TapUI(r.field);
        // Text arrives in pieces, so the rules must take account of what the field already holds:
        // the second minus or a doubled space may come in a later piece than the first.
        foreach (var part in Chunks(typed)) r.ui.Host.Type(part);
        Assert.Equal(expected, r.field.text);

        // The same rules hold for text set from code.
        r.field.text = typed;
        Assert.Equal(expected, r.field.text);
    }

    // Typing arrives a few characters a frame, never splitting a surrogate pair (a lone half stays lone).
    static IEnumerable<string> Chunks(string s)
    {
        // The header has no step because the pieces vary in length; the body moves on by the
        // length just returned.
        for (int i = 0; i < s.Length;)
        {
            int n = Math.Min(3, s.Length - i);
            // For "ab🧱x" the first three units would cut the emoji in half, so the piece grows to
            // four and "x" follows alone. The length check comes first because the next unit does
            // not exist at the end of the string.
            if (i + n < s.Length && char.IsSurrogatePair(s[i + n - 1], s[i + n])) n++;
            yield return s.Substring(i, n);
            i += n;
        }
    }

    [Fact]
    public void BackspaceRemovesAWholeEmojiAndStopsAtEmpty()
    {
        var r = new FieldRig();
        r.ui.Host.TapUI(r.field);
        r.ui.Host.Type("a🧱");
        r.ui.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("a", r.field.text);
        r.ui.Host.PressKey(KeyCode.Backspace);
        // The third press meets an empty field. It must do nothing, and the three recorded changes
        // show that it raised no event.
        r.ui.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("", r.field.text);
        Assert.True(r.placeholder.enabled);
        Assert.Equal(new[] { "a🧱", "a", "" }, r.changes);
    }

    [Fact]
    public void TheCaretBlinksEveryHalfSecondWhileFocusedAndRestartsOnAnEdit()
    {
        var r = new FieldRig();
        var host = r.ui.Host;
        // A step of 0.05 s puts ten frames into half a second, fine enough to catch the caret's
        // changes between the runs below.
        host.FrameStep = 0.05f;
        Assert.False(r.field.caretVisible);
        host.TapUI(r.field);
        Assert.True(r.field.caretVisible);
        host.RunFor(0.5f);
        Assert.False(r.field.caretVisible);
        host.RunFor(0.5f);
        Assert.True(r.field.caretVisible);
        // The edit falls 0.3 s into a visible phase and the check comes 0.3 s after it. Without a
        // restart, 0.6 s would have passed and the caret would be hidden.
        host.RunFor(0.3f);
        host.Type("x");
        host.RunFor(0.3f);
        Assert.True(r.field.caretVisible);
        host.PressKey(KeyCode.Return);
        Assert.False(r.field.caretVisible);
    }

    [Fact]
    public void AFieldThatIsNotInteractableDoesNotFocus()
    {
        var r = new FieldRig();
        r.field.interactable = false;
        r.ui.Host.TapUI(r.field);
        r.ui.Host.Type("abc");
        Assert.False(r.field.isFocused);
        Assert.Equal("", r.field.text);
    }

    // ---- scroll list ----

    sealed class ScrollRig
    {
        public readonly UiRig ui = new();
        public readonly ScrollRect scroll;
        public readonly RectTransform viewport, content;
        public readonly List<float> values = new();

        /// <summary>A 400 x 600 viewport at (100, 100) over content of the given size, top-left aligned.</summary>
        public ScrollRig(float contentWidth = 400, float contentHeight = 1500)
        {
            viewport = ui.Rect("viewport", 100, 100, 400, 600);
            viewport.gameObject.AddComponent<Image>();
            viewport.gameObject.AddComponent<RectMask>();
            scroll = viewport.gameObject.AddComponent<ScrollRect>();
            content = ui.Rect("content", 0, 0, 0, 0, viewport.transform);
            // Anchors and pivot at the top left make anchoredPosition.Y the distance the content
            // has risen: 0 shows the top, and the content height minus the viewport's 600 shows
            // the bottom, which is 900 for the default size.
            content.anchorMin = content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 1);
            content.anchoredPosition = Vector2.Zero;
            content.sizeDelta = new Vector2(contentWidth, contentHeight);
            scroll.content = content;
            scroll.viewport = viewport;
            // Only the vertical part of the normalized position is recorded; 1 is the top and 0
            // the bottom.
            scroll.onValueChanged.AddListener(v => values.Add(v.Y));
            ui.Host.RunFrames(1);
        }

        /// <summary>
        /// The viewport's middle is canvas point (300, 400), so this is pixel (150, 760) and the
        /// usual start of a drag.
        /// </summary>
        public Vector2 Centre => ui.Host.ScreenCenterOf(viewport.gameObject);
    }

    [Fact]
    public void ADragMovesTheContentWithTheFinger()
    {
        var r = new ScrollRig();
        // The drag below also goes 30 pixels sideways; with horizontal scrolling off, x must stay
        // 0.
        r.scroll.horizontal = false;
        // Up the screen by 100 pixels: the content rises 200 canvas units.
        r.ui.Host.Drag(r.Centre, r.Centre + new Vector2(30, -100), release: false);
        Assert.True(r.scroll.isDragging);
        Assert.Equal(new Vector2(0, 200), r.content.anchoredPosition);
        Assert.Equal(1 - 200f / 900f, r.scroll.verticalNormalizedPosition, 3);
        Assert.NotEmpty(r.values);

        // The pointer goes back to 50 pixels above the start, so the content returns to 100 units:
        // its position follows the total offset from where the drag began.
        r.ui.Host.PointerMove(r.Centre + new Vector2(0, -50));
        Assert.Equal(100, r.content.anchoredPosition.Y, 3);
        r.ui.Host.RunFrames(3); // holding still does not creep
        Assert.Equal(100, r.content.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    [InlineData(ScrollRect.MovementType.Unrestricted)]
    public void DraggingPastTheEndClampsStretchesOrRunsFreeByMovementType(ScrollRect.MovementType type)
    {
        var r = new ScrollRig();
        r.scroll.movementType = type;
        // Without inertia, movement after the release can only come from the elastic pull back to
        // the edge, not from a fling.
        r.scroll.inertia = false;
        // 1200 units up; the content can rise only 900 before its bottom leaves the viewport's.
        r.ui.Host.Drag(r.Centre, r.Centre + new Vector2(0, -600), release: false);
        // While the finger is down, the elastic type shows a position strictly between the edge at
        // 900 and the finger's 1200. It returns to 900 only after the release, within the two
        // seconds run below.
        float held = r.content.anchoredPosition.Y;
        switch (type)
        {
            case ScrollRect.MovementType.Clamped: Assert.Equal(900, held, 3); break;
            case ScrollRect.MovementType.Elastic: Assert.InRange(held, 901, 1199); break;
            default: Assert.Equal(1200, held, 3); break;
        }

        r.ui.Host.PointerUp(r.Centre + new Vector2(0, -600));
        r.ui.Host.RunFor(2f);
        Assert.Equal(type == ScrollRect.MovementType.Unrestricted ? 1200 : 900, r.content.anchoredPosition.Y, 2);
        if (type != ScrollRect.MovementType.Unrestricted) Assert.Equal(0, r.scroll.verticalNormalizedPosition, 3);

        // And the other end: dragging down pins the top.
        r.ui.Host.Drag(r.Centre, r.Centre + new Vector2(0, 700));
        r.ui.Host.RunFor(2f);
        Assert.Equal(type == ScrollRect.MovementType.Unrestricted ? -200 : 0, r.content.anchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFlingCarriesOnAndSlowsToAStopOnlyWithInertia(bool inertia)
    {
        // A height of 8000 leaves 7400 units to scroll, so the fling comes to rest by slowing down
        // and not by reaching the end.
        var r = new ScrollRig(contentHeight: 8000);
        r.scroll.inertia = inertia;
        r.ui.Host.Drag(r.Centre, r.Centre + new Vector2(0, -200), frames: 5);
        float released = r.content.anchoredPosition.Y;
        // 200 pixels make 400 units. The range reaches above that because a fling may already have
        // moved the content on by the time the drag call returns.
        Assert.InRange(released, 400, 500);

        r.ui.Host.RunFor(0.2f);
        float soon = r.content.anchoredPosition.Y;
        r.ui.Host.RunFor(6f);
        float late = r.content.anchoredPosition.Y;
        r.ui.Host.RunFor(1f);
        // Compared without a tolerance, so the list must come to a real stop and not creep by ever
        // smaller amounts.
        Assert.Equal(late, r.content.anchoredPosition.Y);
        Assert.Equal(Vector2.Zero, r.scroll.velocity);
        if (inertia)
        {
            Assert.True(soon > released + 100);
            Assert.True(late > soon);
        }
        else Assert.Equal(released, late);
    }

    [Fact]
    public void ATouchCatchesAMovingList()
    {
        var r = new ScrollRig(contentHeight: 8000);
        r.ui.Host.Drag(r.Centre, r.Centre + new Vector2(0, -200), frames: 5);
        // A short run leaves the fling still under way, so the press that follows meets a moving
        // list. The press alone has to stop it, with no drag.
        r.ui.Host.RunFor(0.1f);
        r.ui.Host.PointerDown(r.Centre);
        float caught = r.content.anchoredPosition.Y;
        r.ui.Host.RunFor(0.5f);
        Assert.Equal(caught, r.content.anchoredPosition.Y, 3);
        r.ui.Host.PointerUp(r.Centre);
    }

    [Fact]
    public void TheWheelScrollsOnlyWhileThePointerIsOverTheList()
    {
        var r = new ScrollRig();
        r.ui.Host.PointerMove(r.Centre);
        r.ui.Scene.input.Scroll(-2);
        r.ui.Host.RunFrames(1);
        Assert.Equal(2 * r.scroll.scrollSensitivity, r.content.anchoredPosition.Y, 3);

        // Five notches back would end three notches above the start, so the result of 0 comes from
        // the limit at the top.
        r.ui.Scene.input.Scroll(5);
        r.ui.Host.RunFrames(1);
        Assert.Equal(0, r.content.anchoredPosition.Y, 3); // held at the top

        // Canvas point (900, 1500) is outside the viewport, which spans 100 to 500 by 100 to 700.
        // The content has room to move down the list here, so staying at 0 means the wheel was
        // ignored.
        r.ui.Host.PointerMove(UiRig.Screen(900, 1500));
        r.ui.Scene.input.Scroll(-2);
        r.ui.Host.RunFrames(1);
        Assert.Equal(0, r.content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void NormalizedPositionReadsAndMovesTheContent()
    {
        var r = new ScrollRig(contentWidth: 1200, contentHeight: 1500);
        Assert.Equal(new Vector2(0, 1), r.scroll.normalizedPosition);

        // The content exceeds the viewport by 800 in width and 900 in height. Half of 800 moves it
        // to x -400, and a vertical value of 0.25 leaves three quarters of 900 above the viewport,
        // which is 675.
        r.scroll.normalizedPosition = new Vector2(0.5f, 0.25f);
        Assert.Equal(new Vector2(-400, 675), r.content.anchoredPosition);
        Assert.Equal(0.25f, r.values[^1], 4);
        r.scroll.verticalNormalizedPosition = 2f;
        Assert.Equal(0, r.content.anchoredPosition.Y, 3);
        r.ui.Host.RunFor(1f);
        Assert.Equal(new Vector2(-400, 0), r.content.anchoredPosition); // it stays put

        // Content of 300 in a viewport of 600 has nothing to scroll, so a normalized position has
        // no effect and the content stays at its origin.
        var small = new ScrollRig(contentHeight: 300);
        small.scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(Vector2.Zero, small.content.anchoredPosition);
    }

    [Fact]
    public void AHorizontalListIgnoresTheVerticalPartOfADrag()
    {
        var r = new ScrollRig(contentWidth: 1200, contentHeight: 600);
        r.scroll.vertical = false;
        r.ui.Host.Drag(r.Centre, r.Centre + new Vector2(-100, -100), release: false);
        Assert.Equal(new Vector2(-200, 0), r.content.anchoredPosition);
    }

    [Fact]
    public void AButtonInAScrollListClicksOnATapButNotAfterADrag()
    {
        var r = new ScrollRig();
        var clicks = new List<string>();
        var layout = r.content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        r.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var buttons = Enumerable.Range(0, 10).Select(i => r.ui.Button($"row {i}", 0, 0, 400, 100, r.content.transform, clicks)).ToList();
        // The rows are created at the same place; the layout needs this frame to stack them. Ten
        // rows of 100 and nine gaps of 10 make 1090.
        r.ui.Host.RunFrames(1);
        Assert.Equal(1090, r.content.size.Y, 3);

        var start = r.ui.Host.ScreenCenterOf(buttons[1].gameObject);
        r.ui.Host.Drag(start, start + new Vector2(0, -100));
        Assert.Empty(clicks);
        Assert.False(buttons[1].isPressed);
        // More than 150 units puts row 0, the top 100 units of the content, wholly above the
        // viewport. It also brings the middle of row 5, 600 units down, up into view for the tap
        // below.
        Assert.True(r.content.anchoredPosition.Y > 150);
        // Lets the fling from the drag run out, so that the next press is a plain tap on a list at
        // rest.
        r.ui.Host.RunFor(2f);

        r.ui.Host.TapUI(buttons[5]);
        Assert.Equal(new[] { "row 5" }, clicks);

        // A row scrolled out of the viewport is masked and cannot be hit.
        r.ui.Host.Tap(r.ui.Host.ScreenCenterOf(buttons[0].gameObject));
        Assert.Equal(new[] { "row 5" }, clicks);
    }
}
