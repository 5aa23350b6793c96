/*
 * Display settings that AndroidUsercentricsNativeProxy reads anew for each screen, using these
 * defaults when the section is absent.
 */
namespace Quarnel.Privacy;

/// <summary>The "usercentrics" section: how the consent platform's screens are shown.</summary>
[Serializable]
public class UsercentricsConfigNode : ConfigNode
{
    public const string ConfigKey = "usercentrics";

    public string settingsId = "";
    public string ruleSetId = "";
    /// <summary>
    /// Used only for the first layer, like forcePopupDisplay; shouldPauseEngine goes to both
    /// layers.
    /// </summary>
    public UsercentricsPopupLayout popupLayout = UsercentricsPopupLayout.Default;
    public bool shouldPauseEngine = true;
    public UsercentricsLoggerLevel loggerLevel = UsercentricsLoggerLevel.None;
    public bool forcePopupDisplay;

    public override string Key => ConfigKey;
}

/// <summary>
/// The value is cast to int for the consent platform, so renumbering changes what it receives.
/// </summary>
public enum UsercentricsPopupLayout
{
    Default = 0,
    Sheet = 1,
    BottomPopup = 2,
    CenterPopup = 3,
    Fullscreen = 4,
}

public enum UsercentricsLoggerLevel
{
    None = 0,
    Error = 1,
    Warning = 2,
    Debug = 3,
}
