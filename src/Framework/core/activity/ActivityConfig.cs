namespace Quarnel;

/// <summary>The "activityConfig" section: the state the activity mode enters.</summary>
[Serializable]
public class ActivityConfig : ConfigNode
{
    public const string ConfigKey = "activityConfig";
    public const string DefaultNodeFileName = "Activity Config Node";

    /// <summary>Also read under the name older configurations stored it with.</summary>
    [SerializeToJsonAs("activitySubstateKey")]
    public string activityStateKey = "activity";

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;
}
