using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Platform.Browser;

namespace Game.Rewards;

// Wallet linking: the wallet service's authorization page with a PKCE challenge, the redirect back
// into the game, and the backend completing the exchange.
public partial class ZBDAPI
{
    /// <summary>Where the wallet service sends the player back; an app link of this game.</summary>
    public static string redirectURL => settings.RedirectUrl;

    /// <summary>The game's public client id at the wallet service.</summary>
    public static string clientId => settings.ClientId;

    /// <summary>Fills a buffer from a cryptographically secure source; tests put a fixed one in.</summary>
    public static Action<byte[]> secureRandom = SecureFill;

    static void SecureFill(byte[] buffer) => RandomNumberGenerator.Fill(buffer);

    /// <summary>Starts a link attempt: a new verifier and state are stored and the authorization page opens.</summary>
    public void LinkZBDOAuth()
    {
        var pkce = GeneratePKCE();
        ZBDVerifier = pkce[0];
        var state = NewState();
        ZBDState = state;
        var address = AuthorizeAddress(pkce[1], state);
        // the state is what ties the answer to this attempt, so the log does not show it
        EngineLog.Info("opening " + address.Replace("state=" + state, "state=***", StringComparison.Ordinal));
        ZBDDeepLink.Listen();
        Browser.Shared.Open(address);
    }

    /// <summary>The authorization page's address for a challenge and state.</summary>
    public static string AuthorizeAddress(string challenge, string state) =>
        settings.AuthorizeUrl + "?redirect_uri=" + Uri.EscapeDataString(redirectURL) + "&scope=user&client_id=" + clientId
        + "&response_type=code&code_challenge=" + challenge + "&code_challenge_method=S256&state=" + state;

    /// <summary>[code verifier, code challenge]: 32 secure random octets in Base64url, and the Base64url SHA-256 of that text.</summary>
    public string[] GeneratePKCE()
    {
        var octets = new byte[32];
        secureRandom(octets);
        var verifier = URLEncode(Convert.ToBase64String(octets));
        var challenge = URLEncode(Convert.ToBase64String(Sha256(verifier)));
        return [verifier, challenge];
    }

    /// <summary>Base64 to Base64url without padding.</summary>
    public static string URLEncode(string s) => s.Replace('+', '-').Replace('/', '_').Replace("=", "", StringComparison.Ordinal);

    public static byte[] Sha256(string s) => SHA256.HashData(Encoding.UTF8.GetBytes(s));

    // a random (version 4) GUID from the same secure source, so a test that fixes the source fixes the state
    static string NewState()
    {
        var b = new byte[16];
        secureRandom(b);
        b[7] = (byte)((b[7] & 0x0F) | 0x40);
        b[8] = (byte)((b[8] & 0x3F) | 0x80);
        return new Guid(b).ToString("D");
    }

    /// <summary>
    /// Completes a wallet link with the authorization answer. Only the stored attempt's state matches,
    /// an empty one never; taking the answer ends the attempt, so a second delivery of the same
    /// redirect sends nothing. The answer reaches the game even across a level reload.
    /// </summary>
    public static void OnLinkedZBD(string code, string state)
    {
        var stored = ZBDState;
        if (!IsAttemptState(state))
        {
            EngineLog.Warning("ZBDAPI: a wallet link answer for no attempt in progress is ignored.");
            return;
        }
        var verifier = ZBDVerifier;
        ZBDVerifier = "";
        ZBDState = "";
        var body = new JsonObject { ["code"] = code, ["verifier"] = verifier, ["GUID"] = savedGUID, ["state"] = stored };
        Send("linkZBD", body, (success, answer) =>
        {
            if (success && ZBDJson.IsTrue(answer, "success")) Login();
            else EngineLog.Warning("ZBDAPI: the wallet was not linked: " + (ZBDJson.Text(answer, "error") ?? "no reason given"));
            Raise(onZbdUpdated);
        }, persistent: true);
    }

    /// <summary>The wallet service refused the link (or the player did): the attempt is over and nothing is sent.</summary>
    internal static void OnLinkRefused(string error, string state)
    {
        // a refusal for another attempt (or none) must not end the one in progress
        if (!IsAttemptState(state))
        {
            EngineLog.Warning("ZBDAPI: a wallet link refusal for no attempt in progress is ignored.");
            return;
        }
        EngineLog.Warning("ZBDAPI: the wallet service did not link the wallet: " + error);
        ZBDVerifier = "";
        ZBDState = "";
        Raise(onZbdUpdated);
    }

    static bool IsAttemptState(string? state)
    {
        var stored = ZBDState;
        return !string.IsNullOrEmpty(state) && !string.IsNullOrEmpty(stored)
            && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(state), Encoding.UTF8.GetBytes(stored));
    }

    public static void UnlinkZBD() => Send("logOutZBD", new JsonObject { ["GUID"] = savedGUID }, (success, _) =>
    {
        if (success) Raise(onZbdUpdated);
        Login();
    }, persistent: true);
}
