/*
 * Walks the XML tree of SVG documents and turns each breach of the art rules into a message. One
 * recursive checker serves both tests: the first runs it over the files under the Art folder, the
 * second over small inline documents, which shows that the checker itself catches what it should.
 * Both start it at depth 1 on the root element, and it keeps no state between calls.
 */
using System.Xml.Linq;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Art;

/// <summary>
/// The game's SVG art keeps to what its rasteriser draws the same everywhere: shapes, paths, gradients, groups,
/// transforms, opacity, clips. Filters, embedded or external images and text would be dropped or drawn differently
/// (text is the game's to draw), and deep nesting makes documents slow to parse.
/// </summary>
public class ArtRulesTests
{
    /// <summary>
    /// The root counts as level 1, so an element on level 16 passes and one on level 17 is
    /// reported.
    /// </summary>
    private const int MaxDepth = 16;

    private static readonly HashSet<string> _unsupported =
        ["filter", "image", "text", "tspan", "textPath", "foreignObject", "script", "style"];

    [Fact]
    public void Every_svg_under_art_uses_only_what_the_rasteriser_draws()
    {
        string art = Path.Combine(RealGame.ContentRoot, "Art");
        // Problems from all files are gathered before the assertion, so one run names them all, in
        // an order that does not depend on the file system.
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetRelativePath(art, file);
            problems.AddRange(Check(XDocument.Load(file).Root!, 1).Select(p => $"{name}: {p}"));
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><rect width='4' height='4'/></svg>", null)]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><text>Hi</text></svg>", "<text>")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><defs><filter id='f'/></defs></svg>", "<filter>")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' xmlns:x='http://www.w3.org/1999/xlink'><use x:href='other.svg#a'/></svg>", "other.svg#a")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><g><g><g><g><g><g><g><g><g><g><g><g><g><g><g><g/></g></g></g></g></g></g></g></g></g></g></g></g></g></g></g></svg>", "deeper than")]
    public void The_rule_names_what_breaks_it(string svg, string? expected)
    {
        var problems = Check(XDocument.Parse(svg).Root!, 1).ToList();
        if (expected is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        }
    }

    private static IEnumerable<string> Check(XElement element, int depth)
    {
        // Local names are compared, so a namespace prefix hides nothing. The "fe" prefix covers
        // the filter primitives, such as feGaussianBlur.
        if (_unsupported.Contains(element.Name.LocalName) || element.Name.LocalName.StartsWith("fe", StringComparison.Ordinal))
        {
            yield return $"<{element.Name.LocalName}> is not drawn the same by the game's rasteriser";
        }
        if (depth > MaxDepth)
        {
            yield return $"<{element.Name.LocalName}> is nested deeper than {MaxDepth} levels";
        }
        // Matches both plain and xlink href. "#a" passes, while "other.svg#a" or an embedded
        // "data:" image is reported.
        foreach (var attribute in element.Attributes().Where(a => a.Name.LocalName == "href" && !a.Value.StartsWith('#')))
        {
            yield return $"'{attribute.Value}' refers outside the document";
        }
        // Children are visited even below a reported element, so one branch can yield several
        // problems.
        foreach (var problem in element.Elements().SelectMany(child => Check(child, depth + 1)))
        {
            yield return problem;
        }
    }
}
