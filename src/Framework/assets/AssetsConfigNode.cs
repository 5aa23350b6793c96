namespace Quarnel.Assets;

/// <summary>The "CoreAssets" section: download time-out, retention of temporary files, the content server and the configured resources.</summary>
[Serializable]
public class AssetsConfigNode : ConfigNode
{
    public const string ConfigKey = "CoreAssets";

    /// <summary>Milliseconds handed to every file download.</summary>
    public int timeout = 60000;

    /// <summary>Days a temporary file may stay unused before the start-up clean-up deletes it.</summary>
    public int temporaryResourcesRetention = 7;

    public AssetsServerConfig serverConfig = new();

    public List<AssetsResource> resources = new();

    // computed on first read and kept: a later change of the value is not picked up
    TimeSpan retention = TimeSpan.MinValue;

    public override string Key => ConfigKey;

    public TimeSpan TemporaryResourcesRetention
    {
        get
        {
            if (retention == TimeSpan.MinValue)
                retention = TimeSpan.FromDays(temporaryResourcesRetention);
            return retention;
        }
    }
}

/// <summary>Older name of <see cref="AssetsConfigNode"/>.</summary>
[Obsolete("Use AssetsConfigNode.")]
[Serializable]
public class AssetsConfig : AssetsConfigNode
{
}
