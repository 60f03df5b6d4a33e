/*
 * Checks the text helpers: StringParser strips markup tags and counts visible characters, and
 * StringUtility joins a name to a description.
 */
using Vesperin.Toolkit;

namespace Vesperin.Tests.Toolkit;

public class StringTests
{
    /// <summary>
    /// In the first text a, the sprite, b and c make four characters. Without the placeholder the
    /// plain text is "abc", yet the length stays 4, because the count includes the sprite either
    /// way.
    /// </summary>
    public static TheoryData<string, bool, string, int> Texts => new()
    {
        { "a<sprite name=star>b<b>c</b>", true, "aObc", 4 },
        { "a<sprite name=star>b<b>c</b>", false, "abc", 4 },
        { "<color=#ff0000>red</color> and <i>plain</i>", false, "red and plain", 13 },
        { "no tags", true, "no tags", 7 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Tags_come_out_and_each_picture_counts_as_one_character(string text, bool placeholder, string plain, int length)
    {
        Assert.Equal(plain, StringParser.RemoveTags(text, placeholder));
        Assert.Equal(length, StringParser.StringLenghtWithoutTags(text));
    }

    [Theory]
    [InlineData("Lantern", "Lights the lane.", "<i>Lantern.</i> Lights the lane.")]
    [InlineData("Hurray!", "It works.", "<i>Hurray!</i> It works.")]
    [InlineData("", "Only this.", "Only this.")]
    [InlineData(null, "Only this.", "Only this.")]
    public void A_name_and_description_merge_with_a_stop_unless_the_name_has_its_own(string? name, string description, string merged)
    {
        // "Hurray!" keeps its own mark and gets no full stop, while a null or empty name drops the
        // italic part altogether.
        Assert.Equal(merged, StringUtility.MergeNameAndDescription(name, description));
    }
}
