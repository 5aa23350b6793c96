namespace Quarnel.Assets;

/// <summary>Texture load arguments: RG32, every mip level and colour data unless told otherwise.</summary>
public class TextureLoadArgs : ITextureLoadArgs
{
    public TextureLoadArgs()
        : this(TextureFormat.RG32)
    {
    }

    public TextureLoadArgs(TextureFormat format)
        : this(format, -1, false)
    {
    }

    public TextureLoadArgs(TextureFormat format, int mipCount, bool linear)
    {
        Format = format;
        MipCount = mipCount;
        Linear = linear;
    }

    public TextureFormat Format { get; }

    public int MipCount { get; }

    public bool Linear { get; }
}
