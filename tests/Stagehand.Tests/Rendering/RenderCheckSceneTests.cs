/*
 * Loads the development render check scene over the game's content, runs two frames and requires a
 * log without warnings or errors; with RENDERCHECK_PNG_DIR set, it also paints the draw list to a
 * PNG there.
 */
using Stagehand.Rendering;

namespace Stagehand.Tests.Rendering;

public class RenderCheckSceneTests
{
    [Fact]
    public void Scene_loads_without_errors_and_paints()
    {
        using var kit = RenderTestKit.WithGameContent();
        Assert.NotNull(kit.Runtime.Scenes.LoadScene("Dev/RenderCheck"));
        kit.Frame(2);
        Assert.DoesNotContain(kit.Runtime.LogBook.Entries, e => e.Level >= Diagnostics.LogLevel.Warning);
        string? dir = Environment.GetEnvironmentVariable("RENDERCHECK_PNG_DIR");
        if (dir is not null)
        {
            DrawListPainter.SavePng(kit.DrawList, Path.Combine(dir, "rendercheck.png"));
        }
    }
}
