/*
 * Implements a chained hash table over parallel arrays: a key's hash picks a bucket, the bucket
 * names the first slot of a chain, and _Next leads to the rest. FindIndex answers the key lookups,
 * Insert adds or replaces, and Remove unlinks a slot and puts it on the free list. Insert takes a
 * free slot first and calls Resize only when the arrays are full and none is free. Changes raise
 * _Version, which Enumerator compares with the value it captured. The comparer is not stored, so
 * stored hash codes only work with a comparer that yields the same hashes.
 */
using System.Collections;
using System.Globalization;
using Stagehand.Core;

namespace Vesperin.Toolkit;

/// <summary>
/// A hash dictionary whose whole table is plain arrays and counters, so it can be stored as authored data and a
/// loaded copy answers lookups at once, without rehashing. Entries live in slots 0 .. <c>_Count</c>-1; removed
/// slots form a free list that later additions reuse. String keys hash the same in every process (the platform's
/// own string hash changes from run to run, which would break a stored table).
/// </summary>
[AuthoredAsFields]
public sealed class SerializableDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    /// <summary>
    /// First slot of each bucket's chain, or -1 for an empty bucket. The array's length is the
    /// divisor that maps a hash to a bucket, so a new length means relinking the chains.
    /// </summary>
    [SerializeField]
    private int[] _Buckets = [];

    /// <summary>
    /// Hash of each used slot with the sign bit cleared, so a live slot is never negative; -1 marks
    /// a removed one, and the scans skip slots by that sign.
    /// </summary>
    [SerializeField]
    private int[] _HashCodes = [];

    /// <summary>
    /// Serves two kinds of chain: for a live slot it gives the next slot of the same bucket, for a
    /// removed slot the next free one. -1 ends either chain.
    /// </summary>
    [SerializeField]
    private int[] _Next = [];

    [SerializeField]
    private TKey[] _Keys = [];

    [SerializeField]
    private TValue[] _Values = [];

    /// <summary>
    /// Removal does not lower this mark: after three additions and one removal it is still 3, while
    /// Count gives 3 - 1 = 2. Slots at or beyond it are not read.
    /// </summary>
    [SerializeField]
    private int _Count;

    [SerializeField]
    private int _Version;

    /// <summary>
    /// Most recently freed slot, so the last one removed is the first one reused. Insert follows it
    /// only while _FreeCount is above zero.
    /// </summary>
    [SerializeField]
    private int _FreeList;

    [SerializeField]
    private int _FreeCount;

    private readonly IEqualityComparer<TKey> _Comparer;

    public SerializableDictionary() : this(0, null)
    {
    }

    public SerializableDictionary(int capacity) : this(capacity, null)
    {
    }

    public SerializableDictionary(IEqualityComparer<TKey>? comparer) : this(0, comparer)
    {
    }

    public SerializableDictionary(int capacity, IEqualityComparer<TKey>? comparer)
    {
        if (capacity < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity));
        }
        _Comparer = comparer ?? DefaultComparer();
        Initialize(capacity);
    }

    public SerializableDictionary(IDictionary<TKey, TValue> dictionary) : this(dictionary, null)
    {
    }

    /// <summary>
    /// The null check sits in the constructor chain because dictionary.Count is read before the
    /// body runs. Add throws if the given comparer treats two source keys as equal, such as "a" and
    /// "A" when case is ignored.
    /// </summary>
    public SerializableDictionary(IDictionary<TKey, TValue> dictionary, IEqualityComparer<TKey>? comparer)
        : this(dictionary is null ? throw new ArgumentNullException(nameof(dictionary)) : dictionary.Count, comparer)
    {
        foreach (var pair in dictionary)
        {
            Add(pair.Key, pair.Value);
        }
    }

    /// <summary>The number of live pairs.</summary>
    public int Count => _Count - _FreeCount;

    /// <summary>The number of buckets of the table.</summary>
    public int BucketCount => _Buckets.Length;

    /// <summary>Entry slots ever used, free ones included.</summary>
    public int UsedSlots => _Count;

    public bool IsReadOnly => false;

    public IEqualityComparer<TKey> Comparer => _Comparer;

    /// <summary>
    /// Copies the keys into a new collection on each read, so later changes to the dictionary do
    /// not show in it and reading it in a loop costs a full scan each time.
    /// </summary>
    public ICollection<TKey> Keys => [.. Pairs().Select(static p => p.Key)];

    public ICollection<TValue> Values => [.. Pairs().Select(static p => p.Value)];

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    public TValue this[TKey key]
    {
        get
        {
            int index = FindIndex(key);
            return index >= 0 ? _Values[index] : throw new KeyNotFoundException(key.ToString());
        }
        // Replacing an existing value raises the version too, so assigning inside a foreach over
        // this dictionary makes the next step throw.
        set => Insert(key, value, add: false);
    }

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing.</summary>
    public TValue this[TKey key, TValue defaultValue]
    {
        get
        {
            int index = FindIndex(key);
            return index >= 0 ? _Values[index] : defaultValue;
        }
    }

    public void Add(TKey key, TValue value) => Insert(key, value, add: true);

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool ContainsKey(TKey key) => FindIndex(key) >= 0;

    public bool ContainsValue(TValue value)
    {
        var comparer = EqualityComparer<TValue>.Default;
        for (int i = 0; i < _Count; i++)
        {
            // Removed slots hold default values, so without the hash test a search for null or 0
            // could match a slot that is no longer in use.
            if (_HashCodes[i] >= 0 && comparer.Equals(_Values[i], value))
            {
                return true;
            }
        }
        return false;
    }

    public bool Contains(KeyValuePair<TKey, TValue> item)
    {
        int index = FindIndex(item.Key);
        return index >= 0 && EqualityComparer<TValue>.Default.Equals(_Values[index], item.Value);
    }

    public bool TryGetValue(TKey key, out TValue value)
    {
        int index = FindIndex(key);
        if (index >= 0)
        {
            value = _Values[index];
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>
    /// Removes the pair only when the stored value matches as well; a key with a different value
    /// stays and the result is false.
    /// </summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Contains(item) && Remove(item.Key);

    public bool Remove(TKey key)
    {
        if (key is null)
        {
            throw new ArgumentNullException(nameof(key));
        }
        if (_Buckets.Length == 0)
        {
            return false;
        }
        int hash = _Comparer.GetHashCode(key) & 0x7FFFFFFF;
        int bucket = hash % _Buckets.Length;
        // Slot visited before the current one; -1 means the match is the head of the chain, so the
        // bucket itself must be redirected instead of a predecessor's link.
        int last = -1;
        for (int i = _Buckets[bucket]; i >= 0; last = i, i = _Next[i])
        {
            if (_HashCodes[i] != hash || !_Comparer.Equals(_Keys[i], key))
            {
                continue;
            }
            if (last < 0)
            {
                _Buckets[bucket] = _Next[i];
            }
            else
            {
                _Next[last] = _Next[i];
            }
            _HashCodes[i] = -1;
            // Must come after the unlinking above, which still needs the old link to the rest of
            // the bucket's chain.
            _Next[i] = _FreeList;
            // Drops the references so that the garbage collector can reclaim a removed key and
            // value.
            _Keys[i] = default!;
            _Values[i] = default!;
            _FreeList = i;
            _FreeCount++;
            _Version++;
            return true;
        }
        return false;
    }

    public void Clear()
    {
        // Tests used slots rather than live pairs: a dictionary emptied by Remove still has its
        // free list reset here, while an untouched one keeps its version and its running
        // enumerators.
        if (_Count <= 0)
        {
            return;
        }
        // The arrays keep their length, so refilling does not grow them again. Buckets need -1
        // because 0 is a valid slot number.
        Array.Fill(_Buckets, -1);
        Array.Clear(_Keys);
        Array.Clear(_Values);
        Array.Clear(_HashCodes);
        Array.Clear(_Next);
        _FreeList = -1;
        _Count = 0;
        _FreeCount = 0;
        _Version++;
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int index)
    {
        if (array is null)
        {
            throw new ArgumentNullException(nameof(array));
        }
        // An index equal to the array's length passes here; the space check below then accepts it
        // only for an empty dictionary.
        if (index < 0 || index > array.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), string.Format(CultureInfo.InvariantCulture, "index = {0} array.Length = {1}", index, array.Length));
        }
        if (array.Length - index < Count)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "The number of elements in the dictionary ({0}) is greater than the available space from index to the end of the destination array {1}.",
                Count, array.Length - index));
        }
        for (int i = 0; i < _Count; i++)
        {
            if (_HashCodes[i] >= 0)
            {
                array[index++] = new KeyValuePair<TKey, TValue>(_Keys[i], _Values[i]);
            }
        }
    }

    /// <summary>A standard dictionary holding a copy of every pair.</summary>
    public Dictionary<TKey, TValue> AsDictionary()
    {
        // Passing the same comparer on keeps key equality identical in the copy.
        var copy = new Dictionary<TKey, TValue>(Count, _Comparer);
        foreach (var pair in Pairs())
        {
            copy[pair.Key] = pair.Value;
        }
        return copy;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Has no version check, unlike Enumerator; its callers run it to the end before they return.
    /// </summary>
    private IEnumerable<KeyValuePair<TKey, TValue>> Pairs()
    {
        for (int i = 0; i < _Count; i++)
        {
            if (_HashCodes[i] >= 0)
            {
                yield return new KeyValuePair<TKey, TValue>(_Keys[i], _Values[i]);
            }
        }
    }

    /// <summary>
    /// Replaces the arrays without touching _Count or _FreeCount, so it may only run while the
    /// table holds nothing.
    /// </summary>
    private void Initialize(int capacity)
    {
        int size = PrimeHelper.GetPrime(capacity);
        _Buckets = new int[size];
        Array.Fill(_Buckets, -1);
        _Keys = new TKey[size];
        _Values = new TValue[size];
        _HashCodes = new int[size];
        _Next = new int[size];
        _FreeList = -1;
    }

    private int FindIndex(TKey key)
    {
        if (key is null)
        {
            throw new ArgumentNullException(nameof(key));
        }
        if (_Buckets.Length == 0)
        {
            return -1;
        }
        // Clearing the sign bit keeps the remainder a valid index and leaves -1 free as the
        // removal mark: a hash of -1 becomes 2147483647. Insert and Remove must mask in the same
        // way or keys would not be found.
        int hash = _Comparer.GetHashCode(key) & 0x7FFFFFFF;
        for (int i = _Buckets[hash % _Buckets.Length]; i >= 0; i = _Next[i])
        {
            if (_HashCodes[i] == hash && _Comparer.Equals(_Keys[i], key))
            {
                return i;
            }
        }
        return -1;
    }

    private void Insert(TKey key, TValue value, bool add)
    {
        if (key is null)
        {
            throw new ArgumentNullException(nameof(key));
        }
        // The field defaults are zero-length arrays, and the remainder below would divide by zero
        // without at least one bucket.
        if (_Buckets.Length == 0)
        {
            Initialize(0);
        }
        int hash = _Comparer.GetHashCode(key) & 0x7FFFFFFF;
        int bucket = hash % _Buckets.Length;
        for (int i = _Buckets[bucket]; i >= 0; i = _Next[i])
        {
            if (_HashCodes[i] == hash && _Comparer.Equals(_Keys[i], key))
            {
                // Thrown before anything is written, so a refused duplicate leaves the table and
                // its version unchanged.
                if (add)
                {
                    throw new ArgumentException("Key already exists: " + key);
                }
                _Values[i] = value;
                _Version++;
                return;
            }
        }
        int index;
        if (_FreeCount > 0)
        {
            index = _FreeList;
            // Read the link before the slot is filled, since _Next[index] is about to be
            // overwritten with a bucket link.
            _FreeList = _Next[index];
            _FreeCount--;
        }
        else
        {
            if (_Count == _Keys.Length)
            {
                Resize();
                // The bucket count has changed, so the earlier bucket is stale: hash 10 falls in
                // bucket 1 of 3 but in bucket 3 of 7.
                bucket = hash % _Buckets.Length;
            }
            index = _Count;
            _Count++;
        }
        _HashCodes[index] = hash;
        // The new slot goes in front of its chain: it takes over the old head, then becomes the
        // head.
        _Next[index] = _Buckets[bucket];
        _Keys[index] = key;
        _Values[index] = value;
        _Buckets[bucket] = index;
        _Version++;
    }

    private void Resize() => Resize(PrimeHelper.ExpandPrime(_Count), forceNewHashCodes: false);

    private void Resize(int newSize, bool forceNewHashCodes)
    {
        var buckets = new int[newSize];
        Array.Fill(buckets, -1);
        var keys = new TKey[newSize];
        var values = new TValue[newSize];
        var hashCodes = new int[newSize];
        var next = new int[newSize];
        Array.Copy(_Keys, keys, _Count);
        Array.Copy(_Values, values, _Count);
        Array.Copy(_HashCodes, hashCodes, _Count);
        Array.Copy(_Next, next, _Count);
        if (forceNewHashCodes)
        {
            for (int i = 0; i < _Count; i++)
            {
                if (hashCodes[i] != -1)
                {
                    hashCodes[i] = _Comparer.GetHashCode(keys[i]) & 0x7FFFFFFF;
                }
            }
        }
        // Slots keep their positions, so enumeration order survives growth; only the chains are
        // rebuilt, from the stored hashes and without calling the comparer.
        for (int i = 0; i < _Count; i++)
        {
            if (hashCodes[i] >= 0)
            {
                int bucket = hashCodes[i] % newSize;
                next[i] = buckets[bucket];
                buckets[bucket] = i;
            }
        }
        _Buckets = buckets;
        _Keys = keys;
        _Values = values;
        _HashCodes = hashCodes;
        _Next = next;
    }

    /// <summary>
    /// Only string keys get the stable comparer; other types rely on their own GetHashCode. The
    /// cast passes through object because the compiler cannot relate TKey to string.
    /// </summary>
    private static IEqualityComparer<TKey> DefaultComparer() =>
        typeof(TKey) == typeof(string) ? (IEqualityComparer<TKey>)(object)StableStringComparer.Instance : EqualityComparer<TKey>.Default;

    /// <summary>Walks the live pairs in slot order; any change to the dictionary makes the next step fail.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly SerializableDictionary<TKey, TValue> _dictionary;
        private readonly int _version;
        /// <summary>
        /// Next slot to examine, not the slot of Current.
        /// </summary>
        private int _index;
        private KeyValuePair<TKey, TValue> _current;

        internal Enumerator(SerializableDictionary<TKey, TValue> dictionary)
        {
            _dictionary = dictionary;
            _version = dictionary._Version;
            _index = 0;
            _current = default;
        }

        public readonly KeyValuePair<TKey, TValue> Current => _current;

        readonly object IEnumerator.Current => _current;

        public bool MoveNext()
        {
            CheckVersion();
            while (_index < _dictionary._Count)
            {
                int i = _index++;
                if (_dictionary._HashCodes[i] >= 0)
                {
                    _current = new KeyValuePair<TKey, TValue>(_dictionary._Keys[i], _dictionary._Values[i]);
                    return true;
                }
            }
            _current = default;
            return false;
        }

        public void Reset()
        {
            CheckVersion();
            _index = 0;
            _current = default;
        }

        public readonly void Dispose()
        {
        }

        /// <summary>
        /// Compares for inequality only, so one addition, replacement or removal after the
        /// enumerator's creation is enough to throw.
        /// </summary>
        private readonly void CheckVersion()
        {
            if (_version != _dictionary._Version)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Enumerator version {0} != Dictionary version {1}", _version, _dictionary._Version));
            }
        }
    }
}
