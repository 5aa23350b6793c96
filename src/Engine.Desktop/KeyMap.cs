/*
 * Translates between the engine's keys and raylib's in both directions from a single table. Build
 * fills the table once, when the class is initialised; engine to raylib is a plain array lookup,
 * while FromRaylib searches the same array backwards from value to index, so a mapping added in
 * Build serves both.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>raylib's key codes for the engine's keys.</summary>
static class KeyMap
{
    /// <summary>Indexed by <see cref="Key"/>; <see cref="KeyboardKey.Null"/> where raylib has no such key.</summary>
    public static readonly KeyboardKey[] ToRaylib = Build();

    static KeyboardKey[] Build()
    {
        // Grave sets the length, so each key assigned below must not come after it in the enum, or
        // the write throws during initialisation. Slots left unassigned stay at zero, which is
        // KeyboardKey.Null.
        var map = new KeyboardKey[(int)Key.Grave + 1];
        // The three loops rely on letters, digits and function keys being consecutive in both
        // enums: i = 2 pairs Key.A + 2 with KeyboardKey.C.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        map[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Backslash] = KeyboardKey.Backslash;
        map[(int)Key.Grave] = KeyboardKey.Grave;
        return map;
    }

    /// <summary>The engine key of a raylib key code, or <see cref="Key.None"/>.</summary>
    public static Key FromRaylib(KeyboardKey key)
    {
        // Unmapped slots hold Null too, so without this check a Null code would match the first
        // gap and return an unrelated key.
        if (key == KeyboardKey.Null) return Key.None;
        // A linear scan in which the lowest matching index wins; slot 0 is left out.
        for (int i = 1; i < ToRaylib.Length; i++)
            if (ToRaylib[i] == key) return (Key)i;
        return Key.None;
    }
}
