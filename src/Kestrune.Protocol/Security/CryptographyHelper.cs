using System.Security.Cryptography;
using System.Text;

namespace Kestrune.Protocol;

/// <summary>
/// The one local cipher: AES-256 in CBC mode with zero padding, key and initialisation vector derived
/// with PBKDF2 (HMAC-SHA1) from two pass phrases and a salt that come from the settings. The ciphertext
/// is the plaintext length rounded up to a multiple of 16 (empty stays empty); decrypting leaves the
/// zero padding in place, and the JSON reader skips it.
/// </summary>
public sealed class CryptographyHelper : IDisposable
{
    public const int AesBlockSize = 128;
    public const int KeySize = 256;
    public const int SaltLength = 8;
    private const int BlockBytes = AesBlockSize / 8;

    private readonly Aes _aes;
    private bool _disposed;

    /// <summary>Derives the key from <paramref name="key"/> and the vector from <paramref name="iv"/> (pass phrases,
    /// not the raw key or vector) with the 8-byte <paramref name="saltBytes"/>.</summary>
    public CryptographyHelper(string key, string iv, byte[] saltBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentException.ThrowIfNullOrEmpty(iv);
        ArgumentNullException.ThrowIfNull(saltBytes);
        if (saltBytes.Length != SaltLength)
        {
            throw new ArgumentException($"The salt must be {SaltLength} bytes.", nameof(saltBytes));
        }
        DeriveBytesIterationCount = 1756;
        SaltBytes = (byte[])saltBytes.Clone();
        _aes = Aes.Create();
        _aes.BlockSize = AesBlockSize;
        _aes.KeySize = KeySize;
        _aes.Key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(key), SaltBytes, DeriveBytesIterationCount,
            HashAlgorithmName.SHA1, KeySize / 8);
        _aes.IV = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(iv), SaltBytes, DeriveBytesIterationCount,
            HashAlgorithmName.SHA1, AesBlockSize / 8);
        _aes.Mode = CipherMode.CBC;
        _aes.Padding = PaddingMode.Zeros;
    }

    public int DeriveBytesIterationCount { get; }

    public byte[] SaltBytes { get; }

    /// <summary>Encrypts the whole input; the last partial block is filled with zero bytes.</summary>
    public byte[] Encode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (bytes.Length == 0)
        {
            return [];
        }
        return _aes.EncryptCbc(bytes, _aes.IV, PaddingMode.Zeros);
    }

    /// <summary>Decrypts the whole input (a multiple of 16 bytes); the padding zeros stay at the end.</summary>
    public byte[] Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (bytes.Length % BlockBytes != 0)
        {
            throw new CryptographicException($"Encrypted data must be a multiple of {BlockBytes} bytes, got {bytes.Length}.");
        }
        if (bytes.Length == 0)
        {
            return [];
        }
        return _aes.DecryptCbc(bytes, _aes.IV, PaddingMode.None);
    }

    /// <summary>A write-only stream that encrypts into <paramref name="stream"/>; disposing it writes the last
    /// zero-filled block and closes <paramref name="stream"/>.</summary>
    public Stream CreateEncryptionStream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return new CryptoStream(stream, _aes.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: false);
    }

    /// <summary>A read-only stream over the plaintext of <paramref name="stream"/>; disposing it closes <paramref name="stream"/>.</summary>
    public Stream CreateDecryptionStream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return new CryptoStream(stream, _aes.CreateDecryptor(), CryptoStreamMode.Read, leaveOpen: false);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _aes.Dispose();
    }
}
