namespace Vesperin.Toolkit;

/// <summary>Ordinal string equality with a hash that is the same in every process (FNV-1a over the UTF-16 units).</summary>
public sealed class StableStringComparer : IEqualityComparer<string>
{
    public static readonly StableStringComparer Instance = new();

    public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);

    public int GetHashCode(string obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        uint hash = 2166136261;
        foreach (char c in obj)
        {
            hash = (hash ^ c) * 16777619;
        }
        return unchecked((int)hash);
    }
}
