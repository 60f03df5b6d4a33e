/*
 * Switches the host's draw list off, runs five frames and checks that time and presentation
 * advance while nothing is drawn or rasterised, then switches it on again.
 */
using Stagehand.Tests.Rendering;

namespace Stagehand.Tests.Hosting;

public sealed class HeadlessDrawListTests
{
    [Fact]
    public void Frames_without_their_draw_list_run_the_game_and_rasterise_nothing_until_it_is_asked_for_again()
    {
        using var kit = RenderTestKit.WithGameContent();
        Assert.NotNull(kit.Runtime.Scenes.LoadScene("Dev/RenderCheck"));
        kit.Host.BuildsDrawList = false;

        kit.Host.RunFrames(5);

        Assert.Equal(5, kit.Runtime.Time.FrameCount);
        Assert.Equal(5, kit.Host.PresentedFrames);
        Assert.Equal(0, kit.DrawList.Count);
        Assert.Equal(0, kit.Runtime.Rendering.SpriteRasterCount);

        kit.Host.BuildsDrawList = true;
        kit.Host.RunFrame();

        // One frame is enough to bring both back, so the skipped work was only postponed.
        Assert.NotEqual(0, kit.DrawList.Count);
        Assert.NotEqual(0, kit.Runtime.Rendering.SpriteRasterCount);
    }
}
