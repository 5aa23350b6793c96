namespace Quarnel.CrossPromo;

/// <summary>The "CrossPromo" section: the waterfall source by full type name, one configuration per unit, and the download limit.</summary>
[Serializable]
public class CrossPromoConfigNode : ConfigNode
{
    public const string ConfigKey = "CrossPromo";
    public const string ConfigNodeKey = ConfigKey;

    /// <summary>Pauses the creative of the interstitial and rewarded pages.</summary>
    public const string VideoPauseJsCallString = "document.getElementById('main_video').pause();";

    /// <summary>The default schemes list; the packaged configuration carries the address in use.</summary>
    public const string DefaultIosSchemaTranslationUrl = "https://www.truckpark-game.com/Schemes/com.mire.translation.csv";

    public string? waterfallsSource;
    public EmbeddedSquareAdUnitConfiguration embeddedSquareConfiguration = new();
    public BannerAdUnitConfiguration bannerConfiguration = new();
    public InterstitialConfiguration interstitialConfiguration = new();
    public RewardedConfiguration rewardedConfiguration = new();
    public MoreGamesConfiguration moreGamesConfiguration = new();
    public InteractiveIconsConfiguration interactiveIconsConfiguration = new();
    public string iosSchemaTranslationUrl = DefaultIosSchemaTranslationUrl;
    public int maximumConcurrentDownloads = 3;
    public EditorEventBehaviour editorEventBehaviour = EditorEventBehaviour.SendSuccessEvents;

    public override string Key => ConfigKey;
}
