/*
 * Builds a real database with one backup, overwrites the database file with random bytes, and
 * feeds the resulting exception into the notice that the damaged-data screen shows. Tapping
 * Restore runs the notice's callback, after which the title must finish its set-up. The final
 * checks look at the disk as well as the screen, because the restore has to leave a readable
 * database, the set-aside damaged file and the backup itself.
 */
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Server.Storage;

namespace Kestrune.Tests.Login;

/// <summary>A damaged server database is said in the window, and its Restore puts the latest good backup in place and opens the title.</summary>
public sealed class DamagedServerDataTests : IAsyncLifetime
{
    private LocalServer _server = null!;
    private readonly TempFolder _device = new();
    private readonly TempFolder _serverFolder = new();

    public async Task InitializeAsync() => _server = await LocalServer.StartAsync();

    public async Task DisposeAsync()
    {
        // The notice is static, so it is cleared here even when the test stops before a restore.
        DamagedServerData.Reset();
        await _server.DisposeAsync();
        _device.Dispose();
        _serverFolder.Dispose();
    }

    [Fact]
    public void The_damaged_database_screen_shows_above_the_curtain_and_restores_the_backup()
    {
        using (GameDatabase.Open(_serverFolder.Path)) { }
        // Taken while the database is still good; after the overwrite below there would be nothing
        // sound to copy.
        var backup = DatabaseBackups.Create(_serverFolder.Path, DateTimeOffset.UtcNow);
        var file = Path.Combine(_serverFolder.Path, GameDatabase.FileName);
        File.WriteAllBytes(file, System.Security.Cryptography.RandomNumberGenerator.GetBytes(4096));
        var refused = Assert.Throws<DamagedDatabaseException>(() => DatabaseCheck.EnsureSound(_serverFolder.Path));

        using var game = new GameHost(_server, _device.Path, loadTitle: false);
        DamagedServerData.Current = new DamagedServerDataNotice(refused.FilePath, DateTimeOffset.UtcNow,
            () => Task.Run(() => DatabaseBackups.Restore(_serverFolder.Path, refused.LatestGoodBackup!)));
        PersistentView.Instance.ShowLoadingCurtainImmediately();
        SceneLoader.TransitionToScene(LoginSceneNames.DamagedServerData, LoadSceneMode.Single);
        // Looks the view up afresh on each call, since it exists only once the scene has loaded.
        DamagedServerDataView? View() => EngineObject.FindObjectOfType<DamagedServerDataView>();
        game.WaitUntil(() => View() is not null, "the damaged-database screen");
        game.Settle();
        game.Screenshot("damaged-server-data");

        Assert.Contains(file, View()!.Body!.Value);
        var restore = View()!.RestoreButton!;
        var rect = restore.RectTransform.WorldRect;
        // Samples 8% in from the left edge at mid-height, for example 16 units into a 200-unit
        // button; green must beat red by more than 40.
        var drawn = game.Host.GetPixelAtReference(rect.X + rect.Width * 0.08f, rect.Y + rect.Height / 2);
        Assert.True(drawn.Green > drawn.Red + 40, $"the Restore button is drawn (found {drawn})");
        game.TapAndSettle(restore);
        game.WaitUntil(() => game.Title is { } t && t.SetupCompleted.IsCompleted, "the title after the restore");

        Assert.Null(DatabaseCheck.Problem(file));
        Assert.Null(DamagedServerData.Current);
        Assert.NotEmpty(Directory.GetFiles(_serverFolder.Path, GameDatabase.FileName + ".damaged-*"));
        Assert.True(File.Exists(backup));
    }
}
