/*
 * Calls the store and the address opener directly, without a host, and compares their journals,
 * log lines and errors. Both record a call before they act on it, so a call that fails by script
 * is in the journal but writes no "not opened" line. FailNextCall arms a single exception, which
 * the next call throws and uses up.
 */
using Platform.CrossPromotion;
using Platform.Links;

namespace Platform.Tests;

/// <summary>The plug-in's store and the address opener: what they journal and log, and a scripted failure that hits one call only.</summary>
public class OpenerStandInsTests
{
    [Fact]
    public void The_store_journals_its_arguments_in_the_plugins_order_and_fails_once_when_scripted()
    {
        using var log = EngineLog.Capture();
        var store = new Store();

        store.Open("com.android.vending", "https://play.google.com/store/apps/details?id=com.x");
        store.FailNextCall(new InvalidOperationException("no store app"));
        var error = Assert.Throws<InvalidOperationException>(() => store.OpenAppDirectly("com.y"));
        store.OpenAppDirectly("com.z");

        Assert.Equal("no store app", error.Message);
        // Three calls are journalled, including the one that threw, with the arguments in the
        // order they were passed. The log count below is two, because the failed call logs no such
        // line.
        Assert.Equal(["Open(com.android.vending, https://play.google.com/store/apps/details?id=com.x)", "OpenAppDirectly(com.y)", "OpenAppDirectly(com.z)"],
            store.Journal.Entries.Select(e => e.ToString()));
        // one line per call that a phone would have carried out
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains("not opened on this desktop build", StringComparison.Ordinal) || l.Message.Contains("not started on this desktop build", StringComparison.Ordinal)));
        Assert.True(log.Contains("com.android.vending"));
        Assert.True(log.Contains("com.z"));
    }

    [Fact]
    public void The_address_opener_journals_each_address_and_fails_once_when_scripted()
    {
        using var log = EngineLog.Capture();
        var opener = new AddressOpener();

        opener.FailNextCall(new InvalidOperationException("no app for it"));
        Assert.Throws<InvalidOperationException>(() => opener.OpenURL("market://details?id=a"));
        opener.OpenURL("https://promo.example/page");

        // The address whose call threw is listed first, so Opened holds attempts, while the single
        // log line stands for the second address alone.
        Assert.Equal(["market://details?id=a", "https://promo.example/page"], opener.Opened);
        Assert.Equal(1, log.Lines.Count(l => l.Message.Contains("not opened on this desktop build", StringComparison.Ordinal)));
    }
}
