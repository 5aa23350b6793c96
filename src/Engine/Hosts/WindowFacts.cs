namespace Engine.Hosts;

/// <summary>What the window says at the start of a frame: the facts the frame loop decides on.</summary>
public readonly record struct WindowFacts(bool CloseRequested, bool Focused, bool Minimized, int Width, int Height);
