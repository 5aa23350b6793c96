using System.Globalization;

namespace Platform.Native;

/// <summary>A java.util.HashMap built from the game's side: each value kept with the Java type it was boxed in.</summary>
public sealed class JavaHashMap
{
    readonly Dictionary<string, (string JavaType, object? Value)> entries = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, (string JavaType, object? Value)> Entries => entries;

    /// <summary>put(Object, Object): a key of another kind than a string is kept by its text.</summary>
    public object? put(object key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var k = Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
        entries.TryGetValue(k, out var previous);
        entries[k] = (JavaTypeOf(value), value);
        return previous.Value;
    }

    public static string JavaTypeOf(object? value) => value switch
    {
        null => "null",
        string => "java.lang.String",
        int => "java.lang.Integer",
        long => "java.lang.Long",
        float => "java.lang.Float",
        double => "java.lang.Double",
        bool => "java.lang.Boolean",
        _ => "java.lang.Object",
    };
}
