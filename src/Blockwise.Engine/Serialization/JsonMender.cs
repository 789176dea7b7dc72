using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Blockwise.Engine;

/// <summary>One change a lenient read made so that stored JSON could be read.</summary>
/// <param name="Path">Where in the record, as "$.member[index]"; "$" for the text as a whole.</param>
/// <param name="Message">What was found and what was made of it.</param>
/// <param name="Lost">
/// True when the value could not be used (the member keeps its default, an element was left out, or
/// the text ended early); false when it was brought into range and kept as near as it could be.
/// </param>
public readonly record struct JsonRepair(string Path, string Message, bool Lost)
{
    public override string ToString() => $"{Path}: {Message}";
}

/// <summary>
/// Makes JSON text that was damaged in storage readable again, keeping everything before the damage.
/// </summary>
/// <remarks>
/// <para>Text cut off part-way (a write interrupted, a file truncated), or unreadable from some point
/// on, is closed at the last complete value before that point: the unfinished member is dropped and
/// every record left open gets a <see cref="CutMember"/> member, so a lenient reader knows which
/// records are incomplete. What follows the end of the top-level record is ignored (and counts as
/// lost: a record that ends early may have been cut by damage inside it).</para>
/// <para>The bare NaN, Infinity and -Infinity that some writers put where a number goes are not JSON;
/// they become strings, which the lenient reader turns into numbers in range.</para>
/// </remarks>
public static class JsonMender
{
    /// <summary>Member added to every record the text ended inside; no field can have this name.</summary>
    public const string CutMember = "<cut>";

    private static readonly string[] Literals = { "true", "false", "null", "NaN", "Infinity" };

    /// <summary>
    /// The text as a document, mended if it does not read as it is (each mend is added to
    /// <paramref name="repairs"/>); null when it holds no record at all.
    /// </summary>
    public static JsonDocument Parse(string text, List<JsonRepair> repairs)
    {
        ArgumentNullException.ThrowIfNull(repairs);
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return JsonDocument.Parse(text, JsonRecordSerializer.DocumentOptions);
        }
        catch (JsonException)
        {
        }

        var mended = new Scanner(text, repairs).Mend();
        if (mended == null)
        {
            repairs.Add(new JsonRepair("$", "the text does not start with a record", true));
            return null;
        }
        try
        {
            return JsonDocument.Parse(mended, JsonRecordSerializer.DocumentOptions);
        }
        catch (JsonException e)
        {
            repairs.Add(new JsonRepair("$", "the text cannot be read: " + e.Message, true));
            return null;
        }
    }

    private enum Expect { KeyOrEnd, Key, Colon, Value, ValueOrEnd, CommaOrEnd }

    private sealed class Scanner
    {
        private readonly string text;
        private readonly List<JsonRepair> repairs;
        private readonly StringBuilder output;
        // One entry per open container: true for a record, false for an array; with what comes next.
        private readonly List<bool> isRecord = new();
        private readonly List<Expect> expect = new();
        // Output length at the last point where every open container could be closed as it stands.
        private int safe;
        private int at;

        public Scanner(string text, List<JsonRepair> repairs)
        {
            this.text = text;
            this.repairs = repairs;
            output = new StringBuilder(text.Length + 32);
        }

        public string Mend()
        {
            SkipSpace();
            if (at >= text.Length || text[at] != '{')
                return null;
            Open(true);
            while (isRecord.Count > 0)
            {
                SkipSpace();
                if (at >= text.Length)
                    return Close($"the text ends after {text.Length} characters, part-way through");
                if (!Step())
                    return Close($"unreadable text at character {at}; what follows is ignored");
            }

            // Text after the end is not of any writer's making: what it held is lost, not just extra.
            SkipSpace();
            if (at < text.Length)
                repairs.Add(new JsonRepair("$", $"{text.Length - at} characters after the end of the record were ignored", true));
            return output.ToString();
        }

        /// <summary>Takes the next token; false when it does not fit where it stands (or is cut off).</summary>
        private bool Step()
        {
            int top = isRecord.Count - 1;
            char c = text[at];
            switch (expect[top])
            {
                case Expect.KeyOrEnd when c == '}':
                    return CloseOne();
                case Expect.KeyOrEnd or Expect.Key when c == '"':
                    if (!CopyString())
                        return false;
                    expect[top] = Expect.Colon;
                    return true;
                case Expect.Colon when c == ':':
                    output.Append(':');
                    at++;
                    expect[top] = Expect.Value;
                    return true;
                case Expect.ValueOrEnd when c == ']':
                    return CloseOne();
                case Expect.Value or Expect.ValueOrEnd:
                    return Value(top, c);
                case Expect.CommaOrEnd when c == ',':
                    output.Append(',');
                    at++;
                    expect[top] = isRecord[top] ? Expect.Key : Expect.Value;
                    return true;
                case Expect.CommaOrEnd when c == (isRecord[top] ? '}' : ']'):
                    return CloseOne();
                default:
                    return false;
            }
        }

        private bool Value(int top, char c)
        {
            if (c is '{' or '[')
            {
                expect[top] = Expect.CommaOrEnd;
                Open(c == '{');
                return true;
            }

            bool ok = c == '"' ? CopyString()
                : c == '-' || char.IsAsciiDigit(c) ? CopyNumber()
                : CopyLiteral();
            if (!ok)
                return false;
            expect[top] = Expect.CommaOrEnd;
            safe = output.Length;
            return true;
        }

        private void Open(bool record)
        {
            output.Append(record ? '{' : '[');
            at++;
            isRecord.Add(record);
            expect.Add(record ? Expect.KeyOrEnd : Expect.ValueOrEnd);
            safe = output.Length;
        }

        private bool CloseOne()
        {
            output.Append(isRecord[^1] ? '}' : ']');
            at++;
            isRecord.RemoveAt(isRecord.Count - 1);
            expect.RemoveAt(expect.Count - 1);
            safe = output.Length;
            return true;
        }

        /// <summary>Drops what follows the last complete value and closes every container still open.</summary>
        private string Close(string why)
        {
            repairs.Add(new JsonRepair("$", why, true));
            output.Length = safe;
            for (int i = isRecord.Count - 1; i >= 0; i--)
            {
                if (isRecord[i])
                {
                    char last = output[^1];
                    if (last != '{')
                        output.Append(',');
                    output.Append('"').Append(CutMember).Append("\":true}");
                }
                else
                {
                    output.Append(']');
                }
            }
            return output.ToString();
        }

        private bool CopyString()
        {
            int start = at;
            int i = at + 1;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '"')
                {
                    output.Append(text, start, i + 1 - start);
                    at = i + 1;
                    return true;
                }
                if (c < ' ')
                    return false;
                if (c == '\\')
                {
                    if (i + 1 >= text.Length)
                        return false;
                    char e = text[i + 1];
                    if (e == 'u')
                    {
                        if (i + 6 > text.Length || !IsHex(text.AsSpan(i + 2, 4)))
                            return false;
                        i += 6;
                        continue;
                    }
                    if ("\"\\/bfnrt".IndexOf(e) < 0)
                        return false;
                    i += 2;
                    continue;
                }
                i++;
            }
            return false;
        }

        private bool CopyNumber()
        {
            if (string.CompareOrdinal(text, at, "-Infinity", 0, 9) == 0)
            {
                output.Append("\"-Infinity\"");
                at += 9;
                return true;
            }

            int end = at;
            while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '-' or '+' or '.' or 'e' or 'E'))
                end++;
            // A number that runs to the end of the text may have lost digits: it is not kept.
            if (end >= text.Length)
                return false;
            var number = text.AsSpan(at, end - at);
            if (!IsJsonNumber(number))
                return false;
            output.Append(number);
            at = end;
            return true;
        }

        private bool CopyLiteral()
        {
            foreach (var word in Literals)
            {
                if (string.CompareOrdinal(text, at, word, 0, word.Length) != 0)
                    continue;
                int end = at + word.Length;
                if (end < text.Length && char.IsAsciiLetterOrDigit(text[end]))
                    return false;
                output.Append(word is "NaN" or "Infinity" ? "\"" + word + "\"" : word);
                at = end;
                return true;
            }
            return false;
        }

        private void SkipSpace()
        {
            while (at < text.Length && text[at] is ' ' or '\t' or '\n' or '\r')
                at++;
        }

        private static bool IsHex(ReadOnlySpan<char> digits)
        {
            foreach (char c in digits)
            {
                if (!char.IsAsciiHexDigit(c))
                    return false;
            }
            return true;
        }

        /// <summary>JSON's own number form: -?(0|[1-9]\d*)(\.\d+)?([eE][+-]?\d+)?</summary>
        private static bool IsJsonNumber(ReadOnlySpan<char> s)
        {
            int i = 0;
            if (i < s.Length && s[i] == '-')
                i++;
            if (i >= s.Length || !char.IsAsciiDigit(s[i]))
                return false;
            if (s[i] == '0')
                i++;
            else
                while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            if (i < s.Length && s[i] == '.')
            {
                i++;
                if (!Digits(s, ref i))
                    return false;
            }
            if (i < s.Length && s[i] is 'e' or 'E')
            {
                i++;
                if (i < s.Length && s[i] is '+' or '-')
                    i++;
                if (!Digits(s, ref i))
                    return false;
            }
            return i == s.Length && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        }

        private static bool Digits(ReadOnlySpan<char> s, ref int i)
        {
            int start = i;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            return i > start;
        }
    }
}
