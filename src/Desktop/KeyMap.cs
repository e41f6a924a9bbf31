/*
 * Translates the game's keys to raylib's through an array indexed by the key's number, built once
 * when the class is first used. A key that Build leaves unassigned keeps the array's zero default,
 * which is KeyboardKey.Null, the same answer ToRaylib gives for a number outside the array.
 */
using Engine.Input;
using Raylib_cs;

namespace Desktop;

/// <summary>The raylib keyboard key for each of the game's keys.</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] ByKey = Build();

    public static KeyboardKey ToRaylib(Key k) => (int)k >= 0 && (int)k < ByKey.Length ? ByKey[(int)k] : KeyboardKey.Null;

    private static KeyboardKey[] Build()
    {
        var m = new KeyboardKey[(int)Key.Count];
        m[(int)Key.Left] = KeyboardKey.Left; m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.Up] = KeyboardKey.Up; m[(int)Key.Down] = KeyboardKey.Down;
        m[(int)Key.Escape] = KeyboardKey.Escape; m[(int)Key.Space] = KeyboardKey.Space;
        m[(int)Key.Enter] = KeyboardKey.Enter; m[(int)Key.Tab] = KeyboardKey.Tab;
        m[(int)Key.Backspace] = KeyboardKey.Backspace; m[(int)Key.Menu] = KeyboardKey.KeyboardMenu;
        m[(int)Key.F1] = KeyboardKey.F1; m[(int)Key.F2] = KeyboardKey.F2; m[(int)Key.F3] = KeyboardKey.F3; m[(int)Key.F11] = KeyboardKey.F11;
        // Relies on both enums listing the letters consecutively: i = 2 maps Key.A + 2 to
        // KeyboardKey.C. The digits below need the same order, starting from zero.
        for (int i = 0; i < 26; i++) m[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift; m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl; m[(int)Key.RightControl] = KeyboardKey.RightControl;
        m[(int)Key.LeftAlt] = KeyboardKey.LeftAlt; m[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        m[(int)Key.BackQuote] = KeyboardKey.Grave;
        return m;
    }
}
