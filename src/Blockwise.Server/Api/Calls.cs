using Blockwise.Server.Settings;
using Blockwise.Server.Storage;

namespace Blockwise.Server.Api;

// What the gate found out about a call.
public static class Calls
{
    public static TitleDefinition Title(this HttpContext context) => (TitleDefinition)context.Items[ApiGate.TitleItem];

    public static SessionRecord Session(this HttpContext context) => (SessionRecord)context.Items[ApiGate.SessionItem];

    public static long Now(this TimeProvider clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();

    // A short text from outside, refused when it is empty, too long or holds control characters.
    public static string CheckText(string value, string member, int maxLength)
    {
        if (value == null)
            return $"{member} is required";
        if (value.Length == 0 || value.Length > maxLength)
            return $"{member} must be 1 to {maxLength} characters";
        if (value.Any(char.IsControl))
            return $"{member} holds a control character";
        return null;
    }
}
