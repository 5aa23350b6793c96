using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Looks for an X display before raylib does: raylib crashes outright when its window system fails
/// to start, so the host must know beforehand and say why in a sentence.
/// The probe's connection stays open until the window is up: an X server whose last client leaves
/// resets, and a window system connecting during that reset is refused (and raylib then crashes).
/// </summary>
sealed unsafe class DisplayProbe : IDisposable
{
    nint x11;
    nint display;
    delegate* unmanaged<nint, int> close;

    DisplayProbe() { }

    /// <summary>
    /// Connects to the display; <paramref name="why"/> is null when a window can be tried, else the
    /// reason it cannot. Dispose the probe once the window is open.
    /// </summary>
    public static DisplayProbe Connect(out string? why)
    {
        var probe = new DisplayProbe();
        why = probe.Open();
        if (why is not null) probe.Dispose();
        return probe;
    }

    string? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no display is available (run it on a desktop, or under xvfb-run)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out x11))
            return "the X11 client library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
            return "the X11 client library (libX11.so.6) is unusable";
        close = (delegate* unmanaged<nint, int>)closeExport;
        display = ((delegate* unmanaged<byte*, nint>)open)(null);
        return display == 0 ? $"the display '{name}' cannot be reached" : null;
    }

    public void Dispose()
    {
        if (display != 0) close(display);
        display = 0;
        if (x11 != 0) NativeLibrary.Free(x11);
        x11 = 0;
    }
}
