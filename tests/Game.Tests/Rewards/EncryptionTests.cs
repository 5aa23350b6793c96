/*
 * Turns a small JSON object into RSA ciphertext and back, to pin down what the game sends as
 * encrypted data. Some tests pass a PEM key straight to EncryptionHelper; others go through
 * ZBDAPI.EncryptData, which depends on the key saved in the settings. Decryption uses the key pair
 * shared through RewardsRig. Failures are expected to come back as the text "noPKey" with an error
 * in the log, not as an exception. Each test opens its GameTestHost before it touches the settings
 * or the log.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using RewardsBackend;

namespace Game.Tests.Rewards;

public class EncryptionTests
{
    /// <summary>
    /// The revenue is a float on purpose: 0.0125f prints as 0.0125, while the same value widened to
    /// double would print a long tail of digits and miss Compact.
    /// </summary>
    static readonly JsonObject Inner = new() { ["gameID"] = "truckpark-test", ["adRevenue"] = 0.0125f, ["addToPiggy"] = false };
    const string Compact = """{"gameID":"truckpark-test","adRevenue":0.0125,"addToPiggy":false}""";

    static string StoreKey(string pem)
    {
        Settings.SetString(ZBDAPI.PublicKeyKey, pem);
        return pem;
    }

    [Theory]
    [InlineData(PublicKeyForm.SubjectPublicKeyInfo)]
    [InlineData(PublicKeyForm.Pkcs1)]
    public void The_same_object_encrypts_to_two_texts_that_both_decrypt_to_its_compact_json(PublicKeyForm form)
    {
        using var game = new GameTestHost();
        var keys = RewardsRig.SharedKeys.Value;
        var pem = StoreKey(keys.PublicKeyPemIn(form));
        var a = EncryptionHelper.EncryptData(Inner, pem);
        var b = EncryptionHelper.EncryptData(Inner, pem);
        Assert.NotEqual(a, b);
        // A 2048-bit key gives a 256-byte block, and base64 writes 256 bytes as 86 groups of 4
        // characters, which is 344.
        Assert.Equal(344, a.Length);
        Assert.Equal(344, b.Length);
        Assert.Equal(Compact, keys.TryDecrypt(a));
        Assert.Equal(Compact, keys.TryDecrypt(b));
    }

    [Fact]
    public void The_first_of_two_pem_objects_is_the_key()
    {
        using var game = new GameTestHost();
        var first = RewardsRig.SharedKeys.Value;
        using var second = RSA.Create(1024);
        var pem = StoreKey(first.PublicKeyPem + "\n" + PemEncoding.WriteString("RSA PUBLIC KEY", second.ExportRSAPublicKey()));
        var text = EncryptionHelper.EncryptData(Inner, pem);
        Assert.Equal(344, text.Length); // a block of the first key's 2048 bits, not the second's 1024
        Assert.Equal(Compact, first.TryDecrypt(text));
    }

    [Fact]
    public void A_gamertag_outside_ascii_is_encrypted_as_utf8_and_arrives_whole()
    {
        using var game = new GameTestHost();
        var keys = RewardsRig.SharedKeys.Value;
        var pem = StoreKey(keys.PublicKeyPem);
        var text = EncryptionHelper.EncryptData(new JsonObject { ["gameID"] = "g", ["gamertag"] = "Jörg⚡" }, pem);
        Assert.Equal("""{"gameID":"g","gamertag":"Jörg⚡"}""", keys.TryDecrypt(text));
    }

    [Fact]
    public void Without_a_stored_key_the_data_is_noPKey_with_one_error_line()
    {
        using var game = new GameTestHost();
        using var log = EngineLog.Capture();
        Assert.Equal("noPKey", ZBDAPI.EncryptData(Inner));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("Tried to encrypt data but no certificate has been saved", line.Message);
    }

    public static TheoryData<string> BadKeys()
    {
        // The EC key is well-formed PEM under the right label but is not an RSA key, so checking
        // the label alone would let it through.
        using var ec = ECDsa.Create();
        return new TheoryData<string>
        {
            "not a key at all",
            "-----BEGIN PUBLIC KEY-----\nAAAA\n-----END PUBLIC KEY-----",
            "-----BEGIN RSA PUBLIC KEY-----\nMAA=\n-----END RSA PUBLIC KEY-----",
            PemEncoding.WriteString("PUBLIC KEY", ec.ExportSubjectPublicKeyInfo()),
            PemEncoding.WriteString("CERTIFICATE", new byte[] { 1, 2, 3 }),
        };
    }

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_key_that_does_not_read_gives_noPKey_and_an_error_line_without_the_key(string pem)
    {
        using var game = new GameTestHost();
        StoreKey(pem);
        using var log = EngineLog.Capture();
        Assert.Equal("noPKey", ZBDAPI.EncryptData(Inner));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        // In a PUBLIC KEY block the BEGIN line and its newline take 27 characters, so the slice
        // starts at the key text. An input of 40 characters or fewer is searched for whole.
        Assert.DoesNotContain(pem.Length > 40 ? pem[27..40] : pem, line.Message, StringComparison.Ordinal);
        Assert.False(EncryptionHelper.IsPublicKey(pem));
    }

    [Fact]
    public void An_object_too_big_for_one_block_gives_noPKey()
    {
        using var game = new GameTestHost();
        var keys = RewardsRig.SharedKeys.Value;
        var pem = StoreKey(keys.PublicKeyPem);
        using var log = EngineLog.Capture();
        // PKCS#1 v1.5 padding takes 11 of the 256 bytes and leaves 245. The empty wrapper is 13
        // characters, so 232 letters just fit and 233 are one byte too many.
        var fits = new JsonObject { ["gameID"] = new string('g', 245 - """{"gameID":""}""".Length) };
        var big = new JsonObject { ["gameID"] = new string('g', 246 - """{"gameID":""}""".Length) };
        Assert.NotNull(keys.TryDecrypt(EncryptionHelper.EncryptData(fits, pem)));
        Assert.Equal("noPKey", EncryptionHelper.EncryptData(big, pem));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("one block", StringComparison.Ordinal));
    }
}
