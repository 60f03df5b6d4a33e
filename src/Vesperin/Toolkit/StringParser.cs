using System.Text.RegularExpressions;

namespace Vesperin.Toolkit;

/// <summary>Text with its rich-text mark-up taken out.</summary>
public static partial class StringParser
{
    /// <summary>
    /// Removes every tag; an inline picture (<c>&lt;sprite name=...&gt;</c>) becomes "O" when
    /// <paramref name="addPlaceholderForPictures"/> is set, so it still counts as one character.
    /// </summary>
    public static string RemoveTags(string text, bool addPlaceholderForPictures)
    {
        string withoutPictures = SpriteTag().Replace(text, addPlaceholderForPictures ? "O" : string.Empty);
        return AnyTag().Replace(withoutPictures, string.Empty);
    }

    /// <summary>The visible length: tags do not count, each inline picture counts as one.</summary>
    public static int StringLenghtWithoutTags(string text) => RemoveTags(text, true).Length;

    [GeneratedRegex("<sprite name=.*?>")]
    private static partial Regex SpriteTag();

    [GeneratedRegex("<.*?>")]
    private static partial Regex AnyTag();
}
