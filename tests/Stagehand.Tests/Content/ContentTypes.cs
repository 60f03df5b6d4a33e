/*
 * Declares the components, data assets and plain values that the content tests create from JSON. A
 * "type" key names the class and the other keys name its fields, so renaming a type or field here
 * breaks the JSON strings and expected messages in those tests. AllKinds is filled from scenes and
 * templates, while Note and TableHolder are loaded as assets. Initial values matter too, because a
 * key left out of the JSON leaves them standing.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Tests.Scenes;

namespace Stagehand.Tests.Content;

internal enum Mood
{
    Calm,
    Angry,
}

/// <summary>
/// The values are separate bits, so Left|Right is 1 + 2 = 3 and can be told from either alone.
/// </summary>
[Flags]
internal enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>One field of every kind content can write.</summary>
internal class AllKinds : Behaviour
{
    public int Count;
    public long Big;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string? Title;
    public Mood Mood;
    public Sides Sides;
    public Vector2 Size;
    public Vector3 Offset;
    public Color Tint;
    public Quaternion Turn;
    public Rect Area;
    /// <summary>
    /// Starts with a value so that binding a JSON null makes a visible difference.
    /// </summary>
    public int? Maybe = 3;
    public List<int> Numbers = [];
    public string[] Words = [];
    public Dictionary<string, int> Scores = [];
    public StepRecord? Record;
    public List<StepRecord> Steps = [];
    public SpanValue Span;
    public Shape? Shape;
    public GameObject? Other;
    public Holder? OtherHolder;
    public Note? Data;
    public Holder? FromTemplate;

    [SerializeField]
    private int _secret;

    /// <summary>
    /// The attribute is aimed at the property's backing field, yet content writes it as "Label".
    /// </summary>
    [field: SerializeField]
    public string Label { get; set; } = string.Empty;

    public int Secret => _secret;
}

internal class StepRecord
{
    public string Name = string.Empty;
    public int Weight;
}

internal struct SpanValue
{
    public float Min;
    public float Max;
}

/// <summary>
/// Abstract, so content cannot create it directly and must name a concrete kind such as Circle.
/// </summary>
internal abstract class Shape
{
}

internal class Circle : Shape
{
    public float Radius;
}

internal class Note : DataAsset
{
    public string Text = string.Empty;
    public Note? Next;
    /// <summary>
    /// Public so that tests can read how often OnLoaded ran; a second run on the same instance
    /// would make it 2.
    /// </summary>
    public int LoadedCalls;

    protected internal override void OnLoaded() => LoadedCalls++;
}

/// <summary>A collection whose stored form is its fields.</summary>
[AuthoredAsFields]
internal class PairTable : IEnumerable<int>
{
    [SerializeField]
    private int[] _values = [];

    /// <summary>
    /// Stored independently of _values and not computed from its length, so a test can tell that
    /// both fields were bound.
    /// </summary>
    public int Count;

    public IEnumerator<int> GetEnumerator() => ((IEnumerable<int>)_values).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The same collection without the mark.</summary>
internal class PlainTable : IEnumerable<int>
{
    public int Count;

    public IEnumerator<int> GetEnumerator() => Enumerable.Empty<int>().GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

internal class TableHolder : DataAsset
{
    public PairTable? Marked;

    public PlainTable? Unmarked;
}
