/*
 * Checks the tween helpers that fade or recolour UI and sprite components. Fades lists the cases
 * as delegates that make a component, start a tween on it and read the result as a colour, so one
 * theory can cover different component types. A second test covers what happens when other code
 * changes the colour, kills the tween or destroys the object during a fade. Image and Sprite build
 * the components, and AssertNear compares colours.
 */
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.Tests.Animation;
using Stagehand.Tests.Support;
using Stagehand.Tweening;
using Stagehand.UI;

namespace Stagehand.Tests.Tweening;

public sealed class ComponentTweenTests
{
    /// <summary>A component on a fresh object, a tween on it from the start value given, and a reading of what it tweens.</summary>
    public static TheoryData<string, Func<Component>, Func<Component, Tween>, Func<Component, Color>, Color, Color> Fades => new()
    {
        { "canvas group alpha", () => GameObject.CreateUI("Group").AddComponent<CanvasGroup>(),
            c => ((CanvasGroup)c).TweenAlpha(0f, 1f), c => Color.White with { A = ((CanvasGroup)c).Alpha },
            Color.White with { A = 0.75f }, Color.White with { A = 0f } },
        { "image colour", () => Image(new Color(1f, 1f, 1f)),
            c => ((Image)c).TweenColor(new Color(0f, 0.5f, 1f, 0f), 1f), c => ((Image)c).Color,
            new Color(0.75f, 0.875f, 1f, 0.75f), new Color(0f, 0.5f, 1f, 0f) },
        { "image alpha keeps the colour", () => Image(new Color(0.2f, 0.4f, 0.6f)),
            c => ((Image)c).TweenAlpha(0f, 1f), c => ((Image)c).Color,
            new Color(0.2f, 0.4f, 0.6f, 0.75f), new Color(0.2f, 0.4f, 0.6f, 0f) },
        { "sprite colour", () => new GameObject("Sprite").AddComponent<SpriteRenderer>(),
            c => ((SpriteRenderer)c).TweenColor(Color.Black, 1f), c => ((SpriteRenderer)c).Color,
            new Color(0.75f, 0.75f, 0.75f), Color.Black },
        { "sprite alpha keeps the colour", () => Sprite(new Color(1f, 0f, 0f, 0.5f)),
            c => ((SpriteRenderer)c).TweenAlpha(1f, 1f), c => ((SpriteRenderer)c).Color,
            new Color(1f, 0f, 0f, 0.625f), Color.Red },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void Fades_and_colour_changes_move_from_the_start_value_to_the_end(string what, Func<Component> make, Func<Component, Tween> tween,
        Func<Component, Color> read, Color quarter, Color end)
    {
        // Eighths of a second are exact in binary, so two frames are precisely a quarter of the
        // one-second tweens.
        using var session = new TestSession(frameSeconds: 0.125);
        // The component is made only now, inside the running session, not when the theory data is
        // listed.
        var component = make();
        var handle = tween(component).SetEase(Ease.Linear);

        session.Frames(2);
        // A quarter of the way, alpha from 1 to 0 is 0.75, and alpha from 0.5 to 1 is 0.625.
        AssertNear(what, quarter, read(component));
        Assert.Same(component, handle.Target);
        // Twelve frames in total are 1.5 s, well past the end, so the value must rest on the
        // target and the tween must be over.
        session.Frames(10);
        AssertNear(what, end, read(component));
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void An_alpha_tween_leaves_a_colour_set_meanwhile_and_ends_with_its_target()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var image = Image(Color.White);
        var fade = image.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        session.Frames(2);

        // Turns the image green but keeps the faded alpha of 0.75. Two frames later alpha must be
        // 0.5 and the green intact, which fails if the tween writes back a whole colour remembered
        // from its start.
        image.Color = new Color(0f, 1f, 0f, image.Color.A);
        session.Frames(2);
        AssertNear("recoloured mid-fade", new Color(0f, 1f, 0f, 0.5f), image.Color);

        // The tween's target is the component, yet killing by game object must find it; the result
        // is the number killed.
        Assert.Equal(1, Tweens.Kill(image.GameObject));
        // Half a second more would have finished the fade, so an alpha still at 0.5 shows that it
        // stopped.
        session.Frames(4);
        Assert.Equal(0.5f, image.Color.A, 0.001f);

        var sprite = Sprite(Color.White);
        var tint = sprite.TweenColor(Color.Black, 1f);
        // Nothing kills this tween directly; losing its target has to end it.
        Stagehand.Core.Object.Destroy(sprite.GameObject);
        session.Frames(2);
        Assert.False(tint.IsActive || fade.IsActive);
    }

    private static Image Image(Color color)
    {
        var image = GameObject.CreateUI("Image").AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static SpriteRenderer Sprite(Color color)
    {
        var renderer = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        renderer.Color = color;
        return renderer;
    }

    /// <summary>
    /// Allows each channel an error below 0.001 and puts the case's name in the failure message.
    /// </summary>
    private static void AssertNear(string what, Color expected, Color actual)
    {
        bool near = MathF.Abs(expected.R - actual.R) < 1e-3f && MathF.Abs(expected.G - actual.G) < 1e-3f
            && MathF.Abs(expected.B - actual.B) < 1e-3f && MathF.Abs(expected.A - actual.A) < 1e-3f;
        Assert.True(near, $"{what}: expected {expected}, got {actual}");
    }
}
