/*
 * Starts the program with its packaged configuration and checks the consent flow from service
 * order to final statuses. It reads the initializer order from Core, finds the first-layer dialog
 * already open with time stopped, and presses the accept-all button. It then runs the host until
 * the automatic ask has ended and checks each template, the cached identifier status and the
 * arguments that reached the platform.
 */
using Platform.Consent;
using Quarnel.Advertisements;
using Quarnel.AdvertisingId;

namespace Sdk.Tests.Privacy;

public sealed class ConsentStartTests
{
    [Fact]
    public void The_packaged_start_runs_consent_first_and_asks_for_both_kinds_at_once()
    {
        // the whole program's services with the packaged configuration, the player's answer scripted
        using var sdk = new SdkHost(services: []);
        Assert.True(Core.IsInitialized);
        var order = Core.CoreInitializer.CoreServiceInitializers!.Select(s => s.ServiceType).ToList();
        // IndexOf gives -1 for a missing service. Requiring consent >= 0 and strictly rising
        // positions therefore also proves that all three are present.
        int consent = order.IndexOf(typeof(ConsentService)), id = order.IndexOf(typeof(AndroidAdvertisingIdService)), ads = order.IndexOf(typeof(AdvertisementsService));
        Assert.True(consent >= 0 && consent < id && id < ads, string.Join(", ", order.Select(t => t?.Name)));

        var service = SdkHost.Consent;
        Assert.Equal(ConsentType.All, service.SupportedConsentTypes);
        // the legal view is up; the identifier is asked once the player has answered it
        Assert.True(service.DidAskForConsent(ConsentType.Legal));
        // DidAskForConsent with a combined value needs every kind in it to have been asked. Legal
        // alone is true here, so All stays false until the identifier has had its turn.
        Assert.False(service.DidAskForConsent(ConsentType.All));
        var dialog = SdkHost.ConsentNative.Dialog!;
        Assert.Equal(ConsentDialog.Layer.First, dialog.Current);
        Assert.True(dialog.PausesGame);
        Assert.Equal(0f, Time.TimeScale);
        ((Button)dialog.Control(ConsentDialog.AcceptAllName)!).Press();
        // One task covers the whole automatic ask, so it completes only after the identifier view
        // has answered too, not when the dialog closes.
        Assert.True(sdk.RunUntil(() => service.AutomaticAsk.IsCompleted));
        Assert.True(service.DidAskForConsent(ConsentType.All));
        Assert.Equal(1f, Time.TimeScale);

        foreach (var template in ConsentTemplate.All)
            Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(template.Id));
        Assert.Equal(ConsentStatus.Granted, SdkHost.AdvertisingId.GetCachedConsentStatus());
        // the packaged layout and pause reach the platform
        Assert.Equal("showFirstLayerIfNeeded(True, 0, False)", SdkHost.ConsentNative.Journal.Last("showFirstLayerIfNeeded")!.ToString());
    }
}
