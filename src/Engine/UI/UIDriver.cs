using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Plays the player's hands on the headless host: taps, drags and typing on widgets found by name
/// or path, through the real input state and frame loop, so screen flows are tested without a window.
/// </summary>
public sealed class UIDriver
{
    readonly HeadlessHost host;

    public UIDriver(HeadlessHost host) => this.host = host;

    InputState Input => host.Input;

    /// <summary>An active object by name or "Root/Child/..." path; throws when there is none, naming it.</summary>
    public static GameObject Find(string nameOrPath) =>
        GameObject.Find(nameOrPath) ?? throw new InvalidOperationException($"No active UI object '{nameOrPath}'.");

    public static RectTransform RectOf(GameObject go) =>
        go.Transform as RectTransform ?? throw new InvalidOperationException($"'{go.Name}' is not a UI element.");

    /// <summary>The window pixel at the centre of a widget.</summary>
    public static Vector2 CenterOf(string nameOrPath) => RectOf(Find(nameOrPath)).ScreenCenter;

    /// <summary>Moves the pointer there and steps a frame (hover).</summary>
    public void MoveTo(Vector2 screen, int frames = 1)
    {
        Input.SetPointer(screen);
        host.Step(frames);
    }

    public void Down(Vector2 screen)
    {
        Input.SetPointer(screen);
        Input.SetButton(0, true);
        host.Step();
    }

    public void Up(Vector2 screen)
    {
        Input.SetPointer(screen);
        Input.SetButton(0, false);
        host.Step();
    }

    /// <summary>Presses and releases at a window pixel.</summary>
    public void Tap(Vector2 screen)
    {
        MoveTo(screen);
        Down(screen);
        Up(screen);
    }

    /// <summary>Taps the centre of the widget with this name or path.</summary>
    public void Click(string nameOrPath) => Tap(CenterOf(nameOrPath));

    public void Click(GameObject go) => Tap(RectOf(go).ScreenCenter);

    /// <summary>Presses at one point, moves to another over some frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        MoveTo(from);
        Down(from);
        for (int i = 1; i <= steps; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, (float)i / steps));
            host.Step();
        }
        if (release) Up(to);
    }

    /// <summary>Drags from a widget's centre by an offset in window pixels.</summary>
    public void Drag(string nameOrPath, Vector2 offset, int steps = 10)
    {
        var from = CenterOf(nameOrPath);
        Drag(from, from + offset, steps);
    }

    /// <summary>Types characters into the focused field (one frame).</summary>
    public void Type(string text)
    {
        Input.TypeText(text);
        host.Step();
    }

    /// <summary>Presses and releases a key (two frames), with an optional modifier held.</summary>
    public void Press(Key key, Key modifier = Key.None)
    {
        if (modifier != Key.None) Input.SetKey(modifier, true);
        Input.SetKey(key, true);
        host.Step();
        Input.SetKey(key, false);
        if (modifier != Key.None) Input.SetKey(modifier, false);
        host.Step();
    }
}
