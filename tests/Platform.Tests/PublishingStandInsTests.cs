using Platform.Attribution;
using Platform.Device;
using Platform.Native;
using Platform.Social;

namespace Platform.Tests;

/// <summary>The attribution, social and device stand-ins: how their answers arrive and what the settings make of the device.</summary>
public class PublishingStandInsTests
{
    /// <summary>
    /// Gathers all four callbacks in one list, so an answer of the wrong kind or a second answer is
    /// noticed. Thread and frame are read inside the callback, where they tell how it was
    /// delivered.
    /// </summary>
    sealed class Receiver : IConversionDataReceiver
    {
        public readonly List<(string Kind, string Text, int Thread, int Frame)> Calls = new();
        public void onConversionDataSuccess(string conversionData) => Add("success", conversionData);
        public void onConversionDataFail(string error) => Add("fail", error);
        public void onAppOpenAttribution(string attributionData) => Add("open", attributionData);
        public void onAppOpenAttributionFailure(string error) => Add("open fail", error);
        void Add(string kind, string text) => Calls.Add((kind, text, Environment.CurrentManagedThreadId, Time.FrameCount));
    }

    /// <summary>
    /// Pairs each scripted answer with the callback it must cause. Organic installs count as a
    /// success too, and null means that no callback comes at all.
    /// </summary>
    public static TheoryData<ConversionAnswer, string?> Answers => new()
    {
        { ConversionAnswer.Organic(), "success" },
        { ConversionAnswer.NonOrganic("unityads_int", "spring"), "success" },
        { ConversionAnswer.Failure("Network timeout"), "fail" },
        { ConversionAnswer.None(), null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Conversion_data_come_once_after_the_first_start_on_the_main_thread(ConversionAnswer answer, string? kind)
    {
        using var t = new TestHost();
        var sdk = new AttributionSdk();
        // Without latency, one drain and a few frames are enough for the answer to arrive.
        sdk.Script.Latency = TimeSpan.Zero;
        sdk.Script.Conversion = answer;
        var receiver = new Receiver();
        sdk.initSDK("key", "com.truckpark.game", receiver);
        t.Step(3);
        Assert.Empty(receiver.Calls); // nothing before tracking starts

        sdk.startSDK();
        // A second start must not bring a second answer. The count below stays at one.
        sdk.startSDK();
        TestHost.Drain();
        t.Step(2);

        Assert.Equal(kind is null ? 0 : 1, receiver.Calls.Count);
        if (kind is null) return;
        var call = receiver.Calls[0];
        Assert.Equal(kind, call.Kind);
        Assert.Equal(Environment.CurrentManagedThreadId, call.Thread);
        // Success answers carry Text and failures carry Error, so whichever is present must arrive
        // unchanged.
        Assert.Equal(answer.Text ?? answer.Error, call.Text);
        if (answer.Text is { } text) Assert.True(AttributionSdk.CallbackStringToDictionary(text).ContainsKey("af_status"));
    }

    /// <summary>
    /// Covers text that breaks off, valid JSON that is an array instead of an object, and no text.
    /// Any exception type is accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"af_status\": ")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_callback_text_that_is_not_a_json_object_does_not_parse(string text)
    {
        Assert.ThrowsAny<Exception>(() => AttributionSdk.CallbackStringToDictionary(text));
    }

    [Fact]
    public void Social_start_up_completes_on_the_main_thread_the_scripted_number_of_frames_later()
    {
        using var t = new TestHost();
        var sdk = new SocialSdk();
        sdk.Script.InitFrames = 3;
        int completedFrame = -1, thread = -1;
        t.Step();
        sdk.Init("id", "token", true, false, true, false, true, "en_US", null, () => { completedFrame = Time.FrameCount; thread = Environment.CurrentManagedThreadId; });
        int asked = Time.FrameCount;
        TestHost.Drain();
        // Stops at the callback or after six frames, so a callback that never comes fails the
        // assertions instead of hanging the test.
        for (int i = 0; i < 6 && completedFrame < 0; i++) t.Step();

        Assert.True(sdk.IsInitialized);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // Three frames are scripted, and one more is allowed for the frame in which the answer is
        // picked up.
        Assert.InRange(completedFrame - asked, 3, 4);

        SocialResult? answer = null;
        sdk.ShareLink(new Uri("https://truckpark-game.com"), "", "", null, r => answer = r);
        TestHost.Drain();
        t.Step(2);
        // Sharing still answers its callback after start-up, but with the scripted offline error.
        Assert.Equal(SocialScript.OfflineError, answer?.Error);
    }

    [Fact]
    public void Installed_packages_are_a_settings_list_that_the_package_manager_answers_from()
    {
        using var t = new TestHost();
        var device = new DeviceStandIn();
        Assert.Empty(DeviceStandIn.InstalledPackages);
        // Commas and line breaks both separate names. Blanks around a name, empty entries and
        // repeats are dropped, so this text yields two packages.
        Settings.SetString(DeviceStandIn.InstalledPackagesKey, " com.a.one ,com.b.two\ncom.a.one,,");
        Assert.Equal(["com.a.one", "com.b.two"], DeviceStandIn.InstalledPackages);
        Assert.True(device.IsPackageInstalled("com.b.two"));
        Assert.Equal(new LaunchIntent("com.a.one"), device.getLaunchIntentForPackage("com.a.one"));
        Assert.Null(device.getLaunchIntentForPackage("com.c.three"));

        // Replaces the list instead of adding to it, so the package found above is no longer
        // installed.
        DeviceStandIn.SetInstalledPackages(["com.c.three"]);
        Assert.True(device.IsPackageInstalled("com.c.three"));
        Assert.False(device.IsPackageInstalled("com.a.one"));
        // One call came before the list was replaced and two after. Launch intent lookups are not
        // counted under this name.
        Assert.Equal(3, device.Journal.Count(nameof(DeviceStandIn.IsPackageInstalled)));
        Assert.Equal(6.1, device.GetDisplayMetrics().DiagonalInches, 1);
        Assert.True(JavaClasses.CanLoad("com.facebook.ads.AdSettings"));
        Assert.False(JavaClasses.CanLoad("com.android.billingclient.api.BillingClientStateListener"));
    }
}
