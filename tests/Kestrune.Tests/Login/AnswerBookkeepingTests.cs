/*
 * Checks what the game stores from a server answer even when the answer is not a plain success.
 * One test registers under three kinds of answer, each forced beforehand through the client's last
 * connection time or the server's stamps. The other logs in after only the asset stamp has moved.
 */
using Kestrune.Api;
using Kestrune.Login;
using Kestrune.PackageSaleWindow;

namespace Kestrune.Tests.Login;

/// <summary>What the game keeps of every answer, whatever its state: the session and user code the server
/// created, the crash reporter's user id and the asset stamp.</summary>
public sealed class AnswerBookkeepingTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
    }

    public static TheoryData<string> RegistrationAnswers => new() { "success", "new game day", "data refresh" };

    [Theory]
    [MemberData(nameof(RegistrationAnswers))]
    public void RegistrationKeepsTheNewAccountWhateverTheAnswerAndReportsItsCode(string answer)
    {
        using var game = new GameHost(_server, _device.Path);
        switch (answer)
        {
            case "new game day":
                // Puts the last connection a day back, so the registration looks like the first
                // call of a new day.
                HttpApiClient.Instance.LastApiConnectionDateTime = ServerTime.CurrentTimeJpn!.Value.AddDays(-1);
                break;
            case "data refresh":
                // Only the master data stamp moves, which leaves the client's copy out of date.
                _server.Server.Switches.BumpStamps(masterData: true, localization: false, assets: false);
                break;
        }
        var registered = game.Run(LoginService.RegisterUser, "the registration");

        // The two other answers make RegisterUser return false, yet the checks below hold for all
        // three.
        Assert.Equal(answer == "success", registered);
        Assert.False(string.IsNullOrEmpty(GameSetting.SessionId));
        Assert.Matches("^[0-9]{10}$", GameSetting.UserCode);
        Assert.Equal(LoginService.EntryState.Account, LoginService.CurrentEntryState());
        Assert.Equal(GameSetting.UserCode, game.Platform.Crash.UserIds.Last());
    }

    [Fact]
    public void EveryAnsweredCallHandsItsAssetStampToTheImageCache()
    {
        using var game = new GameHost(_server, _device.Path);
        game.RegisterQuietly();
        // Read before the bump, so a difference can only come from a later answer.
        var titleStamp = RemoteImageService.S3UpdateTime;
        _server.Server.Switches.BumpStamps(masterData: false, localization: false, assets: true);

        game.Run(LoginService.LoginUser, "the login");

        Assert.NotEqual(titleStamp, RemoteImageService.S3UpdateTime);
    }
}
