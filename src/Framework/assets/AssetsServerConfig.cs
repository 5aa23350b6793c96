namespace Quarnel.Assets;

/// <summary>The base address of a content server.</summary>
[Serializable]
public class AssetsServerConfig
{
    public string url = string.Empty;
}
