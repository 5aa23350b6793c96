using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Looks for an X display before raylib does: raylib crashes outright when its window system fails
/// to start, so the host must know beforehand and say why in a sentence.
/// </summary>
static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried, else the reason it cannot.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display is available (run it on a desktop, or under xvfb-run)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "the X11 client library (libX11.so.6) is unusable";
            var handle = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (handle == 0) return $"the display '{display}' cannot be reached";
            ((delegate* unmanaged<nint, int>)close)(handle);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
