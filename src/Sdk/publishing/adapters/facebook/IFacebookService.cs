/*
 * Gives game code its access to the social SDK without exposing SDK types. App events may be
 * logged at any time and are held until the SDK is up, while purchases, logins, Graph calls,
 * shares and invites made earlier are dropped with a warning, without a callback.
 */
namespace Quarnel.Facebook;

/// <summary>
/// The social SDK: started once the advertising-identifier consent is known, with the player's
/// consents applied to its switches; app events and purchases, login, Graph calls, shares and invites.
/// </summary>
[ServiceIdentifyingType]
public interface IFacebookService : ICoreService
{
    /// <summary>
    /// Raised after consents are applied and held events are sent; a listener added later gets no
    /// replay, so check IsSdkInitialized first.
    /// </summary>
    event Action SdkInitialized;
    event Action ViewWillShow;
    event Action ViewClosed;

    bool IsSdkInitialized { get; }
    bool IsLoggedIn { get; }

    /// <summary>
    /// Needed by hand only when the configuration turns automatic start off.
    /// </summary>
    void InitializeSdk();
    void FacebookLogin(IEnumerable<string> permissions, Action<ILoginResult>? callback);
    void FacebookLogin(IEnumerable<string> permissions, bool readPermission, Action<ILoginResult>? callback);
    void FacebookLogout();
    void LogEvent(string logEventName);
    void LogEvent(string logEventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters);
    void LogPurchase(float purchaseValue, string currency);
    void LogPurchase(float purchaseValue, string currency, IReadOnlyDictionary<string, object?>? parameters);
    void LogLevelEvent(int level);
    void LogCompletedTutorial(string contentId, bool success);
    void LogSpentCreditsEvent(string contentId, string contentType, float totalValue);
    void GraphApiCall(string query, HttpMethod httpMethod, Action<IGraphApiResult>? callback);
    void GraphApiCall(string query, HttpMethod httpMethod, WebForm form, Action<IGraphApiResult>? callback);
    void GraphApiCall(string query, HttpMethod httpMethod, IReadOnlyDictionary<string, string> formData, Action<IGraphApiResult>? callback);
    void ShareLink(Uri link, Action<IShareResult>? callback);
    void Invite(string message, Action<IInviteResult>? callback);
}
