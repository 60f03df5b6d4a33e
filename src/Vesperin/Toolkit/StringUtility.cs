namespace Vesperin.Toolkit;

public static class StringUtility
{
    /// <summary>"<i>Name.</i> Description", the full stop left out after a name that ends in punctuation; the description alone without a name.</summary>
    public static string MergeNameAndDescription(string? name, string description)
    {
        if (string.IsNullOrEmpty(name))
        {
            return description;
        }
        string stop = char.IsPunctuation(name[^1]) ? string.Empty : ".";
        return $"<i>{name}{stop}</i> {description}";
    }
}
