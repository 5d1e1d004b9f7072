using System.Security.Cryptography;
using System.Text;

namespace Kestrune.Protocol;

/// <summary>
/// Receipt signatures as a real store makes them: RSA with SHA-256 over the UTF-8 purchase data, the
/// signature in Base64. Only the store holds the private key; the game server checks with the public key.
/// </summary>
public static class StoreReceiptSignature
{
    public static string Sign(string purchaseJson, RSA privateKey)
    {
        ArgumentNullException.ThrowIfNull(purchaseJson);
        ArgumentNullException.ThrowIfNull(privateKey);
        var signature = privateKey.SignData(Encoding.UTF8.GetBytes(purchaseJson), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return Convert.ToBase64String(signature);
    }

    /// <summary>Whether <paramref name="signatureBase64"/> is the store's signature of the text; false for anything malformed.</summary>
    public static bool Verify(string? purchaseJson, string? signatureBase64, RSA publicKey)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        if (string.IsNullOrEmpty(purchaseJson) || string.IsNullOrEmpty(signatureBase64)) return false;
        var signature = new byte[signatureBase64.Length];
        if (!Convert.TryFromBase64String(signatureBase64, signature, out var length)) return false;
        try
        {
            return publicKey.VerifyData(Encoding.UTF8.GetBytes(purchaseJson), signature.AsSpan(0, length), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>A public key from its PEM text; none when the text holds no RSA public key.</summary>
    public static RSA? TryImportPublicKey(string? pem)
    {
        if (string.IsNullOrWhiteSpace(pem)) return null;
        var rsa = RSA.Create();
        try
        {
            rsa.ImportFromPem(pem);
            return rsa;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            rsa.Dispose();
            return null;
        }
    }
}
