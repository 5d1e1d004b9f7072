using System.Security.Cryptography;

namespace Kestrune.Protocol;

/// <summary>
/// The key pair of the desktop store stand-in: made on first use and kept in the user's folder, the
/// private half readable by the user alone. It is never part of the program; the local server is given
/// the public half.
/// </summary>
public sealed class StoreKeyPair : IDisposable
{
    public const string PrivateKeyFileName = "store_private_key.pem";
    public const string PublicKeyFileName = "store_public_key.pem";
    public const int KeySizeBits = 2048;

    private StoreKeyPair(RSA key, string publicKeyPem)
    {
        PrivateKey = key;
        PublicKeyPem = publicKeyPem;
    }

    public RSA PrivateKey { get; }
    public string PublicKeyPem { get; }

    /// <summary>The folder in the user's profile where the stand-in keeps its key pair.</summary>
    public static string DefaultFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Kestrune", "StoreStandIn");

    /// <summary>The configured folder, else <see cref="DefaultFolder"/>.</summary>
    public static string FolderFor(KestruneSettings settings) =>
        string.IsNullOrWhiteSpace(settings.Commerce.StoreKeyFolder) ? DefaultFolder() : settings.Commerce.StoreKeyFolder;

    /// <summary>
    /// Reads the pair from <paramref name="folder"/>, making it when there is none. A damaged file is replaced
    /// by a new pair (receipts signed with the old one no longer verify, which only a development store can meet).
    /// Two processes making the pair at once end with the same one: the first file to land wins.
    /// </summary>
    public static StoreKeyPair LoadOrCreate(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        CreatePrivateFolder(folder);
        var privatePath = Path.Combine(folder, PrivateKeyFileName);
        if (TryLoad(privatePath) is { } existing)
        {
            WritePublicKey(folder, existing.PublicKeyPem);
            return existing;
        }
        var key = RSA.Create(KeySizeBits);
        var temp = privatePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
        WriteUserOnly(temp, key.ExportPkcs8PrivateKeyPem());
        try
        {
            if (File.Exists(privatePath)) File.Move(temp, privatePath, overwrite: TryLoad(privatePath) is null);
            else File.Move(temp, privatePath, overwrite: false);
        }
        catch (IOException)
        {
            // Another process put its pair there first.
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        key.Dispose();
        var pair = TryLoad(privatePath) ?? throw new IOException("The store key pair could not be written to " + folder + ".");
        WritePublicKey(folder, pair.PublicKeyPem);
        return pair;
    }

    private static StoreKeyPair? TryLoad(string privatePath)
    {
        if (!File.Exists(privatePath)) return null;
        var rsa = RSA.Create();
        try
        {
            rsa.ImportFromPem(File.ReadAllText(privatePath));
            return new StoreKeyPair(rsa, rsa.ExportSubjectPublicKeyInfoPem());
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException or IOException)
        {
            rsa.Dispose();
            return null;
        }
    }

    private static void WritePublicKey(string folder, string pem)
    {
        var path = Path.Combine(folder, PublicKeyFileName);
        try
        {
            if (!File.Exists(path) || File.ReadAllText(path) != pem) File.WriteAllText(path, pem);
        }
        catch (IOException)
        {
            // Only a copy for people; the server is given the key directly.
        }
    }

    private static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static void WriteUserOnly(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }

    public void Dispose() => PrivateKey.Dispose();
}
