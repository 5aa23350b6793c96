namespace Engine.Storage;

/// <summary>
/// The game's settings store of the running application. While a world runs, the store is bound to
/// its frame loop: a frame's changes are handed to the writer at the frame's end, and everything is
/// forced to disk when the game pauses, loses focus or quits (and when the process exits).
/// </summary>
public static class Settings
{
    static SettingsStore? store;
    static World? boundWorld;
    static readonly object Gate = new();
    static int exitHooked;

    /// <summary>The store in use; by default "settings.json" in the persistent-data folder.</summary>
    public static SettingsStore Store
    {
        get
        {
            lock (Gate)
            {
                if (store is null)
                {
                    store = new SettingsStore(Path.Combine(AppInfo.PersistentDataPath, "settings.json"));
                    store.CommitsAtFrameEnd = boundWorld is not null;
                    if (Interlocked.Exchange(ref exitHooked, 1) == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
                }
                return store;
            }
        }
        set
        {
            SettingsStore? previous;
            lock (Gate)
            {
                previous = store;
                store = value;
                if (value is not null) value.CommitsAtFrameEnd = boundWorld is not null;
            }
            if (previous is not null && previous != value) Release(previous);
        }
    }

    /// <summary>Writes what is pending and forgets the store in use, so the next access opens the file again (a restart).</summary>
    public static void Reset()
    {
        SettingsStore? previous;
        lock (Gate)
        {
            previous = store;
            store = null;
        }
        if (previous is not null) Release(previous);
    }

    // a store no longer in use writes what it has, and its writer goes once idle
    static void Release(SettingsStore previous)
    {
        previous.CommitsAtFrameEnd = false;
        previous.Flush();
    }

    /// <summary>
    /// Binds the store to the world's frame loop: changes wait for the end of their frame, and a pause,
    /// a loss of focus and quitting write everything before the game goes on.
    /// </summary>
    public static void Bind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (Gate)
        {
            if (boundWorld == world) return;
            boundWorld = world;
            if (store is not null) store.CommitsAtFrameEnd = true;
        }
        world.FrameEnded += Commit;
        world.PauseChanged += FlushOnPause;
        world.FocusChanged += FlushOnFocusLoss;
        world.Quitting += Flush;
    }

    /// <summary>Undoes <see cref="Bind"/> after writing what is pending; changes then go to the writer as they are made.</summary>
    public static void Unbind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.FrameEnded -= Commit;
        world.PauseChanged -= FlushOnPause;
        world.FocusChanged -= FlushOnFocusLoss;
        world.Quitting -= Flush;
        SettingsStore? current;
        lock (Gate)
        {
            if (boundWorld != world) return;
            boundWorld = null;
            current = store;
            if (current is not null) current.CommitsAtFrameEnd = false;
        }
        current?.Flush();
    }

    /// <summary>Hands this frame's changes to the writer (the frame loop calls it at each frame's end).</summary>
    public static void Commit() => Current()?.Commit();

    /// <summary>Waits until every change is on disk.</summary>
    public static void Flush() => Current()?.Flush();

    static void FlushOnPause(bool paused)
    {
        if (paused) Flush();
    }

    static void FlushOnFocusLoss(bool focused)
    {
        if (!focused) Flush();
    }

    // The store if one is open; committing must not open one.
    static SettingsStore? Current()
    {
        lock (Gate) return store;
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
