namespace Quarnel.Assets;

/// <summary>How a decoded image becomes a texture.</summary>
public interface ITextureLoadArgs
{
    TextureFormat Format { get; }

    /// <summary>-1 for every mip level.</summary>
    int MipCount { get; }

    /// <summary>True for data that is not colour (no gamma).</summary>
    bool Linear { get; }
}
