using Kestrune.Engine;
using Kestrune.Login;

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
    public static readonly string[] Damages = ["truncated", "flipped byte", "empty", "garbage"];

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
    }
}
