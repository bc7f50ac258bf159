/*
 * Translates key codes both ways between Raylib and the engine, and holds no state. The window's
 * input polling passes keys from Raylib's queue through From, and uses To to ask Raylib whether a
 * held engine key is still down. Both handle letters, digits and F1 to F12 by their offset within
 * a run, then look up the remaining keys one by one; a key found in neither place gives None or
 * Null.
 */
using MakeoverRun.Engine.Core;
using Raylib_cs;

namespace MakeoverRun.Engine.Raylib;

/// <summary>Raylib keys to the engine's key codes.</summary>
internal static class KeyMap
{
    public static KeyCode From(KeyboardKey k)
    {
        int v = (int)k;
        // The offset relies on both enums numbering a run consecutively in the same order: C is 2
        // past Raylib's A, so it becomes KeyCode.A + 2.
        if (v >= (int)KeyboardKey.A && v <= (int)KeyboardKey.Z) return KeyCode.A + (v - (int)KeyboardKey.A);
        if (v >= (int)KeyboardKey.Zero && v <= (int)KeyboardKey.Nine) return KeyCode.Alpha0 + (v - (int)KeyboardKey.Zero);
        if (v >= (int)KeyboardKey.F1 && v <= (int)KeyboardKey.F12) return KeyCode.F1 + (v - (int)KeyboardKey.F1);
        // Both Enter keys become Return, so the result no longer tells which was pressed. None
        // marks a key without a mapping, which the input loop skips.
        return k switch
        {
            KeyboardKey.Space => KeyCode.Space,
            KeyboardKey.Enter => KeyCode.Return,
            KeyboardKey.KpEnter => KeyCode.Return,
            KeyboardKey.Escape => KeyCode.Escape,
            KeyboardKey.Backspace => KeyCode.Backspace,
            KeyboardKey.Tab => KeyCode.Tab,
            KeyboardKey.Left => KeyCode.LeftArrow,
            KeyboardKey.Right => KeyCode.RightArrow,
            KeyboardKey.Up => KeyCode.UpArrow,
            KeyboardKey.Down => KeyCode.DownArrow,
            KeyboardKey.LeftShift => KeyCode.LeftShift,
            KeyboardKey.RightShift => KeyCode.RightShift,
            KeyboardKey.LeftControl => KeyCode.LeftControl,
            KeyboardKey.RightControl => KeyCode.RightControl,
            _ => KeyCode.None,
        };
    }

    /// <summary>
    /// Undoes From, except that Return comes back as the main Enter key. A key added to one switch
    /// needs its pair in the other.
    /// </summary>
    public static KeyboardKey To(KeyCode k)
    {
        if (k >= KeyCode.A && k <= KeyCode.Z) return (KeyboardKey)((int)KeyboardKey.A + (k - KeyCode.A));
        if (k >= KeyCode.Alpha0 && k <= KeyCode.Alpha9) return (KeyboardKey)((int)KeyboardKey.Zero + (k - KeyCode.Alpha0));
        if (k >= KeyCode.F1 && k <= KeyCode.F12) return (KeyboardKey)((int)KeyboardKey.F1 + (k - KeyCode.F1));
        return k switch
        {
            KeyCode.Space => KeyboardKey.Space,
            KeyCode.Return => KeyboardKey.Enter,
            KeyCode.Escape => KeyboardKey.Escape,
            KeyCode.Backspace => KeyboardKey.Backspace,
            KeyCode.Tab => KeyboardKey.Tab,
            KeyCode.LeftArrow => KeyboardKey.Left,
            KeyCode.RightArrow => KeyboardKey.Right,
            KeyCode.UpArrow => KeyboardKey.Up,
            KeyCode.DownArrow => KeyboardKey.Down,
            KeyCode.LeftShift => KeyboardKey.LeftShift,
            KeyCode.RightShift => KeyboardKey.RightShift,
            KeyCode.LeftControl => KeyboardKey.LeftControl,
            KeyCode.RightControl => KeyboardKey.RightControl,
            _ => KeyboardKey.Null,
        };
    }
}
