using System.Globalization;

namespace Engine.UI.Documents;

public enum LengthUnit { Auto, Pixel, Percent }

/// <summary>A size in a layout document: pixels of the panel, a percentage of the parent's content, or auto (from the content).</summary>
public readonly record struct Length(float Value, LengthUnit Unit)
{
    public static readonly Length Auto = new(0f, LengthUnit.Auto);

    public static Length Pixels(float value) => new(value, LengthUnit.Pixel);

    public static Length Percent(float value) => new(value, LengthUnit.Percent);

    public bool IsAuto => Unit == LengthUnit.Auto;

    public static implicit operator Length(float pixels) => Pixels(pixels);

    /// <summary>The length in pixels within a parent of this size; none when auto.</summary>
    public float? Resolve(float parent) => Unit switch
    {
        LengthUnit.Pixel => Value,
        LengthUnit.Percent => parent * Value / 100f,
        _ => null,
    };

    /// <summary>"auto", "12", "12px" or "50%".</summary>
    public static bool TryParse(string? text, out Length length)
    {
        length = Auto;
        var s = text?.Trim() ?? "";
        if (s.Equals("auto", StringComparison.OrdinalIgnoreCase)) return true;
        var unit = LengthUnit.Pixel;
        if (s.EndsWith('%')) { unit = LengthUnit.Percent; s = s[..^1]; }
        else if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase)) s = s[..^2];
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return false;
        length = new Length(v, unit);
        return true;
    }

    public override string ToString() => Unit switch
    {
        LengthUnit.Pixel => Value.ToString("0.##", CultureInfo.InvariantCulture) + "px",
        LengthUnit.Percent => Value.ToString("0.##", CultureInfo.InvariantCulture) + "%",
        _ => "auto",
    };
}
