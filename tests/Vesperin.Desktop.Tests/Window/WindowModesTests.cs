/*
 * Checks which resize reports WindowModes takes as the user's windowed size, the size that leaving
 * fullscreen returns to. Toggle switches modes and returns the size to apply, OnResized tells
 * whether a report was taken, and EndFrame counts off the frames after a switch.
 */
using Stagehand.Desktop;

namespace Vesperin.Desktop.Tests.Window;

public class WindowModesTests
{
    /// <summary>
    /// Runs out the frames after a toggle during which reports are still refused, even in windowed
    /// mode.
    /// </summary>
    private static void Settle(WindowModes modes)
    {
        for (int i = 0; i < WindowModes.SettleFrames; i++)
        {
            modes.EndFrame();
        }
    }

    [Fact]
    public void Leaving_fullscreen_returns_to_the_size_the_user_gave_the_window()
    {
        var modes = new WindowModes(1280, 720);
        Assert.True(modes.OnResized(1000, 600));

        Assert.Equal((1920, 1080), modes.Toggle(1920, 1080));
        Assert.True(modes.IsFullscreen);
        // Borderless fullscreen reports the old size first, then the display's; neither is the windowed size.
        Assert.False(modes.OnResized(1000, 600));
        Assert.False(modes.OnResized(1920, 1080));
        Settle(modes);
        // Settling does not matter while fullscreen: the report is still refused, so 1000x600
        // survives for the next toggle.
        Assert.False(modes.OnResized(1920, 1080));

        Assert.Equal((1000, 600), modes.Toggle(1920, 1080));
        Assert.False(modes.IsFullscreen);
        // A late report of the fullscreen size right after leaving is not taken either.
        Assert.False(modes.OnResized(1920, 1080));
        Settle(modes);
        Assert.True(modes.OnResized(900, 500));
        Assert.Equal((900, 500), (modes.WindowedWidth, modes.WindowedHeight));
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(800, 0)]
    public void An_empty_size_from_minimising_is_never_remembered(int width, int height)
    {
        var modes = new WindowModes(1280, 720);
        Assert.False(modes.OnResized(width, height));
        modes.Toggle(1920, 1080);
        // The second toggle leaves fullscreen and so reveals the remembered size, still the
        // constructor's.
        Assert.Equal((1280, 720), modes.Toggle(1920, 1080));
    }
}
