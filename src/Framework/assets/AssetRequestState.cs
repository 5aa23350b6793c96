namespace Quarnel.Assets;

/// <summary>Where a load request is: waiting or finished, downloading its file, or loading it into memory.</summary>
public enum AssetRequestState
{
    Idle = 0,
    Downloading = 1,
    Loading = 2,
}
