using Microsoft.Xna.Framework.Input;
using Stagehand.Input;

namespace Stagehand.Desktop.Input;

/// <summary>MonoGame's keys to Stagehand's, by what is printed on them (US layout).</summary>
internal static class KeyMap
{
    private static readonly Key[] _table = Build();

    /// <summary>The Stagehand key, or <see cref="Key.None"/> for keys the game has no name for.</summary>
    public static Key ToKey(Keys key) => (uint)key < (uint)_table.Length ? _table[(int)key] : Key.None;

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
            Map(Keys.NumPad0 + i, Key.Numpad0 + i);
        }
        Map(Keys.D0, Key.Digit0);
        Map(Keys.NumPad0, Key.Numpad0);
        for (int i = 0; i < 12; i++)
        {
            Map(Keys.F1 + i, Key.F1 + i);
        }

        Map(Keys.Space, Key.Space);
        Map(Keys.Enter, Key.Enter);
        Map(Keys.Tab, Key.Tab);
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
