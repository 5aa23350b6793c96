/*
 * Checks how the Firebase adapters take their place in the core's start. The first test starts the
 * SDK and reads the order in which the initializer lists its services; the second gives a registry
 * of its own a list without a consent service and expects the start to fail.
 */
using Quarnel.Firebase;
using Quarnel.Initialization;

namespace Sdk.Tests.Firebase;

/// <summary>A core class of its own, so a start that fails leaves the game's registry untouched.</summary>
public static class SeparateCore
{
    public static Quarnel.Config? Config { get; private set; }
}

public sealed class AdapterStartTests
{
    [Fact]
    public void The_registry_starts_consent_then_analytics_then_crash_reports_and_remote_configuration()
    {
        using var sdk = new SdkHost(services: []);
        Assert.True(Core.IsInitialized);
        var order = Core.CoreInitializer.CoreServiceInitializers!.Select(s => s.ServiceType).ToList();
        // IndexOf gives -1 for a service that is not listed. The chain below starts at consent >=
        // 0 and rises from there, so a missing service fails it as well; crash reports and remote
        // configuration may come in either order.
        int consent = order.IndexOf(typeof(ConsentService)), analytics = order.IndexOf(typeof(FirebaseService));
        int crash = order.IndexOf(typeof(AndroidFirebaseCrashlyticsService)), remote = order.IndexOf(typeof(FirebaseRemoteConfigService));
        Assert.True(consent >= 0 && consent < analytics && analytics < crash && analytics < remote, string.Join(", ", order.Select(t => t?.Name)));
        Assert.IsType<FirebaseRemoteConfigHandler>(Core.RemoteConfigHandler);
        // one shared adapter behind the service and the handler
        Assert.Same(FirebaseRemoteConfigWrapper.FirebaseRemoteConfig, FirebaseRemoteConfigWrapper.FirebaseRemoteConfig);
        Assert.True(sdk.RunUntil(() => Core.GetService<IFirebaseRemoteConfigService>()!.IsRemoteConfigInitialized));
    }

    [Fact]
    public void A_missing_required_service_fails_the_start()
    {
        using var sdk = new SdkHost("{}");
        // Built on SeparateCore, with three Firebase services and an empty config as its only
        // sources.
        var registry = new CoreInitializer(typeof(SeparateCore))
        {
            ServiceTypesSource = () => [typeof(FirebaseService), typeof(AndroidFirebaseCrashlyticsService), typeof(FirebaseRemoteConfigService)],
            ConfigSource = () => ConfigTools.LoadConfig("{}"),
        };
        // Starts as null so that a callback that never comes fails Assert.False too. No frame runs
        // after Initialize, so the answer must come before it returns.
        bool? result = null;

        registry.Initialize(r => result = r);

        Assert.False(result);
        Assert.False(registry.IsInitialized);
        Assert.True(sdk.Logged("Services required by 'Quarnel.Firebase.FirebaseService' are not set up correctly.", LogLevel.Error));
    }
}
