namespace Quarnel;

/// <summary>Configuration section "diagnostics": whether framework errors are thrown.</summary>
[Serializable]
public class DiagnosticsConfig : ConfigNode
{
    public const string ConfigKey = "diagnostics";
    public const string DefaultFileName = "Diagnostics Config Node";

    public bool throwExceptions = true;

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;
}
