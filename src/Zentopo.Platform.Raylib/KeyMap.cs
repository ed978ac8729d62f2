/*
 * Translates between the engine's key codes and raylib's through two static tables: an array
 * indexed by engine code, and a dictionary made by inverting that array. A new key is therefore
 * added in one place, Build, and the reverse lookup follows from it. Both directions answer an
 * unmapped key with a "none" value (KeyboardKey.Null or KeyCode.None) instead of throwing, so
 * callers test for that.
 */
using Zentopo.Engine;
using Raylib_cs;

namespace Zentopo.Platform.Raylib;

/// <summary>Engine key codes to raylib keys and back.</summary>
public static class KeyMap
{
    /// <summary>
    /// Must stay declared above FromRaylibTable: static fields initialise in textual order, and
    /// BuildReverse reads this array.
    /// </summary>
    static readonly KeyboardKey[] ToRaylibTable = Build();
    static readonly Dictionary<KeyboardKey, KeyCode> FromRaylibTable = BuildReverse();

    /// <summary>
    /// The unsigned cast turns a negative code into a huge value, so one comparison rejects both
    /// ends of the range.
    /// </summary>
    public static KeyboardKey ToRaylib(KeyCode key) => (uint)key < (uint)ToRaylibTable.Length ? ToRaylibTable[(int)key] : KeyboardKey.Null;

    public static KeyCode FromRaylib(KeyboardKey key) => FromRaylibTable.GetValueOrDefault(key, KeyCode.None);

    static KeyboardKey[] Build()
    {
        var t = new KeyboardKey[(int)KeyCode.Count];
        // Relies on letters being numbered consecutively in both enums, as the next two loops do
        // for digits and function keys.
        for (int i = 0; i < 26; i++) t[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) t[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) t[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        t[(int)KeyCode.Space] = KeyboardKey.Space;
        t[(int)KeyCode.Return] = KeyboardKey.Enter;
        t[(int)KeyCode.Escape] = KeyboardKey.Escape;
        t[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        t[(int)KeyCode.Tab] = KeyboardKey.Tab;
        t[(int)KeyCode.Delete] = KeyboardKey.Delete;
        t[(int)KeyCode.Insert] = KeyboardKey.Insert;
        t[(int)KeyCode.Home] = KeyboardKey.Home;
        t[(int)KeyCode.End] = KeyboardKey.End;
        t[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        t[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        t[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        t[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        t[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        t[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        t[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        t[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        t[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        t[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        t[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        t[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        t[(int)KeyCode.Minus] = KeyboardKey.Minus;
        t[(int)KeyCode.Equals] = KeyboardKey.Equal;
        t[(int)KeyCode.Comma] = KeyboardKey.Comma;
        t[(int)KeyCode.Period] = KeyboardKey.Period;
        t[(int)KeyCode.Slash] = KeyboardKey.Slash;
        return t;
    }

    static Dictionary<KeyboardKey, KeyCode> BuildReverse()
    {
        var d = new Dictionary<KeyboardKey, KeyCode>();
        // Index 0 and entries Build left unset are kept out; if two codes shared a raylib key, the
        // higher code would win.
        for (int i = 1; i < ToRaylibTable.Length; i++)
            if (ToRaylibTable[i] != KeyboardKey.Null) d[ToRaylibTable[i]] = (KeyCode)i;
        return d;
    }
}
