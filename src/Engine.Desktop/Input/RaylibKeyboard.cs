/*
 * Reports the held keys of the window's keyboard to the input system. BuildMap creates one shared
 * table, indexed by the engine's Key value and holding the raylib key to ask for; Read walks it
 * and uses the same index as the slot number. Adding a key therefore means adding one pair to the
 * table.
 */
using Lorestone.Engine.Input;
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Input;

/// <summary>The window's keyboard.</summary>
internal sealed class RaylibKeyboard : IInputDevice
{
    private static readonly KeyboardKey[] s_keys = BuildMap();

    public string Name => "Keyboard";
    public InputDeviceKind Kind => InputDeviceKind.Keyboard;

    /// <summary>
    /// Writes only 1 for held keys and leaves other slots untouched, so a released key reads 0 only
    /// if the caller passes cleared slots.
    /// </summary>
    public void Read(Span<float> slots)
    {
        // Entries that BuildMap did not fill hold KeyboardKey.Null, the array's default, and are
        // skipped.
        for (int i = 0; i < s_keys.Length; i++)
            if (s_keys[i] != KeyboardKey.Null && Raylib.IsKeyDown(s_keys[i])) slots[i] = 1f;
    }

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        void M(Key k, KeyboardKey r) => map[(int)k] = r;
        M(Key.Space, KeyboardKey.Space); M(Key.Enter, KeyboardKey.Enter); M(Key.Tab, KeyboardKey.Tab);
        M(Key.Backquote, KeyboardKey.Grave); M(Key.Quote, KeyboardKey.Apostrophe); M(Key.Semicolon, KeyboardKey.Semicolon);
        M(Key.Comma, KeyboardKey.Comma); M(Key.Period, KeyboardKey.Period); M(Key.Slash, KeyboardKey.Slash);
        M(Key.Backslash, KeyboardKey.Backslash); M(Key.LeftBracket, KeyboardKey.LeftBracket); M(Key.RightBracket, KeyboardKey.RightBracket);
        M(Key.Minus, KeyboardKey.Minus); M(Key.Equals, KeyboardKey.Equal);
        // Relies on both enums listing the letters consecutively: i = 2 pairs the third letter of
        // each. The digit, numpad and function key loops below need the same of their ranges.
        for (int i = 0; i < 26; i++) M(Key.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 9; i++) M(Key.Digit1 + i, KeyboardKey.One + i);
        // Mapped apart from the loop because raylib's Zero comes before One, not after Nine.
        M(Key.Digit0, KeyboardKey.Zero);
        M(Key.LeftShift, KeyboardKey.LeftShift); M(Key.RightShift, KeyboardKey.RightShift);
        M(Key.LeftAlt, KeyboardKey.LeftAlt); M(Key.RightAlt, KeyboardKey.RightAlt);
        M(Key.LeftCtrl, KeyboardKey.LeftControl); M(Key.RightCtrl, KeyboardKey.RightControl);
        M(Key.LeftMeta, KeyboardKey.LeftSuper); M(Key.RightMeta, KeyboardKey.RightSuper);
        M(Key.Escape, KeyboardKey.Escape); M(Key.LeftArrow, KeyboardKey.Left); M(Key.RightArrow, KeyboardKey.Right);
        M(Key.UpArrow, KeyboardKey.Up); M(Key.DownArrow, KeyboardKey.Down); M(Key.Backspace, KeyboardKey.Backspace);
        M(Key.PageDown, KeyboardKey.PageDown); M(Key.PageUp, KeyboardKey.PageUp); M(Key.Home, KeyboardKey.Home);
        M(Key.End, KeyboardKey.End); M(Key.Insert, KeyboardKey.Insert); M(Key.Delete, KeyboardKey.Delete);
        M(Key.CapsLock, KeyboardKey.CapsLock);
        M(Key.NumpadEnter, KeyboardKey.KpEnter); M(Key.NumpadDivide, KeyboardKey.KpDivide); M(Key.NumpadMultiply, KeyboardKey.KpMultiply);
        M(Key.NumpadPlus, KeyboardKey.KpAdd); M(Key.NumpadMinus, KeyboardKey.KpSubtract); M(Key.NumpadPeriod, KeyboardKey.KpDecimal);
        M(Key.NumpadEquals, KeyboardKey.KpEqual);
        for (int i = 0; i < 10; i++) M(Key.Numpad0 + i, KeyboardKey.Kp0 + i);
        // Covers F1 to F12: the last step, i = 11, pairs F1 + 11 on both sides.
        for (int i = 0; i < 12; i++) M(Key.F1 + i, KeyboardKey.F1 + i);
        return map;
    }
}
