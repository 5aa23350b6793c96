/*
 * Starts the rewards client against a local backend and checks how it logs in, keeps its account
 * and key, and fetches its records. Each test builds its own RewardsRig, lets game time run until
 * a condition holds, then compares the requests the backend recorded with the static state of
 * ZBDAPI. Whatever the client must find at its start, such as a stored id or a remote
 * configuration, goes in through beforeStart. The offline tests have no backend to ask at first,
 * so they go by game time or count log lines. The last two tests turn login off and count how
 * often the wallet link flag is read.
 */
using System.Text.Json.Nodes;
using RewardsBackend;

namespace Game.Tests.Rewards;

public class SessionTests
{
    /// <summary>
    /// The requests that fill the four records SessionUp waits for; a login that brings a usable
    /// account and key is followed by one of each.
    /// </summary>
    static readonly string[] Fetches = ["ZBD/getGameData", "ZBD/getSpindata", "ZBD/getGameStreakData", "ZBD/getUserStreakData"];

    /// <summary>
    /// The four answers arrive separately, so all are checked before a test counts requests. The
    /// fields are static: once true, this says nothing about a second login.
    /// </summary>
    static bool SessionUp() => ZBDAPI.localGameData is not null && ZBDAPI.spinData is not null && ZBDAPI.streakData is not null && ZBDAPI.userStreakData is not null;

    [Fact]
    public void A_first_run_logs_in_without_an_id_stores_the_one_given_and_fetches_the_four_records()
    {
        using var rig = new RewardsRig();
        Assert.True(rig.RunUntil(SessionUp));

        var login = Assert.Single(rig.Backend.To("login"));
        // The whole body is compared, so an id sent as null or as empty text would fail here too.
        Assert.Equal("""{"exchangeCode":"noCode"}""", login.Body);
        var account = rig.Account; // the one the backend made, under the id the client stored
        Assert.Equal(1, rig.Backend.Accounts.Count);
        Assert.True(ZBDAPI.isLoggedIn);
        // Without a gamer tag the user name is the four-letter text "null", not a null reference,
        // and the wallet counts as unlinked.
        Assert.Equal("null", ZBDAPI.ZBDUserName);
        Assert.False(ZBDAPI.isZBDLinked);

        var gameLogin = Assert.Single(rig.Backend.To("ZBD/loginGame"));
        Assert.Equal($$"""{"GUID":"{{account.Id}}","gameID":"{{RewardsRig.GameId}}"}""", gameLogin.Body);
        // The key comes from the game login and is stored, because the fetches below are encrypted
        // with it.
        Assert.Equal(rig.Backend.Keys.PublicKeyPem, ZBDAPI.savedZBDpKey);
        Assert.Equal(RewardsRig.GameId, Settings.GetString(ZBDAPI.GameIdKey));
        foreach (var path in Fetches)
        {
            var fetch = Assert.Single(rig.Backend.To(path));
            // The game id travels inside the encrypted data, while the account id stays readable
            // beside it so the backend can tell whose request it is.
            Assert.Equal($$"""{"gameID":"{{RewardsRig.GameId}}"}""", fetch.DecryptedData);
            Assert.Equal(account.Id, (string?)fetch.Json!["GUID"]);
        }
    }

    /// <summary>
    /// The limit from both sides: "abcdef" has six characters and is left out of the login,
    /// "abcdefg" has seven and is sent.
    /// </summary>
    [Theory]
    [InlineData("abcdef", false)]
    [InlineData("abcdefg", true)]
    public void A_stored_id_counts_only_past_six_characters(string stored, bool sent)
    {
        // The id has to be in the settings before the client starts, since its first login reads
        // it there.
        using var rig = new RewardsRig(beforeStart: () => Settings.SetString(ZBDAPI.GuidKey, stored));
        Assert.True(rig.RunUntil(SessionUp));
        var login = Assert.Single(rig.Backend.To("login"));
        Assert.Equal(sent, login.Json!.ContainsKey("GUID"));
        // the backend knew neither, so both get a new account and the client keeps that one
        Assert.NotEqual(stored, ZBDAPI.savedGUID);
        Assert.NotNull(rig.Backend.Accounts.Find(ZBDAPI.savedGUID));
    }

    [Fact]
    public void A_level_reload_with_a_stored_account_logs_in_again_with_it()
    {
        using var rig = new RewardsRig();
        Assert.True(rig.RunUntil(SessionUp));
        var id = ZBDAPI.savedGUID;
        rig.Reload();
        // SessionUp was true before the reload, so the second request for the last of the four
        // records marks the end of the second session.
        Assert.True(rig.RunUntil(() => rig.Backend.To("ZBD/getUserStreakData").Count == 2));
        Assert.Equal(id, (string?)rig.Backend.To("login")[1].Json!["GUID"]);
        Assert.Equal(1, rig.Backend.Accounts.Count);
    }

    [Fact]
    public void An_offline_first_run_logs_in_at_a_later_check_once_the_backend_is_there()
    {
        // Nothing listens on this port yet, so connections are refused until the test starts a
        // backend on it.
        int port = TransferTests.FreePort();
        using var rig = new RewardsRig(url: $"http://127.0.0.1:{port}");
        rig.Run(20); // the first login's five attempts are spent
        Assert.False(ZBDAPI.isLoggedIn);
        // The same port, because the client keeps the address it was given at the start.
        using var backend = new BackendServer(new BackendOptions { Port = port, Keys = RewardsRig.SharedKeys.Value });
        Assert.True(rig.RunUntil(SessionUp, gameSeconds: 30));
        Assert.True(RewardsRig.Now >= ZBDAPI.LoginCheckSeconds, "the check 25 s after the first login posts it again");
        // One login reached this backend: the five early attempts were over before it listened,
        // and the check's login got through at once.
        Assert.Single(backend.To("login"));
        foreach (var path in Fetches) Assert.Single(backend.To(path));
    }

    [Fact]
    public void Levels_played_offline_keep_one_login_check_waiting_not_one_each()
    {
        int port = TransferTests.FreePort();
        // Longer than six characters, so the client accepts it as a stored account.
        var stored = "0d7c3c7e-1111-2222-3333-444455556666";
        using var rig = new RewardsRig(url: $"http://127.0.0.1:{port}", beforeStart: () => Settings.SetString(ZBDAPI.GuidKey, stored));
        rig.Game.Step(2);
        rig.Reload();
        rig.Reload(); // three levels, each logging in with the stored account
        // With no backend to record requests, logins are counted by their log line, which is
        // written once per transfer however many attempts it takes.
        int Logins() => rig.Log.Lines.Count(l => l.Message.StartsWith("trying post method: login", StringComparison.Ordinal));
        Assert.Equal(3, Logins());
        // One check is due in this time and makes 3 + 1 = 4 logins. A check left waiting by each
        // of the three levels would make 6.
        rig.Run(ZBDAPI.LoginCheckSeconds + 1);
        Assert.Equal(4, Logins());
        // A check that fails has to leave the next one waiting, so one more interval adds exactly
        // one login.
        rig.Run(ZBDAPI.LoginCheckSeconds);
        Assert.Equal(5, Logins());
        Assert.Equal(stored, ZBDAPI.savedGUID);
    }

    [Fact]
    public void A_linked_wallet_shows_in_the_login_answer()
    {
        using var rig = new RewardsRig();
        Assert.True(rig.RunUntil(SessionUp));
        // The tag is set on the backend after the first login, so the client can learn of it only
        // by logging in again.
        rig.Account.GamerTag = "satoshi";
        ZBDAPI.Login();
        Assert.True(rig.RunUntil(() => ZBDAPI.isZBDLinked));
        Assert.Equal("satoshi", ZBDAPI.ZBDUserName);
    }

    // an answer that brings no usable account or key must not cost the player the account they have
    [Theory]
    [InlineData("login", """{"success":false,"error":"maintenance"}""")]
    [InlineData("login", """{"GUID":"abc123","gamerTag":null}""")]
    [InlineData("login", """{"GUID":"0d7c3c7e-good-looking-id","error":"banned"}""")]
    [InlineData("login", """{"GUID":null}""")]
    [InlineData("login", """[]""")]
    [InlineData("ZBD/loginGame", """{"success":true,"publicKey":"not a key"}""")]
    [InlineData("ZBD/loginGame", """{"success":true}""")]
    [InlineData("ZBD/loginGame", """{"success":true,"publicKey":"-----BEGIN CERTIFICATE-----\nAAAA\n-----END CERTIFICATE-----"}""")]
    public void A_bad_login_answer_keeps_the_account_and_key_and_the_check_tries_again(string path, string answer)
    {
        using var rig = new RewardsRig(); // the client starts with the first frame
        // an account and key from an earlier run
        var id = rig.Backend.Accounts.Create().Id;
        var key = rig.Backend.Keys.PublicKeyPem;
        Settings.SetString(ZBDAPI.GuidKey, id);
        Settings.SetString(ZBDAPI.PublicKeyKey, key);
        // The bad answer is used up by the first request, so the later check gets a normal one.
        // Among the cases are "abc123", which fails the length rule with its six characters, and a
        // long id that comes with an error and so must not be taken either.
        rig.Backend.Fail(path, Fault.Answer(answer));

        Assert.True(rig.RunUntil(() => rig.Backend.To(path).Count == 1));
        // Time for the client to act on the answer, so that a wrong overwrite or an early fetch
        // would show in the checks below.
        rig.Run(2);
        Assert.Equal(id, ZBDAPI.savedGUID);
        Assert.Equal(key, ZBDAPI.savedZBDpKey);
        // No record is fetched after a login that failed, even though an older account and key are
        // at hand.
        Assert.Empty(rig.Backend.To("ZBD/getGameData"));
        Assert.Contains(rig.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("stays", StringComparison.Ordinal));

        Assert.True(rig.RunUntil(SessionUp, gameSeconds: 30));
        // The recovery comes from the regular login check and not from an immediate resend, so it
        // cannot be earlier than that.
        Assert.True(RewardsRig.Now >= ZBDAPI.LoginCheckSeconds);
        Assert.Equal(id, ZBDAPI.savedGUID);
    }

    [Fact]
    public void A_session_writes_no_id_key_code_verifier_or_phrase_to_the_log()
    {
        using var rig = new RewardsRig();
        Assert.True(rig.RunUntil(SessionUp));
        Platform.Browser.Browser.Shared.Script(Platform.Browser.BrowserStep.Continue);
        ZBDAPI.instance!.LinkZBDOAuth();
        // Read while the link is still under way, right after LinkZBDOAuth has set them.
        var (verifier, state) = (ZBDAPI.ZBDVerifier, ZBDAPI.ZBDState);
        Assert.True(rig.RunUntil(() => ZBDAPI.isZBDLinked));
        // The code is made during the link, so it is taken from the request that carried it to the
        // backend.
        var code = (string)rig.Backend.To("linkZBD")[0].Json!["code"]!;
        JsonNode? captcha = null;
        ZBDAPI.GetCaptcha(a => captcha = a);
        Assert.True(rig.RunUntil(() => captcha is not null));
        // The player would read the phrase from the picture; the test takes it from the backend's
        // account.
        var phrase = rig.Account.CaptchaPhrase!;
        JsonNode? verified = null;
        ZBDAPI.VerifyCaptcha(phrase, a => verified = a);
        Assert.True(rig.RunUntil(() => verified is not null));
        Assert.True((bool)verified!["success"]!);

        // The first line of the PEM text is its header, which is no secret, so the line after it
        // is searched for.
        var keyBody = ZBDAPI.savedZBDpKey.Split('\n')[1];
        var secrets = new[] { ZBDAPI.savedGUID, keyBody, code, verifier, state, phrase };
        // Shows that the log did capture the transfers; on an empty log the loop below would pass
        // without checking anything.
        Assert.Contains(rig.Log.Lines, l => l.Message.StartsWith("trying post method: linkZBD", StringComparison.Ordinal));
        foreach (var line in rig.Log.Lines)
            foreach (var secret in secrets)
                Assert.False(line.Message.Contains(secret, StringComparison.Ordinal), $"'{line.Message}' holds a secret");
    }

    /// <summary>A ready remote configuration that counts how often a key is looked up.</summary>
    sealed class CountingRemoteConfig : Quarnel.Firebase.IFirebaseRemoteConfigService
    {
        public bool IsInitialized => IsRemoteConfigInitialized;
        public void Initialize() { }
        public void Deinitialize() { }

        /// <summary>
        /// Open to change during a test, so a flag can turn up after the client has already looked
        /// in vain.
        /// </summary>
        public readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);
        public int Lookups;

        public bool IsRemoteConfigInitialized { get; private set; }
        /// <summary>
        /// True from the start, so Report, which sets the initialized flag, is what makes the
        /// configuration ready.
        /// </summary>
        public bool IsRemoteConfigLoaded => true;
        /// <summary>
        /// The count rises whenever the dictionary is asked for, whether or not the wanted key is
        /// in it.
        /// </summary>
        public IReadOnlyDictionary<string, string> RemoteConfig { get { Lookups++; return Values; } }
        public event Action? FirebaseRemoteConfigInitializedSuccessful;
        /// <summary>
        /// The empty accessors drop the handlers, as this event is not raised here; the one above
        /// is the one Report uses.
        /// </summary>
        public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded { add { } remove { } }
        public event Action? RemoteConfigLoadingFailed { add { } remove { } }
        public void FetchRemoteConfig() { }

        public void Report()
        {
            // Set before the event, so a handler that checks the flag already finds it true.
            IsRemoteConfigInitialized = true;
            FirebaseRemoteConfigInitializedSuccessful?.Invoke();
        }
    }

    [Fact]
    public void The_wallet_link_flag_is_read_once_per_report_however_many_levels_started_before()
    {
        // The flag has its value from the start but is not reported yet, so the client has to wait
        // for Report.
        var remote = new CountingRemoteConfig { Values = { ["SHOW_ZBD_LOGIN"] = "true" } };
        using var rig = new RewardsRig(login: false, beforeStart: () => RemoteConfigManager.Init(remote));
        rig.Game.Step(2);
        rig.Reload();
        rig.Reload();
        Assert.False(ZBDAPI.showZBDLogin);
        remote.Report();
        Assert.True(ZBDAPI.showZBDLogin);
        // Three levels have started by now; a handler left behind by each would give 3 lookups.
        Assert.Equal(1, remote.Lookups);
    }

    [Fact]
    public void A_missing_wallet_link_flag_is_read_again_every_five_seconds_by_one_retry()
    {
        var remote = new CountingRemoteConfig();
        // Reported before Init, so the client finds the configuration ready and looks for the flag
        // at once.
        using var rig = new RewardsRig(login: false, beforeStart: () => { remote.Report(); RemoteConfigManager.Init(remote); });
        rig.Game.Step(2);
        rig.Reload();
        rig.Reload(); // each start reads it, but only one retry waits
        // Counted from here, as each of the three starts has made lookups of its own.
        int before = remote.Lookups;
        // Retries 5 s apart fit twice into 10.1 s, which gives + 2; three waiting retries would
        // give + 6.
        rig.Run(10.1);
        Assert.Equal(before + 2, remote.Lookups);
        // Written "True" here and "true" in the test above: both spellings must switch the flag
        // on.
        remote.Values["SHOW_ZBD_LOGIN"] = "True";
        rig.Run(5.1);
        Assert.True(ZBDAPI.showZBDLogin);
        int found = remote.Lookups;
        // Long enough for two more retries, so an unchanged count shows that they ended once the
        // flag was found.
        rig.Run(12);
        Assert.Equal(found, remote.Lookups);
    }
}
