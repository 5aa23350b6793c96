namespace Engine.Inputs;

/// <summary>Bands at the window's edges, in window pixels, that the game must keep clear (a notch, a system bar).</summary>
public readonly record struct ScreenInsets(float Left, float Top, float Right, float Bottom)
{
    public static readonly ScreenInsets None = default;

    /// <summary>"left,top,right,bottom" in pixels; false for anything else, or a negative band.</summary>
    public static bool TryParse(string? text, out ScreenInsets insets)
    {
        insets = None;
        var parts = (text ?? "").Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 4) return false;
        var v = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]) || v[i] < 0f)
                return false;
        insets = new ScreenInsets(v[0], v[1], v[2], v[3]);
        return true;
    }

    public override string ToString() => FormattableString.Invariant($"{Left},{Top},{Right},{Bottom}");
}
