/*
 * Builds the render check scene's draw list 200 times to settle caches, then 100 times more, which
 * must add nothing to this thread's allocation counter. BuildDrawList is called directly, so work
 * elsewhere in a frame isn't counted.
 */
namespace Stagehand.Tests.Rendering;

public class SteadyFrameTests
{
    [Fact]
    public void Building_an_unchanging_frame_allocates_nothing()
    {
        using var kit = RenderTestKit.WithGameContent();
        Assert.NotNull(kit.Runtime.Scenes.LoadScene("Dev/RenderCheck"));
        var rendering = kit.Runtime.Rendering;
        // Warm up: rasters made, lists grown, code compiled.
        for (int i = 0; i < 200; i++)
        {
            rendering.BuildDrawList();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            rendering.BuildDrawList();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
