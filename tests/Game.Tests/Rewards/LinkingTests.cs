/*
 * Follows the linking of a wallet account by OAuth with PKCE: the game makes a state and a
 * verifier, opens the authorization address in a browser, and takes the answer from a deep link. A
 * matching answer sends the code and verifier to linkZBD, and success leads to a new login.
 * ZBDState and ZBDVerifier hold the pending attempt and are emptied when it ends. Most link
 * answers are delivered by hand after a cancelled browser visit, while the last two tests let the
 * scripted browser go on to the local backend.
 */
using Platform.Browser;
using Platform.DeepLinks;
using Platform.Native;
using RewardsBackend;

namespace Game.Tests.Rewards;

public class LinkingTests
{
    // RFC 7636, appendix B; checked outside the code with:
    //   openssl base64 -A < octets.bin | tr '+/' '-_' | tr -d '='                      -> the verifier
    //   printf %s "$VERIFIER" | openssl dgst -sha256 -binary | openssl base64 -A | tr '+/' '-_' | tr -d '=' -> the challenge
    static readonly byte[] Octets = [116, 24, 223, 180, 151, 153, 224, 37, 79, 250, 96, 125, 216, 173, 187, 186, 22, 212, 37, 77, 105, 214, 191, 240, 91, 88, 5, 88, 83, 132, 141, 121];
    const string Verifier = "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk";
    const string Challenge = "E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM";

    /// <summary>A secure source that hands out the fixed octets, then the same 16 octets for the state.</summary>
    static void FixedSource(byte[] buffer)
    {
        // The two requests are told apart by length: 32 bytes are for the verifier, and the other
        // request gets 0x10, 0x11 and so on, which makes the state predictable.
        if (buffer.Length == 32) Octets.CopyTo(buffer, 0);
        else for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)(0x10 + i);
    }

    static bool IsBase64Url(string s) => s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    [Fact]
    public void The_pkce_pair_of_given_octets_and_of_random_ones()
    {
        using var rig = new RewardsRig(login: false);
        ZBDAPI.secureRandom = FixedSource;
        var pair = ZBDAPI.instance!.GeneratePKCE();
        Assert.Equal([Verifier, Challenge], pair);

        // Reset has to drop FixedSource: if it stayed in place, the second round would produce the
        // same verifier again and the Add below would fail.
        ZBDAPI.Reset();
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            var v = new ZBDAPI().GeneratePKCE()[0];
            // Base64 writes 32 bytes as 44 characters, the last one a padding '='; base64url drops
            // it and leaves 43.
            Assert.Equal(43, v.Length);
            Assert.True(IsBase64Url(v), v);
            Assert.True(seen.Add(v));
        }
    }

    [Fact]
    public void The_authorization_address_of_a_fixed_state_and_challenge_and_a_log_line_without_the_state()
    {
        using var rig = new RewardsRig(login: false);
        ZBDAPI.secureRandom = FixedSource;
        Browser.Shared.Script(BrowserStep.Cancel);
        ZBDAPI.instance!.LinkZBDOAuth();

        // This is the bytes 0x10 to 0x1f read as a .NET Guid, whose first three groups are
        // little-endian. The version-4 marks change two bytes: 17 becomes 47 and 18 becomes 98.
        const string state = "13121110-1514-4716-9819-1a1b1c1d1e1f";
        Assert.Equal(state, ZBDAPI.ZBDState);
        Assert.Equal(Verifier, ZBDAPI.ZBDVerifier);
        var expected = rig.Backend.BaseUrl + "/v0/oauth2/authorize?redirect_uri=https%3A%2F%2Ftruckpark.app-links.example%2Fonzbdlinked"
            + "&scope=user&client_id=6f1c3a52-8d0e-4b7a-9c25-3e4f5a6b7c8d&response_type=code&code_challenge=" + Challenge
            + "&code_challenge_method=S256&state=" + state;
        Assert.Equal([expected], Browser.Shared.Opened);
        // Only the state is masked in the log. The challenge stays readable, being a hash of the
        // verifier, and the verifier itself must not appear.
        Assert.Contains(rig.Log.Lines, l => l.Message == "opening " + expected.Replace(state, "***", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains(state, StringComparison.Ordinal) || l.Message.Contains(Verifier, StringComparison.Ordinal));
    }

    public static TheoryData<string> Attempts => new()
    {
        "match", "mismatch", "replay", "two attempts", "empty state", "access denied", "foreign link", "overlong link", "success false", "transport failure",
    };

    /// <summary>
    /// Each link attempt as it arrives from the phone (on its thread): what the game sends, whether it
    /// logs in again, how often the wallet screen hears of it and what stays stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Attempts))]
    public void A_link_answer(string name)
    {
        using var rig = new RewardsRig();
        rig.LogIn();
        // Both baselines are taken after the first login, so the numbers expected below count only
        // what the link answer causes.
        int logins = rig.Backend.To("login").Count, updated = 0;
        ZBDAPI.onZbdUpdated += () => updated++;
        string redirect = ZBDAPI.redirectURL;

        // Opens an attempt and returns its state. The browser is scripted to cancel, which leaves
        // the attempt pending so that a test case can deliver an answer of its own.
        string Start()
        {
            Browser.Shared.Script(BrowserStep.Cancel);
            ZBDAPI.instance!.LinkZBDOAuth();
            rig.Game.Step(2);
            return ZBDAPI.ZBDState;
        }
        // Carries a link from the native thread to the game: Drain lets that thread finish, then
        // two frames let the game act on it. The wait returns at once if nothing was sent and no
        // answer is out. Once a linkZBD request is in the journal its condition can no longer
        // hold, so a full game second passes for the answer to land; the result is ignored for
        // that reason.
        void Deliver(string link)
        {
            DeepLinks.Shared.Send(link);
            NativeThread.Drain(TimeSpan.FromSeconds(5));
            rig.Game.Step(2);
            rig.RunUntil(() => !ZBDTransfer.AwaitingAnswer && rig.Backend.To("linkZBD").Count == 0, gameSeconds: 1);
        }

        var state = Start();
        var verifier = ZBDAPI.ZBDVerifier;
        var good = $"{redirect}?code=abc123&state={state}";
        (int Sent, int MoreLogins, int Updates, bool Cleared) expected;
        // Each case fills in the linkZBD requests sent (retries included), the extra logins, the
        // onZbdUpdated events, and whether both state and verifier end up empty.
        switch (name)
        {
            case "match":
                // The backend did not issue abc123, so its success has to be scripted. Compared
                // with the refused code further down, success adds one login and a second update.
                rig.Backend.Fail("linkZBD", Fault.Answer("""{"success":true}"""));
                Deliver(good);
                expected = (1, 1, 2, true);
                break;
            case "mismatch":
                // A fresh Guid stands for someone else's state. The link is ignored and the
                // pending attempt stays open, so the right answer could still arrive.
                Deliver($"{redirect}?code=abc123&state={Guid.NewGuid()}");
                expected = (0, 0, 0, false);
                break;
            case "replay":
                rig.Backend.Fail("linkZBD", Fault.Answer("""{"success":true}"""));
                Deliver(good);
                // The second delivery waits until the first has led to its login, so it meets a
                // finished attempt. The expected numbers are those of a single match.
                Assert.True(rig.RunUntil(() => rig.Backend.To("login").Count == logins + 1));
                Deliver(good);
                expected = (1, 1, 2, true);
                break;
            case "two attempts":
                var second = Start();
                // The second start replaces the stored pair, so the body check at the end must
                // compare with the new verifier.
                verifier = ZBDAPI.ZBDVerifier;
                Deliver(good); // the first attempt's answer no longer counts
                Assert.Empty(rig.Backend.To("linkZBD"));
                rig.Backend.Fail("linkZBD", Fault.Answer("""{"success":true}"""));
                Deliver($"{redirect}?code=def456&state={second}");
                expected = (1, 1, 2, true);
                break;
            case "empty state":
                // An emptied state must not match a link with an empty state, whether it comes as
                // a link or by a direct call. Cleared is false because the verifier of the started
                // attempt is still stored.
                ZBDAPI.ZBDState = "";
                Deliver($"{redirect}?code=abc123&state=");
                ZBDAPI.OnLinkedZBD("abc123", "");
                expected = (0, 0, 0, false);
                break;
            case "access denied":
                // A refusal with the right state ends the attempt: the screen is told once and
                // nothing is sent.
                Deliver($"{redirect}?error=access_denied&state={state}");
                expected = (0, 0, 1, true);
                break;
            case "foreign link":
                // Both links carry the right state, so only the address can rule them out: first
                // another host, then a longer path on the right one.
                Deliver($"https://elsewhere.example/onzbdlinked?code=abc123&state={state}");
                Deliver($"{redirect}/more?code=abc123&state={state}");
                expected = (0, 0, 0, false);
                break;
            case "overlong link":
                // One character above the limit is enough for the link to be ignored and the
                // attempt kept.
                Deliver($"{redirect}?code={new string('c', ZBDDeepLink.MaxValueLength + 1)}&state={state}");
                expected = (0, 0, 0, false);
                break;
            case "success false":
                Deliver(good); // the backend never issued this code
                expected = (1, 0, 1, true);
                break;
            default: // transport failure
                // Five errors use up the request's attempts, so five requests are seen; with fewer
                // scripted, a later attempt would get the backend's own answer.
                rig.Backend.Fail("linkZBD", Fault.ServerError, Fault.ServerError, Fault.ServerError, Fault.ServerError, Fault.ServerError);
                Deliver(good);
                expected = (5, 0, 1, true);
                break;
        }
        // This waits only until the expected numbers are reached. The further second gives surplus
        // updates or logins time to show before the exact comparisons.
        rig.RunUntil(() => updated >= expected.Updates && rig.Backend.To("login").Count >= logins + expected.MoreLogins, gameSeconds: 30);
        rig.Run(1);

        var sent = rig.Backend.To("linkZBD");
        Assert.Equal(expected.Sent, sent.Count);
        if (sent.Count > 0)
        {
            var body = sent[0].Json!;
            Assert.Equal(["code", "verifier", "GUID", "state"], body.Select(m => m.Key));
            Assert.Equal(verifier, (string?)body["verifier"]);
            Assert.Equal(ZBDAPI.savedGUID, (string?)body["GUID"]);
        }
        Assert.Equal(logins + expected.MoreLogins, rig.Backend.To("login").Count);
        Assert.Equal(expected.Updates, updated);
        Assert.Equal(expected.Cleared, ZBDAPI.ZBDState == "" && ZBDAPI.ZBDVerifier == "");
        foreach (var line in rig.Log.Lines)
            Assert.False(line.Message.Contains("abc123", StringComparison.Ordinal) || line.Message.Contains(verifier, StringComparison.Ordinal), line.Message);
    }

    [Fact]
    public void A_link_through_the_browser_against_the_local_backend_then_a_sign_out()
    {
        using var rig = new RewardsRig(wallet: true);
        rig.LogIn();
        // Set before the screen is shown, so that it offers the login button and not the download
        // button.
        ZBDAPI.showZBDLogin = true;
        var screen = UIZBDScreen.instance!;
        screen.Show();
        rig.Game.Step(2);
        Assert.True(screen.loginButton!.GameObject.ActiveInHierarchy);
        Assert.False(screen.downloadButton!.GameObject.ActiveInHierarchy);

        // Here the browser goes on through the authorization page, so the backend issues the code
        // itself and linkZBD needs no scripted answer.
        Browser.Shared.Script(BrowserStep.Continue);
        rig.Tap(screen.loginButton!);
        Assert.True(rig.RunUntil(() => ZBDAPI.isZBDLinked));
        rig.Game.Step(2);
        Assert.Equal("You're logged in as <color=#FFDC31>trucker", screen.userText!.Value);
        Assert.True(screen.loggedInSetup!.ActiveInHierarchy);
        Assert.False(screen.loginSetup!.ActiveInHierarchy);
        Assert.Null(Browser.Shared.Card);
        Assert.Single(rig.Backend.To("v0/oauth2/authorize"));
        Assert.Equal("", ZBDAPI.ZBDState);

        rig.Tap(screen.signOutButton!);
        Assert.True(rig.RunUntil(() => !ZBDAPI.isZBDLinked));
        rig.Game.Step(2);
        Assert.Equal("", screen.userText!.Value);
        Assert.True(screen.loginSetup!.ActiveInHierarchy);
        Assert.False(screen.signOutButton!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_refused_authorization_links_nothing_and_ends_the_attempt()
    {
        // Passing options replaces the rig's defaults, so the game id and the shared keys have to
        // be given again beside DenyLink.
        using var rig = new RewardsRig(backend: new BackendOptions { Rules = new BackendRules { GameId = RewardsRig.GameId, DenyLink = true }, Keys = RewardsRig.SharedKeys.Value });
        rig.LogIn();
        int updated = 0;
        ZBDAPI.onZbdUpdated += () => updated++;
        Browser.Shared.Script(BrowserStep.Continue);
        ZBDAPI.instance!.LinkZBDOAuth();
        // the card's fetch runs on the thread pool, which a busy machine may keep waiting
        Assert.True(rig.RunUntil(() => updated >= 1));
        // Half a second more lets a second update show itself, if there were one, before the count
        // is checked.
        rig.Run(0.5);
        Assert.Equal(1, updated);
        Assert.Empty(rig.Backend.To("linkZBD"));
        Assert.False(ZBDAPI.isZBDLinked);
        Assert.Equal("", ZBDAPI.ZBDState);
    }
}
