/*
 * Gives the units' queue elements their shared JSON fields, while a subclass fixes the creative
 * type through TAssets. Nothing here validates, so readers must expect null in any field.
 */
namespace Quarnel.CrossPromo.Pruvo;

/// <summary>One promoted app in a unit's queue; the units differ only in their creatives.</summary>
[Serializable]
public abstract class QueueResponseElement<TAssets>
    where TAssets : class
{
    [SerializeToJsonAs("app_id")]
    public string? appId;

    [SerializeToJsonAs("app_store_product_page_id")]
    public string? appStoreProductPageId;

    [SerializeToJsonAs("alternative_click_url")]
    public string? alternativeClickUrl;

    [SerializeToJsonAs("app_name")]
    public string? appName;

    [SerializeToJsonAs("click_url")]
    public string? clickUrl;

    [SerializeToJsonAs("impression_url")]
    public string? impressionUrl;

    [SerializeToJsonAs("app_type")]
    public string? mediaType;

    /// <summary>
    /// The class constraint makes `TAssets?` a nullable reference, so absent creatives can be null.
    /// </summary>
    [SerializeToJsonAs("assets")]
    public TAssets? assets;
}
