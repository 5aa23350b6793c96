namespace Quarnel.CrossPromo.Pruvo;

/// <summary>A banner's pictures: the phone size and the wide one for tablets.</summary>
[Serializable]
public class BannerAssetCollection
{
    [SerializeToJsonAs("standard")]
    public string? standardBannerUrl;

    [SerializeToJsonAs("ipad")]
    public string? ipadBannerUrl;
}
