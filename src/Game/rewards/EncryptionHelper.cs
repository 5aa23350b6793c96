using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Game.Rewards;

/// <summary>
/// Turns a request's inner object into the text of its "data" member: the compact JSON's UTF-8 bytes
/// encrypted as one RSA block (PKCS#1 v1.5) with the backend's public key, in Base64. Without a usable
/// key, or with an object too big for one block, the text is "noPKey" and the backend decides; nothing
/// here throws.
/// </summary>
public static class EncryptionHelper
{
    public const string NoKey = "noPKey";

    public static string EncryptData(JsonNode data, string publickey)
    {
        if (string.IsNullOrEmpty(Settings.GetString(ZBDAPI.PublicKeyKey)))
        {
            EngineLog.Error("Tried to encrypt data but no certificate has been saved");
            return NoKey;
        }
        try
        {
            using var rsa = DecodePublicKey(publickey);
            var plain = Encoding.UTF8.GetBytes(ZBDJson.Compact(data));
            int room = rsa.KeySize / 8 - 11;
            if (plain.Length > room)
            {
                EngineLog.Error($"The request data is {plain.Length} bytes, more than the {room} one block of the backend's key holds; it goes out as \"{NoKey}\".");
                return NoKey;
            }
            return Convert.ToBase64String(rsa.Encrypt(plain, RSAEncryptionPadding.Pkcs1));
        }
        catch (CryptographicException e)
        {
            // the key's text stays out of the log
            EngineLog.Error($"The stored backend key does not read as an RSA public key ({e.Message}); the request goes out as \"{NoKey}\".");
            return NoKey;
        }
    }

    /// <summary>The RSA public key of the text's first PEM object ("PUBLIC KEY" or "RSA PUBLIC KEY"); throws <see cref="CryptographicException"/> otherwise.</summary>
    public static RSA DecodePublicKey(string publicKey)
    {
        if (string.IsNullOrEmpty(publicKey) || !PemEncoding.TryFind(publicKey, out var fields))
            throw new CryptographicException("no PEM object in the text");
        var label = publicKey[fields.Label];
        byte[] der;
        try { der = Convert.FromBase64String(publicKey[fields.Base64Data]); }
        catch (FormatException) { throw new CryptographicException("the PEM object's body is no Base64"); }
        var rsa = RSA.Create();
        try
        {
            switch (label)
            {
                case "PUBLIC KEY": rsa.ImportSubjectPublicKeyInfo(der, out _); break;
                case "RSA PUBLIC KEY": rsa.ImportRSAPublicKey(der, out _); break;
                default: throw new CryptographicException($"a PEM object labelled '{label}' is no RSA public key");
            }
            return rsa;
        }
        catch
        {
            rsa.Dispose();
            throw;
        }
    }

    /// <summary>Whether the text's first PEM object reads as an RSA public key.</summary>
    public static bool IsPublicKey(string? publicKey)
    {
        if (string.IsNullOrEmpty(publicKey)) return false;
        try
        {
            using var _ = DecodePublicKey(publicKey);
            return true;
        }
        catch (CryptographicException) { return false; }
    }
}
