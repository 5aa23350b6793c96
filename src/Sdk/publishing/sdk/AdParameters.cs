using System.Globalization;

namespace Vaskor.Mirelund;

/// <summary>
/// Numbers in the ad keys. A remote value is written once for every device, so it is read the same
/// under any device language: "2.5" is two and a half seconds in Berlin too.
/// </summary>
static class AdParameters
{
    /// <summary>A decimal integer, surrounding white space and a sign allowed.</summary>
    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>A finite decimal number with a point; no thousands separators, so "2,5" is no number.</summary>
    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>The reason a text is no number, for the warnings that quote it.</summary>
    public static string FloatError(string text)
    {
        try
        {
            float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            return "The value '" + text + "' is not a finite number.";
        }
        catch (FormatException e) { return e.Message; }
        catch (OverflowException e) { return e.Message; }
    }

    /// <summary>The reason a text is no integer, for the warnings that quote it.</summary>
    public static string IntError(string text)
    {
        try
        {
            int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            return "";
        }
        catch (FormatException e) { return e.Message; }
        catch (OverflowException e) { return e.Message; }
    }
}
