/*
 * Checks the pure conversions behind the device reader: MonoGame and SDL keys to the game's Key,
 * and window or touch positions to screen points measured from the bottom left. KeyMap and
 * ScreenPoints are called directly and keep nothing between the calls tested here, so the cases
 * can run in any order. One further test walks all MonoGame keys to find game keys with more than
 * one source.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Stagehand.Desktop.Input;
using Stagehand.Input;

namespace Vesperin.Desktop.Tests.Input;

public class KeyAndPointTests
{
    /// <summary>
    /// Keys without a counterpart, and numbers that are no Keys member at all such as 1000, must
    /// give Key.None and not throw.
    /// </summary>
    [Theory]
    [InlineData(Keys.A, Key.A)]
    [InlineData(Keys.Z, Key.Z)]
    [InlineData(Keys.D1, Key.Digit1)]
    [InlineData(Keys.D9, Key.Digit9)]
    [InlineData(Keys.D0, Key.Digit0)]
    [InlineData(Keys.NumPad0, Key.Numpad0)]
    [InlineData(Keys.NumPad7, Key.Numpad7)]
    [InlineData(Keys.F1, Key.F1)]
    [InlineData(Keys.F11, Key.F11)]
    [InlineData(Keys.Escape, Key.Escape)]
    [InlineData(Keys.Enter, Key.Enter)]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.OemTilde, Key.Backquote)]
    [InlineData(Keys.OemPlus, Key.Equals)]
    [InlineData(Keys.OemQuestion, Key.Slash)]
    [InlineData(Keys.LeftControl, Key.LeftCtrl)]
    [InlineData(Keys.RightWindows, Key.RightMeta)]
    [InlineData(Keys.Up, Key.UpArrow)]
    [InlineData(Keys.Add, Key.NumpadPlus)]
    [InlineData(Keys.Scroll, Key.ScrollLock)]
    [InlineData(Keys.VolumeUp, Key.None)]
    [InlineData((Keys)1000, Key.None)]
    public void Keys_map_by_what_is_printed_on_them(Keys key, Key expected)
    {
        Assert.Equal(expected, KeyMap.ToKey(key));
    }

    /// <summary>
    /// The keycode is tried first and the scancode is the fallback. ('q', 4) gives Q although
    /// position 4 is A on a US keyboard, while ('&amp;', 30) has no key of its own and gives Digit1
    /// from position 30. If neither is known the result is None.
    /// </summary>
    [Theory]
    [InlineData('a', 4, Key.A)]
    [InlineData('z', 29, Key.Z)]
    [InlineData('1', 30, Key.Digit1)]
    [InlineData('0', 39, Key.Digit0)]
    [InlineData('\r', 40, Key.Enter)]
    [InlineData(27, 41, Key.Escape)]
    [InlineData(127, 76, Key.Delete)]
    [InlineData('\'', 52, Key.Quote)]
    [InlineData(0x40000044, 68, Key.F11)]
    [InlineData(0x40000058, 88, Key.NumpadEnter)]
    [InlineData(0x40000059, 89, Key.Numpad1)]
    [InlineData(0x40000062, 98, Key.Numpad0)]
    [InlineData(0x400000E2, 226, Key.LeftAlt)]
    [InlineData(0x40000052, 82, Key.UpArrow)]
    [InlineData('q', 4, Key.Q)]                 // AZERTY: the key where US keyboards have A says q
    [InlineData('&', 30, Key.Digit1)]           // AZERTY's digit row: no name for the character, so by position
    [InlineData(0xE9, 31, Key.Digit2)]          // é
    [InlineData(0x444, 4, Key.A)]               // a Cyrillic letter
    [InlineData(0x40000080, 128, Key.None)]     // volume up
    [InlineData(0x40000200, 512, Key.None)]
    public void Sdl_keys_map_by_their_character_and_otherwise_by_where_they_sit(int keycode, int scancode, Key expected)
    {
        Assert.Equal(expected, KeyMap.FromSdl(keycode, scancode));
    }

    [Fact]
    public void No_two_game_keys_come_from_unrelated_keys()
    {
        // Backslash is the one key MonoGame names twice (the US key and the extra ISO key).
        var sources = new Dictionary<Key, List<Keys>>();
        foreach (var key in Enum.GetValues<Keys>())
        {
            var mapped = KeyMap.ToKey(key);
            // None is left out because many keys share it, which would hide the real clashes.
            if (mapped != Key.None)
            {
                (sources.TryGetValue(mapped, out var list) ? list : sources[mapped] = []).Add(key);
            }
        }
        var shared = sources.Where(p => p.Value.Count > 1).Select(p => p.Key).ToList();
        Assert.Equal([Key.Backslash], shared);
    }

    /// <summary>
    /// The y axis is flipped before scaling, and the last pixel row is 0. In the half-size window y
    /// 0 becomes (360 - 1 - 0) × 2 = 718, not 719, and x 320 becomes 640.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720, 1280, 720, 0f, 719f)]        // top-left pixel
    [InlineData(1279, 719, 1280, 720, 1280, 720, 1279f, 0f)]  // bottom-right pixel
    [InlineData(640, 100, 1280, 720, 1280, 720, 640f, 619f)]
    [InlineData(320, 0, 640, 360, 1280, 720, 640f, 718f)]     // window at half the back buffer's size
    public void Window_pixels_become_screen_points_from_the_bottom_left(int x, int y, int ww, int wh, int sw, int sh, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), ScreenPoints.FromWindowPixel(x, y, ww, wh, sw, sh));
    }

    /// <summary>
    /// Touch points are continuous, so no pixel is taken off: y 0 gives the full 720, and (0.25,
    /// 0.75) gives 0.25 × 1280 = 320 and (1 - 0.75) × 720 = 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 720f)]
    [InlineData(1f, 1f, 1280f, 0f)]
    [InlineData(0.25f, 0.75f, 320f, 180f)]
    public void Normalised_touch_points_become_screen_points_from_the_bottom_left(float x, float y, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), ScreenPoints.FromNormalized(x, y, 1280, 720));
    }
}
