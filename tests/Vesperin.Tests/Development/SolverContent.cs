using Vesperin.Tests.Support;

namespace Vesperin.Tests.Development;

/// <summary>
/// The game's real content with the tiny solver levels of <c>Fixtures/Solver</c> laid over it: their scenes, items
/// and a level database that lists only them. Built once per test run.
/// </summary>
public static class SolverContent
{
    private static readonly Lazy<string> _root = new(Build);

    public static string Root => _root.Value;

    private static string Build()
    {
        var folder = new TempFolder("vesperin-solver-content-");
        ServicesContent.Copy(RealGame.ContentRoot, folder.Path);
        ServicesContent.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Solver"), folder.Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        return folder.Path;
    }
}
