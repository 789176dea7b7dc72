/*
 * Pins down the contract of KeyValueStore: typed values under string keys, held in memory and
 * committed to a backend by Save, Flush or Dispose. Tests that take a kind run the same steps on a
 * memory and a file store through StoreUnderTest, whose Reopen gives a store to read back what was
 * kept. Others plug in a counting or failing backend to see when commits happen and what survives
 * a failed one. Changes make the store dirty and a successful commit makes it clean, so IsDirty
 * and the backend's write counts are the main evidence.
 */
using Blockwise.Engine;

namespace Blockwise.Tests.Storage;

public class KeyValueStoreTests
{
    /// <summary>
    /// Names passed to StoreUnderTest.Create, so that both kinds of store must meet the same
    /// expectations.
    /// </summary>
    public static readonly TheoryData<string> Kinds = new() { "memory", "file" };

    /// <summary>
    /// About 23,000 characters of valid JSON, to show that a long value comes back whole.
    /// </summary>
    private static readonly string LongJson = "{\"slots\":[" + string.Join(",", Enumerable.Range(0, 800).Select(i => $"{{\"id\":{i},\"name\":\"slot {i}\"}}")) + "]}";

    // Values that break naive storage: extremes, float bit patterns, and strings that do not survive
    // careless text handling (NUL, non-ASCII, pairs and lone surrogates, quotes, a large record).
    private static readonly (string Key, int Value)[] Ints =
    {
        ("int zero", 0), ("int negative", -1), ("int min", int.MinValue), ("int max", int.MaxValue),
    };

    /// <summary>
    /// Plain equality is no use for some of these: NaN is not equal to itself, and 0 equals -0.
    /// AssertAll therefore compares bits.
    /// </summary>
    private static readonly (string Key, float Value)[] Floats =
    {
        ("float zero", 0f), ("float negative zero", -0f), ("float nan", float.NaN), ("float +inf", float.PositiveInfinity),
        ("float -inf", float.NegativeInfinity), ("float epsilon", float.Epsilon), ("float third", 1f / 3f), ("float max", float.MaxValue),
    };

    /// <summary>
    /// The last five entries test the key rather than the value. An empty key is legal, unlike a
    /// null one, and a key cut at its NUL would no longer be found under its full name. Keys must
    /// be unique across all three tables, since they share one store and its count is checked
    /// against the sum of the lengths.
    /// </summary>
    private static readonly (string Key, string Value)[] Strings =
    {
        ("string empty", ""), ("string plain", "hello"), ("string nul", "a\0b\0"), ("string accents", "héllo wörld ñ"),
        ("string emoji", "🧱🎮"), ("string lone high", "cut\uD83E"), ("string lone low", "\uDDF1cut"),
        ("string quotes", "it's \"quoted\"; DROP TABLE kv; --"), ("string json", LongJson),
        ("", "empty key"), ("key with 'quote' and \"dq\"", "x"), ("key\0nul", "y"), ("ключ 🔑", "z"), ("lone\uD800key", "w"),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_keep_their_exact_value_in_memory_and_after_reopen(string kind)
    {
        using var subject = StoreUnderTest.Create(kind);
        var store = subject.Store;
        foreach (var (key, value) in Ints) store.SetInt(key, value);
        foreach (var (key, value) in Floats) store.SetFloat(key, value);
        foreach (var (key, value) in Strings) store.SetString(key, value);

        // Read once before anything is committed and once after reopening, so a fault in memory
        // can be told from one in the stored form.
        AssertAll(store, "before saving");
        store.Save();
        AssertAll(subject.Reopen(), "after reopening");
        // 4 ints, 8 floats and 14 strings make 26 entries; a lower count would mean that two keys
        // had been merged.
        Assert.Equal(Ints.Length + Floats.Length + Strings.Length, subject.Store.Count);
        Assert.Empty(subject.Errors);
    }

    /// <summary>
    /// The fallbacks 12345 and "&lt;absent&gt;" are not among the stored values, so a missing key
    /// or a wrong type cannot pass as a match.
    /// </summary>
    private static void AssertAll(KeyValueStore store, string when)
    {
        foreach (var (key, value) in Ints)
        {
            Assert.True(value == store.GetInt(key, 12345), $"{key} {when}");
        }

        foreach (var (key, value) in Floats)
        {
            // Comparing the bits lets NaN match itself and tells -0 from 0.
            Assert.True(BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(store.GetFloat(key, 12345f)), $"{key} {when}: got {store.GetFloat(key)}");
        }

        foreach (var (key, value) in Strings)
        {
            Assert.True(value == store.GetString(key, "<absent>"), $"'{key}' {when}");
        }
    }

    [Theory]
    [InlineData("memory", "int")]
    [InlineData("memory", "float")]
    [InlineData("memory", "string")]
    [InlineData("file", "int")]
    [InlineData("file", "float")]
    [InlineData("file", "string")]
    public void Reading_with_another_type_gives_that_getters_default(string kind, string storedAs)
    {
        using var subject = StoreUnderTest.Create(kind);
        Set(subject.Store, storedAs, "k");
        subject.Store.Save();

        // The array is built before the loop starts, so the first store is read after Reopen has
        // already been called.
        foreach (var store in new[] { subject.Store, subject.Reopen() })
        {
            Assert.True(store.HasKey("k"));
            // Types are never converted. With the int 7 stored, GetInt gives 7 while GetFloat
            // gives its fallback -99 and GetString gives "fallback".
            Assert.Equal(storedAs == "int" ? 7 : -99, store.GetInt("k", -99));
            Assert.Equal(storedAs == "float" ? 7.5f : -99f, store.GetFloat("k", -99f));
            Assert.Equal(storedAs == "string" ? "seven" : "fallback", store.GetString("k", "fallback"));
        }
    }

    private static void Set(KeyValueStore store, string type, string key)
    {
        switch (type)
        {
            case "int": store.SetInt(key, 7); break;
            case "float": store.SetFloat(key, 7.5f); break;
            default: store.SetString(key, "seven"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Setting_a_key_with_another_type_replaces_value_and_type(string kind)
    {
        using var subject = StoreUnderTest.Create(kind);
        subject.Store.SetInt("k", 7);
        subject.Store.Save();
        // Not saved here, so the reopened store shows the text only if Reopen carries pending
        // changes over.
        subject.Store.SetString("k", "now text");

        foreach (var store in new[] { subject.Store, subject.Reopen() })
        {
            Assert.Equal("now text", store.GetString("k"));
            Assert.Equal(-1, store.GetInt("k", -1));
            // The new type must replace the old entry; an entry kept per type would give a count
            // of 2.
            Assert.Equal(1, store.Count);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Absent_keys_read_as_the_given_default(string kind)
    {
        using var subject = StoreUnderTest.Create(kind);
        var store = subject.Store;
        Assert.False(store.HasKey("missing"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(3, store.GetInt("missing", 3));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal("d", store.GetString("missing", "d"));
        // Reading absent keys must not create them or leave anything to commit.
        Assert.False(store.IsDirty);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Deleted_keys_are_gone_now_and_after_reopen(string kind)
    {
        using var subject = StoreUnderTest.Create(kind);
        var store = subject.Store;
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.Save();

        store.DeleteKey("a");
        // Deleting a key that does not exist is allowed and does nothing.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        store.Save();

        // The deletion has to reach the backend too; the other two keys show that only the named
        // one was removed.
        store = subject.Reopen();
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        Assert.True(store.HasKey("c"));

        // Set and delete before one save leaves nothing behind.
        store.SetInt("short lived", 1);
        store.DeleteKey("short lived");
        store.Save();
        Assert.False(subject.Reopen().HasKey("short lived"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Delete_all_clears_everything_and_later_sets_survive_it(string kind)
    {
        using var subject = StoreUnderTest.Create(kind);
        var store = subject.Store;
        for (var i = 0; i < 20; i++)
        {
            store.SetInt("n" + i, i);
        }

        store.Save();
        store.DeleteAll();
        // The clear is visible at once, before it has been saved.
        Assert.Equal(0, store.Count);
        Assert.False(store.HasKey("n3"));

        // Written after the clear but in the same save: must not be swept away by it.
        store.SetInt("n3", 33);
        store.SetString("fresh", "yes");
        store.Save();

        store = subject.Reopen();
        // Of the 20 old keys only n3 is back, with 33 instead of 3, beside the new one; a count
        // above 2 would mean that old entries survived the clear.
        Assert.Equal(2, store.Count);
        Assert.Equal(33, store.GetInt("n3"));
        Assert.Equal("yes", store.GetString("fresh"));
    }

    [Fact]
    public void Null_string_is_kept_as_empty()
    {
        using var store = KeyValueStore.InMemory();
        store.SetString("name", null);
        Assert.True(store.HasKey("name"));
        // The key exists with an empty value, so the fallback is not used.
        Assert.Equal("", store.GetString("name", "default"));
    }

    /// <summary>
    /// Pairs a method's name with a call that passes it a null key; the name identifies the failing
    /// case.
    /// </summary>
    public static readonly TheoryData<string, Action<KeyValueStore>> NullKeyCalls = new()
    {
        { "GetInt", s => s.GetInt(null) },
        { "SetInt", s => s.SetInt(null, 1) },
        { "GetFloat", s => s.GetFloat(null) },
        { "SetFloat", s => s.SetFloat(null, 1f) },
        { "GetString", s => s.GetString(null) },
        { "SetString", s => s.SetString(null, "x") },
        { "HasKey", s => s.HasKey(null) },
        { "DeleteKey", s => s.DeleteKey(null) },
    };

    [Theory]
    [MemberData(nameof(NullKeyCalls))]
    public void A_null_key_is_refused_and_changes_nothing(string call, Action<KeyValueStore> act)
    {
        using var store = KeyValueStore.InMemory();
        store.SetInt("kept", 1);
        // Saved first, so a dirty store after the refused call could only come from that call.
        store.Save();

        var error = Assert.Throws<ArgumentNullException>(() => act(store));
        Assert.Contains("key", error.Message);
        Assert.False(store.IsDirty, call);
        Assert.Equal(1, store.GetInt("kept"));
    }

    [Fact]
    public void Dirty_tracks_exactly_the_changes_that_need_a_commit()
    {
        // Held by the test as well as the store, so commits can be counted and the saved entries
        // read without going through the store.
        var backend = new MemoryKeyValueBackend();
        using var store = new KeyValueStore(backend);
        Assert.False(store.IsDirty);

        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(1, backend.WriteCount);

        // Rewriting the same values, deleting an absent key and flushing a clean store commit nothing.
        store.SetInt("a", 1);
        store.DeleteKey("absent");
        store.Flush();
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(1, backend.WriteCount);

        // A float that only differs in its bits is a change.
        store.SetFloat("f", 0f);
        store.Save();
        store.SetFloat("f", -0f);
        Assert.True(store.IsDirty);

        store.DeleteAll();
        Assert.True(store.IsDirty);
        store.Save();
        // The clear also covers the pending write of f made just before it.
        Assert.Empty(backend.LoadAll());
    }

    [Fact]
    public void A_record_marked_dirty_is_serialised_once_per_commit_and_every_read_sees_its_latest_state()
    {
        var backend = new MemoryKeyValueBackend();
        using var store = new KeyValueStore(backend);
        var record = new List<int>();
        var made = 0;
        // Counts its calls, which shows when the store really asks for the text. It reads the list
        // as it is at that moment, not as it was when the record was marked.
        string Serialise()
        {
            made++;
            return string.Join(",", record);
        }

        // Marked after every change of a frame: made once, at the commit, with the state it has then.
        for (var i = 1; i <= 5; i++)
        {
            record.Add(i);
            store.MarkDirty("record", Serialise);
        }

        store.SetInt("other", 1);
        // A mark alone makes the store dirty, although no text has been made yet.
        Assert.True(store.IsDirty);
        Assert.Equal(0, made);
        store.Flush();
        Assert.Equal((1, 1), (made, backend.WriteCount));
        Assert.Equal("1,2,3,4,5", backend.LoadAll().Single(e => e.Key == "record").StringValue);
        Assert.False(store.IsDirty);

        // A read before the commit makes the text at once; the commit has nothing left to make.
        record.Add(6);
        store.MarkDirty("record", Serialise);
        Assert.True(store.HasKey("record"));
        Assert.Equal("1,2,3,4,5,6", store.GetString("record"));
        // The text already made for the read still has to be written, so this is the second commit
        // with no third serialisation.
        store.Save();
        Assert.Equal((2, 2), (made, backend.WriteCount));

        // A direct write or delete of the key wins over a mark made before it.
        record.Add(7);
        store.MarkDirty("record", Serialise);
        store.SetString("record", "");
        store.MarkDirty("gone", Serialise);
        // A marked key counts as present before its text exists, and asking does not make the
        // text: the total of 2 below includes no call for this key.
        Assert.True(store.HasKey("gone"));
        store.DeleteKey("gone");
        store.Save();
        Assert.Equal("", backend.LoadAll().Single(e => e.Key == "record").StringValue);
        Assert.False(store.HasKey("gone"));
        // Neither of the last two marks was ever serialised, because the direct write and the
        // delete cancelled them.
        Assert.Equal(2, made);
        Assert.Equal(2, store.RecordsSerialised);
    }

    [Fact]
    public void A_record_that_cannot_be_serialised_keeps_its_value_and_marked_records_are_written_on_dispose()
    {
        using var dir = new TempDirectory();
        var errors = new List<string>();
        // No using here, because the test disposes the store itself further down and then opens
        // the same folder again.
        var store = KeyValueStore.OpenFile(dir.Path, errors.Add);
        store.SetString("record", "kept");
        store.Save();

        store.MarkDirty("record", () => throw new InvalidOperationException("half built"));
        store.MarkDirty("settings", () => "{\"mute\":true}");
        // One record's failure does not fail the save: the error is reported, the old text stays
        // and the other record is committed.
        Assert.True(store.Save());
        Assert.Equal("kept", store.GetString("record"));
        Assert.Contains(errors, e => e.Contains("'record'") && e.Contains("half built"));
        // The failed mark is dropped rather than retried, so the record has to be marked again to
        // be written, as happens next.
        Assert.False(store.IsDirty);

        // Closing the store writes what is still marked, as a last frame would.
        store.MarkDirty("record", () => "last");
        store.Dispose();
        using var reopened = KeyValueStore.OpenFile(dir.Path);
        Assert.Equal(("last", "{\"mute\":true}"), (reopened.GetString("record"), reopened.GetString("settings")));
    }

    [Fact]
    public void A_failed_save_keeps_the_changes_and_a_later_save_commits_them()
    {
        // Its writes fail while Failing is set, and Inner holds only what was really committed.
        var backend = new FlakyBackend();
        var errors = new List<string>();
        using var store = new KeyValueStore(backend, errors.Add);
        store.SetInt("score", 10);
        store.Save();

        backend.Failing = true;
        // Builds up a mixed queue of two writes, a clear and one more write, whose combined effect
        // must outlast the failed save.
        store.SetInt("score", 20);
        store.SetString("record", "{}");
        store.DeleteAll();
        store.SetInt("after clear", 1);

        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        Assert.Equal(1, store.GetInt("after clear"));
        Assert.Contains(errors, e => e.Contains("disk full"));
        // The backend still has the first save's 10, so the failed save left nothing half written.
        Assert.Equal(10, backend.Inner.LoadAll().Single().IntValue);

        backend.Failing = false;
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        var saved = backend.Inner.LoadAll();
        // The retry must still apply the clear, which removes score and record and leaves only the
        // key set after it.
        Assert.Equal("after clear", Assert.Single(saved).Key);
        Assert.Contains(errors, e => e.Contains("works again"));
    }

    [Fact]
    public void Flush_backs_off_while_the_disk_fails_and_catches_up_once_it_works()
    {
        var backend = new FlakyBackend { Failing = true };
        var errors = new List<string>();
        using var store = new KeyValueStore(backend, errors.Add);
        store.SetInt("x", 1);

        // Stands for 600 frames that each call Flush while writing is impossible.
        for (var frame = 0; frame < 600; frame++)
        {
            store.Flush();
        }

        // At least 2 attempts show that it keeps trying, and at most 20 that it does not try on
        // each frame.
        Assert.InRange(backend.WriteAttempts, 2, 20);
        // Logged at attempts 1, 2, 4, 8 …: a long outage leaves a few lines.
        Assert.Equal(System.Numerics.BitOperations.Log2((uint)backend.WriteAttempts) + 1, errors.Count);

        backend.Failing = false;
        var frames = 0;
        // The limit of 1000 only stops the loop from running forever if the store never recovers.
        while (store.IsDirty && frames < 1000)
        {
            store.Flush();
            frames++;
        }

        Assert.False(store.IsDirty);
        // However far the back-off has grown, the change must be committed within about 300
        // further calls.
        Assert.InRange(frames, 1, 301);
        Assert.Equal(1, backend.Inner.LoadAll().Single().IntValue);
    }

    [Fact]
    public void An_explicit_save_does_not_wait_for_the_flush_back_off()
    {
        var backend = new FlakyBackend { Failing = true };
        using var store = new KeyValueStore(backend, _ => { });
        store.SetInt("x", 1);
        // This save fails and starts the back-off; the next one must try the backend at once all
        // the same.
        store.Save();
        backend.Failing = false;

        Assert.True(store.Save());
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Dispose_saves_what_is_queued_and_the_store_then_refuses_changes()
    {
        using var dir = new TempDirectory();
        var store = KeyValueStore.OpenFile(dir.Path);
        store.SetInt("queued", 5);
        // Nothing has been saved explicitly, so the value can reach the file only through Dispose.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("late", 1));
        Assert.Throws<ObjectDisposedException>(() => store.Save());
        // Unlike Save, Flush on a disposed store must not throw, and neither must a second
        // Dispose.
        store.Flush();
        store.Dispose();

        using var reopened = KeyValueStore.OpenFile(dir.Path);
        Assert.Equal(5, reopened.GetInt("queued"));
    }

    [Fact]
    public void In_memory_store_is_not_persistent_and_starts_empty()
    {
        using var store = KeyValueStore.InMemory();
        Assert.False(store.IsPersistent);
        Assert.Equal(0, store.Count);
        store.SetInt("a", 1);
        // Saving succeeds even though nothing outlives the store, so callers need not treat this
        // kind differently.
        Assert.True(store.Save());
    }
}
