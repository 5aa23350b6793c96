namespace Quarnel.CrossPromo.Pruvo;

/// <summary>The page that hosts the creative, and the creative itself.</summary>
[Serializable]
public class RewardedAssetCollection
{
    [SerializeToJsonAs("html")]
    public string? htmlUrl;

    [SerializeToJsonAs("video")]
    public string? videoUrl;
}
