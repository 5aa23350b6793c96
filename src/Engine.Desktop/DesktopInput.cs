using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Copies raylib's mouse and keyboard into the engine's input once per frame. The mouse is touch 0;
/// typed text carries printable characters only (editing keys come through the key state).
/// </summary>
static class DesktopInput
{
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public static void Feed(InputState input)
    {
        input.SetPointer(Raylib.GetMousePosition());
        // raylib keeps only the current button state, so a click must last into the next frame to count
        for (int b = 0; b < Buttons.Length; b++) input.SetButton(b, Raylib.IsMouseButtonDown(Buttons[b]));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        // presses queued since the last frame first, so a tap between two frames is not lost
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(k);
            if (key != Key.None) input.SetKey(key, true);
        }
        var map = KeyMap.ToRaylib;
        for (int i = 1; i < map.Length; i++)
            if (map[i] != KeyboardKey.Null) input.SetKey((Key)i, Raylib.IsKeyDown(map[i]));

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c == 0x7F || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            if (c <= 0xFFFF) input.TypeChar((char)c);
            else input.TypeText(char.ConvertFromUtf32(c));
        }
    }
}
