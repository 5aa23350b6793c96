using Fakes;
using Platform.Browser;
using Platform.Native;
using BrowserStandIn = Platform.Browser.Browser;
using LinkStandIn = Platform.DeepLinks.DeepLinks;

namespace Platform.Tests;

/// <summary>The browser card and the app links it hands back to the game, on the headless host against a loopback page.</summary>
public class BrowserStandInTests
{
    const string AppLink = "https://truckpark.app-links.example/onzbdlinked";

    sealed class Rig : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly LinkStandIn Links = new();
        public readonly BrowserStandIn Browser;
        /// <summary>
        /// Filled from the listener's thread under a lock on the list itself. Settle ends with a
        /// drain, so deliveries are finished when a test reads it.
        /// </summary>
        public readonly List<(string Link, int Thread)> Heard = new();
        public readonly LogCapture Log = EngineLog.Capture();

        public Rig()
        {
            // The browser hands links to this registry, so both must be the same instance the test
            // listens on.
            Browser = new BrowserStandIn { AppLinks = Links };
            Links.DeclareAppLink(AppLink);
            Links.Listen(l => { lock (Heard) Heard.Add((l, Environment.CurrentManagedThreadId)); });
        }

        /// <summary>Steps until the card has nothing more to do.</summary>
        public void Settle(BrowserCard card)
        {
            // Reaching the deadline does not fail here. The loop just ends, and the caller's
            // assertions then report a card that is stuck.
            var until = DateTime.UtcNow.AddSeconds(10);
            // Gives the scripted step a frame to take effect. Otherwise the loop could meet a card
            // that is not yet Loading and end at once.
            Host.Step();
            while (card.IsAlive() && card.State == BrowserCard.Stage.Loading && DateTime.UtcNow < until)
            {
                Thread.Sleep(1);
                Host.Step();
            }
            // The loop can end right at the change of state, so one more frame runs before the
            // drain waits for link deliveries.
            Host.Step();
            TestHost.Drain();
        }

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// No step is scripted and no frame is run, so the loopback rows need no server behind their
    /// port.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/page", false)]
    [InlineData("ftp://127.0.0.1/file", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData("https://example.com/page?x=1", true)]
    [InlineData("http://127.0.0.1:9/page", true)]
    [InlineData("http://localhost:9/page", true)]
    public void Only_https_or_http_to_this_machine_is_opened(string address, bool opened)
    {
        using var rig = new Rig();
        Assert.Equal(opened, rig.Browser.Open(address));
        // Refused addresses are recorded too, so Opened lists requests and not successes.
        Assert.Equal([address], rig.Browser.Opened);
        Assert.Equal(opened, rig.Browser.Card is not null);
        // Only the row with a query can trip this: the address may be logged, its query may not.
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains("x=1", StringComparison.Ordinal));
    }

    [Fact]
    public void Continue_on_a_page_that_redirects_into_the_app_hands_the_link_over_on_the_native_thread()
    {
        using var rig = new Rig();
        using var page = new AssetServer();
        var target = AppLink + "?code=c0de&state=s1";
        // The first hop stays on the local server and the second leads to the app link, so the
        // card has to follow one redirect and hand over the other.
        page.Route("/hop").Redirect(page.Url("/authorize"));
        page.Route("/authorize").Redirect(target);
        rig.Browser.Script(BrowserStep.Continue);
        Assert.True(rig.Browser.Open(page.Url("/hop")));
        var card = rig.Browser.Card!;
        Assert.Equal(0f, Time.TimeScale); // the game stands still behind the card
        Assert.Contains("Opening 127.0.0.1", card.GetComponentsInChildren<Text>().Select(t => t.Value));

        rig.Settle(card);
        Assert.False(card.IsAlive());
        Assert.Null(rig.Browser.Card);
        Assert.Equal(1f, Time.TimeScale);
        var heard = Assert.Single(rig.Heard);
        Assert.Equal(target, heard.Link);
        Assert.Equal(NativeThread.ThreadId, heard.Thread);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains("c0de", StringComparison.Ordinal));
    }

    /// <summary>
    /// "outside" continues to a host that is not this machine, "answered" gets a plain page without
    /// a redirect, and "held" never continues past the first screen.
    /// </summary>
    [Theory]
    [InlineData("outside")]
    [InlineData("answered")]
    [InlineData("held")]
    public void A_page_the_card_cannot_show_stays_until_back(string kind)
    {
        using var rig = new Rig();
        using var page = new AssetServer();
        page.Route("/ok").Serve("<html>hi</html>", "text/html");
        rig.Browser.Script(kind == "held" ? BrowserStep.Hold : BrowserStep.Continue);
        rig.Browser.Open(kind == "outside" ? "https://wallet-app.example/download" : page.Url("/ok"));
        var card = rig.Browser.Card!;
        rig.Settle(card);
        // Thirty further frames show that the card does not close by itself once its message is
        // up.
        rig.Host.Step(30);

        Assert.True(card.IsAlive());
        Assert.Equal(kind switch
        {
            "outside" => "wallet-app.example is out of reach from this desktop build.",
            "answered" => "127.0.0.1 answered with status 200.",
            _ => "This page opens in your browser.",
        }, card.StatusText);
        // Only "answered" may reach the server. A held card must not request the page in advance.
        Assert.Equal(kind == "answered" ? 1 : 0, page.Count("/ok"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(rig.Heard);

        card.Back();
        rig.Host.Step();
        Assert.False(card.IsAlive());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_link_sent_before_anyone_listens_waits_and_only_declared_addresses_are_claimed()
    {
        var links = new LinkStandIn();
        links.DeclareAppLink(AppLink);
        // A query or a trailing slash does not affect the match, while another path or the http
        // scheme does.
        Assert.True(links.Claims(AppLink + "?code=1&state=2"));
        Assert.True(links.Claims(AppLink + "/"));
        Assert.False(links.Claims("https://truckpark.app-links.example/other?code=1"));
        Assert.False(links.Claims("http://truckpark.app-links.example/onzbdlinked"));

        links.Send(AppLink + "?code=launch");
        var heard = new List<(string, int)>();
        using var got = new ManualResetEventSlim();
        links.Listen(l => { heard.Add((l, Environment.CurrentManagedThreadId)); got.Set(); });
        // No host is created here, so the event does the waiting. The listener adds to the list
        // before it sets the event, which makes the list complete once Wait returns.
        Assert.True(got.Wait(TimeSpan.FromSeconds(5)));
        Assert.Equal([(AppLink + "?code=launch", NativeThread.ThreadId)], heard);
        Assert.NotEqual(Environment.CurrentManagedThreadId, NativeThread.ThreadId);
    }
}
