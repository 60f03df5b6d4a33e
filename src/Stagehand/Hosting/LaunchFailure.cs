namespace Stagehand.Hosting;

/// <summary>
/// Why a run could not start: a headline and each problem (a content error names its file and JSON path). The
/// console gets it at once; a window also shows it until the player closes it.
/// </summary>
public sealed record LaunchFailure(string Title, IReadOnlyList<string> Problems)
{
    /// <summary>The headline, then one indented line per problem.</summary>
    public void WriteTo(TextWriter output)
    {
        output.WriteLine($"vesperin: {Title}");
        foreach (var problem in Problems)
        {
            output.WriteLine("  " + problem);
        }
    }
}
