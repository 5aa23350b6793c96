namespace Quarnel.Assets;

/// <summary>A request of the assets service: its state, outcome and progress.</summary>
public interface IAssetRequest
{
    AssetRequestState State { get; }

    bool IsDone { get; }

    bool IsSuccessful { get; }

    string? Error { get; set; }

    int StatusCode { get; set; }

    float Progress { get; }

    void CancelDownload();
}
