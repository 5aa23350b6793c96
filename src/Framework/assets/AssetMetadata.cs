namespace Quarnel.Assets;

/// <summary>The ".meta" record beside a cached file: its version, the content type it came with and the extension that gave it.</summary>
[Serializable]
public class AssetMetadata
{
    public uint fileVersion;
    public string? mimeType;
    public string? fileExtension;
}
