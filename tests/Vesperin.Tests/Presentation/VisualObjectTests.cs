/*
 * Checks how a visual shows and hides its child sprites: at once, faded over time, only once, or
 * under an inactive parent. Each test gets its own game with the "VisualGame" scene, finds a
 * visual by path, calls show or hide, and reads the children's active flags and colours, often
 * after letting game time pass. A counting subclass replaces show and hide to record which of them
 * is called.
 */
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Presentation;

/// <summary>A visual whose show and hide are replaced, to see that <see cref="VisualObject.SetVisibility"/> goes through them.</summary>
public sealed class CountingVisual : VisualObject
{
    /// <summary>
    /// Filled in call order. The overrides do not call the base methods, so this list is their only
    /// effect.
    /// </summary>
    public List<string> Calls { get; } = [];

    public override void Show() => Calls.Add("Show");

    public override void Hide() => Calls.Add("Hide");
}

public sealed class VisualObjectTests : IDisposable
{
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// White with zero alpha, not black: the comparisons cover the colour channels too, so a fade
    /// has to keep them at 1.
    /// </summary>
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    private readonly TestGame _game = new("VisualGame", contentRoot: ServicesContent.Root);

    public void Dispose() => _game.Dispose();

    private GameObject Find(string path) => _game.Runtime.Scenes.Find(path)!;

    private VisualObject Visual(string path) => Find(path).GetComponent<VisualObject>()!;

    private SpriteRenderer Sprite(string path) => Find(path).GetComponent<SpriteRenderer>()!;

    [Fact]
    public void An_instant_visual_switches_its_sprites_at_once_and_stays_active_itself_when_hidden()
    {
        var visual = Visual("Instant");

        visual.Show();
        Assert.True(visual.IsVisible);
        Assert.Equal((true, White), (Find("Instant/A").ActiveSelf, Sprite("Instant/A").Color));

        visual.Hide();
        Assert.False(visual.IsVisible);
        Assert.Equal((false, Clear), (Find("Instant/A").ActiveSelf, Sprite("Instant/A").Color));
        // Hiding switches off the child but not the visual's own object. The 30 frames that follow
        // rule out a delayed deactivation.
        Assert.True(Find("Instant").ActiveSelf);
        _game.RunFrames(30);
        Assert.True(Find("Instant").ActiveSelf);
    }

    [Fact]
    public void A_faded_show_starts_every_sprite_transparent_and_tints_it_white()
    {
        var visual = Visual("Fade");
        // The sprite is red in the scene, so finding it transparent white after the show proves
        // that the tint is replaced and not just the alpha.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Sprite("Fade/A").Color);

        visual.Show();

        Assert.True(Find("Fade/B").ActiveSelf);
        Assert.Equal(Clear, Sprite("Fade/A").Color);
        Assert.Equal(Clear, Sprite("Fade/B").Color);
        _game.Host.RunSeconds(0.15);
        // The range is wide because the exact alpha depends on the frame steps; it only has to be
        // between the two ends. After 0.4 s in all, the fade must be complete.
        Assert.InRange(Sprite("Fade/A").Color.A, 0.2f, 0.95f);
        _game.Host.RunSeconds(0.25);
        Assert.Equal(White, Sprite("Fade/A").Color);
        Assert.Equal(White, Sprite("Fade/B").Color);
    }

    [Fact]
    public void A_faded_hide_fades_the_sprites_out_and_deactivates_the_object_after_the_fade_time()
    {
        var visual = Visual("Fade");

        visual.Hide();
        Assert.True(Find("Fade/B").ActiveSelf);
        Assert.Equal(White, Sprite("Fade/B").Color);
        _game.Host.RunSeconds(0.25);
        // Still active at 0.25 s and inactive at 0.35 s, so the fade time lies between the two.
        Assert.True(Find("Fade").ActiveSelf);
        Assert.True(Sprite("Fade/A").Color.A is > 0f and < 1f);

        _game.Host.RunSeconds(0.1);
        Assert.False(Find("Fade").ActiveSelf);
        Assert.False(Find("Fade/A").ActiveSelf);
        Assert.False(Find("Fade/B").ActiveSelf);
    }

    [Fact]
    public void A_show_during_a_faded_hide_does_not_cancel_it()
    {
        var visual = Visual("Fade");
        visual.Hide();
        _game.Host.RunSeconds(0.1);

        // The visual reports itself visible at once, yet the hide begun 0.1 s earlier runs on and
        // deactivates the object. The flag and the active state can therefore disagree.
        visual.Show();
        Assert.True(visual.IsVisible);
        _game.Host.RunSeconds(0.5);

        Assert.False(Find("Fade").ActiveSelf);
    }

    [Fact]
    public void A_faded_hide_under_an_inactive_parent_deactivates_the_object_at_once()
    {
        var visual = Visual("Folded/Inner");

        visual.Hide();

        Assert.False(Find("Folded/Inner").ActiveSelf);
        // No fade was left running: the hide finished within the call.
        Assert.Null(visual.VisualRoutine);
    }

    [Fact]
    public void Shown_once_hidden_once_and_then_it_ignores_every_show_and_hide()
    {
        var visual = Visual("Once");

        visual.Show();
        Assert.True(Find("Once/A").ActiveSelf);
        visual.Hide();
        // The first show and hide use the visual up, so this show changes neither the flag nor the
        // sprite.
        visual.Show();

        Assert.False(visual.IsVisible);
        Assert.False(Find("Once/A").ActiveSelf);
        Assert.True(visual.Triggered);
    }

    [Fact]
    public void Set_visibility_goes_through_the_overridden_show_and_hide()
    {
        var visual = Find("Counting").GetComponent<CountingVisual>()!;

        visual.SetVisibility(true);
        visual.SetVisibility(false);

        Assert.Equal(["Show", "Hide"], visual.Calls);
    }
}
