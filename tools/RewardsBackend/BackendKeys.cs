using System.Security.Cryptography;
using System.Text;

namespace RewardsBackend;

/// <summary>The form the backend hands its public key out in.</summary>
public enum PublicKeyForm
{
    /// <summary>"-----BEGIN PUBLIC KEY-----" (SubjectPublicKeyInfo).</summary>
    SubjectPublicKeyInfo,
    /// <summary>"-----BEGIN RSA PUBLIC KEY-----" (PKCS#1).</summary>
    Pkcs1,
}

/// <summary>The backend's RSA-2048 key pair, made fresh for each run; the private half never leaves the process.</summary>
public sealed class BackendKeys : IDisposable
{
    readonly RSA rsa = RSA.Create(2048);

    public BackendKeys(PublicKeyForm form = PublicKeyForm.SubjectPublicKeyInfo) => Form = form;

    public PublicKeyForm Form { get; set; }

    public string PublicKeyPem => PublicKeyPemIn(Form);

    public string PublicKeyPemIn(PublicKeyForm form) => form == PublicKeyForm.Pkcs1
        ? PemEncoding.WriteString("RSA PUBLIC KEY", rsa.ExportRSAPublicKey())
        : PemEncoding.WriteString("PUBLIC KEY", rsa.ExportSubjectPublicKeyInfo());

    /// <summary>The text inside a request's "data" member, decrypted; null when it is no block of this key.</summary>
    public string? TryDecrypt(string? base64)
    {
        if (string.IsNullOrEmpty(base64)) return null;
        try
        {
            var block = Convert.FromBase64String(base64);
            return Encoding.UTF8.GetString(rsa.Decrypt(block, RSAEncryptionPadding.Pkcs1));
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    public void Dispose() => rsa.Dispose();
}
