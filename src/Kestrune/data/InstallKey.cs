using System.Security.Cryptography;
using System.Text;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The key this install keeps its secrets (session id, transfer code) under: 32 random bytes made on first
/// use and kept in <see cref="FileName"/> in the data folder, readable by its user only, with a copy beside
/// it (a damaged key file would make every secret unreadable, and the account with them). Values are sealed
/// with AES-GCM and a fresh nonce each, so equal values never look alike and a changed byte is detected.
/// The key is the install's own: the settings' cipher, the same for every install, stays for what another
/// install must read (the master-data cache format, a transfer export).
/// </summary>
public static class InstallKey
{
    public const string FileName = "install.key";
    private const string CopySuffix = ".copy";
    /// <summary>Marks a value sealed under the install key; values without it are of the settings' cipher.</summary>
    public const string SealedPrefix = "k1:";

    private const int KeyLength = 32;
    private const int NonceLength = 12;
    private const int TagLength = 16;

    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, byte[]> s_keys = new(StringComparer.Ordinal);

    /// <summary>The key of the install whose data folder is <paramref name="folder"/>, made on first use.</summary>
    public static byte[] For(string folder)
    {
        var path = Path.GetFullPath(Path.Combine(folder, FileName));
        lock (s_lock)
        {
            if (s_keys.TryGetValue(path, out var known)) return known;
            var key = Read(path) ?? Read(path + CopySuffix);
            if (key is null)
            {
                if (File.Exists(path) || File.Exists(path + CopySuffix))
                    Log.Error($"The install key {path} is damaged and so is its copy; secrets kept under it cannot be read, a new key is made.");
                key = RandomNumberGenerator.GetBytes(KeyLength);
            }
            // Write back whichever file is missing or damaged, so both hold the key again.
            var text = Format(key);
            foreach (var file in new[] { path, path + CopySuffix })
            {
                if (Read(file) is { } onDisk && CryptographicOperations.FixedTimeEquals(onDisk, key)) continue;
                if (File.Exists(file)) File.Move(file, file + ".damaged", overwrite: true);
                AtomicFile.WriteAllText(file, text);
            }
            s_keys[path] = key;
            return key;
        }
    }

    /// <summary>Per-run state: forgets the keys read so far, so the next use reads (and mends) the files again.</summary>
    [ResetOnRun]
    public static void Reset()
    {
        lock (s_lock) s_keys.Clear();
    }

    public static bool IsSealed(string? value) => value is not null && value.StartsWith(SealedPrefix, StringComparison.Ordinal);

    public static string Seal(byte[] key, string plain)
    {
        var data = Encoding.UTF8.GetBytes(plain);
        var output = new byte[NonceLength + TagLength + data.Length];
        var nonce = output.AsSpan(0, NonceLength);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagLength);
        aes.Encrypt(nonce, data, output.AsSpan(NonceLength + TagLength), output.AsSpan(NonceLength, TagLength));
        return SealedPrefix + Convert.ToBase64String(output);
    }

    /// <summary>The plain text of a sealed value; none when it is not one or does not open under <paramref name="key"/>.</summary>
    public static string? Open(byte[] key, string value)
    {
        if (!IsSealed(value)) return null;
        try
        {
            var bytes = Convert.FromBase64String(value[SealedPrefix.Length..]);
            if (bytes.Length < NonceLength + TagLength) return null;
            var plain = new byte[bytes.Length - NonceLength - TagLength];
            using var aes = new AesGcm(key, TagLength);
            aes.Decrypt(bytes.AsSpan(0, NonceLength), bytes.AsSpan(NonceLength + TagLength), bytes.AsSpan(NonceLength, TagLength), plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    // The key with a check of its own: a flipped byte must not read as another key (every secret would be lost).
    private static string Format(byte[] key) => Convert.ToBase64String(key) + ":" + Check(key);

    private static string Check(byte[] key) => Convert.ToHexStringLower(SHA256.HashData(key).AsSpan(0, 8));

    private static byte[]? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var parts = File.ReadAllText(path).Trim().Split(':');
            if (parts.Length != 2) return null;
            var key = Convert.FromBase64String(parts[0]);
            return key.Length == KeyLength && parts[1] == Check(key) ? key : null;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
