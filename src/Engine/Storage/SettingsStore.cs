using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The game's key-value store: int, float and string by key, in one JSON file. Changes go to memory
/// at once and to the disk off the calling thread, one writer at a time and in order, each write a
/// whole file through a temporary file, flush and rename, so the file is never half-written.
/// Bound to a frame loop (<see cref="CommitsAtFrameEnd"/>), a frame's changes are handed to the writer
/// together at the frame's end (<see cref="Commit"/>); otherwise every change is. <see cref="Flush"/>
/// waits until everything is on disk. An unreadable entry is skipped with a warning; a file that is
/// not a store at all is moved aside and the store starts empty. A failed write keeps the values in
/// memory and the next change writes again.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>How many set-aside copies of unreadable files are kept; older ones are deleted.</summary>
    public const int KeptCorruptCopies = 5;

    const string CorruptMarker = ".corrupt-";
    static readonly TimeSpan FlushPatience = TimeSpan.FromSeconds(5);
    // longer than the play clock's second between changes, so a playing game keeps one writer
    static readonly TimeSpan WriterIdleTime = TimeSpan.FromSeconds(3);
    // bound to a frame loop the writer stays for the run: starting a thread in a frame allocates
    static readonly TimeSpan BoundWriterIdleTime = TimeSpan.FromMinutes(10);

    enum Kind : byte { Int, Float, String }

    readonly record struct Value(Kind Kind, long Int, float Float, string? Text);

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    // the state handed to the writer and the one it is writing; swapped, never reallocated
    Dictionary<string, Value> staged = new(StringComparer.Ordinal);
    Dictionary<string, Value> writing = new(StringComparer.Ordinal);
    readonly ArrayBufferWriter<byte> buffer = new(4096);
    readonly object gate = new();
    bool dirty, writerRunning, lastWriteSucceeded = true;
    long committedVersion, writtenVersion, writes;

    public SettingsStore(string filePath)
    {
        FilePath = filePath;
        Load();
        // keys a run adds (a first level, a first pickup) fit without growing the tables in a frame
        int room = values.Count + KeyHeadroom;
        values.EnsureCapacity(room);
        staged.EnsureCapacity(room);
        writing.EnsureCapacity(room);
    }

    const int KeyHeadroom = 64;

    public string FilePath { get; }

    /// <summary>
    /// True while a frame loop calls <see cref="Commit"/> at each frame's end: changes then wait for it.
    /// False (the default), each change is handed to the writer as it is made.
    /// </summary>
    public bool CommitsAtFrameEnd
    {
        get { lock (gate) return commitsAtFrameEnd; }
        set
        {
            lock (gate)
            {
                commitsAtFrameEnd = value;
                // an idle writer waits again with the new patience
                Monitor.PulseAll(gate);
            }
        }
    }

    bool commitsAtFrameEnd;

    /// <summary>False after a write failed, until a later write succeeds.</summary>
    public bool LastWriteSucceeded { get { lock (gate) return lastWriteSucceeded; } }

    /// <summary>Whole-file writes done so far (each may carry many changes).</summary>
    public long Writes { get { lock (gate) return writes; } }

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
            Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Changed();
        }
    }

    /// <summary>Writes now and waits for the disk (this also retries a failed write).</summary>
    public void Save()
    {
        lock (gate) dirty = true;
        Flush();
    }

    /// <summary>Hands the changes made since the last commit to the writer; returns at once.</summary>
    public void Commit()
    {
        lock (gate)
        {
            if (!dirty) return;
            dirty = false;
            staged.Clear();
            foreach (var (key, value) in values) staged[key] = value;
            committedVersion++;
            if (writerRunning)
            {
                // a waiting writer wakes; handing a frame's changes over allocates nothing
                Monitor.PulseAll(gate);
                return;
            }
            writerRunning = true;
        }
        new Thread(WriteCommitted) { IsBackground = true, Name = "Settings writer" }.Start();
    }

    /// <summary>
    /// Commits and waits until the writer has tried to put everything on disk (see
    /// <see cref="LastWriteSucceeded"/>); for a pause, a loss of focus and quitting.
    /// </summary>
    public void Flush()
    {
        Commit();
        lock (gate)
        {
            var until = DateTime.UtcNow + FlushPatience;
            while (writtenVersion < committedVersion)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                {
                    EngineLog.Error($"Settings are still not written to {FilePath} after {FlushPatience.TotalSeconds:0} s; the writer goes on in the background.");
                    return;
                }
            }
        }
    }

    void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        key = WellFormed(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value && lastWriteSucceeded) return;
            values[key] = value;
            Changed();
        }
    }

    // Called under the lock after a change of the values.
    void Changed()
    {
        dirty = true;
        if (!commitsAtFrameEnd)
        {
            // Monitor locks are re-entrant, so the commit can take the lock again
            Commit();
        }
    }

    // The writer's thread: the only one that writes, taking the newest committed state each round, so
    // writes happen in order and a burst of commits costs one write. It ends after a while without
    // work; the next commit starts another.
    void WriteCommitted()
    {
        while (true)
        {
            long version;
            lock (gate)
            {
                while (writtenVersion >= committedVersion)
                {
                    if (!Monitor.Wait(gate, commitsAtFrameEnd ? BoundWriterIdleTime : WriterIdleTime) && writtenVersion >= committedVersion)
                    {
                        writerRunning = false;
                        return;
                    }
                }
                (staged, writing) = (writing, staged);
                version = committedVersion;
            }
            bool ok;
            try { ok = Write(writing); }
            catch (Exception e)
            {
                EngineLog.Error($"Settings writer failed: {e}");
                ok = false;
            }
            lock (gate)
            {
                if (ok && !lastWriteSucceeded) EngineLog.Info($"Settings written to {FilePath} again.");
                lastWriteSucceeded = ok;
                writtenVersion = version;
                if (ok) writes++;
                Monitor.PulseAll(gate);
            }
        }
    }

    void Load()
    {
        RemoveStaleTemporaryFile();
        if (!File.Exists(FilePath)) return;
        var unreadable = new List<(string Key, string Why)>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("values", out var root) || root.ValueKind != JsonValueKind.Object)
                throw new JsonException("there is no \"values\" object");
            foreach (var p in root.EnumerateObject())
            {
                if (TryRead(p.Value, out var value, out var why)) values[p.Name] = value;
                else unreadable.Add((p.Name, why));
            }
        }
        // a name that is not valid text (a lone surrogate) cannot even be named in a warning
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            var aside = AsidePath();
            try { File.Move(FilePath, aside, overwrite: false); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + moveError.Message + ")"; }
            EngineLog.Warning($"Settings file {FilePath} could not be read ({e.Message}); starting with empty settings. The old file is kept at {aside}.");
            PruneCorruptCopies();
            return;
        }
        if (unreadable.Count == 0) return;

        // the readable entries stay; the file as it was is kept for whoever wants to look at the rest
        var copy = AsidePath();
        try { File.Copy(FilePath, copy, overwrite: false); }
        catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException) { copy = "(could not copy it: " + copyError.Message + ")"; }
        foreach (var (key, why) in unreadable)
            EngineLog.Warning($"Settings entry '{key}' in {FilePath} could not be read ({why}); it takes its default. A copy of the file is kept at {copy}.");
        PruneCorruptCopies();
    }

    static bool TryRead(JsonElement entry, out Value value, out string why)
    {
        value = default;
        why = "";
        if (entry.ValueKind != JsonValueKind.Object)
        {
            why = $"{entry.GetRawText()} is not an entry";
            return false;
        }
        if (entry.TryGetProperty("i", out var i))
        {
            if (i.ValueKind != JsonValueKind.Number) why = $"{i.GetRawText()} where a whole number is stored";
            else if (i.TryGetInt32(out int whole)) { value = new Value(Kind.Int, whole, 0f, null); return true; }
            else if (i.TryGetInt64(out _) || IsWholeNumberText(i.GetRawText())) why = $"{i.GetRawText()} is beyond the 32-bit range";
            else why = $"{i.GetRawText()} where a whole number is stored";
            return false;
        }
        if (entry.TryGetProperty("f", out var f))
        {
            if (f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out float number) && float.IsFinite(number))
            {
                value = new Value(Kind.Float, 0, number, null);
                return true;
            }
            why = $"{f.GetRawText()} where a number is stored";
            return false;
        }
        if (entry.TryGetProperty("s", out var s))
        {
            if (s.ValueKind != JsonValueKind.String)
            {
                why = $"{s.GetRawText()} where a text is stored";
                return false;
            }
            try
            {
                value = new Value(Kind.String, 0, 0f, s.GetString() ?? "");
                return true;
            }
            catch (InvalidOperationException)
            {
                why = $"{s.GetRawText()} is not valid text";
                return false;
            }
        }
        why = "the entry has no value";
        return false;
    }

    static bool IsWholeNumberText(string text)
    {
        int start = text.StartsWith('-') ? 1 : 0;
        return text.Length > start && text.AsSpan(start).IndexOfAnyExceptInRange('0', '9') < 0;
    }

    // A kill during a write leaves the temporary file; at load nothing else of this store writes it.
    void RemoveStaleTemporaryFile()
    {
        var temp = TemporaryPath;
        try
        {
            if (!File.Exists(temp)) return;
            File.Delete(temp);
            EngineLog.Info($"Removed {temp}, left by a write that was cut off.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not remove {temp}, left by a write that was cut off ({e.Message}).");
        }
    }

    string TemporaryPath => FilePath + ".tmp";

    /// <summary>
    /// A name beside the file that no earlier bad file holds, so none of them is ever overwritten; within
    /// one second the counter goes past every copy of that second, so names keep their order.
    /// </summary>
    string AsidePath()
    {
        var stamp = FilePath + CorruptMarker + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        int last = 0;
        var folder = Path.GetDirectoryName(Path.GetFullPath(stamp))!;
        var name = Path.GetFileName(stamp);
        foreach (var taken in Directory.Exists(folder) ? Directory.EnumerateFileSystemEntries(folder, name + "*") : [])
        {
            var suffix = Path.GetFileName(taken)[name.Length..];
            if (suffix.Length == 0) last = Math.Max(last, 1);
            else if (suffix[0] == '-' && int.TryParse(suffix.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) last = Math.Max(last, n);
        }
        return last == 0 ? stamp : stamp + "-" + (last + 1).ToString(CultureInfo.InvariantCulture);
    }

    // Keeps the newest few set-aside copies. Their names say when they were set aside (a copy keeps the
    // bad file's own times), with a counter for several in one second.
    void PruneCorruptCopies()
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            var prefix = Path.GetFileName(FilePath) + CorruptMarker;
            var copies = Directory.GetFiles(folder, prefix + "*")
                .Select(path => (Path: path, Key: AsideOrder(Path.GetFileName(path)[prefix.Length..])))
                .OrderByDescending(c => c.Key.Stamp, StringComparer.Ordinal).ThenByDescending(c => c.Key.Counter)
                .Skip(KeptCorruptCopies);
            foreach (var old in copies) File.Delete(old.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not remove old set-aside settings files beside {FilePath} ({e.Message}).");
        }
    }

    static (string Stamp, int Counter) AsideOrder(string suffix)
    {
        // "yyyyMMdd-HHmmss" or "yyyyMMdd-HHmmss-n"
        const int StampLength = 15;
        if (suffix.Length > StampLength + 1 && suffix[StampLength] == '-'
            && int.TryParse(suffix.AsSpan(StampLength + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return (suffix[..StampLength], n);
        return (suffix, 1);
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

    // On the writer's thread only. False (logged once until a write succeeds again) when the disk said no.
    bool Write(Dictionary<string, Value> snapshot)
    {
        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartObject("values");
            foreach (var (key, v) in snapshot)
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

        var temp = TemporaryPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first;
            lock (gate) first = lastWriteSucceeded;
            if (first)
                EngineLog.Error($"Settings could not be written to {FilePath} ({e.Message}); values are kept in memory and written at the next change.");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* nothing more to do */ }
            return false;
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
