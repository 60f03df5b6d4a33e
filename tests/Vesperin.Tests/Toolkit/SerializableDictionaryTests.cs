/*
 * Pins down the behaviour of SerializableDictionary and the PrimeHelper and StableStringComparer
 * it relies on: bucket growth, slot reuse, version checks, error types and lookups. Most tests
 * build a small table in memory and read its counts back. The last one goes further: it copies the
 * table's serialized fields into a JSON asset by reflection, loads that through a Runtime as a
 * TableAsset, and queries the result. That round trip works because string hashes do not vary
 * between processes, so stored buckets still match their keys.
 */
using System.Reflection;
using System.Text.Json;
using Stagehand;
using Stagehand.Core;
using Vesperin.Tests.Support;
using Vesperin.Toolkit;

namespace Vesperin.Tests.Toolkit;

/// <summary>An authored asset holding a stored table.</summary>
public sealed class TableAsset : DataAsset
{
    /// <summary>
    /// The storage test writes this field's name as a JSON key, so renaming the field means
    /// changing "_table" there as well.
    /// </summary>
    [SerializeField]
    private SerializableDictionary<string, int> _table = new();

    public SerializableDictionary<string, int> Table => _table;
}

public class SerializableDictionaryTests
{
    [Fact]
    public void A_new_table_has_three_buckets_and_grows_to_seven_at_the_fourth_key_and_seventeen_at_the_eighth()
    {
        var table = new SerializableDictionary<int, string>();
        // The size before the first add is recorded too, so the list has nine entries. Keys 1 to 3
        // fit three buckets, key 4 forces seven, and key 8 forces seventeen.
        var sizes = new List<int> { table.BucketCount };

        for (int key = 1; key <= 8; key++)
        {
            table.Add(key, "v" + key);
            sizes.Add(table.BucketCount);
        }

        Assert.Equal([3, 3, 3, 3, 7, 7, 7, 7, 17], sizes);
        Assert.Equal(8, table.Count);
        Assert.All(Enumerable.Range(1, 8), key => Assert.Equal("v" + key, table[key]));
    }

    [Fact]
    public void A_freed_slot_is_reused_so_the_used_slots_stay_as_they_were()
    {
        var table = new SerializableDictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };

        Assert.True(table.Remove("b"));
        table.Add("d", 4);

        Assert.Equal(3, table.UsedSlots);
        Assert.Equal(3, table.Count);
        // Enumeration follows slot order, not insertion order: "d" took the slot that "b" left, so
        // it comes between "a" and "c".
        Assert.Equal(["a", "d", "c"], table.Select(p => p.Key));
        Assert.False(table.Remove("b"));
    }

    [Fact]
    public void Changing_the_table_while_walking_it_fails_the_next_step_with_both_versions()
    {
        var table = new SerializableDictionary<int, int> { [1] = 1, [2] = 2 };
        var walk = table.GetEnumerator();
        Assert.True(walk.MoveNext());

        // Overwriting an existing key counts as a change even though no entry is added. The two
        // initializer writes bring the version to 2, where the enumerator took its copy, and this
        // write makes it 3.
        table[1] = 10;

        var error = Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
        Assert.Equal("Enumerator version 2 != Dictionary version 3", error.Message);
        Assert.Throws<InvalidOperationException>(() => walk.Reset());
    }

    [Fact]
    public void Lookups_answer_the_dictionary_contract()
    {
        var table = new SerializableDictionary<string, int>(new Dictionary<string, int> { ["one"] = 1, ["two"] = 2 });

        Assert.Equal(2, table["two"]);
        Assert.Equal(-1, table["three", -1]);
        Assert.True(table.TryGetValue("one", out int one) && one == 1);
        Assert.False(table.TryGetValue("zero", out _));
        Assert.True(table.ContainsValue(2) && !table.ContainsValue(3));
        Assert.Contains(new KeyValuePair<string, int>("one", 1), table);
        // Removing a pair needs the value to match as well as the key, so 9 leaves the entry in
        // place and 1 on the next line removes it.
        Assert.False(table.Remove(new KeyValuePair<string, int>("one", 9)));
        Assert.True(table.Remove(new KeyValuePair<string, int>("one", 1)));
        Assert.Equal(new Dictionary<string, int> { ["two"] = 2 }, table.AsDictionary());
        Assert.Equal(["two"], table.Keys);
        Assert.Equal([2], table.Values);

        table.Clear();
        Assert.Empty(table);
        table["again"] = 5;
        Assert.Equal(5, table["again"]);
    }

    /// <summary>
    /// Each row holds a label, a delayed call, the exact exception type and the start of its
    /// message, or null where the text is not checked. Filled() has two entries, so copying into
    /// four slots from index 3 leaves room for one and fails, while index 5 is already past the
    /// end.
    /// </summary>
    public static TheoryData<string, Action, Type, string?> Failures => new()
    {
        { "negative capacity", () => _ = new SerializableDictionary<int, int>(-1), typeof(ArgumentOutOfRangeException), null },
        { "no source", () => _ = new SerializableDictionary<int, int>((IDictionary<int, int>)null!), typeof(ArgumentNullException), null },
        { "same key twice", () => new SerializableDictionary<string, int> { ["k"] = 1 }.Add("k", 2), typeof(ArgumentException), "Key already exists: k" },
        { "missing key", () => _ = new SerializableDictionary<string, int>()["nope"], typeof(KeyNotFoundException), null },
        { "no key", () => new SerializableDictionary<string, int>().Add(null!, 1), typeof(ArgumentNullException), null },
        { "negative prime", () => PrimeHelper.GetPrime(-1), typeof(ArgumentException), "min < 0" },
        { "copy to nothing", () => Filled().CopyTo(null!, 0), typeof(ArgumentNullException), null },
        { "copy before the start", () => Filled().CopyTo(new KeyValuePair<string, int>[4], -1), typeof(ArgumentOutOfRangeException), "index = -1 array.Length = 4" },
        { "copy past the end", () => Filled().CopyTo(new KeyValuePair<string, int>[4], 5), typeof(ArgumentOutOfRangeException), "index = 5 array.Length = 4" },
        {
            "copy without room", () => Filled().CopyTo(new KeyValuePair<string, int>[4], 3), typeof(ArgumentException),
            "The number of elements in the dictionary (2) is greater than the available space from index to the end of the destination array 1."
        },
    };

    private static SerializableDictionary<string, int> Filled() => new() { ["a"] = 1, ["b"] = 2 };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Misuse_fails_with_the_named_error(string what, Action call, Type error, string? message)
    {
        var thrown = Assert.Throws(error, call);
        // Compares the beginning because ArgumentException appends the parameter name to its
        // Message when one is set.
        Assert.True(message is null || thrown.Message.StartsWith(message, StringComparison.Ordinal), $"{what}: {thrown.Message}");
        // Looks at the parameter name for the derived types, such as ArgumentNullException. Rows
        // expecting a plain ArgumentException are left out.
        if (thrown is ArgumentException { ParamName: { } name } && error != typeof(ArgumentException))
        {
            Assert.Contains(name, (string[])["capacity", "dictionary", "key", "array", "index"]);
        }
    }

    [Fact]
    public void A_failed_add_leaves_the_table_as_it_was()
    {
        var table = Filled();

        // The duplicate has to be detected before anything is written; otherwise the value 9 or an
        // extra entry would show up in the comparison below.
        Assert.Throws<ArgumentException>(() => table.Add("a", 9));

        Assert.Equal([("a", 1), ("b", 2)], table.Select(p => (p.Key, p.Value)));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    [InlineData(7199369, 7199369)]
    [InlineData(7199370, 7199371)]
    public void Table_sizes_are_the_first_fitting_prime(int min, int prime)
    {
        // The minimum itself qualifies when it is prime: 3 gives 3, while 4 skips 5 and gives 7,
        // so the sizes are a chosen series and not each prime in turn.
        Assert.Equal(prime, PrimeHelper.GetPrime(min));
        Assert.True(PrimeHelper.IsPrime(prime));
    }

    [Fact]
    public void Growing_near_the_largest_array_stops_at_the_largest_prime_length()
    {
        Assert.Equal(7, PrimeHelper.ExpandPrime(3));
        // Twice the argument is 2146435088, which is 19 above 0x7FEFFFFD (2146435069), so the
        // result is capped there and not taken from the next prime up.
        Assert.Equal(0x7FEFFFFD, PrimeHelper.ExpandPrime(0x7FEFFFFD / 2 + 10));
        Assert.False(PrimeHelper.IsPrime(9));
        Assert.True(PrimeHelper.IsPrime(2));
    }

    [Fact]
    public void String_keys_hash_the_same_in_every_run_so_a_stored_table_still_finds_them()
    {
        var table = new SerializableDictionary<string, int>();

        Assert.Same(StableStringComparer.Instance, table.Comparer);
        // FNV-1a of "hat": a fixed value, unlike the platform's per-process string hash.
        Assert.Equal(unchecked((int)0xF2BF17C2u), StableStringComparer.Instance.GetHashCode("hat"));
    }

    [Fact]
    public void A_table_stored_as_authored_data_answers_lookups_as_loaded_without_a_rebuild()
    {
        var original = new SerializableDictionary<string, int>();
        for (int i = 0; i < 20; i++)
        {
            original["key" + i] = i * i;
        }
        // Leaves a hole among the twenty used slots, so the stored data has to carry the free slot
        // as well as the live entries.
        original.Remove("key7");
        // Gathers the private fields marked SerializeField under their own names, which gives the
        // JSON object the same shape as the table's stored state.
        var fields = typeof(SerializableDictionary<string, int>).GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(f => f.GetCustomAttribute<SerializeFieldAttribute>() is not null)
            .ToDictionary(f => f.Name, f => f.GetValue(original));
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "project.json"), "{}");
        Directory.CreateDirectory(Path.Combine(folder.Path, "Data"));
        File.WriteAllText(Path.Combine(folder.Path, "Data", "Table.asset.json"),
            JsonSerializer.Serialize(new Dictionary<string, object?> { ["type"] = "TableAsset", ["_table"] = fields }));
        // Declared after the temporary folder, so it is disposed first, while its content root
        // still exists. The assembly is passed in so that the type name "TableAsset" can be
        // resolved.
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = folder.Path, ContentAssemblies = [typeof(TableAsset).Assembly] });

        var errors = runtime.Content.ValidateAll();
        Assert.True(errors.Count == 0, string.Join("; ", errors));
        var table = runtime.Content.Load<TableAsset>("Data/Table")!.Table;

        Assert.Equal(19, table.Count);
        Assert.Equal(121, table["key11"]);
        Assert.False(table.ContainsKey("key7"));
        Assert.Equal(original.BucketCount, table.BucketCount);
        table["key7"] = 7;
        // Had the free slot been lost in storage, this add would have taken a twenty-first slot.
        Assert.Equal(20, table.UsedSlots);
    }
}
