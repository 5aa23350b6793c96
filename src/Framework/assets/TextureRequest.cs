
/*
 * Carries the arguments and the resulting texture of an image load, and turns the base class's two
 * hooks into typed events. AssetRequest decides when the hooks run; each passes this request to
 * its listeners.
 */
namespace Quarnel.Assets;

/// <summary>A load request for an image file; listeners hear every progress change and the finish.</summary>
public class TextureRequest : AssetRequest, ITextureRequest
{
    Action<ITextureRequest>? finished;
    Action<ITextureRequest>? progressUpdated;

    public TextureRequest()
        : this(null)
    {
    }

    /// <summary>
    /// Null becomes the default arguments, so TextureLoadArgs is never null.
    /// </summary>
    public TextureRequest(ITextureLoadArgs? textureLoadArgs) => TextureLoadArgs = textureLoadArgs ?? new TextureLoadArgs();

    public event Action<ITextureRequest> ProgressUpdated
    {
        add => progressUpdated += value;
        remove => progressUpdated -= value;
    }

    public event Action<ITextureRequest> Finished
    {
        add => finished += value;
        remove => finished -= value;
    }

    public Texture? LoadedTexture { get; set; }

    public ITextureLoadArgs TextureLoadArgs { get; }

    /// <summary>
    /// The delegate is null while nobody listens.
    /// </summary>
    protected override void OnProgressChanged() => progressUpdated?.Invoke(this);

    protected override void OnFinished() => finished?.Invoke(this);
}
