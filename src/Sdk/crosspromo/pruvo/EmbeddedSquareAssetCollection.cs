/*
 * Carries the video address that ProcessEmbeddedSquaresResponse uses as the creative.
 */
namespace Quarnel.CrossPromo.Pruvo;

[Serializable]
public class EmbeddedSquareAssetCollection
{
    [SerializeToJsonAs("video")]
    public string? videoUrl;
}
