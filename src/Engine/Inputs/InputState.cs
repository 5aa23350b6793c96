using System.Numerics;

namespace Engine.Inputs;

/// <summary>Keys the engine knows; hosts map their own key codes to these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

/// <summary>
/// What the player's hands do this frame. The host writes the raw state (pointer, buttons, keys,
/// typed text); the frame loop turns it into pressed/released edges at the start of each frame.
/// Pointer coordinates are window pixels with the origin at the top left.
/// </summary>
public sealed partial class InputState
{
    const int KeyCount = (int)Key.Grave + 1;
    readonly bool[] keyRaw = new bool[KeyCount], keyHeld = new bool[KeyCount], keyPrev = new bool[KeyCount];
    const int ButtonCount = 3;
    readonly bool[] buttonRaw = new bool[ButtonCount], buttonHeld = new bool[ButtonCount], buttonPrev = new bool[ButtonCount];
    readonly System.Text.StringBuilder typedRaw = new();
    readonly List<Key> pressedRaw = new();
    string typed = string.Empty;
    Vector2 pointerRaw, pointer, pointerPrev;
    float scrollRaw;

    // ----- written by the host (or a test) -----

    public void SetPointer(Vector2 windowPixels) => pointerRaw = windowPixels;
    public void SetButton(int button, bool down)
    {
        if ((uint)button < ButtonCount) buttonRaw[button] = down;
    }

    public void SetKey(Key key, bool down)
    {
        if ((uint)key >= KeyCount) return;
        if (down && !keyRaw[(int)key]) pressedRaw.Add(key);
        keyRaw[(int)key] = down;
    }

    public void TypeText(string text) => typedRaw.Append(text);
    public void TypeChar(char c) => typedRaw.Append(c);
    public void AddScroll(float amount) => scrollRaw += amount;

    // ----- read by the game -----

    public Vector2 PointerPosition => pointer;
    public Vector2 PointerDelta => pointer - pointerPrev;
    public float Scroll { get; private set; }
    public string TypedText => typed;

    // buttons the mouse does not have are simply never down
    public bool GetButton(int button) => (uint)button < ButtonCount && buttonHeld[button];
    public bool GetButtonDown(int button) => (uint)button < ButtonCount && buttonHeld[button] && !buttonPrev[button];
    public bool GetButtonUp(int button) => (uint)button < ButtonCount && !buttonHeld[button] && buttonPrev[button];
    public bool GetKey(Key key) => (uint)key < KeyCount && keyHeld[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && keyHeld[(int)key] && !keyPrev[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && !keyHeld[(int)key] && keyPrev[(int)key];
    public bool AnyKeyDown { get; private set; }

    internal void BeginFrame()
    {
        Array.Copy(keyHeld, keyPrev, KeyCount);
        Array.Copy(buttonHeld, buttonPrev, ButtonCount);
        Array.Copy(keyRaw, keyHeld, KeyCount);
        // a key pressed and released between two frames still counts as pressed for one frame
        foreach (var k in pressedRaw)
            if (!keyRaw[(int)k]) { keyHeld[(int)k] = true; keyPrev[(int)k] = false; }
        AnyKeyDown = pressedRaw.Count > 0;
        pressedRaw.Clear();
        Array.Copy(buttonRaw, buttonHeld, ButtonCount);
        pointerPrev = pointer;
        pointer = pointerRaw;
        Scroll = scrollRaw;
        scrollRaw = 0f;
        if (typedRaw.Length > 0) { typed = typedRaw.ToString(); typedRaw.Clear(); }
        else if (typed.Length > 0) typed = string.Empty;
    }
}

/// <summary>Static access to the running world's input, as the game reads it (nothing while a modal overlay is up).</summary>
public static partial class Input
{
    static InputState S => World.Current.Input;
    static bool Open => !S.GameInputBlocked;

    public static Vector2 MousePosition => S.PointerPosition;
    public static bool GetMouseButton(int button) => Open && S.GetButton(button);
    public static bool GetMouseButtonDown(int button) => Open && S.GetButtonDown(button);
    public static bool GetMouseButtonUp(int button) => Open && S.GetButtonUp(button);
    public static bool GetKey(Key key) => Open && S.GetKey(key);
    public static bool GetKeyDown(Key key) => Open && S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Open && S.GetKeyUp(key);
    public static string InputString => Open ? S.TypedText : string.Empty;
    public static bool AnyKeyDown => Open && S.AnyKeyDown;
}

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int Width => (int)World.Current.ScreenSize.X;
    public static int Height => (int)World.Current.ScreenSize.Y;

    /// <summary>
    /// The part of the window clear of the device's insets, in window pixels with the origin at the
    /// bottom left (y up); the whole window when the device has none. Bands wider than the window
    /// leave an empty area rather than a negative one.
    /// </summary>
    public static Engine.UI.Rect SafeArea
    {
        get
        {
            var w = World.Current;
            var size = w.ScreenSize;
            var i = w.SafeAreaInsets;
            float left = Math.Min(i.Left, size.X), bottom = Math.Min(i.Bottom, size.Y);
            return new Engine.UI.Rect(left, bottom, Math.Max(0f, size.X - i.Left - i.Right), Math.Max(0f, size.Y - i.Top - i.Bottom));
        }
    }
}
