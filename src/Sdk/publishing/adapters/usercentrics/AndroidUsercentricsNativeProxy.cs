using Platform.Consent;

namespace Quarnel.Privacy;

/// <summary>
/// The listener handed to the consent platform. Its answers arrive on a thread of the platform and
/// are handled on the main thread: the JSON answer becomes one legal consent per template. An answer
/// that is not valid JSON is logged and reported as an error result, so the ask that waits for it ends.
/// </summary>
public sealed class AndroidUsercentricsNativeProxy : EngineProxyListener
{
    const string Name = nameof(AndroidUsercentricsNativeProxy);

    Action<ConsentViewResult>? showCallback;

    public void ShowFirstLayerIfNeeded(Action<ConsentViewResult> callback)
    {
        var config = ReadConfig();
        Log.InfoFormat("{0}::{1}", Name, nameof(ShowFirstLayerIfNeeded));
        showCallback = callback;
        ConsentPlatform.Shared.showFirstLayerIfNeeded(this, config.shouldPauseEngine, (int)config.popupLayout, config.forcePopupDisplay);
    }

    public void ShowSecondLayer(Action<ConsentViewResult> callback)
    {
        var config = ReadConfig();
        Log.InfoFormat("{0}::{1}", Name, nameof(ShowSecondLayer));
        showCallback = callback;
        ConsentPlatform.Shared.showSecondLayer(this, config.shouldPauseEngine);
    }

    public void ResponseReceived(string responseJsonString) => ThreadUtility.ExecuteOnMainThread(() => OnResponseReceived(responseJsonString));

    public void ResponseFailed(string errorMessage) => ThreadUtility.ExecuteOnMainThread(() => OnResponseFailed(errorMessage));

    void OnResponseReceived(string json)
    {
        Log.InfoFormat("{0}::{1}", Name, nameof(OnResponseReceived));
        Log.Info(json ?? "");
        UsercentricsConsentResult? result;
        try
        {
            var text = json ?? "";
            if (!text.TrimStart().StartsWith('{'))
            {
                throw new InvalidJsonFormatException("the answer is not a JSON object");
            }

            result = Json.DeserializeFromString<UsercentricsConsentResult>(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // outside input: whatever does not read as the answer ends the ask with an error, never leaves it waiting
            Log.ErrorFormat("{0}::{1} The answer is not valid JSON: {2}", Name, nameof(OnResponseReceived), e.Message);
            showCallback?.Invoke(new ConsentViewResult("The consent platform's answer is not valid JSON: " + e.Message));
            return;
        }

        var entries = result?.consents ?? [];
        Log.InfoFormat("shouldCollectConsent: {0} count: {1}", result?.shouldCollectConsent ?? false, entries.Count);
        if (showCallback is null)
        {
            return;
        }

        var consents = new List<Consent>(entries.Count);
        foreach (var entry in entries)
        {
            if (entry is null)
            {
                continue;
            }

            consents.Add(new Consent(ConsentType.Legal, entry.templateId ?? "", entry.status ? ConsentStatus.Granted : ConsentStatus.Denied));
        }

        showCallback(new ConsentViewResult(consents));
    }

    void OnResponseFailed(string message)
    {
        Log.ErrorFormat("{0}::{1} Error message: {2}", Name, nameof(OnResponseFailed), message);
        showCallback?.Invoke(new ConsentViewResult(message ?? ""));
    }

    static UsercentricsConfigNode ReadConfig() =>
        Core.Config?.GetDeserializedPropertyTree<UsercentricsConfigNode>(UsercentricsConfigNode.ConfigKey) ?? new UsercentricsConfigNode();
}
