namespace Quarnel.Facebook;

/// <summary>
/// The "facebook" section: the application's id, name and client token at the social network, and
/// the switches passed to the SDK's initialization.
/// </summary>
[Serializable]
public class FacebookConfigNode : ConfigNode
{
    public const string ConfigKey = "facebook";
    public const string DisplayNameKey = "Facebook_displayName";
    public const string AppIdKey = "Facebook_appId";

    public string appId = "";
    public string displayName = "";
    public string clientToken = "";
    public bool initializeAutomatically = true;
    public bool cookie = true;
    public bool status = true;
    public bool xfbml;

    /// <summary>A build setting for sharing; not read while the game runs.</summary>
    public bool enableContentProvider = true;

    public override string Key => ConfigKey;

    /// <summary>
    /// Fills the name and the id from the SDK's two property lists, as the authoring step does: a key
    /// empty in both leaves its field, one value (or two equal ones) sets it, and two different values
    /// are an error that stops the import. False when the import stopped.
    /// </summary>
    public bool ImportConfiguration(Func<string, string?> androidValue, Func<string, string?> iosValue)
    {
        ArgumentNullException.ThrowIfNull(androidValue);
        ArgumentNullException.ThrowIfNull(iosValue);
        foreach (var key in new[] { DisplayNameKey, AppIdKey })
        {
            var android = androidValue(key) ?? "";
            var ios = iosValue(key) ?? "";
            if (android.Length == 0 && ios.Length == 0)
            {
                continue;
            }

            if (android.Length > 0 && ios.Length > 0 && android != ios)
            {
                Log.ErrorFormat("{0} error importing configuration from plist. Value of '{1}' in AndroidParameters '{2}' is not equal to value in iOS plist '{3}'. Make sure they are the same and import again.",
                    nameof(FacebookConfigNode), key, android, ios);
                return false;
            }

            var value = android.Length > 0 ? android : ios;
            if (key == DisplayNameKey)
            {
                displayName = value;
            }
            else
            {
                appId = value;
            }
        }

        return true;
    }
}
