namespace Platform.Device;

/// <summary>The default display's size in pixels and its pixel densities per inch, as the window manager reports them.</summary>
public sealed record DisplayMetrics(int widthPixels, int heightPixels, float xdpi, float ydpi)
{
    /// <summary>The diagonal in inches.</summary>
    public double DiagonalInches => Math.Sqrt(Math.Pow(heightPixels / (double)ydpi, 2) + Math.Pow(widthPixels / (double)xdpi, 2));
}
