using System.Globalization;
using System.Text;

namespace Blockwise.Protocol;

// What the service accepts as a display name; the game checks a name the same way before sending it.
public static class DisplayNameRule
{
    public const int MaxLength = 20;

    // Returns the trimmed name, or null with the reason when the name is refused.
    public static string Normalise(string raw, out string reason)
    {
        reason = null;
        var name = (raw ?? "").Trim();
        if (name.Length == 0)
        {
            reason = "the display name is empty";
            return null;
        }
        var count = 0;
        for (var i = 0; i < name.Length; count++)
        {
            // A lone surrogate decodes as invalid data, not as a character.
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done
                || !IsPrintable(rune))
            {
                reason = "the display name holds a character that cannot be shown";
                return null;
            }
            i += used;
        }
        if (count > MaxLength)
        {
            reason = $"the display name is longer than {MaxLength} characters";
            return null;
        }
        return name;
    }

    static bool IsPrintable(Rune rune)
    {
        switch (Rune.GetUnicodeCategory(rune))
        {
            case UnicodeCategory.Control:
            case UnicodeCategory.Format:
            case UnicodeCategory.Surrogate:
            case UnicodeCategory.PrivateUse:
            case UnicodeCategory.OtherNotAssigned:
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
                return false;
            default:
                return true;
        }
    }
}
