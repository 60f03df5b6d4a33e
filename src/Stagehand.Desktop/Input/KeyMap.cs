/*
 * Translates MonoGame and SDL key codes into Stagehand's Key through three lookup arrays, filled
 * once when the class is initialised and only read afterwards. ToKey indexes one array directly;
 * FromSdl tries the keycode as a character first, then falls back to an array indexed by scancode.
 * Codes outside an array, or left unfilled by its builder, come out as Key.None. The builders do
 * arithmetic on enum values, so the order of Key's members matters here.
 */
using Microsoft.Xna.Framework.Input;
using Stagehand.Input;

namespace Stagehand.Desktop.Input;

/// <summary>SDL's and MonoGame's keys to Stagehand's, by what is printed on them (US layout).</summary>
internal static class KeyMap
{
    /// <summary>SDL marks keys without a character by setting this bit over their scancode.</summary>
    private const int ScancodeMask = 1 << 30;

    /// <summary>
    /// Slots a builder leaves alone hold default(Key), so in these arrays an unmapped code reads as
    /// Key.None only while that member is the enum's zero value.
    /// </summary>
    private static readonly Key[] _table = Build();
    private static readonly Key[] _characters = BuildCharacters();
    private static readonly Key[] _scancodes = BuildScancodes();

    /// <summary>The Stagehand key, or <see cref="Key.None"/> for keys the game has no name for.</summary>
    public static Key ToKey(Keys key) => (uint)key < (uint)_table.Length ? _table[(int)key] : Key.None;

    /// <summary>
    /// The key of an SDL key event: by the character the layout puts on it, as MonoGame names keys; a key whose
    /// character has no name here (an accented letter, another alphabet) goes by where it sits on the keyboard.
    /// </summary>
    public static Key FromSdl(int keycode, int scancode)
    {
        // The uint cast turns a negative keycode into a huge number, so one comparison checks both
        // ends of the range. A keycode with the scancode bit is at least 1 << 30 and misses this
        // table.
        var key = (uint)keycode < (uint)_characters.Length ? _characters[keycode] : Key.None;
        if (key == Key.None && (keycode & ScancodeMask) != 0)
        {
            // The scancode inside the keycode replaces the reported one, so a remapped key follows
            // its mapping, not its position: keycode 1073741913 is (1 << 30) + 89 and gives
            // Numpad1.
            scancode = keycode & ~ScancodeMask;
        }
        // A keycode without the bit keeps the reported scancode: é (233) on the key with scancode
        // 31 misses the character table and becomes Digit2.
        return key != Key.None ? key : (uint)scancode < (uint)_scancodes.Length ? _scancodes[scancode] : Key.None;
    }

    private static Key[] BuildCharacters()
    {
        // Covers ASCII, with delete (0x7f) in the last slot. Capitals have no entries because SDL
        // names a letter key by its lowercase character.
        var table = new Key[128];
        for (int i = 0; i < 26; i++)
        {
            table['a' + i] = Key.A + i;
        }
        for (int i = 1; i <= 9; i++)
        {
            table['0' + i] = Key.Digit1 + (i - 1);
        }
        table['0'] = Key.Digit0;
        foreach (var (character, key) in (ReadOnlySpan<(char, Key)>)[
            (' ', Key.Space), ('\r', Key.Enter), ('\t', Key.Tab), ('\b', Key.Backspace), ('\x1b', Key.Escape), ('\x7f', Key.Delete),
            ('`', Key.Backquote), ('\'', Key.Quote), (';', Key.Semicolon), (',', Key.Comma), ('.', Key.Period), ('/', Key.Slash),
            ('\\', Key.Backslash), ('[', Key.LeftBracket), (']', Key.RightBracket), ('-', Key.Minus), ('=', Key.Equals)])
        {
            table[character] = key;
        }
        return table;
    }

    /// <summary>SDL's scancodes (the USB keyboard usages) by position on a US keyboard.</summary>
    private static Key[] BuildScancodes()
    {
        // Sized to the highest scancode used, 231 for RightMeta, plus one; a higher entry added
        // below needs a larger array, or the class fails to initialise.
        var table = new Key[232];
        for (int i = 0; i < 26; i++)
        {
            table[4 + i] = Key.A + i;
        }
        // Both runs start at 1: scancodes 30 to 38 and 89 to 97, with their zeros following at 39
        // and 98.
        for (int i = 0; i < 9; i++)
        {
            table[30 + i] = Key.Digit1 + i;
            table[89 + i] = Key.Numpad1 + i;
        }
        table[39] = Key.Digit0;
        table[98] = Key.Numpad0;
        for (int i = 0; i < 12; i++)
        {
            table[58 + i] = Key.F1 + i;
        }
        // Scancodes 49, 50 and 100 share Backslash, so callers cannot tell these positions apart.
        foreach (var (scancode, key) in (ReadOnlySpan<(int, Key)>)[
            (40, Key.Enter), (41, Key.Escape), (42, Key.Backspace), (43, Key.Tab), (44, Key.Space), (45, Key.Minus), (46, Key.Equals),
            (47, Key.LeftBracket), (48, Key.RightBracket), (49, Key.Backslash), (50, Key.Backslash), (51, Key.Semicolon), (52, Key.Quote),
            (53, Key.Backquote), (54, Key.Comma), (55, Key.Period), (56, Key.Slash), (57, Key.CapsLock), (70, Key.PrintScreen),
            (71, Key.ScrollLock), (72, Key.Pause), (73, Key.Insert), (74, Key.Home), (75, Key.PageUp), (76, Key.Delete), (77, Key.End),
            (78, Key.PageDown), (79, Key.RightArrow), (80, Key.LeftArrow), (81, Key.DownArrow), (82, Key.UpArrow), (83, Key.NumLock),
            (84, Key.NumpadDivide), (85, Key.NumpadMultiply), (86, Key.NumpadMinus), (87, Key.NumpadPlus), (88, Key.NumpadEnter),
            (99, Key.NumpadPeriod), (100, Key.Backslash), (101, Key.ContextMenu), (103, Key.NumpadEquals),
            (224, Key.LeftCtrl), (225, Key.LeftShift), (226, Key.LeftAlt), (227, Key.LeftMeta),
            (228, Key.RightCtrl), (229, Key.RightShift), (230, Key.RightAlt), (231, Key.RightMeta)])
        {
            table[scancode] = key;
        }
        return table;
    }

    private static Key[] Build()
    {
        var table = new Key[256];
        void Map(Keys from, Key to) => table[(int)from] = to;

        for (int i = 0; i < 26; i++)
        {
            Map(Keys.A + i, Key.A + i);
        }
        // Stagehand counts digits 1..9 then 0, as they sit on the keyboard.
        for (int i = 1; i <= 9; i++)
        {
            Map(Keys.D0 + i, Key.Digit1 + (i - 1));
            // Numpad0 comes right before Numpad1 in Key, unlike Digit0, so the offset is i itself:
            // NumPad7 gives Numpad0 + 7.
            Map(Keys.NumPad0 + i, Key.Numpad0 + i);
        }
        Map(Keys.D0, Key.Digit0);
        Map(Keys.NumPad0, Key.Numpad0);
        for (int i = 0; i < 12; i++)
        {
            Map(Keys.F1 + i, Key.F1 + i);
        }

        Map(Keys.Space, Key.Space);
        // Keys has no separate keypad Enter, so NumpadEnter comes only from FromSdl, by scancode
        // 88.
        Map(Keys.Enter, Key.Enter);
        Map(Keys.Tab, Key.Tab);
        // Some Oem names use the shifted character (tilde, question, pipe, plus), while Key uses
        // the unshifted one on the same US key.
        Map(Keys.OemTilde, Key.Backquote);
        Map(Keys.OemQuotes, Key.Quote);
        Map(Keys.OemSemicolon, Key.Semicolon);
        Map(Keys.OemComma, Key.Comma);
        Map(Keys.OemPeriod, Key.Period);
        Map(Keys.OemQuestion, Key.Slash);
        Map(Keys.OemPipe, Key.Backslash);
        Map(Keys.OemBackslash, Key.Backslash);
        Map(Keys.OemOpenBrackets, Key.LeftBracket);
        Map(Keys.OemCloseBrackets, Key.RightBracket);
        Map(Keys.OemMinus, Key.Minus);
        Map(Keys.OemPlus, Key.Equals);

        Map(Keys.LeftShift, Key.LeftShift);
        Map(Keys.RightShift, Key.RightShift);
        Map(Keys.LeftAlt, Key.LeftAlt);
        Map(Keys.RightAlt, Key.RightAlt);
        Map(Keys.LeftControl, Key.LeftCtrl);
        Map(Keys.RightControl, Key.RightCtrl);
        Map(Keys.LeftWindows, Key.LeftMeta);
        Map(Keys.RightWindows, Key.RightMeta);
        Map(Keys.Apps, Key.ContextMenu);

        Map(Keys.Escape, Key.Escape);
        Map(Keys.Left, Key.LeftArrow);
        Map(Keys.Right, Key.RightArrow);
        Map(Keys.Up, Key.UpArrow);
        Map(Keys.Down, Key.DownArrow);
        Map(Keys.Back, Key.Backspace);
        Map(Keys.PageDown, Key.PageDown);
        Map(Keys.PageUp, Key.PageUp);
        Map(Keys.Home, Key.Home);
        Map(Keys.End, Key.End);
        Map(Keys.Insert, Key.Insert);
        Map(Keys.Delete, Key.Delete);
        Map(Keys.CapsLock, Key.CapsLock);
        Map(Keys.NumLock, Key.NumLock);
        Map(Keys.PrintScreen, Key.PrintScreen);
        Map(Keys.Scroll, Key.ScrollLock);
        Map(Keys.Pause, Key.Pause);

        Map(Keys.Divide, Key.NumpadDivide);
        Map(Keys.Multiply, Key.NumpadMultiply);
        Map(Keys.Add, Key.NumpadPlus);
        Map(Keys.Subtract, Key.NumpadMinus);
        Map(Keys.Decimal, Key.NumpadPeriod);
        return table;
    }
}
