using System.Text;

namespace Blockwise.Engine;

/// <summary>
/// A single-line text field. A tap focuses it (through the event system's selection); while focused it takes the
/// frame's typed characters, Backspace deletes the last one, and Return or a tap elsewhere ends the edit.
/// Every way in (typing or code) drops control characters and keeps to <see cref="characterLimit"/> and
/// <see cref="contentType"/>. The caret stays at the end of the text.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    public enum ContentType { Standard, IntegerNumber, Alphanumeric, Name }

    public Text textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic placeholder;
    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public ContentType contentType = ContentType.Standard;
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();
    /// <summary>Raised when the field takes focus.</summary>
    public readonly UIEvent onSelect = new();

    string value = "";
    double blinkStart;

    public bool isFocused { get; private set; }
    public int caretPosition => value.Length;

    /// <summary>Whether the host should draw the caret now: on for half a second, off for half, restarting on each edit.</summary>
    public bool caretVisible => isFocused && (scene.time.unscaledTimeAsDouble - blinkStart) % 1.0 < 0.5;

    public string text
    {
        get => value;
        set => Change(Accept("", value ?? ""), true);
    }

    public void SetTextWithoutNotify(string newText) => Change(Accept("", newText ?? ""), false);

    /// <summary>Focuses the field from code, as a tap would.</summary>
    public void ActivateInputField()
    {
        var events = scene.EventSystem;
        if (events.currentSelectedGameObject == gameObject) OnSelect();
        else events.SetSelectedGameObject(gameObject);
    }

    /// <summary>Ends the edit from code, as Return would.</summary>
    public void DeactivateInputField() => EndEdit();

    public void OnSelect()
    {
        if (isFocused || !IsInteractable()) return;
        isFocused = true;
        blinkStart = scene.time.unscaledTimeAsDouble;
        onSelect.Invoke();
    }

    public void OnDeselect() => EndEdit();

    public override void OnEnable() => ShowText();

    public override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    public override void Update()
    {
        if (!isFocused) return;
        var input = scene.input;
        var typed = input.inputString;
        string next = value;
        if (typed.Length > 0) next = Accept(next, typed);
        if (input.GetKeyDown(KeyCode.Backspace) && next.Length > 0)
            next = next.Substring(0, next.Length - (next.Length >= 2 && char.IsSurrogatePair(next[^2], next[^1]) ? 2 : 1));
        if (next != value)
        {
            Change(next, true);
            blinkStart = scene.time.unscaledTimeAsDouble;
        }
        if (input.GetKeyDown(KeyCode.Return)) EndEdit();
    }

    void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        var events = scene.EventSystem;
        if (events.currentSelectedGameObject == gameObject) events.SetSelectedGameObject(null);
        onEndEdit.Invoke(value);
    }

    void Change(string next, bool notify)
    {
        if (next == value) { ShowText(); return; }
        value = next;
        ShowText();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowText()
    {
        if (textComponent != null) textComponent.text = value;
        if (placeholder != null) placeholder.enabled = value.Length == 0;
    }

    /// <summary>Appends what the rules let through, one character at a time.</summary>
    string Accept(string current, string added)
    {
        var sb = new StringBuilder(current);
        foreach (var rune in added.EnumerateRunes())
        {
            // Broken surrogates come through as the replacement character; drop them rather than store them.
            if (Rune.IsControl(rune) || rune == Rune.ReplacementChar) continue;
            if (characterLimit > 0 && sb.Length + rune.Utf16SequenceLength > characterLimit) break;
            if (Validate(sb, rune) is Rune ok) sb.Append(ok.ToString());
        }
        return sb.ToString();
    }

    Rune? Validate(StringBuilder sofar, Rune r)
    {
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                if (r.Value is >= '0' and <= '9') return r;
                return r.Value == '-' && sofar.Length == 0 ? r : null;
            case ContentType.Alphanumeric:
                return r.Value is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z' ? r : null;
            case ContentType.Name:
                return NameRune(sofar, r);
            default:
                return r;
        }
    }

    /// <summary>Letters, single spaces between words and an apostrophe inside a word; each word starts with a capital.</summary>
    static Rune? NameRune(StringBuilder sofar, Rune r)
    {
        char last = sofar.Length > 0 ? sofar[^1] : '\0';
        if (r.Value == ' ') return sofar.Length > 0 && last != ' ' && last != '\'' ? r : null;
        if (r.Value == '\'') return sofar.Length > 0 && char.IsLetter(last) && !CurrentWord(sofar).Contains('\'') ? r : null;
        if (!Rune.IsLetter(r)) return null;
        bool wordStart = sofar.Length == 0 || last == ' ';
        return wordStart ? Rune.ToUpperInvariant(r) : Rune.ToLowerInvariant(r);
    }

    static string CurrentWord(StringBuilder sb)
    {
        var s = sb.ToString();
        int space = s.LastIndexOf(' ');
        return space < 0 ? s : s[(space + 1)..];
    }
}
