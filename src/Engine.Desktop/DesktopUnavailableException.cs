namespace Engine.Desktop;

/// <summary>The window cannot open here (no display, no OpenGL, no native library); the message is one sentence for the player.</summary>
public sealed class DesktopUnavailableException : Exception
{
    public DesktopUnavailableException(string message) : base(message) { }
    public DesktopUnavailableException(string message, Exception inner) : base(message, inner) { }
}
