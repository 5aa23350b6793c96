namespace Vaskor.Mirelund.MireExtension;

/// <summary>Splitting shortcuts on text.</summary>
public static class StringExtensions
{
    /// <summary>Splits at the character and drops empty pieces.</summary>
    public static string[] SplitWithoutEmpty(this string text, char separator) =>
        text.Split(separator, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Splits at every occurrence of the separator text and keeps empty pieces.</summary>
    public static string[] Split(this string text, string separator) =>
        text.Split([separator], StringSplitOptions.None);

    /// <summary>Splits at the character into at most <paramref name="count"/> pieces; the last keeps the rest.</summary>
    public static string[] Split(this string text, char separator, int count) =>
        text.Split(separator, count);
}
