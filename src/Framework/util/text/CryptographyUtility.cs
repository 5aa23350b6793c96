using System.Text;

namespace Quarnel;

/// <summary>MD5 fingerprints as lower-case hex, used to check and identify configuration texts.</summary>
public static class CryptographyUtility
{
    public static string MD5(string input) => MD5(Encoding.UTF8.GetBytes(input));

    public static string MD5(byte[] data)
    {
#pragma warning disable CA5351 // a fingerprint of our own packaged text, not a security check
        var hash = System.Security.Cryptography.MD5.HashData(data);
#pragma warning restore CA5351
        return Convert.ToHexStringLower(hash);
    }
}
