/*
 * Stores secrets through GameSetting and reads the raw text from the preferences, so that the
 * stored form can be judged apart from the decrypted value. InstallKey.For gives the key that
 * belongs to a folder, and InstallKey.Open returns the text, or null when key and value do not
 * fit. Tests then vary the key, the stored text or the key file and check what can still be read.
 */
using Kestrune.Engine;
using Kestrune.Protocol;

namespace Kestrune.Tests.Wire;

/// <summary>
/// The session id and transfer code are sealed under the install's own key: the settings' cipher (the same
/// in every install) does not open them, another install's key does not either, and values of earlier
/// versions are read once and sealed anew.
/// </summary>
public sealed class LocalSecretsTests : IDisposable
{
    private readonly WireTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The key file lies beside the preferences file, so this folder stands for the install.
    /// </summary>
    private string Folder => Path.GetDirectoryName(_env.Preferences.FilePath)!;

    [Fact]
    public void A_stored_session_id_does_not_open_with_the_shared_cipher_and_never_looks_the_same_twice()
    {
        GameSetting.SessionId = "session-secret-1";
        var first = _env.Preferences.GetString(PrefsKey.SessionIdPrefsKeyEncrypted);
        GameSetting.SessionId = "session-secret-1";
        var second = _env.Preferences.GetString(PrefsKey.SessionIdPrefsKeyEncrypted);

        Assert.NotEqual(first, second);
        Assert.Equal("session-secret-1", GameSetting.SessionId);
        Assert.DoesNotContain("session-secret-1", File.Exists(_env.Preferences.FilePath) ? File.ReadAllText(_env.Preferences.FilePath) : "");
        // The prefix is cut off so that the shared cipher is tried on the sealed part alone.
        Assert.NotEqual("session-secret-1", LocalDataWrapper.DecryptShared(first[InstallKey.SealedPrefix.Length..]));
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(Folder, InstallKey.FileName)));
    }

    [Fact]
    public void Another_install_cannot_open_the_secrets_of_this_one()
    {
        GameSetting.MigrationCodeForConfirmation = "TRANSFER-CODE";
        var sealedCode = _env.Preferences.GetString(PrefsKey.MigrationCodePrefsKey);
        using var other = new TempFolder();

        Assert.Null(InstallKey.Open(InstallKey.For(other.Path), sealedCode));
        Assert.Equal("TRANSFER-CODE", InstallKey.Open(InstallKey.For(Folder), sealedCode));
    }

    [Fact]
    public void A_secret_of_an_earlier_version_is_read_once_and_stored_again_under_the_install_key()
    {
        var old = LocalDataWrapper.EncryptShared("old-session-id")!;
        _env.Preferences.SetString(PrefsKey.SessionIdPrefsKeyEncrypted, old);

        // Reading has a side effect here: the property opens the old form and stores the value
        // again, which the next lines see in the raw preference.
        Assert.Equal("old-session-id", GameSetting.SessionId);
        var now = _env.Preferences.GetString(PrefsKey.SessionIdPrefsKeyEncrypted);
        Assert.True(InstallKey.IsSealed(now), "rewritten under the install key");
        Assert.Equal("old-session-id", GameSetting.SessionId);
    }

    [Fact]
    public void A_changed_byte_in_a_sealed_value_reads_as_none_and_is_not_logged()
    {
        GameSetting.SessionId = "session-secret-2";
        var stored = _env.Preferences.GetString(PrefsKey.SessionIdPrefsKeyEncrypted);
        var chars = stored.ToCharArray();
        // Picking B where the character is A, and A otherwise, makes sure that the text really
        // changes.
        chars[^5] = chars[^5] == 'A' ? 'B' : 'A';
        _env.Preferences.SetString(PrefsKey.SessionIdPrefsKeyEncrypted, new string(chars));

        Assert.Null(LocalDataWrapper.GetStringDecrypted(PrefsKey.SessionIdPrefsKeyEncrypted));
        Assert.DoesNotContain(new string(chars), _env.AllLogText);
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage!")]
    [InlineData("c2hvcnQ=")]
    public void A_damaged_key_file_is_replaced_from_its_copy_and_the_secrets_still_open(string damaged)
    {
        GameSetting.SessionId = "session-secret-3";
        var stored = _env.Preferences.GetString(PrefsKey.SessionIdPrefsKeyEncrypted);
        var keyFile = Path.Combine(Folder, InstallKey.FileName);
        var good = File.ReadAllText(keyFile);
        File.WriteAllText(keyFile, damaged);
        // Without the reset, a key already held in memory could hide the damaged file.
        InstallKey.Reset(); // the next start

        Assert.Equal("session-secret-3", InstallKey.Open(InstallKey.For(Folder), stored));
        // The file must hold the old key again; a newly made one would leave the stored session id
        // unreadable.
        Assert.Equal(good, File.ReadAllText(keyFile));
    }
}
