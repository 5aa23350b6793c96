using Platform.AdvertisingId;
using Quarnel.Advertisements;

namespace Sdk.Tests.AdvertisingId;

/// <summary>The advertising-identifier services over the real stand-in, whose answers come from its native thread.</summary>
public sealed class AdvertisingIdServiceTests
{
    const string NoConsentSection = "{}";

    [Fact]
    public void Two_requests_before_the_answer_make_one_native_call_and_share_its_answer()
    {
        using var sdk = new SdkHost(NoConsentSection);
        var native = SdkHost.AdvertisingIdNative;
        // Holding the answer keeps the first request open while the second is made. If the answer
        // could arrive in between, a second native call would be correct and the count below would
        // prove nothing.
        native.Script.Hold = true;
        var service = SdkHost.AdvertisingId;
        Assert.Equal(ConsentStatus.Unknown, service.GetCachedConsentStatus());

        var first = service.GetAdvertisingIdInfoAsync();
        var second = service.GetAdvertisingIdInfoAsync();
        Assert.Equal(1, native.Journal.Count("fetchAdvertisingIdInfo"));
        native.Script.Hold = false;
        native.ReleaseHeld();

        var a = sdk.Await(first);
        var b = sdk.Await(second);
        Assert.Same(a, b);
        Assert.Equal(AdvertisingIdStandIn.InstallationId, a.Id);
        Assert.Equal(ConsentStatus.Granted, a.ConsentStatus);
        Assert.True(a.IsSupported);
        Assert.Equal(ConsentStatus.Granted, service.GetCachedConsentStatus());

        // a request after the answer asks the device again
        sdk.Await(service.GetAdvertisingIdInfoAsync());
        Assert.Equal(2, native.Journal.Count("fetchAdvertisingIdInfo"));
    }

    [Fact]
    public void The_status_event_fires_only_when_the_status_changes_and_limited_tracking_is_denied_even_with_an_id()
    {
        using var sdk = new SdkHost(NoConsentSection);
        var service = SdkHost.AdvertisingId;
        var raised = new List<ConsentStatus>();
        service.ConsentStatusChanged += raised.Add;

        sdk.Await(service.GetAdvertisingIdInfoAsync());
        sdk.Await(service.GetAdvertisingIdInfoAsync());
        // Two requests give one entry, because the second answer is Granted again and so is no
        // change.
        Assert.Equal([ConsentStatus.Granted], raised);

        // the player limits ad tracking between two requests
        Settings.SetInt(AdvertisingIdStandIn.LimitTrackingKey, 1);
        var limited = sdk.Await(service.GetAdvertisingIdInfoAsync());
        // The id stays filled while the status is Denied, so a caller has to decide by
        // ConsentStatus and not by whether Id is empty.
        Assert.Equal(ConsentStatus.Denied, limited.ConsentStatus);
        Assert.NotEmpty(limited.Id);
        Assert.Equal([ConsentStatus.Granted, ConsentStatus.Denied], raised);
        Assert.Equal(ConsentStatus.Denied, service.GetCachedConsentStatus());
    }

    [Fact]
    public void The_identifier_is_never_written_whole_to_the_log_and_an_error_reaches_the_caller()
    {
        using var sdk = new SdkHost(NoConsentSection);
        var id = AdvertisingIdStandIn.InstallationId;

        sdk.Await(SdkHost.AdvertisingId.GetAdvertisingIdInfoAsync());
        // Both log lines may carry only the first four characters and an ellipsis; the search
        // below covers every captured line for the whole id.
        Assert.True(sdk.Logged("AdvertisingIdInfoReceived isLimitAdTrackingEnabled: False id: " + id[..4] + "…", LogLevel.Info));
        Assert.True(sdk.Logged("AdvertisingIdInfo.Id: " + id[..4] + "…", LogLevel.Info));
        Assert.DoesNotContain(sdk.Log.Lines, l => l.Message.Contains(id, StringComparison.Ordinal));

        SdkHost.AdvertisingIdNative.Script.Error = "Google Play services are not available";
        var failed = sdk.Await(SdkHost.AdvertisingId.GetAdvertisingIdInfoAsync());
        Assert.Equal("Google Play services are not available", failed.ErrorMessage);
        // A request succeeded just before, so the empty id also shows that a failed answer does
        // not carry over the earlier identifier.
        Assert.Equal("", failed.Id);
    }

    [Fact]
    public void The_older_service_reports_the_identifier_with_its_error_text()
    {
        using var sdk = new SdkHost(NoConsentSection);
        var service = Core.GetService<IAdvertisementsService>()!;

        var status = sdk.Await(service.GetAdvertisingIdentifierStatusAsync());

        Assert.NotNull(status);
        Assert.True(status.IsSupported);
        Assert.Equal(AdvertisingIdStandIn.InstallationId, status.AdvertisingIdentifier);
        Assert.Equal("", status.ErrorMessage);
        // The older service goes through a native call of its own, not the fetchAdvertisingIdInfo
        // counted in the first test.
        Assert.Equal(1, SdkHost.AdvertisingIdNative.Journal.Count("determineAdvertisingInfo"));
    }
}
