namespace Quarnel.Privacy;

/// <summary>The bridge to the consent platform's two screens; each answers its callback once on the main thread.</summary>
public abstract class UsercentricsNativeProxyWrapper
{
    public abstract void ShowFirstLayerIfNeeded(Action<ConsentViewResult> callback);

    public abstract void ShowSecondLayer(Action<ConsentViewResult> callback);
}

/// <summary>The bridge over the device's consent-platform component.</summary>
public class AndroidUsercentricsNativeProxyWrapper : UsercentricsNativeProxyWrapper
{
    readonly AndroidUsercentricsNativeProxy proxy = new();

    public override void ShowFirstLayerIfNeeded(Action<ConsentViewResult> callback)
    {
        Log.InfoFormat("{0}::ShowFirstLayerIfNeeded", GetType().Name);
        proxy.ShowFirstLayerIfNeeded(callback);
    }

    public override void ShowSecondLayer(Action<ConsentViewResult> callback)
    {
        Log.InfoFormat("{0}::ShowSecondLayer", GetType().Name);
        proxy.ShowSecondLayer(callback);
    }
}
