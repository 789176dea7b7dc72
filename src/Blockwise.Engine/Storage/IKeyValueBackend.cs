namespace Blockwise.Engine;

/// <summary>
/// Where a <see cref="KeyValueStore"/> keeps its entries. The store reads everything once at open
/// and afterwards only writes batches, so a backend never has to answer single look-ups.
/// </summary>
public interface IKeyValueBackend : IDisposable
{
    /// <summary>Every stored entry. Entries the backend cannot decode are skipped (and logged), never thrown.</summary>
    IReadOnlyList<KeyValueEntry> LoadAll();

    /// <summary>Applies the whole batch or nothing: clear first (when asked), then deletes, then upserts.</summary>
    void Write(KeyValueBatch batch);

    /// <summary>Removes every entry at once.</summary>
    void DeleteAll();
}

/// <summary>Stored type of a value. The numbers are written to disk: never renumber them.</summary>
public enum KeyValueType : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One typed entry. Only the field that matches <see cref="Type"/> is meaningful.</summary>
public readonly struct KeyValueEntry
{
    public readonly string Key;
    public readonly KeyValueType Type;
    public readonly int IntValue;
    public readonly float FloatValue;
    public readonly string StringValue;

    private KeyValueEntry(string key, KeyValueType type, int intValue, float floatValue, string stringValue)
    {
        Key = key ?? throw new ArgumentNullException(nameof(key));
        Type = type;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public static KeyValueEntry OfInt(string key, int value) => new(key, KeyValueType.Int, value, 0f, null);

    public static KeyValueEntry OfFloat(string key, float value) => new(key, KeyValueType.Float, 0, value, null);

    public static KeyValueEntry OfString(string key, string value) => new(key, KeyValueType.String, 0, 0f, value ?? "");

    /// <summary>Same type and same value; floats compare by bits so NaN and -0 are kept apart from their look-alikes.</summary>
    public bool SameValueAs(in KeyValueEntry other) =>
        Type == other.Type && Type switch
        {
            KeyValueType.Int => IntValue == other.IntValue,
            KeyValueType.Float => BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue),
            _ => string.Equals(StringValue, other.StringValue, StringComparison.Ordinal),
        };

    public override string ToString() => Type switch
    {
        KeyValueType.Int => $"{Key} = {IntValue} (int)",
        KeyValueType.Float => $"{Key} = {FloatValue} (float)",
        _ => $"{Key} = \"{StringValue}\" (string)",
    };
}

/// <summary>The changes of one save, committed together.</summary>
public sealed class KeyValueBatch
{
    public KeyValueBatch(bool clearAll, IReadOnlyList<KeyValueEntry> upserts, IReadOnlyList<string> deletes)
    {
        ClearAll = clearAll;
        Upserts = upserts ?? Array.Empty<KeyValueEntry>();
        Deletes = deletes ?? Array.Empty<string>();
    }

    /// <summary>Remove every stored entry before the deletes and upserts are applied.</summary>
    public bool ClearAll { get; }

    public IReadOnlyList<KeyValueEntry> Upserts { get; }

    public IReadOnlyList<string> Deletes { get; }

    public bool IsEmpty => !ClearAll && Upserts.Count == 0 && Deletes.Count == 0;
}
