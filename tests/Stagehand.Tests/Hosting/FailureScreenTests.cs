/*
 * Checks the picture that tells a player why the game could not start. Each test builds a
 * FailureScreen from the one shared LaunchFailure and a font, draws it at some size and examines
 * the texture behind the first draw command. Text is not read back: Count sorts pixels by colour,
 * so the tests ask how much card and how much writing there is. The texture is examined while the
 * screen is still undisposed.
 */
using Stagehand.Content;
using Stagehand.Hosting;
using Stagehand.Rendering;

namespace Stagehand.Tests.Hosting;

public class FailureScreenTests
{
    private static readonly LaunchFailure _failure = new("the game cannot start: its content has errors",
        ["Scenes/ManagerScene.scene.json: $.objects[0].components[0].Bogus: unknown field 'Bogus' on Camera", "Audio/SoundBank.json: $: file not found"]);

    private static byte[] GameFont() => File.ReadAllBytes(Path.Combine(ContentStore.FindDefaultRoot(), "Fonts", "Quicksand-Bold.ttf"));

    /// <summary>(parchment pixels, ink pixels) of the picture: the card, and the words on it.</summary>
    private static (int Card, int Ink) Count(Texture picture)
    {
        int card = 0, ink = 0;
        var p = picture.Pixels;
        // Pixels hold four bytes each; the fourth is not looked at.
        for (int i = 0; i < p.Length; i += 4)
        {
            // Only the exact parchment colour counts as card, so a pixel blended at the edge of a
            // letter does not.
            if (p[i] == 0xf6 && p[i + 1] == 0xe7 && p[i + 2] == 0xb0)
            {
                card++;
            }
            else if (p[i] < 0x80 && p[i + 2] < 0x80 && p[i] > 0x20)
            {
                ink++;
            }
        }
        return (card, ink);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(320, 200)]
    public void The_screen_is_one_picture_of_a_card_with_the_problems_written_on_it(int width, int height)
    {
        using var screen = new FailureScreen(_failure, GameFont());

        var list = screen.Draw(width, height);

        var quad = Assert.Single(list.Commands.ToArray());
        Assert.Equal((width, height), (quad.Texture.Width, quad.Texture.Height));
        Assert.Equal((width, height), ((int)quad.TopRight.X, (int)quad.TopRight.Y));
        var (card, ink) = Count(quad.Texture);
        // At 320 by 200 this asks for more than 21,333 of the 64,000 pixels.
        Assert.True(card > width * height / 3, $"only {card} parchment pixels");
        Assert.True(ink > 500, $"only {ink} pixels of words");
        Assert.True(screen.HasText);
    }

    [Fact]
    public void A_new_size_draws_again_and_the_same_size_does_not()
    {
        using var screen = new FailureScreen(_failure, GameFont());
        var first = screen.Draw(640, 360)[0].Texture;
        // Kept as a number, because a redraw into the same Texture object would change
        // first.Version too.
        int version = first.Version;

        Assert.Equal(version, screen.Draw(640, 360)[0].Texture.Version);
        var resized = screen.Draw(800, 600)[0].Texture;
        Assert.True(resized.Version > version);
        Assert.Equal((800, 600), (resized.Width, resized.Height));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    public void Without_a_readable_font_the_card_is_still_drawn(byte[]? font)
    {
        using var screen = new FailureScreen(_failure, font);

        var picture = screen.Draw(640, 360)[0].Texture;

        Assert.False(screen.HasText);
        Assert.True(Count(picture).Card > 640 * 360 / 3);
    }
}
