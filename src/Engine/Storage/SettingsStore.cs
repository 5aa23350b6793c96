using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The game's key-value store: int, float and string by key, in one JSON file that is rewritten at
/// each change through a temporary file, flush and rename, so it is never half-written. A corrupt file
/// is moved aside and the store starts empty; a failed write keeps the values in memory and the next
/// change writes again.
/// </summary>
public sealed class SettingsStore
{
    enum Kind : byte { Int, Float, String }

    readonly record struct Value(Kind Kind, long Int, float Float, string? Text);

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    readonly object gate = new();

    public SettingsStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    /// <summary>False after a write failed, until a later write succeeds.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public int Count { get { lock (gate) return values.Count; } }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0f, WellFormed(value ?? string.Empty)));

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key)) return;
            Write();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Write();
        }
    }

    /// <summary>Writes now (every change already writes; this retries a failed write).</summary>
    public void Save()
    {
        lock (gate) Write();
    }

    void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        key = WellFormed(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value && LastWriteSucceeded) return;
            values[key] = value;
            Write();
        }
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = doc.RootElement.GetProperty("values");
            foreach (var p in root.EnumerateObject())
            {
                var e = p.Value;
                if (e.TryGetProperty("i", out var i)) values[p.Name] = new Value(Kind.Int, i.GetInt64(), 0f, null);
                else if (e.TryGetProperty("f", out var f)) values[p.Name] = new Value(Kind.Float, 0, f.GetSingle(), null);
                else if (e.TryGetProperty("s", out var s)) values[p.Name] = new Value(Kind.String, 0, 0f, s.GetString() ?? "");
                else throw new JsonException($"entry '{p.Name}' has no value");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            values.Clear();
            var aside = AsidePath();
            try { File.Move(FilePath, aside, overwrite: false); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + moveError.Message + ")"; }
            EngineLog.Warning($"Settings file {FilePath} could not be read ({e.Message}); starting with empty settings. The old file is kept at {aside}.");
        }
    }

    /// <summary>A name beside the file that no earlier bad file holds, so none of them is ever overwritten.</summary>
    string AsidePath()
    {
        var stamp = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>
    /// Text the file can hold: a lone surrogate (half of an emoji cut off) would make every later write
    /// fail, so it becomes U+FFFD.
    /// </summary>
    static string WellFormed(string text)
    {
        int i = 0;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            break;
        }
        if (i >= text.Length) return text;
        var sb = new StringBuilder(text.Length);
        for (int j = 0; j < text.Length; j++)
        {
            char c = text[j];
            if (char.IsHighSurrogate(c) && j + 1 < text.Length && char.IsLowSurrogate(text[j + 1])) { sb.Append(c).Append(text[++j]); continue; }
            sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.ToString();
    }

    void Write()
    {
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream))
                {
                    json.WriteStartObject();
                    json.WriteNumber("version", 1);
                    json.WriteStartObject("values");
                    foreach (var (key, v) in values)
                    {
                        json.WriteStartObject(key);
                        switch (v.Kind)
                        {
                            case Kind.Int: json.WriteNumber("i", v.Int); break;
                            case Kind.Float:
                                if (float.IsFinite(v.Float)) json.WriteNumber("f", v.Float);
                                else json.WriteNumber("f", 0f);
                                break;
                            default: json.WriteString("s", v.Text); break;
                        }
                        json.WriteEndObject();
                    }
                    json.WriteEndObject();
                    json.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            if (!LastWriteSucceeded) EngineLog.Info($"Settings written to {FilePath} again.");
            LastWriteSucceeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (LastWriteSucceeded)
                EngineLog.Error($"Settings could not be written to {FilePath} ({e.Message}); values are kept in memory and written at the next change.");
            LastWriteSucceeded = false;
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* nothing more to do */ }
        }
    }

    /// <summary>Text dump for diagnostics.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        lock (gate)
            foreach (var (k, v) in values)
                sb.Append(k).Append('=').Append(v.Kind switch { Kind.Int => v.Int.ToString(CultureInfo.InvariantCulture), Kind.Float => v.Float.ToString(CultureInfo.InvariantCulture), _ => v.Text }).Append('\n');
        return sb.ToString();
    }
}

/// <summary>The game's settings store of the running application.</summary>
public static class Settings
{
    static SettingsStore? store;
    static readonly object Gate = new();

    /// <summary>The store in use; by default "settings.json" in the persistent-data folder.</summary>
    public static SettingsStore Store
    {
        get
        {
            lock (Gate)
                return store ??= new SettingsStore(Path.Combine(AppInfo.PersistentDataPath, "settings.json"));
        }
        set { lock (Gate) store = value; }
    }

    /// <summary>Forgets the store in use so the next access opens the file again (a restart).</summary>
    public static void Reset()
    {
        lock (Gate) store = null;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
