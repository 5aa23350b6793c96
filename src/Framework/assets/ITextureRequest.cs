
namespace Quarnel.Assets;

/// <summary>A request that ends with a texture.</summary>
public interface ITextureRequest : IAssetRequest
{
    Texture? LoadedTexture { get; set; }

    ITextureLoadArgs TextureLoadArgs { get; }

    event Action<ITextureRequest> ProgressUpdated;

    event Action<ITextureRequest> Finished;
}
