using Platform.Analytics;
using Platform.Device;
using Platform.Native;

namespace Vaskor.Mirelund;

/// <summary>Builders of Android maps and bundles, a system-property read and the storefront.</summary>
public static class AndroidUtils
{
    public enum Storefront
    {
        GooglePlayStore = 0,
    }

    /// <summary>A java.util.HashMap with every entry, each value boxed by its type; values of other kinds go in as objects.</summary>
    public static JavaHashMap CreateJavaMapFromDictionary(IReadOnlyDictionary<string, object?> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        var map = new JavaHashMap();
        foreach (var (key, value) in dict)
        {
            map.put(key, value);
        }

        return map;
    }

    /// <summary>An android.os.Bundle with one put per entry by value type; kinds a bundle has no put for are left out.</summary>
    public static AnalyticsBundle CreateAndroidBundleFromDictionary(IReadOnlyDictionary<string, object?> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        var bundle = new AnalyticsBundle();
        foreach (var (key, value) in dict)
        {
            switch (value)
            {
                case string s: bundle.putString(key, s); break;
                case int i: bundle.putInt(key, i); break;
                case long l: bundle.putLong(key, l); break;
                case float f: bundle.putFloat(key, f); break;
                case double d: bundle.putDouble(key, d); break;
                case bool b: bundle.putBoolean(key, b); break;
            }
        }

        return bundle;
    }

    public static string GetProp(string key) => DeviceStandIn.Shared.GetAndroidSystemProperty(key);

    public static Storefront GetCurrentStorefront() => Storefront.GooglePlayStore;
}
