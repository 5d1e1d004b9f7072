/*
 * Takes a new player from the title through registration and checks the score that
 * LocalGameServices then holds. The gold board must have one entry, under the user code the game
 * received and with the player's free gold as its score.
 */
using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

/// <summary>A new player's scores on the desktop's leaderboard stand-in, from the title through registration.</summary>
public sealed class RankingsAfterRegistrationTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void ANewPlayerIsListedOnceUnderTheirUserCode()
    {
        // Filled inside the Services callback, so the test reads scores from the very instance the
        // game posts to.
        LocalGameServices? games = null;
        using var game = new GameHost(new GameHostOptions
        {
            Server = _server,
            DataFolder = _device.Path,
            FirstScene = Kestrune.Login.LoginSceneNames.Login,
            Services = (platform, folder) => platform.Services with
            {
                GameServices = games = new LocalGameServices(_ => Task.CompletedTask, refuseSignIn: false, folder),
            },
        });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        game.RegisterThroughTitle();
        game.Settle(2f);

        string userCode = GameSetting.UserCode!;
        Assert.False(string.IsNullOrEmpty(userCode));
        var gold = games!.ReadScores()[SocialHelper.TotalCrownLeaderboardId];
        // Fails on an empty board as well as on a second entry, such as one filed under another
        // name before the code was known.
        var entry = Assert.Single(gold);
        Assert.Equal(userCode, entry.Player);
        Assert.Equal(Kestrune.UserDatas.UserData.Instance!.user!.free_gold, entry.Score);
    }
}
