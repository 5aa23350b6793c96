namespace Quarnel.Assets;

/// <summary>Texture formats a load may ask for, numbered as the stored configurations number them.</summary>
public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    DXT1 = 10,
    DXT5 = 12,
    ETC2_RGBA8 = 47,
    ASTC_6x6 = 50,
    RG16 = 62,
    R8 = 63,
    RG32 = 72,
}
