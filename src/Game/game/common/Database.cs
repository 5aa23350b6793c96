/*
 * Converts typed values to text for the settings store and back. The static methods forward to the
 * shared instance, whose virtual underscore methods do the work, so a subclass can replace them. A
 * write goes through ToText, a read through TryConvert, and the two must agree on the text form of
 * each kind of type. The async pair does the same work synchronously and runs its callback before
 * returning.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Common;

/// <summary>
/// Typed values in the settings store, each under "store.key" as text: JSON nodes as their compact
/// text, other objects as JSON of their fields, text and plain values as invariant-culture text (so
/// a value written on one phone's locale reads back on any other). A text that does not convert reads
/// as the type's default, with a log line.
/// </summary>
public class Database : SafeInstancedManagerBehaviour<Database>
{
    /// <summary>
    /// Public fields are skipped by the serializer unless asked for; without this option a
    /// TestRecord would be written as {} and read back with test = 0.
    /// </summary>
    static readonly JsonSerializerOptions ObjectJson = new() { IncludeFields = true };

    /// <summary>
    /// The default is text and passes through the same conversion as a stored value: "5" read as
    /// int gives 5, while "abc" logs a warning and gives 0.
    /// </summary>
    public static T? Read<T>(string store, string key, string defaultValue = "") => instance._Read<T>(store, key, defaultValue);
    public static void Write<T>(string store, string key, T value) => instance._Write(store, key, value);
    public static void ReadAsync<T>(string store, string key, Action<bool, T?>? callback, string defaultValue = "") =>
        instance._ReadAsync(store, key, callback, defaultValue);
    public static void WriteAsync<T>(string store, string key, T value, Action<bool, string>? callback) =>
        instance._WriteAsync(store, key, value, callback);

    /// <summary>
    /// The callback receives true even when the text did not convert; the value is then the type's
    /// default, so the flag cannot tell a failed read from a good one.
    /// </summary>
    public virtual void _ReadAsync<T>(string store, string key, Action<bool, T?>? callback, string defaultValue = "")
    {
        var value = _Read<T>(store, key, defaultValue);
        callback?.Invoke(true, value);
    }

    public virtual T? _Read<T>(string store, string key, string defaultValue = "")
    {
        var full = KeyOf(store, key);
        var text = Settings.GetString(full, defaultValue);
        // Empty text gives the type's default without a log line. A null is written as "", so it
        // comes back as null or 0 here, and an empty string comes back as null.
        if (string.IsNullOrEmpty(text)) return default;
        if (TryConvert<T>(text, out var value)) return value;
        EngineLog.Warning($"The stored value '{full}' (\"{Shorten(text)}\") is not a {typeof(T).Name}; it reads as the default.");
        return default;
    }

    public virtual void _WriteAsync<T>(string store, string key, T value, Action<bool, string>? callback)
    {
        // An exception from the write passes to the caller and the callback is not run.
        _Write(store, key, value);
        callback?.Invoke(true, "success");
    }

    public virtual void _Write<T>(string store, string key, T value) => Settings.SetString(KeyOf(store, key), ToText(value));

    /// <summary>Writes and reads back one value of each kind under the store "atest", logging what comes back.</summary>
    public virtual void Test()
    {
        const string s = "atest";
        // Each callback runs inside its write call, so the value is read back and logged before
        // the next one is written.
        WriteAsync(s, "stringValue", "100", (_, _) => LogPlain(s, "stringValue"));
        WriteAsync(s, "intValue", 100, (_, _) => LogPlain(s, "intValue"));
        WriteAsync(s, "floatValue", 100f, (_, _) => LogPlain(s, "floatValue"));
        WriteAsync(s, "doubleValue", 100.0, (_, _) => LogPlain(s, "doubleValue"));
        WriteAsync(s, "typeValue", new TestRecord { test = 100 }, (_, _) =>
            ReadAsync<TestRecord>(s, "typeValue", (_, v) => EngineLog.Debug(string.Format(CultureInfo.InvariantCulture, "ASYNC typeValue as string = {0}", v?.test))));
        WriteAsync(s, "jsonValue", new JsonObject { ["hello"] = "world" }, (_, _) =>
            ReadAsync<JsonNode>(s, "jsonValue", (_, v) => EngineLog.Debug("ASYNC jsonValue as string = " + v?["hello"]?.GetValue<string>())));
        LogPlain(s, "missing value");
    }

    public sealed class TestRecord
    {
        public int test;
    }

    void LogPlain(string store, string key)
    {
        ReadAsync<string>(store, key, (_, v) => EngineLog.Debug($"ASYNC {key} as string = " + v));
        // The doubled braces leave {0} after interpolation for string.Format to fill, so the key
        // itself must hold no braces.
        ReadAsync<int>(store, key, (_, v) => EngineLog.Debug(string.Format(CultureInfo.InvariantCulture, $"ASYNC {key} as int = {{0}}", v)));
        ReadAsync<float>(store, key, (_, v) => EngineLog.Debug(string.Format(CultureInfo.InvariantCulture, $"ASYNC {key} as float = {{0}}", v)));
        ReadAsync<double>(store, key, (_, v) => EngineLog.Debug(string.Format(CultureInfo.InvariantCulture, $"ASYNC {key} as double = {{0}}", v)));
    }

    /// <summary>
    /// Stored values are found only by this exact joined form; another separator would leave
    /// existing entries unread.
    /// </summary>
    static string KeyOf(string store, string key) => store + "." + key;

    static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "...";

    static string ToText<T>(T value)
    {
        switch (value)
        {
            case null: return "";
            case string text: return text;
            case JsonNode node: return node.ToJsonString();
            // Numbers and enums end here, an enum as its name, which Enum.TryParse reads back. A
            // formattable class fails the condition and is written as JSON instead.
            case IFormattable formattable when typeof(T).IsValueType || value.GetType().IsValueType:
                return formattable.ToString(null, CultureInfo.InvariantCulture);
        }
        // Catches value types without IFormattable, such as bool, written as "True" and read by
        // bool.TryParse.
        if (value.GetType().IsValueType) return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        // Serializing by runtime type keeps a subclass's own fields even when T is its base class.
        return JsonSerializer.Serialize(value, value.GetType(), ObjectJson);
    }

    static bool TryConvert<T>(string text, out T? value)
    {
        value = default;
        // An int? is parsed as int; the cast at the end wraps it again.
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        try
        {
            object? parsed;
            if (type == typeof(string)) parsed = text;
            else if (typeof(JsonNode).IsAssignableFrom(type))
            {
                parsed = JsonNode.Parse(text);
                // Valid JSON of another kind is refused: "[1]" read as JsonObject fails here
                // rather than at the cast.
                if (parsed is not null && !type.IsInstanceOfType(parsed)) return false;
            }
            else if (type == typeof(bool)) { if (!bool.TryParse(text, out var b)) return false; parsed = b; }
            else if (type.IsEnum) { if (!Enum.TryParse(type, text, false, out parsed)) return false; }
            else if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            {
                // older entries were written in the phone's own culture; those still read
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                    && !double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out d)) return false;
                // A double too large for decimal throws OverflowException here, which the catch
                // turns into a failed conversion.
                parsed = type == typeof(float) ? (float)d : type == typeof(decimal) ? (decimal)d : d;
            }
            else if (type.IsPrimitive)
            {
                // Bool, float and double are primitive too, so their branches must stay above this
                // one. "100.5" read as int fails.
                if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return false;
                // ChangeType checks the range: "300" read as byte overflows and counts as not
                // convertible.
                parsed = Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            }
            else if (type.IsValueType) parsed = Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
            else parsed = JsonSerializer.Deserialize(text, type, ObjectJson);
            value = (T?)parsed;
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or JsonException or NotSupportedException)
        {
            return false;
        }
    }
}
