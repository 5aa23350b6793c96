namespace Quarnel.Privacy;

/// <summary>
/// The consent view of the legal consent: the consent platform's first layer when the player has
/// not chosen yet, its second layer for managing the choice. One call at a time per instance.
/// </summary>
public sealed class UsercentricsConsentView : IConsentView
{
    UsercentricsNativeProxyWrapper? lazyNativeProxy;
    TaskCompletionSource<ConsentViewResult>? taskCompletionSource;

    public ConsentType SupportedConsentTypes => ConsentType.Legal;

    public Task<ConsentViewResult> Show() => Ask("Show",
        "UsercentricsConsentView is unable to show consent view, this instance is already busy showing another view.",
        static (bridge, done) => bridge.ShowFirstLayerIfNeeded(done));

    public Task<ConsentViewResult> ShowLegalConsentManagement() => Ask("ShowConsentManagement",
        "UsercentricsConsentView is unable to show consent management view, this instance is already busy showing another view.",
        static (bridge, done) => bridge.ShowSecondLayer(done));

    async Task<ConsentViewResult> Ask(string what, string busy, Action<UsercentricsNativeProxyWrapper, Action<ConsentViewResult>> call)
    {
        Log.InfoFormat("{0}::{1}", nameof(UsercentricsConsentView), what);
        if (taskCompletionSource is not null)
        {
            Log.Error(busy);
            return new ConsentViewResult(Array.Empty<Consent>());
        }

        var pending = new TaskCompletionSource<ConsentViewResult>();
        taskCompletionSource = pending;
        try
        {
            call(Bridge(), result =>
            {
                // a second answer to the same request finds nothing pending and is ignored
                if (taskCompletionSource is { } waiting)
                {
                    waiting.TrySetResult(result);
                }
            });
            return await pending.Task;
        }
        finally
        {
            taskCompletionSource = null;
        }
    }

    UsercentricsNativeProxyWrapper Bridge()
    {
        if (lazyNativeProxy is not null)
        {
            return lazyNativeProxy;
        }

        var type = ReflectionUtility.GetInheritingTypes(typeof(UsercentricsNativeProxyWrapper)).FirstOrDefault()
            ?? throw new InvalidOperationException("No consent platform bridge is built into this program.");
        lazyNativeProxy = ReflectionUtility.CreateInstance(type) as UsercentricsNativeProxyWrapper
            ?? throw new InvalidOperationException("The consent platform bridge " + type.FullName + " cannot be created.");
        return lazyNativeProxy;
    }
}
