/*
 * Runs the key-value store against generated operations, mutated JSON and truncated files, and
 * judges it by what a second store instance reads from the same path. The expected side is either
 * a dictionary model updated along with the store, or the entries of a known valid document. The
 * usual path through a test is to set values or write a file, construct a store (which loads),
 * flush, and construct another. Samples of one test share a temporary folder, so they run on one
 * thread and empty it before each sample.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Storage;
using Knockabout.Tests.Shared;

namespace Knockabout.Platform.Tests.Storage;

/// <summary>
/// The key-value store against random contents and damaged files: what was set comes back after
/// a reload; a damaged file never throws, falls back to its previous copy or starts empty with an
/// error line, and one unusable entry costs only that entry; the store can always be written again.
/// </summary>
public sealed class KeyValueStorePropertyTests : IDisposable
{
    /// <summary>
    /// Each entry is an object whose one property names the kind: "i" is read back as an int, "f"
    /// as a float and "s" as a string. The five entries cover all three, and Holds relies on this
    /// layout.
    /// </summary>
    private const string Original = """{"coins":{"i":250},"volume":{"f":0.75},"stamp":{"s":"2026-12-22"},"level":{"i":-3},"name":{"s":"Bat"}}""";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knockabout-kvprop-" + Guid.NewGuid().ToString("N"));

    public KeyValueStorePropertyTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string StorePath => Path.Combine(_dir, KeyValueStore.FileName);

    /// <summary>
    /// Must run before a sample builds its store. A previous copy left by the last sample would be
    /// loaded in place of a damaged file, and copies set aside earlier would break the check that
    /// there is a single one.
    /// </summary>
    private void Clean()
    {
        foreach (var f in Directory.GetFiles(_dir))
        {
            File.Delete(f);
        }
    }

    private abstract record Op(string Key);

    private sealed record SetInt(string Key, int Value) : Op(Key);

    private sealed record SetFloat(string Key, float Value) : Op(Key);

    private sealed record SetString(string Key, string Value) : Op(Key);

    private sealed record Delete(string Key) : Op(Key);

    // Half the keys from a small set, so values replace each other and keys come and go.
    private static readonly Gen<string> Key = Gen.OneOf(Gen.OneOf("a", "b", "coins", "_isEnableToShow", ""), Gen.String[0, 12].Select(Valid));

    /// <summary>
    /// The float branch mixes ordinary values with special ones and with the edges: the largest
    /// float, the smallest denormal and minus zero. Non-finite values are generated on purpose,
    /// since their refusal is part of what is tested.
    /// </summary>
    private static readonly Gen<Op> Operation = Gen.OneOf<Op>(
        Gen.Select(Key, Gen.Int, (k, v) => new SetInt(k, v)),
        Gen.Select(Key, Gen.OneOf(Gen.Float, Gen.Float.Special, Gen.OneOf(float.MaxValue, float.Epsilon, -0f)), (k, v) => new SetFloat(k, v)),
        Gen.Select(Key, Gen.String[0, 40].Select(Valid), (k, v) => new SetString(k, v)),
        Key.Select(k => new Delete(k)));

    [Fact]
    public void WhatWasSet_ComesBackAfterAReload_ExceptFloatsThatAreNotFinite()
    {
        Operation.Array[0, 30].Sample(ops =>
        {
            Clean();
            using var log = new Log { WriteToConsole = false };
            var store = new KeyValueStore(StorePath, log);
            // Values are boxed, and the boxed type later picks the getter. A key set first as an
            // int and then as a string is therefore expected back only as a string.
            var model = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var op in ops)
            {
                switch (op)
                {
                    case SetInt i:
                        store.SetInt(i.Key, i.Value);
                        model[i.Key] = i.Value;
                        break;
                    case SetFloat f:
                        store.SetFloat(f.Key, f.Value);
                        // A refused float must leave the earlier value alone, whatever its kind:
                        // after 1.5 and then NaN under the same key, the model still expects 1.5.
                        if (float.IsFinite(f.Value))
                        {
                            model[f.Key] = f.Value;
                        }
                        break;
                    case SetString s:
                        store.SetString(s.Key, s.Value);
                        model[s.Key] = s.Value;
                        break;
                    case Delete d:
                        // The key may never have been set. That has to pass without an error line,
                        // because the count at the end allows only for refused floats.
                        store.DeleteKey(d.Key);
                        model.Remove(d.Key);
                        break;
                }
            }
            store.Flush();
            var again = new KeyValueStore(StorePath, log);
            foreach (var (k, v) in model)
            {
                switch (v)
                {
                    case int i:
                        // The default always differs from the expected value, so a lost entry
                        // cannot pass: expecting 0 asks with default 1, expecting 250 asks with
                        // default 0.
                        Assert.Equal(i, again.GetInt(k, i == 0 ? 1 : 0));
                        break;
                    case float f:
                        // Bits are compared because -0f == 0f would hide a lost sign. The same
                        // equality makes the default 1 for both zeros.
                        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(again.GetFloat(k, f == 0 ? 1 : 0)));
                        break;
                    case string s:
                        Assert.Equal(s, again.GetString(k, s + "?"));
                        break;
                }
            }
            // These keys were used but should hold nothing: they were deleted last, or were only
            // ever given floats that are not finite.
            foreach (var k in ops.Select(o => o.Key).Distinct().Where(k => !model.ContainsKey(k)))
            {
                Assert.False(again.HasKey(k));
            }
            Assert.Equal(ops.Count(o => o is SetFloat f && !float.IsFinite(f.Value)), log.ErrorCount); // each refusal is logged, nothing else
        }, iter: PropertyRuns.Iter(150), threads: 1);
    }

    [Fact]
    public void DamagedFile_NeverThrows_CostsOnlyTheBrokenEntry_AndCanBeWrittenAgain()
    {
        var originals = new Dictionary<string, JsonElement>();
        using var doc = JsonDocument.Parse(Original);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            originals[p.Name] = p.Value.Clone();
        }
        JsonMutations.Of(Original).Sample(m =>
        {
            Clean();
            File.WriteAllText(StorePath, m.Text);
            using var log = new Log { WriteToConsole = false };
            var store = new KeyValueStore(StorePath, log);
            // Taken before the store is used further, so the list holds only what loading
            // reported.
            var errors = log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
            if (errors.Count > 0)
            {
                // the damaged file is kept aside whole, and the line naming the copy is no error
                var copy = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(StorePath)!, KeyValueStore.FileName + ".*" + KeyValueStore.CorruptSuffix));
                // Loading copies the damaged file and does not move it, so both paths exist here
                // and can be compared byte for byte.
                Assert.Equal(File.ReadAllBytes(StorePath), File.ReadAllBytes(copy));
            }

            // Cuts the path to the top-level entry: "coins.i" gives "coins". Damage to the whole
            // text has an empty path and gives "".
            var broken = m.Path.Split('.', '[')[0];
            // No previous copy exists here, so an unreadable text can only lead to an empty store.
            // A text that is still readable but has an empty path, such as one with an overwritten
            // digit, gets no check per entry, as the mutation does not say which entry changed.
            if (!IsReadableObject(m.Text))
            {
                Assert.Equal([$"The key-value store in {StorePath} was invalid; it starts empty"], errors);
                Assert.All(originals.Keys, k => Assert.False(store.HasKey(k)));
            }
            else if (m.Path.Length > 0) // one entry broken: the others stay
            {
                foreach (var (k, v) in originals.Where(o => o.Key != broken))
                {
                    Assert.True(Holds(store, k, v), $"{k} lost its value");
                }
                // Passes on an empty list too, because some mutations leave a usable entry, such
                // as 250 replaced by 0.
                Assert.All(errors, e => Assert.Contains($"'{broken}'", e));
            }

            // whatever was read, the store writes and reads back
            store.SetInt("after", 7);
            store.Flush();
            Assert.Equal(7, new KeyValueStore(StorePath, log).GetInt("after"));
        }, iter: PropertyRuns.Iter(300), threads: 1);
    }

    [Fact]
    public void DamagedFile_WithAPreviousCopy_GivesThatCopy()
    {
        Gen.Select(Gen.Int, Gen.Int, Gen.Double[0, 1]).Sample((first, second, at) =>
        {
            Clean();
            using var log = new Log { WriteToConsole = false };
            var store = new KeyValueStore(StorePath, log);
            store.SetInt("coins", first);
            store.SetString("name", "first");
            store.Flush();
            store.SetInt("coins", second);
            // The name changes even when both generated numbers are equal, so the second flush has
            // something to write and the first file becomes the previous copy.
            store.SetString("name", "second");
            store.Flush();
            var whole = File.ReadAllBytes(StorePath);
            // Keeps at most Length - 1 bytes: for 60 bytes, 0.5 keeps 29 and 1 keeps 59, while 0
            // leaves an empty file. The test needs the last byte to be essential to the JSON, so a
            // trailing newline written by the store would break it.
            File.WriteAllBytes(StorePath, whole[..(int)(at * (whole.Length - 1))]);

            var again = new KeyValueStore(StorePath, log);
            Assert.Equal(first, again.GetInt("coins", first == 0 ? 1 : 0));
            Assert.Equal("first", again.GetString("name"));
            Assert.Equal($"The key-value store in {StorePath} was invalid; its previous copy is used", Assert.Single(log.Recent, e => e.Level == LogLevel.Error).Message);
        }, iter: PropertyRuns.Iter(100), threads: 1);
    }

    /// <summary>
    /// A repeated key is no error and its last value wins. 1e400 is beyond a double, while 3.5e38
    /// fits a double but exceeds the largest float, about 3.4e38. The other two are text where a
    /// number belongs and half a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("""{"a":{"i":1},"a":{"i":2}}""", "a", 2, "")]
    [InlineData("""{"big":{"f":1e400},"a":{"i":1}}""", "a", 1, "'big'")]
    [InlineData("""{"big":{"f":3.5e38},"a":{"i":1}}""", "a", 1, "'big'")]
    [InlineData("""{"odd":{"f":"1.5"},"a":{"i":1}}""", "a", 1, "'odd'")]
    [InlineData("""{"half":{"s":"\ud800"},"a":{"i":1}}""", "a", 1, "'half'")]
    public void OddEntries_AreLeftOutAndNamed_AndTheRestIsKept(string json, string key, int value, string named)
    {
        File.WriteAllText(StorePath, json);
        using var log = new Log { WriteToConsole = false };
        var store = new KeyValueStore(StorePath, log);
        Assert.Equal(value, store.GetInt(key));
        if (named.Length == 0)
        {
            Assert.Empty(log.Recent);
        }
        else
        {
            Assert.Contains(named, Assert.Single(log.Recent, e => e.Level == LogLevel.Error).Message);
            Assert.Equal(0f, store.GetFloat(named.Trim('\'')));
        }
        store.SetInt("later", 1);
        store.Flush(); // an out-of-range float read back as infinity made this throw
        Assert.Equal(1, new KeyValueStore(StorePath, log).GetInt("later"));
    }

    [Fact]
    public void Zero_AfterMinusZero_IsStored()
    {
        // float equality calls 0 and -0 equal, so the second set was taken for no change
        using var log = new Log { WriteToConsole = false };
        var store = new KeyValueStore(StorePath, log);
        store.SetFloat("x", -0f);
        store.SetFloat("x", 0f);
        store.Flush();
        // Minus zero would give int.MinValue here, and a missing entry would give the bits of 1f,
        // so only a stored plus zero passes.
        Assert.Equal(0, BitConverter.SingleToInt32Bits(new KeyValueStore(StorePath, log).GetFloat("x", 1f)));
    }

    // A lone surrogate has no UTF-8 form: the writer stores U+FFFD in its place.
    private static string Valid(string s)
    {
        var b = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                // The index is passed before it is incremented, so both halves are appended from
                // the high one and the loop then steps past the low one.
                b.Append(s, i++, 2);
            }
            else
            {
                b.Append(char.IsSurrogate(s[i]) ? '\uFFFD' : s[i]);
            }
        }
        return b.ToString();
    }

    /// <summary>
    /// Decides independently of the store whether a text should load at all. Nesting beyond the
    /// parser's default depth of 64 counts as unreadable, even when it sits inside a single entry.
    /// </summary>
    private static bool IsReadableObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Parsing accepts an escaped half surrogate pair in a property name; only reading
                // the name decodes it and throws InvalidOperationException.
                _ = p.Name;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The defaults -12345 and "?" occur in none of the original entries, so a missing or mistyped
    /// entry compares as different.
    /// </summary>
    private static bool Holds(KeyValueStore store, string key, JsonElement entry)
    {
        if (entry.TryGetProperty("i", out var i))
        {
            return store.GetInt(key, -12345) == i.GetInt32();
        }
        if (entry.TryGetProperty("f", out var f))
        {
            return store.GetFloat(key, -12345f) == f.GetSingle();
        }
        return store.GetString(key, "?") == entry.GetProperty("s").GetString();
    }
}
