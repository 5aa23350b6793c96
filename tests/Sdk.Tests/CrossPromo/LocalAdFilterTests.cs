using Platform.Device;
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>The installed-app filter over the device stand-in's package manager, asked afresh each time.</summary>
public sealed class LocalAdFilterTests
{
    /// <summary>
    /// The last value is the expected IsTargetAppNotInstalled, so false means installed. The test
    /// compares two of the labels as text, so renaming them only here would drop their special
    /// step.
    /// </summary>
    public static TheoryData<string, string?, bool> Apps => new()
    {
        { "installed", "com.a", false },
        { "missing", "com.b", true },
        { "empty id", "", true },
        { "no id", null, true },
        { "the game itself", AppInfo.Identifier, false },
        { "installed without a launcher entry", "com.service", true },
        { "a failing package manager", "com.a", true },
        { "installed while the game runs", "com.b", false },
    };

    [Theory]
    [MemberData(nameof(Apps))]
    public void An_app_counts_as_installed_only_with_a_launch_intent(string situation, string? app, bool notInstalled)
    {
        using var sdk = new SdkHost("{}", [typeof(Quarnel.Engine.BehaviourHostService)]);
        DeviceStandIn.SetInstalledPackages(["com.a", "com.service"]);
        DeviceStandIn.SetPackagesWithoutLauncher(["com.service"]);
        var filter = new LocalAdFilter();
        var args = new AdFilterArgs(app, app, null, null, "name");
        // com.a must answer as installed first, so that the true expected in the failing row can
        // only come from the failure.
        Assert.False(filter.IsTargetAppNotInstalled(new AdFilterArgs("com.a", null, null, null, null)));

        if (situation == "a failing package manager")
            DeviceStandIn.Shared.Script.FailPackageManager = true;
        if (situation == "installed while the game runs")
        {
            // Asked once before the app arrives: an answer kept from this call would make the
            // check below fail.
            Assert.True(filter.IsTargetAppNotInstalled(args));
            DeviceStandIn.SetInstalledPackages(["com.a", "com.b"]);
        }

        Assert.Equal(notInstalled, filter.IsTargetAppNotInstalled(args));
#pragma warning disable CS0618 // the older name must keep answering the same
        Assert.Equal(notInstalled, filter.CanShowAd(args));
#pragma warning restore CS0618
        Assert.Equal(app ?? "", DeviceStandIn.Shared.Journal.Last(nameof(DeviceStandIn.getLaunchIntentForPackage))!.Arguments[0] ?? "");
        // The editor filter reports every row as not installed, even com.a, which the device has.
        Assert.True(new EditorAdFilter().IsTargetAppNotInstalled(args));
    }
}
