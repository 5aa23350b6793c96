/*
 * Holds plain serializable data with no logic: one optional link per store, each of which may be
 * null, as may the texts inside it, so a reader checks both levels.
 */
namespace Quarnel.CrossPromo;

/// <summary>Where a tap on a more-games product leads, per store.</summary>
[Serializable]
public class CrossPromoClickTarget
{
    public AppStoreLink? appStore;
    public WebLink? web;
    public StoreLink? googlePlay;
    public StoreLink? amazonStore;
    public StoreLink? samsungStore;

    [Serializable]
    public class AppStoreLink
    {
        public string? url;
        /// <summary>
        /// Not nullable, so a value left unset reads as false.
        /// </summary>
        public bool useDefaultPage;
        public string? appleId;
        public string? productPageId;
    }

    [Serializable]
    public class WebLink
    {
        public string? url;
    }

    [Serializable]
    public class StoreLink
    {
        public string? url;
        public bool useDefaultPage;
        public string? bundleId;
        public string? utmSource;
    }
}
