namespace Vaskor.Mirelund;

/// <summary>The publishing SDK's own version.</summary>
public static class ZovrekVersion
{
    public const string Version = "1.58.1";
}
