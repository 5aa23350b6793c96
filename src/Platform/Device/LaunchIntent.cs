namespace Platform.Device;

/// <summary>What the package manager hands back for an installed app that can be launched.</summary>
public sealed record LaunchIntent(string PackageName);
