using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Protocol;

namespace Kestrune.Tests.Login;

/// <summary>
/// The files of an install damaged between two starts (cut short, one byte flipped, emptied, overwritten):
/// the next start still reaches Home with the same account.
/// </summary>
public sealed class DamagedFilesTests : IAsyncLifetime
{
    private LocalServer _server = null!;
    private readonly TempFolder _device = new();

    public async Task InitializeAsync() => _server = await LocalServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _device.Dispose();
    }

    public static readonly string[] Files = [PreferenceStore.DefaultFileName, MasterData.DataFilename, Localization.DataFilename, InstallKey.FileName];
    public static readonly string[] Damages = ["truncated", "flipped byte", "empty", "garbage", "missing"];

    public static TheoryData<string, string> Matrix()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Files)
            foreach (var damage in Damages)
                data.Add(file, damage);
        return data;
    }

    /// <summary>Damages a file as a failing disk or a killed write would.</summary>
    internal static void Damage(string path, string damage)
    {
        if (damage == "missing")
        {
            File.Delete(path);
            return;
        }
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "flipped byte":
                bytes[bytes.Length / 2] ^= 0x04;
                File.WriteAllBytes(path, bytes);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            default:
                File.WriteAllBytes(path, System.Security.Cryptography.RandomNumberGenerator.GetBytes(Math.Max(bytes.Length, 64)));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public void A_damaged_file_costs_neither_the_account_nor_the_way_home(string file, string damage)
    {
        string userCode;
        using (var first = new GameHost(_server, _device.Path))
        {
            first.RegisterThroughTitle();
            userCode = GameSetting.UserCode;
        }
        // A new process: the preferences and the key are read from the files again.
        PreferenceStore.ForgetDefault();
        InstallKey.Reset();
        Damage(Path.Combine(_device.Path, file), damage);

        using var game = new GameHost(_server, _device.Path);
        Assert.Equal(LoginService.EntryState.Account, LoginService.CurrentEntryState());
        game.TapStart();
        game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");

        Assert.Equal(userCode, GameSetting.UserCode);
        Assert.Equal(userCode, UserDatas.UserData.Instance!.user!.user_code);
        game.Settle(1f);
        game.Screenshot($"damaged-{Path.GetFileNameWithoutExtension(file)}-{damage.Replace(' ', '-')}");
        if (file == PreferenceStore.DefaultFileName)
        {
            // The good copy still holds the account after this start's saves.
            LocalDataWrapper.Save();
            Assert.Contains(userCode, File.ReadAllText(Path.Combine(_device.Path, PreferenceStore.DefaultFileName + PreferenceStore.LastGoodSuffix)), StringComparison.Ordinal);
        }
    }

    private long Accounts() => _server.Server.Services.Database.ReadAsync(db => db.Scalar<long>("SELECT count(*) FROM accounts;")).GetAwaiter().GetResult();

    /// <summary>Both copies of the install key, or of the preferences, cannot be read: the account they held is lost
    /// to this install. The start tap says so and offers the transfer and a new game; nothing is registered and no
    /// file is written over until the player chooses.</summary>
    [Theory]
    [InlineData(InstallKey.FileName, "new game", LanguageType.English)]
    [InlineData(InstallKey.FileName, "transfer", LanguageType.Japanese)]
    [InlineData(PreferenceStore.DefaultFileName, "new game", LanguageType.Japanese)]
    [InlineData(PreferenceStore.DefaultFileName, "transfer", LanguageType.English)]
    public void When_both_copies_are_unreadable_the_title_asks_before_a_new_account_is_made(string file, string choice, LanguageType language)
    {
        string userCode;
        using (var first = new GameHost(new GameHostOptions { Server = _server, DataFolder = _device.Path, Language = language, FirstScene = LoginSceneNames.Login }))
        {
            first.WaitUntil(() => first.Title is { } t && t.SetupCompleted.IsCompleted && !first.IsCurtainUp, "the title");
            first.RegisterThroughTitle();
            userCode = GameSetting.UserCode;
            LocalDataWrapper.Save();
        }
        PreferenceStore.ForgetDefault();
        InstallKey.Reset();
        var copy = file == InstallKey.FileName ? file + ".copy" : file + PreferenceStore.LastGoodSuffix;
        Damage(Path.Combine(_device.Path, file), "garbage");
        Damage(Path.Combine(_device.Path, copy), "truncated");
        var accounts = Accounts();

        using var game = new GameHost(new GameHostOptions { Server = _server, DataFolder = _device.Path, Language = language, FirstScene = LoginSceneNames.Login });
        game.WaitUntil(() => game.Title is { } t && t.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title");
        game.TapStart();
        game.WaitForDialog(UnreadableAccount.TitleKey);
        game.Screenshot($"unreadable-account-{Path.GetFileNameWithoutExtension(file)}-{language}");

        Assert.Contains(Texts.Get(UnreadableAccount.BodyKey), game.Dialog!.Body!, StringComparison.Ordinal);
        Assert.Equal(file == InstallKey.FileName, game.Dialog!.Body!.Contains(userCode, StringComparison.Ordinal));
        game.Settle(1f);
        Assert.Equal(accounts, Accounts());
        Assert.False(game.IsLoaded(SceneName.Home));
        LocalDataWrapper.Save();
        // What could not be read is kept: the damaged copies beside the files (no save reaches them), the sealed session.
        if (file == InstallKey.FileName)
        {
            Assert.True(File.Exists(Path.Combine(_device.Path, copy + ".damaged")));
            Assert.True(UnreadableAccount.IsStored());
        }
        else
        {
            Assert.Single(Directory.GetFiles(_device.Path, copy + ".corrupt-*"));
        }

        if (choice == "transfer")
        {
            game.PressDialogButton(0);
            game.WaitUntil(() => game.IsLoaded(Kestrune.Migration.MigrationSceneNames.InputCode), "the transfer dialog");
            Assert.Equal(accounts, Accounts());
            return;
        }
        // The new game plays no tutorial here (the lost preferences forgot that it was played).
        GameHost.SkipTutorial();
        game.PressDialogButton(1);
        game.WaitUntil(() => game.TitleView?.GdprView.IsShown == true || game.IsLoaded(SceneName.Home), "the new game's start");
        if (game.TitleView?.GdprView.IsShown == true) game.AcceptConsent();
        game.WaitForShop();
        Assert.Equal(accounts + 1, Accounts());
        Assert.False(UnreadableAccount.IsStored());
    }

    /// <summary>A transfer code sealed under a key this install no longer has (the session still reads): the issued
    /// code kept the install out of the game until the transfer was cancelled, the code to confirm finishes a transfer
    /// in. Reading either as "none" would play on as if no transfer were under way; the start tap asks instead, and a
    /// new game forgets it.</summary>
    [Theory]
    [InlineData(PrefsKey.MigrationCodePrefsKey)]
    [InlineData(MigrationCredentialsRepository.CredentialsCodePpKey)]
    public void A_transfer_code_sealed_under_a_lost_key_is_asked_about_before_the_game_goes_on(string key)
    {
        using (var first = new GameHost(_server, _device.Path))
        {
            first.RegisterThroughTitle();
            var lostKey = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
            LocalDataWrapper.SetString(key, InstallKey.Seal(lostKey, "123456789012"));
            LocalDataWrapper.Save();
        }
        var accounts = Accounts();

        using var game = new GameHost(_server, _device.Path);
        Assert.False(string.IsNullOrEmpty(GameSetting.SessionId));
        game.TapStart();
        game.WaitForDialog(UnreadableAccount.TitleKey);
        game.Settle(1f);
        Assert.False(game.IsLoaded(SceneName.Home));
        Assert.Equal(accounts, Accounts());

        GameHost.SkipTutorial();
        game.PressDialogButton(1);
        game.WaitUntil(() => game.TitleView?.GdprView.IsShown == true || game.IsLoaded(SceneName.Home), "the new game's start");
        if (game.TitleView?.GdprView.IsShown == true) game.AcceptConsent();
        game.WaitForShop();
        Assert.Equal(accounts + 1, Accounts());
        Assert.False(UnreadableAccount.IsStored());
        Assert.False(LocalDataWrapper.HasKey(key));
    }
}
