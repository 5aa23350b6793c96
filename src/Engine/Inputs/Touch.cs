using System.Numerics;

namespace Engine.Inputs;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; on the desktop the mouse is touch 0 while its button is held.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, float DeltaTime, int TapCount = 1)
{
    /// <summary>The position with the origin at the bottom left (y up), as phone touch maths often assumes.</summary>
    public Vector2 PositionFromBottomLeft => ScreenCoordinates.ToBottomLeft(Position);
}

public sealed partial class InputState
{
    /// <summary>
    /// Set while a modal overlay is up: the static <see cref="Input"/> facade the game reads then sees
    /// no buttons, keys, touches or typing. The UI itself still reads the raw state.
    /// </summary>
    public bool GameInputBlocked { get; set; }

    /// <summary>Fingers on the screen this frame: 1 while the left button is held and in the frame it is released.</summary>
    public int TouchCount => GetButton(0) || GetButtonUp(0) ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), $"There is no touch {index} this frame.");
        TouchPhase phase = GetButtonDown(0) ? TouchPhase.Began
            : GetButtonUp(0) ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, PointerPosition, phase == TouchPhase.Began ? Vector2.Zero : PointerDelta, phase, World.IsRunning ? Time.UnscaledDeltaTime : 0f);
    }

    /// <summary>The phone's back key: Escape on the desktop.</summary>
    public bool BackKeyDown => GetKeyDown(Key.Escape);
}

public static partial class Input
{
    public static int TouchCount => Open ? S.TouchCount : 0;
    public static Touch GetTouch(int index) => Open ? S.GetTouch(index) : throw new ArgumentOutOfRangeException(nameof(index), "No touches while a modal overlay is up.");
    public static bool TouchSupported => true;

    /// <summary>The back key was pressed this frame (Escape).</summary>
    public static bool BackKeyDown => Open && S.BackKeyDown;
}

/// <summary>
/// Window coordinates: the engine uses pixels with the origin at the top left; code written for
/// a bottom-left origin (y up) converts with these.
/// </summary>
public static class ScreenCoordinates
{
    public static Vector2 ToBottomLeft(Vector2 topLeft) => new(topLeft.X, World.Current.ScreenSize.Y - topLeft.Y);
    public static Vector2 FromBottomLeft(Vector2 bottomLeft) => new(bottomLeft.X, World.Current.ScreenSize.Y - bottomLeft.Y);

    /// <summary>The pointer with the origin at the bottom left.</summary>
    public static Vector2 PointerFromBottomLeft => ToBottomLeft(World.Current.Input.PointerPosition);
}
