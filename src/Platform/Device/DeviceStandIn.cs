using System.Globalization;
using System.Text.Json;
using Platform.Native;

namespace Platform.Device;

/// <summary>
/// Stand-in for what the phone tells about itself, each read afresh from the settings store so a
/// player or test can change the device between calls:
/// <list type="bullet">
/// <item>the country as a three-letter code: the setting <see cref="CountryKey"/>, else the system region (none under the invariant region);</item>
/// <item>the default display's metrics: <see cref="WidthKey"/>, <see cref="HeightKey"/>, <see cref="XdpiKey"/>, <see cref="YdpiKey"/>, by default a 6.1-inch phone;</item>
/// <item>the installed packages: <see cref="InstalledPackagesKey"/>, package names separated by commas or line breaks, besides the game itself;
/// those also named in <see cref="NoLauncherPackagesKey"/> are installed without a launcher entry;</item>
/// <item>system properties: <see cref="SystemPropertiesKey"/>, a JSON object of name to text;</item>
/// <item>the display's insets (a notch, a system bar): <see cref="SafeAreaInsetsKey"/>, "left,top,right,bottom" in window pixels, by default none.</item>
/// </list>
/// Calls are made and answered on the caller's thread, as the bridge's synchronous calls are.
/// </summary>
public sealed class DeviceStandIn
{
    public const string CountryKey = "Device.Country";
    public const string WidthKey = "Device.WidthPixels";
    public const string HeightKey = "Device.HeightPixels";
    public const string XdpiKey = "Device.Xdpi";
    public const string YdpiKey = "Device.Ydpi";
    public const string InstalledPackagesKey = "Device.InstalledPackages";
    public const string NoLauncherPackagesKey = "Device.PackagesWithoutLauncher";
    public const string SystemPropertiesKey = "Device.SystemProperties";
    public const string SafeAreaInsetsKey = "Device.SafeAreaInsets";

    /// <summary>A 6.1-inch phone: 1080 x 2340 pixels at 422 per inch.</summary>
    public static readonly DisplayMetrics DefaultDisplay = new(1080, 2340, 422f, 422f);

    static DeviceStandIn? shared;
    static readonly object SharedGate = new();

    public static DeviceStandIn Shared
    {
        get { lock (SharedGate) return shared ??= new DeviceStandIn(); }
        set { lock (SharedGate) shared = value; }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public DeviceScript Script { get; } = new();
    public CallJournal Journal { get; } = new();

    // ----- country -----

    /// <summary>The device's country as an ISO three-letter code, upper case; empty when the device has none.</summary>
    public string getISOCountry()
    {
        Journal.Record(nameof(getISOCountry));
        var configured = Settings.GetString(CountryKey, "").Trim();
        if (configured.Length > 0) return configured;
        return SystemCountry(CultureInfo.CurrentCulture);
    }

    /// <summary>The three-letter country of the culture's region; empty for the invariant culture or one without a region.</summary>
    static string SystemCountry(CultureInfo culture)
    {
        if (culture.Name.Length == 0) return "";
        try
        {
            var region = new RegionInfo(culture.Name);
            return region.TwoLetterISORegionName == "IV" ? "" : region.ThreeLetterISORegionName.ToUpperInvariant();
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    // ----- display -----

    public DisplayMetrics GetDisplayMetrics()
    {
        Journal.Record(nameof(GetDisplayMetrics));
        if (Script.FailDisplayMetrics) throw new InvalidOperationException("The window manager did not answer.");
        var d = DefaultDisplay;
        return new DisplayMetrics(
            Settings.GetInt(WidthKey, d.widthPixels),
            Settings.GetInt(HeightKey, d.heightPixels),
            Settings.GetFloat(XdpiKey, d.xdpi),
            Settings.GetFloat(YdpiKey, d.ydpi));
    }

    /// <summary>Sets the display the next reads report.</summary>
    public static void SetDisplay(DisplayMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        Settings.SetInt(WidthKey, metrics.widthPixels);
        Settings.SetInt(HeightKey, metrics.heightPixels);
        Settings.SetFloat(XdpiKey, metrics.xdpi);
        Settings.SetFloat(YdpiKey, metrics.ydpi);
    }

    /// <summary>The display's insets from the setting; a malformed setting gives none, with a log line.</summary>
    public static ScreenInsets SafeAreaInsets
    {
        get
        {
            var text = Settings.GetString(SafeAreaInsetsKey, "");
            if (text.Length == 0) return ScreenInsets.None;
            if (ScreenInsets.TryParse(text, out var insets)) return insets;
            EngineLog.Warning($"Device: the setting {SafeAreaInsetsKey} is not four pixel counts \"left,top,right,bottom\" ('{text}'); the display has no insets.");
            return ScreenInsets.None;
        }
    }

    public static void SetSafeAreaInsets(ScreenInsets insets) => Settings.SetString(SafeAreaInsetsKey, insets.ToString());

    /// <summary>Gives the world's screen the display's insets, so its safe area leaves them out.</summary>
    public static void ApplySafeArea(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.SafeAreaInsets = SafeAreaInsets;
    }

    // ----- installed packages -----

    /// <summary>The package names installed on the device, in the order the setting lists them, without repeats.</summary>
    public static IReadOnlyList<string> InstalledPackages
    {
        get
        {
            var text = Settings.GetString(InstalledPackagesKey, "");
            var list = new List<string>();
            foreach (var piece in text.Split([',', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (!list.Contains(piece, StringComparer.Ordinal)) list.Add(piece);
            return list;
        }
    }

    /// <summary>Replaces the installed packages (the player installs or removes apps).</summary>
    public static void SetInstalledPackages(IEnumerable<string> packageNames)
    {
        ArgumentNullException.ThrowIfNull(packageNames);
        Settings.SetString(InstalledPackagesKey, string.Join(",", packageNames.Select(p => p.Trim()).Where(p => p.Length > 0)));
    }

    /// <summary>Whether a package is installed; asked of the package manager, so it is journalled and can fail.</summary>
    public bool IsPackageInstalled(string packageName)
    {
        Journal.Record(nameof(IsPackageInstalled), packageName);
        if (Script.FailPackageManager) throw new InvalidOperationException("The package manager did not answer.");
        return packageName is not null && InstalledPackages.Contains(packageName, StringComparer.Ordinal);
    }

    /// <summary>Marks installed packages as having no launcher entry (a service or a keyboard app): the package manager has no launch intent for them.</summary>
    public static void SetPackagesWithoutLauncher(IEnumerable<string> packageNames)
    {
        ArgumentNullException.ThrowIfNull(packageNames);
        Settings.SetString(NoLauncherPackagesKey, string.Join(",", packageNames.Select(p => p.Trim()).Where(p => p.Length > 0)));
    }

    /// <summary>
    /// The package manager's launch intent of an installed package with a launcher entry, the running
    /// game included; none when it is not installed or cannot be launched.
    /// </summary>
    public LaunchIntent? getLaunchIntentForPackage(string packageName)
    {
        Journal.Record(nameof(getLaunchIntentForPackage), packageName);
        if (Script.FailPackageManager) throw new InvalidOperationException("The package manager did not answer.");
        if (string.IsNullOrEmpty(packageName)) return null;
        if (packageName == AppInfo.Identifier) return new LaunchIntent(packageName);
        if (!InstalledPackages.Contains(packageName, StringComparer.Ordinal)) return null;
        var withoutLauncher = Settings.GetString(NoLauncherPackagesKey, "").Split([',', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return withoutLauncher.Contains(packageName, StringComparer.Ordinal) ? null : new LaunchIntent(packageName);
    }

    // ----- activities -----

    /// <summary>Opens a system screen by its intent action from the current activity; a desktop has none to open, so the call is journaled and logged.</summary>
    public void startActivity(string intentAction)
    {
        Journal.Record(nameof(startActivity), intentAction);
        EngineLog.Info("Device :: startActivity " + intentAction + " (no system screen on this desktop)");
    }

    // ----- system properties -----

    /// <summary>A system property by name; empty when it is not set, as the device answers.</summary>
    public string GetAndroidSystemProperty(string key)
    {
        Journal.Record(nameof(GetAndroidSystemProperty), key);
        return key is not null && SystemProperties.TryGetValue(key, out var value) ? value : "";
    }

    /// <summary>The properties of the setting; a malformed setting gives none, with a log line.</summary>
    public static IReadOnlyDictionary<string, string> SystemProperties
    {
        get
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            var text = Settings.GetString(SystemPropertiesKey, "");
            if (text.Length == 0) return map;
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
                foreach (var p in doc.RootElement.EnumerateObject())
                    map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                EngineLog.Warning($"Device: the setting {SystemPropertiesKey} is not a JSON object of name to text ({e.Message}); no system properties are set.");
                map.Clear();
            }
            return map;
        }
    }
}
