using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Blockwise.Engine;

/// <summary>
/// Writes and reads plain records (classes or structs with public instance fields) as compact JSON.
/// Fields go out by name in declaration order, base-class fields first. Supported field types:
/// bool, the integer types, float, double, string, enums (as numbers), List&lt;T&gt;, T[] and nested records.
/// Absent records, lists and strings are written as their empty/default form so that reading always
/// yields present values.
/// </summary>
public static class JsonRecordSerializer
{
    // Deep enough for any real record; shallow enough to stop a reference cycle quickly.
    private const int MaxDepth = 64;

    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        MaxDepth = MaxDepth + 2,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    // ---------------------------------------------------------------- public API

    public static string Serialize(object record)
    {
        if (record == null)
            throw new ArgumentNullException(nameof(record));
        var meta = GetMeta(record.GetType());
        if (meta.Kind != Kind.Record)
            throw new ArgumentException(
                $"Only records can be written at the top level, not {record.GetType().Name}; wrap arrays in a record.",
                nameof(record));

        var state = WriterState.Rent();
        try
        {
            WriteRecord(state, record, meta, 0);
            return state.Text.ToString();
        }
        finally
        {
            state.Return();
        }
    }

    /// <summary>A text escaped as it stands between the quotes of a JSON string written here (the quotes left out).</summary>
    public static string Escape(string text)
    {
        var state = WriterState.Rent();
        try
        {
            state.Text.String(text);
            return state.Text.ToString(1, state.Text.Length - 2);
        }
        finally
        {
            state.Return();
        }
    }

    /// <summary>Reads a record; throws <see cref="FormatException"/> for empty, invalid or wrong-typed text.</summary>
    public static T Deserialize<T>(string json) where T : new()
    {
        return (T)Deserialize(json, typeof(T));
    }

    /// <summary>Reads a record of type <paramref name="t"/>; throws <see cref="FormatException"/> for bad text.</summary>
    public static object Deserialize(string json, Type t)
    {
        if (t == null)
            throw new ArgumentNullException(nameof(t));
        var meta = GetMeta(t);
        if (meta.Kind != Kind.Record)
            throw new ArgumentException($"{t.Name} is not a record type.", nameof(t));
        if (string.IsNullOrWhiteSpace(json))
            throw new FormatException($"Cannot read {t.Name}: the text is empty.");

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Cannot read {t.Name}: invalid JSON ({e.Message})", e);
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException(
                    $"Cannot read {t.Name}: expected a JSON object, found {Describe(doc.RootElement.ValueKind)}.");
            try
            {
                return ReadValue(doc.RootElement, meta, null);
            }
            catch (ReadError e)
            {
                throw new FormatException($"Cannot read {t.Name}: {e.Message} at {e.Path}.");
            }
        }
    }

    /// <summary>Never throws: false with a readable <paramref name="error"/> when the text cannot be read.</summary>
    public static bool TryDeserialize<T>(string json, out T value, out string error) where T : new()
    {
        try
        {
            value = Deserialize<T>(json);
            error = null;
            return true;
        }
        catch (Exception e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads what can be read of a record whose text may have been damaged in storage; never throws for
    /// bad text. The text is mended first (<see cref="JsonMender"/>), then read as by
    /// <see cref="ReadLenient{T}"/>. Text with nothing readable in it gives a default record. Every
    /// change is added to <paramref name="repairs"/>; none means the text was read as written.
    /// </summary>
    public static T DeserializeLenient<T>(string json, List<JsonRepair> repairs) where T : new()
    {
        using var doc = JsonMender.Parse(json, repairs);
        return doc == null ? new T() : ReadLenient<T>(doc.RootElement, repairs);
    }

    /// <summary>
    /// Reads a record and keeps going past bad values: a number out of range (or NaN, or a number
    /// written as text) becomes the nearest value in range; a member of the wrong type keeps its
    /// default, a list element of the wrong type is left out and an array element becomes the default.
    /// Each change is added to <paramref name="repairs"/> with its path and whether the value was lost.
    /// </summary>
    public static T ReadLenient<T>(JsonElement element, List<JsonRepair> repairs) where T : new()
    {
        ArgumentNullException.ThrowIfNull(repairs);
        var meta = GetMeta(typeof(T));
        if (meta.Kind != Kind.Record)
            throw new ArgumentException($"{typeof(T).Name} is not a record type.", nameof(T));
        var lenient = new Lenience(repairs);
        try
        {
            return (T)ReadValue(element, meta, lenient);
        }
        catch (ReadError err)
        {
            lenient.Lost(err.Message);
            return new T();
        }
    }

    // ---------------------------------------------------------------- metadata

    private enum Kind
    {
        Bool, SByte, Byte, Int16, UInt16, Int32, UInt32, Int64, UInt64, Single, Double,
        String, Enum, List, Array, Record,
    }

    private sealed class TypeMeta
    {
        public Type Type;
        public Kind Kind;
        public Kind EnumBase;           // Enum: underlying integer kind
        public TypeMeta Element;        // List / Array
        public FieldMeta[] Fields;      // Record
        public Dictionary<string, FieldMeta> ByName;
        public Func<object> Create;     // Record / List
    }

    private sealed class FieldMeta
    {
        public string Name;
        public string Prefix;           // "name": ready to copy
        public FieldInfo Info;
        public TypeMeta Meta;
    }

    private static readonly ConcurrentDictionary<Type, TypeMeta> Cache = new();
    private static readonly object BuildGate = new();
    // Metadata under construction; lets self-referencing records resolve. Guarded by BuildGate.
    private static readonly Dictionary<Type, TypeMeta> Pending = new();

    private static TypeMeta GetMeta(Type t)
    {
        if (Cache.TryGetValue(t, out var meta))
            return meta;
        lock (BuildGate)
        {
            try
            {
                meta = Resolve(t, null);
                foreach (var kv in Pending)
                    Cache[kv.Key] = kv.Value;
                return meta;
            }
            finally
            {
                Pending.Clear();
            }
        }
    }

    private static TypeMeta Resolve(Type t, string owner)
    {
        if (Cache.TryGetValue(t, out var meta) || Pending.TryGetValue(t, out meta))
            return meta;

        meta = new TypeMeta { Type = t };
        if (t.IsEnum)
        {
            meta.Kind = Kind.Enum;
            meta.EnumBase = PrimitiveKind(Enum.GetUnderlyingType(t)).Value;
        }
        else if (t == typeof(string))
        {
            meta.Kind = Kind.String;
        }
        else if (PrimitiveKind(t) is Kind k)
        {
            meta.Kind = k;
        }
        else if (t.IsArray)
        {
            if (t.GetArrayRank() != 1)
                throw Unsupported(t, owner);
            meta.Kind = Kind.Array;
            Pending[t] = meta;
            meta.Element = Resolve(t.GetElementType(), owner);
            return meta;
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            meta.Kind = Kind.List;
            meta.Create = () => Activator.CreateInstance(t);
            Pending[t] = meta;
            meta.Element = Resolve(t.GetGenericArguments()[0], owner);
            return meta;
        }
        else if (IsRecordCandidate(t))
        {
            meta.Kind = Kind.Record;
            if (t.IsValueType)
            {
                meta.Create = () => Activator.CreateInstance(t);
            }
            else
            {
                var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    Type.EmptyTypes);
                if (ctor == null)
                    throw new NotSupportedException(
                        $"Record type {t.Name}{Where(owner)} needs a parameterless constructor.");
                meta.Create = () => ctor.Invoke(null);
            }
            Pending[t] = meta;
            BuildFields(meta);
            return meta;
        }
        else
        {
            throw Unsupported(t, owner);
        }

        Pending[t] = meta;
        return meta;
    }

    private static void BuildFields(TypeMeta meta)
    {
        var chain = new List<Type>();
        for (var c = meta.Type; c != null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            chain.Add(c);
        chain.Reverse();

        var fields = new List<FieldMeta>();
        foreach (var declaring in chain)
        {
            var declared = declaring
                .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var f in declared)
            {
                fields.Add(new FieldMeta
                {
                    Name = f.Name,
                    Prefix = QuotedName(f.Name),
                    Info = f,
                    Meta = Resolve(f.FieldType, meta.Type.Name + "." + f.Name),
                });
            }
        }

        meta.Fields = fields.ToArray();
        meta.ByName = new Dictionary<string, FieldMeta>(StringComparer.Ordinal);
        foreach (var f in meta.Fields)
            meta.ByName[f.Name] = f;   // a hiding field in a subclass wins
    }

    private static bool IsRecordCandidate(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract)
            return false;
        if (t.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(t))
            return false;
        if (Nullable.GetUnderlyingType(t) != null)
            return false;
        if (t == typeof(object) || t == typeof(decimal) || t == typeof(DateTime) || t == typeof(char))
            return false;
        // Collections other than List<T> and arrays would silently lose their content.
        if (typeof(IEnumerable).IsAssignableFrom(t))
            return false;
        return t.IsClass || t.IsValueType;
    }

    private static Kind? PrimitiveKind(Type t)
    {
        if (t.IsEnum)
            return null;
        return Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => Kind.Bool,
            TypeCode.SByte => Kind.SByte,
            TypeCode.Byte => Kind.Byte,
            TypeCode.Int16 => Kind.Int16,
            TypeCode.UInt16 => Kind.UInt16,
            TypeCode.Int32 => Kind.Int32,
            TypeCode.UInt32 => Kind.UInt32,
            TypeCode.Int64 => Kind.Int64,
            TypeCode.UInt64 => Kind.UInt64,
            TypeCode.Single => Kind.Single,
            TypeCode.Double => Kind.Double,
            _ => null,
        };
    }

    private static NotSupportedException Unsupported(Type t, string owner) =>
        new($"Type {t.Name}{Where(owner)} cannot be stored in a JSON record.");

    private static string Where(string owner) => owner == null ? "" : $" (field {owner})";

    // ---------------------------------------------------------------- writing

    private static string QuotedName(string name)
    {
        var t = new JsonText();
        t.String(name);
        t.Char(':');
        return t.ToString();
    }

    private sealed class WriterState
    {
        [ThreadStatic] private static WriterState cached;

        public readonly JsonText Text = new();
        // Record types currently being written as stand-ins for absent records.
        public readonly List<Type> Defaults = new();

        public static WriterState Rent()
        {
            var s = cached ?? new WriterState();
            cached = null; // a nested call on this thread gets its own state
            s.Text.Clear();
            s.Defaults.Clear();
            return s;
        }

        public void Return()
        {
            // Don't pin a huge buffer after an unusually large record.
            if (Text.Capacity <= 1 << 20)
                cached = this;
        }
    }

    /// <summary>
    /// Compact JSON text straight into a char buffer. Saved records nest JSON texts inside strings, so
    /// the string escaping has to be fast for text that is mostly quotes and backslashes.
    /// </summary>
    private sealed class JsonText
    {
        private char[] buffer = new char[4096];
        private int length;

        public int Capacity => buffer.Length;
        public int Length => length;

        public void Clear() => length = 0;

        public override string ToString() => new(buffer, 0, length);

        public string ToString(int start, int count) => new(buffer, start, count);

        private Span<char> Reserve(int count)
        {
            if (buffer.Length - length < count)
                Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
            return buffer.AsSpan(length);
        }

        public void Char(char c)
        {
            if (length == buffer.Length)
                Reserve(1);
            buffer[length++] = c;
        }

        public void Raw(ReadOnlySpan<char> text)
        {
            text.CopyTo(Reserve(text.Length));
            length += text.Length;
        }

        public void Integer(long value)
        {
            value.TryFormat(Reserve(20), out int n, default, CultureInfo.InvariantCulture);
            length += n;
        }

        public void Unsigned(ulong value)
        {
            value.TryFormat(Reserve(20), out int n, default, CultureInfo.InvariantCulture);
            length += n;
        }

        public void Single(float value)
        {
            // JSON has no NaN/Infinity. "R" is the shortest text that reads back to the same float.
            if (!float.IsFinite(value))
                value = 0f;
            value.TryFormat(Reserve(32), out int n, "R", CultureInfo.InvariantCulture);
            length += n;
        }

        public void Double(double value)
        {
            if (!double.IsFinite(value))
                value = 0d;
            value.TryFormat(Reserve(32), out int n, "R", CultureInfo.InvariantCulture);
            length += n;
        }

        public void String(string value)
        {
            value ??= "";
            // Worst case every character becomes a six-character escape; reserve for the common case
            // and grow in the loop only when escapes pile up.
            Reserve(value.Length + 2);
            var buf = buffer;
            int pos = length;
            buf[pos++] = '"';
            for (int i = 0; i < value.Length; i++)
            {
                char c = value[i];
                if (buf.Length - pos < 8)
                {
                    length = pos;
                    Reserve(value.Length - i + 8);
                    buf = buffer;
                }
                if (c >= ' ' && c != '"' && c != '\\' && (c < '\uD800' || c > '\uDFFF'))
                {
                    buf[pos++] = c;
                    continue;
                }
                switch (c)
                {
                    case '"': buf[pos++] = '\\'; buf[pos++] = '"'; break;
                    case '\\': buf[pos++] = '\\'; buf[pos++] = '\\'; break;
                    case '\n': buf[pos++] = '\\'; buf[pos++] = 'n'; break;
                    case '\r': buf[pos++] = '\\'; buf[pos++] = 'r'; break;
                    case '\t': buf[pos++] = '\\'; buf[pos++] = 't'; break;
                    case '\b': buf[pos++] = '\\'; buf[pos++] = 'b'; break;
                    case '\f': buf[pos++] = '\\'; buf[pos++] = 'f'; break;
                    default:
                        if (c < ' ')
                        {
                            buf[pos++] = '\\'; buf[pos++] = 'u'; buf[pos++] = '0'; buf[pos++] = '0';
                            buf[pos++] = HexDigit(c >> 4);
                            buf[pos++] = HexDigit(c & 0xF);
                        }
                        else if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                        {
                            buf[pos++] = c;
                            buf[pos++] = value[++i];
                        }
                        else
                        {
                            buf[pos++] = '\uFFFD'; // a lone surrogate cannot be stored as UTF-8
                        }
                        break;
                }
            }
            buf[pos++] = '"';
            length = pos;
        }

        private static char HexDigit(int d) => (char)(d < 10 ? '0' + d : 'A' + d - 10);
    }

    private static void WriteRecord(WriterState s, object record, TypeMeta meta, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException(
                $"Record {meta.Type.Name} is nested more than {MaxDepth} levels deep (a reference cycle?).");

        if (record != null)
        {
            WriteFields(s, record, meta, depth);
            return;
        }

        // An absent record is written with its defaults so that reading gives a present one. A record
        // type that contains itself would make that endless, so inside such a stand-in a further absent
        // record of the same type is written as null (which reads back as a default record).
        if (s.Defaults.Contains(meta.Type))
        {
            s.Text.Raw("null");
            return;
        }
        s.Defaults.Add(meta.Type);
        try
        {
            WriteFields(s, meta.Create(), meta, depth);
        }
        finally
        {
            s.Defaults.RemoveAt(s.Defaults.Count - 1);
        }
    }

    private static void WriteFields(WriterState s, object record, TypeMeta meta, int depth)
    {
        var t = s.Text;
        t.Char('{');
        var fields = meta.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0)
                t.Char(',');
            t.Raw(fields[i].Prefix);
            WriteValue(s, fields[i].Info.GetValue(record), fields[i].Meta, depth + 1);
        }
        t.Char('}');
    }

    private static void WriteValue(WriterState s, object value, TypeMeta meta, int depth)
    {
        var t = s.Text;
        switch (meta.Kind)
        {
            case Kind.Bool: t.Raw((bool)value ? "true" : "false"); break;
            case Kind.SByte: t.Integer((sbyte)value); break;
            case Kind.Byte: t.Integer((byte)value); break;
            case Kind.Int16: t.Integer((short)value); break;
            case Kind.UInt16: t.Integer((ushort)value); break;
            case Kind.Int32: t.Integer((int)value); break;
            case Kind.UInt32: t.Integer((uint)value); break;
            case Kind.Int64: t.Integer((long)value); break;
            case Kind.UInt64: t.Unsigned((ulong)value); break;
            case Kind.Single: t.Single((float)value); break;
            case Kind.Double: t.Double((double)value); break;
            case Kind.String: t.String((string)value); break;
            case Kind.Enum:
                if (meta.EnumBase == Kind.UInt64)
                    t.Unsigned(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else
                    t.Integer(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case Kind.List:
            case Kind.Array:
                WriteSequence(s, value, meta.Element, depth);
                break;
            case Kind.Record:
                WriteRecord(s, value, meta, depth);
                break;
        }
    }

    private static void WriteSequence(WriterState s, object value, TypeMeta element, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException($"A list is nested more than {MaxDepth} levels deep.");

        var t = s.Text;
        t.Char('[');
        // The common integer lists without boxing every element. (The kind check matters: the runtime
        // also lets a uint[] pass as int[].)
        if (element.Kind == Kind.Int32 && value is int[] ints)
        {
            for (int i = 0; i < ints.Length; i++)
            {
                if (i > 0) t.Char(',');
                t.Integer(ints[i]);
            }
        }
        else if (element.Kind == Kind.Int32 && value is List<int> intList)
        {
            for (int i = 0; i < intList.Count; i++)
            {
                if (i > 0) t.Char(',');
                t.Integer(intList[i]);
            }
        }
        else if (value is IList list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) t.Char(',');
                WriteValue(s, list[i], element, depth + 1);
            }
        }
        // an absent list is written empty
        t.Char(']');
    }

    // ---------------------------------------------------------------- reading

    /// <summary>A wrong-typed value; carries the member path, built outward as it unwinds.</summary>
    private sealed class ReadError : Exception
    {
        private readonly List<string> segments = new();

        public ReadError(string message) : base(message) { }

        public void Prepend(string segment) => segments.Add(segment);

        public string Path
        {
            get
            {
                var sb = new StringBuilder("$");
                for (int i = segments.Count - 1; i >= 0; i--)
                    sb.Append(segments[i]);
                return sb.ToString();
            }
        }
    }

    /// <summary>
    /// A lenient read in progress: where it is, and what it had to change. A strict read has none, and
    /// every bad value ends it with a <see cref="ReadError"/>.
    /// </summary>
    private sealed class Lenience
    {
        private readonly List<JsonRepair> repairs;
        private readonly List<string> path = new();

        public Lenience(List<JsonRepair> repairs) => this.repairs = repairs;

        public void Enter(string segment) => path.Add(segment);

        public void Leave() => path.RemoveAt(path.Count - 1);

        public void Clamped(string message) => repairs.Add(new JsonRepair(Path, message, false));

        public void Lost(string message) => repairs.Add(new JsonRepair(Path, message, true));

        private string Path => "$" + string.Concat(path);
    }

    private static object ReadValue(JsonElement e, TypeMeta meta, Lenience lenient)
    {
        switch (meta.Kind)
        {
            case Kind.Bool:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch("true or false", e),
                };
            case Kind.SByte: return (sbyte)ReadInteger(e, sbyte.MinValue, sbyte.MaxValue, "SByte", lenient);
            case Kind.Byte: return (byte)ReadInteger(e, byte.MinValue, byte.MaxValue, "Byte", lenient);
            case Kind.Int16: return (short)ReadInteger(e, short.MinValue, short.MaxValue, "Int16", lenient);
            case Kind.UInt16: return (ushort)ReadInteger(e, ushort.MinValue, ushort.MaxValue, "UInt16", lenient);
            case Kind.Int32: return (int)ReadInteger(e, int.MinValue, int.MaxValue, "Int32", lenient);
            case Kind.UInt32: return (uint)ReadInteger(e, uint.MinValue, uint.MaxValue, "UInt32", lenient);
            case Kind.Int64: return ReadInteger(e, long.MinValue, long.MaxValue, "Int64", lenient);
            case Kind.UInt64: return ReadUInt64(e, lenient);
            case Kind.Single:
                if (lenient != null)
                    return (float)ClampReal(e, float.MaxValue, "Single", lenient);
                if (e.ValueKind != JsonValueKind.Number)
                    throw Mismatch("a number", e);
                if (e.TryGetSingle(out var f) && float.IsFinite(f))
                    return f;
                throw new ReadError($"the number {e.GetRawText()} is out of range for Single");
            case Kind.Double:
                if (lenient != null)
                    return ClampReal(e, double.MaxValue, "Double", lenient);
                if (e.ValueKind != JsonValueKind.Number)
                    throw Mismatch("a number", e);
                if (e.TryGetDouble(out var d) && double.IsFinite(d))
                    return d;
                throw new ReadError($"the number {e.GetRawText()} is out of range for Double");
            case Kind.String:
                return e.ValueKind switch
                {
                    JsonValueKind.String => e.GetString(),
                    JsonValueKind.Null => "",
                    _ => throw Mismatch("a string", e),
                };
            case Kind.Enum:
                return meta.EnumBase == Kind.UInt64
                    ? Enum.ToObject(meta.Type, ReadUInt64(e, lenient))
                    : Enum.ToObject(meta.Type, ReadEnumSigned(e, meta.EnumBase, lenient));
            case Kind.List:
                return ReadList(e, meta, lenient);
            case Kind.Array:
                return ReadArray(e, meta, lenient);
            case Kind.Record:
                return ReadRecord(e, meta, lenient);
            default:
                throw new ReadError($"unsupported type {meta.Type.Name}");
        }
    }

    private static object ReadRecord(JsonElement e, TypeMeta meta, Lenience lenient)
    {
        if (e.ValueKind == JsonValueKind.Null)
            return meta.Create();
        if (e.ValueKind != JsonValueKind.Object)
            throw Mismatch($"an object ({meta.Type.Name})", e);

        var record = meta.Create();   // members not in the text keep their constructor defaults
        foreach (var p in e.EnumerateObject())
        {
            if (!meta.ByName.TryGetValue(p.Name, out var field))
            {
                if (lenient != null && p.Name == JsonMender.CutMember)
                    lenient.Lost("the stored text ends inside this record");
                continue;             // written by another version: ignore
            }
            if (!TryReadPart(p.Value, field.Meta, "." + field.Name, lenient, out var value))
                continue;             // unreadable in a lenient read: the member keeps its default
            field.Info.SetValue(record, value);
        }
        return record;
    }

    private static object ReadList(JsonElement e, TypeMeta meta, Lenience lenient)
    {
        var list = (IList)meta.Create();
        if (e.ValueKind == JsonValueKind.Null)
            return list;
        if (e.ValueKind != JsonValueKind.Array)
            throw Mismatch("an array", e);
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // An element a lenient read cannot use is left out.
            if (TryReadPart(item, meta.Element, Index(i), lenient, out var value))
                list.Add(value);
            i++;
        }
        return list;
    }

    private static object ReadArray(JsonElement e, TypeMeta meta, Lenience lenient)
    {
        if (e.ValueKind == JsonValueKind.Null)
            return Array.CreateInstance(meta.Element.Type, 0);
        if (e.ValueKind != JsonValueKind.Array)
            throw Mismatch("an array", e);
        var array = Array.CreateInstance(meta.Element.Type, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // An element a lenient read cannot use keeps the default, so the array keeps its length.
            array.SetValue(TryReadPart(item, meta.Element, Index(i), lenient, out var value) ? value : DefaultOf(meta.Element), i);
            i++;
        }
        return array;
    }

    private static string Index(int i) => "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    private static object DefaultOf(TypeMeta meta) => meta.Kind switch
    {
        Kind.String => "",
        Kind.Record or Kind.List => meta.Create(),
        Kind.Array => Array.CreateInstance(meta.Element.Type, 0),
        _ => Activator.CreateInstance(meta.Type),
    };

    /// <summary>
    /// Reads a member or element. A strict read throws with the path; a lenient one notes the loss and
    /// returns false.
    /// </summary>
    private static bool TryReadPart(JsonElement e, TypeMeta meta, string segment, Lenience lenient, out object value)
    {
        lenient?.Enter(segment);
        try
        {
            value = ReadValue(e, meta, lenient);
            return true;
        }
        catch (ReadError err)
        {
            if (lenient == null)
            {
                err.Prepend(segment);
                throw;
            }
            lenient.Lost(err.Message);
            value = null;
            return false;
        }
        finally
        {
            lenient?.Leave();
        }
    }

    private static long ReadInteger(JsonElement e, long min, long max, string typeName, Lenience lenient)
    {
        if (lenient != null)
            return ClampInteger(e, min, max, typeName, lenient);
        if (e.ValueKind != JsonValueKind.Number)
            throw Mismatch("an integer", e);
        if (e.TryGetInt64(out var v))
        {
            if (v >= min && v <= max)
                return v;
        }
        // Accept integral numbers in other notations (2.0, 1e3) from other writers.
        else if (e.TryGetDouble(out var d) && Math.Floor(d) == d && d >= min && d <= max)
        {
            return (long)d;
        }
        throw new ReadError($"the number {e.GetRawText()} is not an integer in the range of {typeName}");
    }

    private static ulong ReadUInt64(JsonElement e, Lenience lenient)
    {
        if (lenient != null)
        {
            // Integers above long's range are not worth a path of their own in a repair.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out var exact))
                return exact;
            return (ulong)ClampInteger(e, 0, long.MaxValue, "UInt64", lenient);
        }
        if (e.ValueKind != JsonValueKind.Number)
            throw Mismatch("an integer", e);
        if (e.TryGetUInt64(out var v))
            return v;
        if (e.TryGetDouble(out var d) && Math.Floor(d) == d && d >= 0 && d <= ulong.MaxValue)
            return (ulong)d;
        throw new ReadError($"the number {e.GetRawText()} is not an integer in the range of UInt64");
    }

    private static long ReadEnumSigned(JsonElement e, Kind underlying, Lenience lenient)
    {
        return underlying switch
        {
            Kind.SByte => ReadInteger(e, sbyte.MinValue, sbyte.MaxValue, "SByte", lenient),
            Kind.Byte => ReadInteger(e, byte.MinValue, byte.MaxValue, "Byte", lenient),
            Kind.Int16 => ReadInteger(e, short.MinValue, short.MaxValue, "Int16", lenient),
            Kind.UInt16 => ReadInteger(e, ushort.MinValue, ushort.MaxValue, "UInt16", lenient),
            Kind.Int32 => ReadInteger(e, int.MinValue, int.MaxValue, "Int32", lenient),
            Kind.UInt32 => ReadInteger(e, uint.MinValue, uint.MaxValue, "UInt32", lenient),
            _ => ReadInteger(e, long.MinValue, long.MaxValue, "Int64", lenient),
        };
    }

    /// <summary>
    /// A lenient integer: the nearest one in range. A fraction is cut off, NaN reads as 0 (or the bound
    /// nearest it), and a number written as text is read as the number.
    /// </summary>
    private static long ClampInteger(JsonElement e, long min, long max, string typeName, Lenience lenient)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var exact))
        {
            if (exact >= min && exact <= max)
                return exact;
            var bounded = Math.Clamp(exact, min, max);
            lenient.Clamped($"{e.GetRawText()} is out of range for {typeName}, read as {bounded}");
            return bounded;
        }

        double real = LenientReal(e);
        long result = double.IsNaN(real) ? Math.Clamp(0L, min, max)
            : real <= min ? min
            : real >= max ? max
            : (long)Math.Truncate(real);
        if (result != real || e.ValueKind != JsonValueKind.Number)
            lenient.Clamped($"{e.GetRawText()} is not an integer in the range of {typeName}, read as {result}");
        return result;
    }

    /// <summary>A lenient float or double: NaN reads as 0, numbers beyond the type's range as its largest.</summary>
    private static double ClampReal(JsonElement e, double largest, string typeName, Lenience lenient)
    {
        double real = LenientReal(e);
        double result = double.IsNaN(real) ? 0d : Math.Clamp(real, -largest, largest);
        if (result != real || e.ValueKind != JsonValueKind.Number)
            lenient.Clamped($"{e.GetRawText()} is not a number in the range of {typeName}, read as {result.ToString("R", CultureInfo.InvariantCulture)}");
        return result;
    }

    /// <summary>A number as a double; text that spells a number (NaN and Infinity among them) counts too.</summary>
    private static double LenientReal(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d))
            return d;
        if (e.ValueKind == JsonValueKind.String
            && double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
            return parsed;
        throw Mismatch("a number", e);
    }

    private static ReadError Mismatch(string expected, JsonElement found) =>
        new($"expected {expected}, found {Describe(found.ValueKind)}");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
