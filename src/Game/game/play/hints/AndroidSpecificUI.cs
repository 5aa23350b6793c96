namespace Game.Play.Hints;

/// <summary>Marks an object shown only in review mode: once remote values arrive it is hidden unless the build is under store review.</summary>
public sealed class AndroidSpecificUI : Behaviour
{
    public override void Start()
    {
        if (RemoteParameters.IsRemoteConfigReady()) Refresh();
        else RemoteParameters.onRemoteConfigFetched += Refresh;
    }

    public override void OnDestroy() => RemoteParameters.onRemoteConfigFetched -= Refresh;

    public void Refresh()
    {
        if (!this.IsAlive() || SDKManager.reviewMode) return;
        EngineLog.Debug("Checking Review Mode: False");
        GameObject.SetActive(false);
    }
}
