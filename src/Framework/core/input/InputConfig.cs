namespace Quarnel.Input;

/// <summary>The "inputConfig" section: whether the input service makes the event system.</summary>
[Serializable]
public class InputConfig : ConfigNode
{
    public const string ConfigKey = "inputConfig";
    public const string DefaultNodeFileName = "Input Config Node";

    public bool createEventSystem = true;

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;
}
