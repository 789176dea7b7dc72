/*
 * Exercises JsonRecordSerializer from the outside: nested record types give it fields of many
 * kinds, and the tests compare its exact text, the objects it reads back and the errors it
 * reports. Strict reading has two forms, Deserialize, which throws FormatException, and
 * TryDeserialize, which hands back the same message; lenient reading returns a record plus a list
 * of repairs. The record types are fixtures whose field order and initial values appear literally
 * in the expected strings, so changing a field breaks texts in several tests.
 */
using Blockwise.Engine;

namespace Blockwise.Tests.Save;

public class JsonRecordSerializerTests
{
    /// <summary>
    /// B = 200 lies above the sbyte range, so it comes back intact only if the underlying byte is
    /// treated as unsigned.
    /// </summary>
    public enum SmallEnum : byte { A = 1, B = 200 }
    /// <summary>
    /// 1L &lt;&lt; 40 does not fit an int, which forces a long underlying type; Negative adds the
    /// sign, written as -5 in the round trip.
    /// </summary>
    public enum WideEnum : long { Far = 1L << 40, Negative = -5 }

    /// <summary>
    /// The initial values 5 and "x" are what a null Inner is written as and read as, so they recur
    /// in the expected texts.
    /// </summary>
    public class Inner
    {
        public int a = 5;
        public string s = "x";
    }

    /// <summary>
    /// A value type: fields filled in on a copy are lost unless that copy is stored back, both for
    /// a plain field and for a list element.
    /// </summary>
    public struct Point
    {
        public float x;
        public float y;
    }

    // Declared deliberately out of alphabetical order.
    public class Sample
    {
        public int zeta;
        public string name;
        public bool flag;
        public long big;
        public float f;
        public double d;
        public GameMode mode;
        public List<int> ints;
        public int[] arr;
        public Inner inner;
        public List<Inner> inners;
        public Inner[] innerArr;
        public List<string> names;
    }

    public class BaseRecord { public int baseField = 1; }
    public class DerivedRecord : BaseRecord { public int derivedField = 2; }

    public class Wide
    {
        public uint u;
        public ulong ul;
        public byte by;
        public sbyte sb;
        public short sh;
        public ushort us;
        public SmallEnum small;
        public WideEnum wide;
        public uint[] uints;
        public Point point;
        public List<Point> points;
        public List<List<int>> nested;
    }

    /// <summary>
    /// Refers to its own type, so filling in an absent next with a default Node could go on without
    /// end. The depth, absent-child and cycle tests use it for that.
    /// </summary>
    public class Node
    {
        public int value;
        public Node next;
    }

    /// <summary>
    /// Field a is of a supported kind and map is not, so a refusal of this type can be traced to
    /// map alone.
    /// </summary>
    public class WithDictionary
    {
        public int a;
        public Dictionary<string, int> map;
    }

    /// <summary>
    /// The presets differ from 0, "" and an empty list, so a member left alone can be told from one
    /// that was reset.
    /// </summary>
    public class Defaults
    {
        public int kept = 7;
        public string text = "preset";
        public List<int> list = new() { 9 };
    }

    /// <summary>
    /// Null is not written as null here: a string becomes "", a list or array becomes [], and a
    /// null Inner is written as a newly built one, even as an element of a list or array. The enum
    /// goes out as its number, so HEXA gives 3, and 1L &lt;&lt; 40 gives 1099511627776.
    /// </summary>
    [Fact]
    public void WritesFieldsCompactlyInDeclarationOrderWithDefaultsForAbsentValues()
    {
        var sample = new Sample
        {
            zeta = 3,
            name = null,
            flag = true,
            big = 1L << 40,
            f = 0.5f,
            d = -2.25,
            mode = GameMode.HEXA,
            ints = new List<int> { 1, -2 },
            arr = null,
            inner = null,
            inners = new List<Inner> { null, new Inner { a = 8, s = "q" } },
            innerArr = new Inner[] { null },
            names = new List<string> { null, "n" },
        };

        var json = JsonRecordSerializer.Serialize(sample);

        Assert.Equal(
            "{\"zeta\":3,\"name\":\"\",\"flag\":true,\"big\":1099511627776,\"f\":0.5,\"d\":-2.25,\"mode\":3," +
            "\"ints\":[1,-2],\"arr\":[],\"inner\":{\"a\":5,\"s\":\"x\"}," +
            "\"inners\":[{\"a\":5,\"s\":\"x\"},{\"a\":8,\"s\":\"q\"}],\"innerArr\":[{\"a\":5,\"s\":\"x\"}]," +
            "\"names\":[\"\",\"n\"]}",
            json);
    }

    /// <summary>
    /// Writing puts the inherited field first, while the text read back has the two swapped, which
    /// shows that members are matched by name and not by position.
    /// </summary>
    [Fact]
    public void BaseClassFieldsComeFirst()
    {
        Assert.Equal("{\"baseField\":1,\"derivedField\":2}", JsonRecordSerializer.Serialize(new DerivedRecord()));
        var back = JsonRecordSerializer.Deserialize<DerivedRecord>("{\"derivedField\":20,\"baseField\":10}");
        Assert.Equal(10, back.baseField);
        Assert.Equal(20, back.derivedField);
    }

    [Fact]
    public void RoundTripsEveryFieldKind()
    {
        // Mostly range limits, so a conversion through a narrower or signed type would show.
        // ulong.MaxValue, for one, has no exact double.
        var wide = new Wide
        {
            u = uint.MaxValue,
            ul = ulong.MaxValue,
            by = 255,
            sb = -128,
            sh = short.MinValue,
            us = ushort.MaxValue,
            small = SmallEnum.B,
            wide = WideEnum.Negative,
            uints = new[] { uint.MaxValue, 0u },
            point = new Point { x = 1.5f, y = -0.1f },
            points = new List<Point> { new() { x = 3, y = 4 } },
            nested = new List<List<int>> { new() { 1 }, null, new() },
        };

        var json = JsonRecordSerializer.Serialize(wide);
        var back = JsonRecordSerializer.Deserialize<Wide>(json);

        Assert.Contains("\"uints\":[4294967295,0]", json);
        Assert.Contains("\"small\":200,\"wide\":-5", json);
        // The null inner list and the empty one both become [], so the outer count stays 3 and
        // entry 1 reads back as an empty list, not null.
        Assert.Contains("\"nested\":[[1],[],[]]", json);
        Assert.Equal(uint.MaxValue, back.u);
        Assert.Equal(ulong.MaxValue, back.ul);
        Assert.Equal(255, back.by);
        Assert.Equal(-128, back.sb);
        Assert.Equal(short.MinValue, back.sh);
        Assert.Equal(ushort.MaxValue, back.us);
        Assert.Equal(SmallEnum.B, back.small);
        Assert.Equal(WideEnum.Negative, back.wide);
        Assert.Equal(new[] { uint.MaxValue, 0u }, back.uints);
        Assert.Equal(1.5f, back.point.x);
        Assert.Equal(-0.1f, back.point.y);
        Assert.Equal(4f, Assert.Single(back.points).y);
        Assert.Equal(3, back.nested.Count);
        Assert.Empty(back.nested[1]);
        // Writing the copy again and comparing whole texts also covers what the single assertions
        // leave out, such as the x of the listed point.
        Assert.Equal(json, JsonRecordSerializer.Serialize(back));
    }

    public class Floats
    {
        public float f;
        public double d;
    }

    /// <summary>
    /// The values include the largest float, the smallest positive one and fractions with no finite
    /// binary form. 16777217f is already 16777216 as a float, because 24 significant bits cannot
    /// hold the odd number. Dividing by 7.0 gives the double field digits beyond float precision.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-123456.789f)]
    [InlineData(16777217f)]
    public void FloatsRoundTripExactly(float value)
    {
        var json = JsonRecordSerializer.Serialize(new Floats { f = value, d = value / 7.0 });
        var back = JsonRecordSerializer.Deserialize<Floats>(json);
        Assert.Equal(value, back.f);
        Assert.Equal(value / 7.0, back.d);
    }

    [Fact]
    public void FloatsUseShortestInvariantForm()
    {
        var saved = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German formatting uses a decimal comma, so a culture-dependent writer would give 0,1
            // here and break the JSON.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("{\"f\":0.1,\"d\":2.5}", JsonRecordSerializer.Serialize(new Floats { f = 0.1f, d = 2.5 }));
        }
        finally
        {
            // Restored even when the assertion fails, because the thread may go on to run other
            // tests.
            Thread.CurrentThread.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// JSON has no form for NaN or the infinities, so they go out as 0 and the text stays readable;
    /// the original value is gone after that.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, double.NaN)]
    [InlineData(float.PositiveInfinity, double.NegativeInfinity)]
    public void NonFiniteNumbersAreWrittenAsZero(float f, double d)
    {
        var json = JsonRecordSerializer.Serialize(new Floats { f = f, d = d });
        Assert.Equal("{\"f\":0,\"d\":0}", json);
    }

    /// <summary>
    /// The cases cover quotes, backslashes, control characters, text outside ASCII, an emoji made
    /// of two chars, and a string that is itself JSON with escaped quotes, the form in which the
    /// saved records nest their texts.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("quote \" and backslash \\")]
    [InlineData("line\nbreak\ttab\r\u0001\u001f")]
    [InlineData("ünïcödé 日本 😀 <>&'+")]
    [InlineData("{\"private_ad\":[1,2,\"x\\\"y\"]}")]
    [InlineData("")]
    public void StringsRoundTrip(string text)
    {
        var json = JsonRecordSerializer.Serialize(new Inner { s = text });
        Assert.DoesNotContain('\n', json);
        Assert.Equal(text, JsonRecordSerializer.Deserialize<Inner>(json).s);
    }

    [Fact]
    public void LoneSurrogatesBecomeReplacementCharacters()
    {
        var json = JsonRecordSerializer.Serialize(new Inner { s = "a\uD800b\uDC00c\uD83D\uDE00" });
        Assert.Equal("{\"a\":5,\"s\":\"a\uFFFDb\uFFFDc\uD83D\uDE00\"}", json);
        Assert.Equal("a\uFFFDb\uFFFDc\uD83D\uDE00", JsonRecordSerializer.Deserialize<Inner>(json).s);
        Assert.Equal("{\"a\":5,\"s\":\"\\\"\uFFFD\"}", JsonRecordSerializer.Serialize(new Inner { s = "\"\uDBFF" }));
    }

    [Fact]
    public void ControlCharactersAreEscaped()
    {
        Assert.Equal("{\"a\":5,\"s\":\"\\\"\\\\\\n\\r\\t\\b\\f\\u0001\\u001F\"}",
            JsonRecordSerializer.Serialize(new Inner { s = "\"\\\n\r\t\b\f\u0001\u001f" }));
    }

    /// <summary>
    /// The unknown member comes first and holds an object, an array and a null, so the reader must
    /// skip the whole nested value to reach text. Members missing from the JSON keep their
    /// initializers, 7 and the list with 9.
    /// </summary>
    [Fact]
    public void ReadingIgnoresUnknownMembersAndKeepsDefaultsForMissingOnes()
    {
        var back = JsonRecordSerializer.Deserialize<Defaults>(
            "{\"unknown\":{\"deep\":[1,2,{\"x\":null}]},\"text\":\"set\",\"other\":5}");
        Assert.Equal(7, back.kept);
        Assert.Equal("set", back.text);
        Assert.Equal(new[] { 9 }, back.list);
    }

    /// <summary>
    /// An explicit null is replaced by "", an empty collection or a new Inner. A null inside a list
    /// still counts as an element, so [null] reads as one entry.
    /// </summary>
    [Fact]
    public void NullsReadAsPresentDefaults()
    {
        var back = JsonRecordSerializer.Deserialize<Sample>(
            "{\"name\":null,\"ints\":null,\"arr\":null,\"inner\":null,\"inners\":[null],\"names\":[null]}");
        Assert.Equal("", back.name);
        Assert.Empty(back.ints);
        Assert.Empty(back.arr);
        Assert.Equal(5, back.inner.a);
        Assert.Equal("x", Assert.Single(back.inners).s);
        Assert.Equal("", Assert.Single(back.names));
    }

    /// <summary>
    /// 2.0 is accepted because it has no fractional part; 1.5 for the int field zeta is refused in
    /// the error cases below.
    /// </summary>
    [Theory]
    [InlineData("{\"mode\":4}", GameMode.COLLECTION)]
    [InlineData("{\"mode\":0}", GameMode.CLASSIC)]
    [InlineData("{\"mode\":2.0}", GameMode.BOMB)]
    public void EnumsAreReadFromNumbers(string json, GameMode expected)
    {
        Assert.Equal(expected, JsonRecordSerializer.Deserialize<Sample>(json).mode);
    }

    /// <summary>
    /// Each row pairs a text with a fragment its message must contain. A wrong value is reported by
    /// its path, with indexes from zero: in $.inners[1].a the first element {} is fine and the
    /// second is at fault. 3000000000 is refused because it exceeds int.MaxValue, 2147483647.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("   \n", "empty")]
    [InlineData("{", "invalid JSON")]
    [InlineData("{\"zeta\":1,}", "invalid JSON")]
    [InlineData("{\"zeta\":1} trailing", "invalid JSON")]
    [InlineData("[1,2]", "expected a JSON object")]
    [InlineData("42", "expected a JSON object")]
    [InlineData("{\"zeta\":\"text\"}", "$.zeta")]
    [InlineData("{\"zeta\":1.5}", "$.zeta")]
    [InlineData("{\"zeta\":3000000000}", "$.zeta")]
    [InlineData("{\"flag\":1}", "$.flag")]
    [InlineData("{\"name\":5}", "$.name")]
    [InlineData("{\"ints\":[1,\"x\"]}", "$.ints[1]")]
    [InlineData("{\"ints\":{}}", "$.ints")]
    [InlineData("{\"inner\":5}", "$.inner")]
    [InlineData("{\"inners\":[{},{\"a\":\"x\"}]}", "$.inners[1].a")]
    [InlineData("{\"mode\":\"CLASSIC\"}", "$.mode")]
    [InlineData("{\"f\":1e999}", "$.f")]
    public void InvalidTextGivesAClearErrorInsteadOfACrash(string json, string expectedInMessage)
    {
        Assert.False(JsonRecordSerializer.TryDeserialize<Sample>(json, out var value, out var error));
        Assert.Null(value);
        Assert.Contains(expectedInMessage, error);
        Assert.Contains(nameof(Sample), error);

        // The same text goes through the throwing form, whose message must equal the one
        // TryDeserialize gave.
        var thrown = Assert.Throws<FormatException>(() => JsonRecordSerializer.Deserialize<Sample>(json));
        Assert.Equal(error, thrown.Message);
    }

    /// <summary>
    /// One outer brace plus 5000 repeated ones are closed by 5001, so the text is balanced and it
    /// is the depth that gets it refused. A stack overflow would end the test process instead of
    /// failing one test.
    /// </summary>
    [Fact]
    public void DeeplyNestedTextIsRejectedNotOverflowed()
    {
        var json = "{\"next\":" + string.Concat(Enumerable.Repeat("{\"next\":", 5000)) + "null"
                   + new string('}', 5001);
        Assert.False(JsonRecordSerializer.TryDeserialize<Node>(json, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// The second node has no next, so one default Node with value 0 is written in its place, and
    /// that node's own next is written as null. This stops the expansion after one level.
    /// </summary>
    [Fact]
    public void SelfContainingRecordWithAbsentChildStaysFinite()
    {
        var json = JsonRecordSerializer.Serialize(new Node { value = 1, next = new Node { value = 2 } });
        Assert.Equal("{\"value\":1,\"next\":{\"value\":2,\"next\":{\"value\":0,\"next\":null}}}", json);
        var back = JsonRecordSerializer.Deserialize<Node>(json);
        Assert.Equal(2, back.next.value);
        Assert.NotNull(back.next.next);
    }

    /// <summary>
    /// A node that is its own next would otherwise recurse until the stack ran out, which .NET code
    /// cannot catch; the writer has to notice the loop and throw.
    /// </summary>
    [Fact]
    public void ReferenceCycleIsReportedNotOverflowed()
    {
        var node = new Node();
        node.next = node;
        Assert.Throws<InvalidOperationException>(() => JsonRecordSerializer.Serialize(node));
        // The writer is still usable afterwards.
        Assert.Equal("{\"a\":5,\"s\":\"x\"}", JsonRecordSerializer.Serialize(new Inner()));
    }

    /// <summary>
    /// The type itself is refused, in both directions: reading fails even though the text mentions
    /// just the supported field a. Assert.Throws wants the exact exception type, so null is told
    /// apart from a root that is a list, a number or an array.
    /// </summary>
    [Fact]
    public void UnsupportedFieldTypesAndBadArgumentsAreRefused()
    {
        Assert.Throws<NotSupportedException>(() => JsonRecordSerializer.Serialize(new WithDictionary()));
        Assert.False(JsonRecordSerializer.TryDeserialize<WithDictionary>("{\"a\":1}", out _, out var error));
        Assert.Contains("WithDictionary.map", error);

        Assert.Throws<ArgumentNullException>(() => JsonRecordSerializer.Serialize(null));
        Assert.Throws<ArgumentException>(() => JsonRecordSerializer.Serialize(new List<int> { 1 }));
        Assert.Throws<ArgumentException>(() => JsonRecordSerializer.Serialize(5));
        Assert.Throws<ArgumentException>(() => JsonRecordSerializer.Deserialize("{}", typeof(int[])));
    }

    [Fact]
    public void NonGenericDeserializeReturnsTheRequestedType()
    {
        var back = JsonRecordSerializer.Deserialize("{\"a\":11}", typeof(Inner));
        Assert.Equal(11, Assert.IsType<Inner>(back).a);
    }

    /// <summary>
    /// Each iteration writes its own element of results, so the array needs no lock. The null
    /// fields of the record do not disturb the comparison, because they read back as defaults that
    /// are written the same way.
    /// </summary>
    [Fact]
    public void ConcurrentUseGivesIdenticalResults()
    {
        var record = new Sample { zeta = 1, name = "n", ints = Enumerable.Range(0, 50).ToList() };
        var expected = JsonRecordSerializer.Serialize(record);
        var results = new string[400];
        Parallel.For(0, results.Length, i =>
        {
            var copy = JsonRecordSerializer.Deserialize<Sample>(expected);
            results[i] = JsonRecordSerializer.Serialize(copy);
        });
        Assert.All(results, r => Assert.Equal(expected, r));
    }

    // ---------------------------------------------------------------- damaged text

    static string Summary(Sample r) =>
        $"{r.zeta};{r.name};{r.flag};{r.big};{r.f};{r.d};{(int)r.mode};[{string.Join(",", r.ints ?? new())}];" +
        $"[{string.Join(",", r.arr ?? Array.Empty<int>())}];{r.inner?.a.ToString() ?? "-"}";

    // zeta; name; flag; big; f; d; mode; ints; arr; inner.a ("-" when absent)
    [Theory]
    [InlineData("{\"zeta\":7,\"name\":\"a\\\"b", "7;;False;0;0;0;0;[];[];-", true)]
    [InlineData("{\"zeta\":7,\"ints\":[1,2,3", "7;;False;0;0;0;0;[1,2];[];-", true)]
    [InlineData("{\"zeta\":7,\"inner\":{\"a\":9,\"s\":\"q\"},\"flag\":tr", "7;;False;0;0;0;0;[];[];9", true)]
    [InlineData("{\"zeta\":7,\"inner\":{\"a\":9,\"s\":", "7;;False;0;0;0;0;[];[];9", true)]
    [InlineData("{\"zeta\":7,@@,\"flag\":true}", "7;;False;0;0;0;0;[];[];-", true)]
    [InlineData("{\"ints\":[1,\"x\",3],\"arr\":[1,\"x\",3],\"flag\":1}", "0;;False;0;0;0;0;[1,3];[1,0,3];-", true)]
    [InlineData("{\"zeta\":NaN,\"f\":Infinity,\"d\":-Infinity,\"name\":\"NaN\"}", "0;NaN;False;0;3.4028235E+38;-1.7976931348623157E+308;0;[];[];-", false)]
    [InlineData("{\"zeta\":2.5e9,\"big\":-1e30,\"mode\":99999999999,\"f\":1e300}", "2147483647;;False;-9223372036854775808;3.4028235E+38;0;2147483647;[];[];-", false)]
    [InlineData("{\"zeta\":\"12\",\"name\":\"ok\"}  trailing words", "12;ok;False;0;0;0;0;[];[];-", true)]
    [InlineData("not a record", "0;;False;0;0;0;0;[];[];-", true)]
    public void A_lenient_read_keeps_what_the_damage_left(string text, string expected, bool lost)
    {
        // In these rows a cut-off final 3 is dropped, leaving [1,2]. A bad element is left out of
        // a list, giving [1,3], but becomes 0 in an array, giving [1,0,3], so later entries keep
        // their index. Numbers out of range go to the nearest limit: 2.5e9 becomes 2147483647.
        var repairs = new List<JsonRepair>();
        var read = JsonRecordSerializer.DeserializeLenient<Sample>(text, repairs);

        Assert.Equal(expected, Summary(read));
        Assert.NotEmpty(repairs);
        // Lost is expected where content was dropped or unreadable, but not where a number was
        // merely replaced, as with clamped values, NaN read as 0 or Infinity read as
        // float.MaxValue.
        Assert.Equal(lost, repairs.Any(r => r.Lost));
        // A strict read of the same text refuses it, as before.
        Assert.False(JsonRecordSerializer.TryDeserialize<Sample>(text, out _, out _));
    }

    [Fact]
    public void A_lenient_read_of_sound_text_changes_nothing_and_says_where_it_repaired()
    {
        var record = new Sample { zeta = 3, name = "n", ints = new List<int> { 1 }, inners = new List<Inner> { new() { a = 8 } } };
        var text = JsonRecordSerializer.Serialize(record);
        var repairs = new List<JsonRepair>();
        Assert.Equal(text, JsonRecordSerializer.Serialize(JsonRecordSerializer.DeserializeLenient<Sample>(text, repairs)));
        Assert.Empty(repairs);

        // 1e99 does not fit the int field. The list was just shown to be empty, so its single
        // entry must come from this read, and its path names the damaged element.
        JsonRecordSerializer.DeserializeLenient<Sample>(text.Replace("\"a\":8", "\"a\":1e99"), repairs);
        Assert.Equal("$.inners[0].a", Assert.Single(repairs).Path);
    }

    public class OneText { public string text = ""; }

    /// <summary>Escaping a text gives what a record's string field holds between its quotes, so escaped texts can be joined.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("{\"a\":\"b\\\"c\"}")]
    [InlineData("tab\tline\nreturn\r\u0001 end")]
    [InlineData("\uD83D\uDE00 and a lone \uD800")]
    public void EscapingATextGivesWhatAStringFieldHoldsBetweenItsQuotes(string text)
    {
        string field = JsonRecordSerializer.Serialize(new OneText { text = text });
        // The expected field is put together by hand around Escape, so the two ways of escaping
        // must agree, also on a lone surrogate.
        Assert.Equal(field, "{\"text\":\"" + JsonRecordSerializer.Escape(text) + "\"}");
    }
}
