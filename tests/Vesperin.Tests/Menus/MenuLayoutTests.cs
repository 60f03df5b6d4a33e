/*
 * Measures the real main menu at a range of window sizes. Each test sets the size through Resize,
 * which runs a few frames so the layout can follow, and then compares the pixel rectangles that
 * OnScreen reads from the scene. The checks are about relations between blocks, such as inside,
 * apart or aligned, and seldom about exact positions, so modest design changes do not break them.
 */
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.UI;
using Vesperin.Menus;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Menus;

/// <summary>The real main menu at every window shape: its blocks whole on screen, apart, and the backdrop never stretched.</summary>
public sealed class MenuLayoutTests : IDisposable
{
    private readonly RealMenu _menu = new();

    private TestGame Game => _menu.Game;

    public void Dispose() => _menu.Dispose();

    private GameObject Find(string name) => Game.Runtime.Scenes.Find(name)!;

    /// <summary>The screen rectangle an object is drawn in, in pixels.</summary>
    private Rect OnScreen(string name) => ((RectTransform)Find(name).Transform).WorldRect;

    private void Resize(int width, int height)
    {
        // Rectangles read straight after the size change could still belong to the old layout; the
        // three frames let the menu take up the new one.
        Game.Runtime.SetScreenSize(width, height);
        Game.RunFrames(3);
    }

    /// <summary>
    /// Each row is width, height and whether the portrait layout is expected. The square 1000x1000
    /// window counts as landscape; the portrait rows are all taller than wide.
    /// </summary>
    public static TheoryData<int, int, bool> Shapes => new()
    {
        { 1280, 720, false },
        { 1024, 768, false },
        { 2560, 1080, false },
        { 3840, 1080, false },
        { 1000, 1000, false },
        { 768, 1024, true },
        { 720, 1280, true },
        { 1080, 2400, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_block_of_the_main_menu_is_whole_on_screen_and_none_covers_another(int width, int height, bool portrait)
    {
        Resize(width, height);

        Assert.Equal(portrait, Find("MainMenu").GetComponent<MenuLayout_UI>()!.IsPortrait);
        var screen = new Rect(0f, 0f, width, height);
        string[] blocks = ["MainMenu/Card", "MainMenu/SelectionScreen", "MainMenu/Links", "MainMenu/Version"];
        foreach (var block in blocks)
        {
            var rect = OnScreen(block);
            // Half a pixel of slack on each side absorbs rounding: at width 1280 a block may reach
            // 1280.5.
            Assert.True(rect.XMin >= screen.XMin - 0.5f && rect.XMax <= screen.XMax + 0.5f && rect.YMin >= -0.5f && rect.YMax <= screen.YMax + 0.5f,
                $"{block} at {rect} leaves the {width}x{height} screen");
        }
        for (int i = 0; i < blocks.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no block with itself, so four blocks
            // give six comparisons.
            for (int j = i + 1; j < blocks.Length; j++)
            {
                Assert.False(OnScreen(blocks[i]).Overlaps(OnScreen(blocks[j])), $"{blocks[i]} and {blocks[j]} overlap at {width}x{height}");
            }
        }
        // The links stand in two rows of three.
        var help = OnScreen("HelpLink");
        var website = OnScreen("SocialWebsite");
        Assert.Equal(help.Center.X, website.Center.X, 1);
        Assert.True(website.YMax < help.YMin);
        Assert.True(OnScreen("DevUpdatesLink").XMax < OnScreen("FeedbackLink").XMin);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(3840, 1080)]
    [InlineData(1280, 720)]
    public void The_backdrop_covers_the_screen_in_its_own_proportions(int width, int height)
    {
        Resize(width, height);

        var backdrop = OnScreen("MainMenu/Backdrop");
        // Covering the screen without stretching means overhanging it. At 720x1280 a 16:9 backdrop
        // of full height is about 2276 pixels wide, so its sides lie well outside the window.
        Assert.True(backdrop.XMin <= 0.5f && backdrop.YMin <= 0.5f && backdrop.XMax >= width - 0.5f && backdrop.YMax >= height - 0.5f, $"{backdrop}");
        Assert.Equal(1920f / 1080f, backdrop.Width / backdrop.Height, 2);
    }

    [Fact]
    public void Turning_the_window_moves_the_menu_to_the_other_layout_and_back()
    {
        // Both sizes are applied to the same running menu, so the second half proves that the
        // change to portrait is undone and leaves nothing behind.
        Resize(720, 1280);
        var tall = OnScreen("SelectionScreen");
        Assert.True(tall.Center.Y < OnScreen("MainMenu/Card").Center.Y);

        Resize(1280, 720);
        var wide = OnScreen("SelectionScreen");
        Assert.True(wide.Center.X > OnScreen("MainMenu/Card").Center.X);
        // Side by side, the two blocks need only be roughly level: their centres may differ by up
        // to 60 pixels.
        Assert.InRange(wide.Center.Y - OnScreen("MainMenu/Card").Center.Y, -60f, 60f);
    }
}
