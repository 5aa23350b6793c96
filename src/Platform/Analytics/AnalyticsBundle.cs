using System.Globalization;

namespace Platform.Analytics;

/// <summary>The kind of one value in an <see cref="AnalyticsBundle"/>.</summary>
public enum BundleKind
{
    String,
    Int,
    Long,
    Float,
    Double,
    Boolean,
}

/// <summary>One typed value of a bundle; a string may be absent.</summary>
public readonly record struct BundleEntry(string Key, BundleKind Kind, object? Value)
{
    public string Text => Value is null ? "" : Convert.ToString(Value, CultureInfo.InvariantCulture) ?? "";
}

/// <summary>The typed parameters of one analytics event, in the order they were put; a later put of a key replaces it.</summary>
public sealed class AnalyticsBundle
{
    readonly List<BundleEntry> entries = new();

    public IReadOnlyList<BundleEntry> Entries => entries;

    public void putString(string key, string? value) => Put(key, BundleKind.String, value);
    public void putInt(string key, int value) => Put(key, BundleKind.Int, value);
    public void putLong(string key, long value) => Put(key, BundleKind.Long, value);
    public void putFloat(string key, float value) => Put(key, BundleKind.Float, value);
    public void putDouble(string key, double value) => Put(key, BundleKind.Double, value);
    public void putBoolean(string key, bool value) => Put(key, BundleKind.Boolean, value);

    void Put(string key, BundleKind kind, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries.RemoveAll(e => e.Key == key);
        entries.Add(new BundleEntry(key, kind, value));
    }
}
