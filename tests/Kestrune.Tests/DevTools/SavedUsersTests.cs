/*
 * Drives the saved-users screen by taps in a real game host and checks what it switches and what
 * it leaves on disk. Title boots to the login scene, OpenManager taps on from there to the list,
 * and Screen and Row look the live view up again at each use. The checked state (GameSetting,
 * LocalDataWrapper, DebugUserSaveService.Now) is static, so its values at each step come from the
 * last save, load or registration. The temp folder plays the device: a second host on it is the
 * next start of the same install. The scrolling test skips server and title and writes the list
 * itself.
 */
using Kestrune.DevTools;
using Kestrune.Engine;
using Kestrune.Login;

namespace Kestrune.Tests.DevTools;

/// <summary>The saved-users manager "DebugUserLog" across two accounts on the local server: save, switch back and
/// forth, a damaged and a missing snapshot that switch nothing, deletion, and what the list file holds.</summary>
public sealed class SavedUsersTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test but shares the fixture, so Fresh is
    /// called once per test.
    /// </summary>
    private readonly LocalServer _server = server.Fresh();
    /// <summary>
    /// Outlives a disposed GameHost, which is what lets a second Title() find the account and the
    /// local values that the first one left.
    /// </summary>
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Returns only once the title's set-up has completed and the curtain is down, because the
    /// callers tap or register straight away.
    /// </summary>
    private GameHost Title()
    {
        var game = new GameHost(new GameHostOptions
        {
            Server = _server, DataFolder = _device.Path, FirstScene = LoginSceneNames.Login, DeveloperTools = true,
        });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    /// <summary>
    /// Looked up at each access, so it follows the scene when it is reloaded. It yields null while
    /// the saved-users screen is closed, so call OpenManager first.
    /// </summary>
    private static DebugUserLogView Screen => EngineObject.FindObjectOfType<DebugUserLogView>()!;

    /// <summary>
    /// Must start on the title, whose debug button is the first tap. Each stage waits until the
    /// next screen's model is live and then settles, since a tap during the opening could miss its
    /// button.
    /// </summary>
    private static void OpenManager(GameHost game)
    {
        game.TapAndSettle(game.TitleView!.OpenDebugButton!);
        game.WaitUntil(() => EngineObject.FindObjectOfType<DebugModel>()?.IsLive == true, "the developer menu");
        game.Settle();
        game.TapAndSettle(EngineObject.FindObjectOfType<DebugView>()!.UserManagerButton!);
        game.WaitUntil(() => EngineObject.FindObjectOfType<DebugUserLogModel>()?.IsLive == true, "the saved users");
        game.Settle();
    }

    /// <summary>
    /// Waits for the dialog with this title, so the press cannot land on another one. The button is
    /// an index, and the one that goes ahead differs by dialog: the load below is carried out by 0,
    /// the deletion by 1.
    /// </summary>
    private static void Answer(GameHost game, string title, int button = 0)
    {
        game.WaitUntil(() => game.Dialog?.TitleText == title, "the dialog " + title);
        game.Settle();
        game.PressDialogButton(button);
    }

    /// <summary>
    /// Single throws for two rows as well as for none, so each use also checks that the user is
    /// listed exactly once.
    /// </summary>
    private static DebugUserLogEntryView Row(string userCode) => Screen.Rows.Single(r => r.Data!.UserCode == userCode);

    [Fact]
    public void TwoAccountsRoundTripAndABrokenSnapshotSwitchesNothing()
    {
        // Declared outside the using block because A's pair is compared again after this host is
        // gone and the next one has started.
        string codeA, sessionA, codeB, sessionB;
        using (var game = Title())
        {
            game.RegisterQuietly();
            (codeA, sessionA) = (GameSetting.UserCode, GameSetting.SessionId);
            KSPlayerPrefs.SkipTutorial.Value = false;
            // The volume marks whose local values are in force: 2 for A, 9 for B. Reading 2 after
            // the switch back shows that the snapshot was restored, not just the login.
            LocalDataWrapper.SetInt(PrefsKey.MusicVolumeKey, 2);
            // A fixed clock makes the saved time predictable. It is turned into local time, so the
            // expected text below is formatted from the same clock instead of being written out.
            // On a machine set to UTC it reads 15:04:05, where a 12-hour clock would give
            // 03:04:05.
            DebugUserSaveService.Now = () => new DateTimeOffset(2026, 12, 28, 15, 4, 5, TimeSpan.Zero).ToLocalTime();
            OpenManager(game);
            Assert.Equal(DebugUserLogView.CurrentUser(codeA), Screen.CurrentUserCode!.Value);
            game.TapAndSettle(Screen.SaveUserButton!);
            Assert.Equal([codeA], Screen.Rows.Select(r => r.Data!.UserCode));
            // The saved time reads as a 24-hour clock.
            Assert.Equal(DebugUserSaveService.Now().ToString("yyyy/MM/dd\nHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
                Row(codeA).SavedAt!.Value);

            // A second account on the same install: the first one's is wiped, a new one registered.
            DebugModel.ResetUser();
            game.RegisterQuietly();
            (codeB, sessionB) = (GameSetting.UserCode, GameSetting.SessionId);
            // The rest tells the two accounts apart by their codes, so equal ones would make the
            // later checks meaningless.
            Assert.NotEqual(codeA, codeB);
            LocalDataWrapper.SetInt(PrefsKey.MusicVolumeKey, 9);
            // 55 minutes and 55 seconds after A's save, so B has to be listed above A.
            DebugUserSaveService.Now = () => new DateTimeOffset(2026, 12, 28, 16, 0, 0, TimeSpan.Zero).ToLocalTime();
            game.TapAndSettle(Screen.SaveUserButton!);
            // Newest first.
            Assert.Equal([codeB, codeA], Screen.Rows.Select(r => r.Data!.UserCode));

            // Saving the same user again asks first; Cancel keeps the list.
            game.TapAndSettle(Screen.SaveUserButton!);
            Answer(game, DebugUserLogModel.SaveTitle, 0);
            Assert.Equal(2, Screen.Rows.Count);

            // Switch to A: its session, user code and local values come back.
            game.TapAndSettle(Row(codeA).LoadButton!);
            Answer(game, DebugUserLogModel.LoadTitle);
            // B was the current user until this load, so both values must have changed together.
            Assert.Equal((codeA, sessionA), (GameSetting.UserCode, GameSetting.SessionId));
            Assert.Equal(2, LocalDataWrapper.GetInt(PrefsKey.MusicVolumeKey));
            Assert.Equal(DebugUserLogView.CurrentUser(codeA), Screen.CurrentUserCode!.Value);
            // Loading the current one says so.
            game.TapAndSettle(Row(codeA).LoadButton!);
            // Matched by the body, because this answer is told apart by its text and not by a
            // title.
            game.WaitUntil(() => game.Dialog?.Body == DebugUserLogModel.SameUser, "the same-user answer");
            game.Settle();
            game.PressDialogButton(0);

            // The list file keeps no session in the clear and is its user's alone.
            var file = File.ReadAllText(DebugUserLogRepository.FilePath);
            Assert.DoesNotContain(sessionA, file, StringComparison.Ordinal);
            Assert.DoesNotContain(sessionB, file, StringComparison.Ordinal);
            if (!OperatingSystem.IsWindows())
            {
                // Read and write for the owner, nothing for group or others. The check is skipped
                // on Windows, where .NET does not support Unix file modes.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DebugUserLogRepository.FilePath));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Row(codeB).Data!.LocalDataFilePath));
            }

            // B's snapshot damaged, then missing: each load is refused before anything is switched.
            var snapshotB = Row(codeB).Data!.LocalDataFilePath;
            // The text breaks off after the key's colon, so it is not valid JSON and cannot be
            // parsed.
            File.WriteAllText(snapshotB, "{\"bgm_volume\": ");
            game.TapAndSettle(Row(codeB).LoadButton!);
            game.WaitUntil(() => game.Dialog?.Body?.StartsWith(DebugUserLogModel.NotLoaded(""), StringComparison.Ordinal) == true, "the refusal");
            game.Settle();
            game.PressDialogButton(0);
            // The volume is compared too: still 2, it shows that the refused load left A's local
            // values alone as well as the login.
            Assert.Equal((codeA, sessionA, 2), (GameSetting.UserCode, GameSetting.SessionId, LocalDataWrapper.GetInt(PrefsKey.MusicVolumeKey)));
            File.Delete(snapshotB);
            // The row is still listed after the first refusal, and now its file is gone, which
            // must give a different message.
            game.TapAndSettle(Row(codeB).LoadButton!);
            game.WaitUntil(() => game.Dialog?.Body?.Contains("missing", StringComparison.Ordinal) == true, "the refusal");
            game.Settle();
            game.PressDialogButton(0);
            Assert.Equal((codeA, sessionA), (GameSetting.UserCode, GameSetting.SessionId));
            // Has to come before the host is disposed, because the next host starts from what the
            // data folder holds.
            LocalDataWrapper.Save();
        }
        // The next start logs in as A on the server.
        using var next = Title();
        // A's code is there before anything is tapped. The start tap then logs in, and the
        // unchanged session afterwards shows that the server still accepts A's.
        Assert.Equal(codeA, GameSetting.UserCode);
        next.TapStart();
        next.WaitForShop();
        Assert.Equal((codeA, sessionA), (GameSetting.UserCode, GameSetting.SessionId));
    }

    [Fact]
    public void AUserCodeThatIsNoFileNameIsRefusedAndDeletionRemovesTheSnapshots()
    {
        using var game = Title();
        game.RegisterQuietly();
        var code = GameSetting.UserCode;
        OpenManager(game);
        game.TapAndSettle(Screen.SaveUserButton!);
        // Kept in a variable because the row is gone after the deletion, while the snapshot's path
        // is still needed to check the file.
        var entry = Row(code).Data!;
        Assert.True(File.Exists(entry.LocalDataFilePath));

        // If this code became part of a path, the two steps up would lead out of the data folder.
        GameSetting.UserCode = "../../escape";
        game.TapAndSettle(Screen.SaveUserButton!);
        game.WaitUntil(() => game.Dialog?.Body == DebugUserLogModel.UnsafeUser, "the refusal");
        game.Settle();
        game.PressDialogButton(0);
        Assert.Single(Screen.Rows);
        // GetFiles does not descend, so this looks just at the folder around the device's. That is
        // where two steps up from a directory directly inside the device folder would land.
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(_device.Path)!), f => f.Contains("escape", StringComparison.Ordinal));
        // Put back so that the rest of the test runs as the user who was saved.
        GameSetting.UserCode = code;

        game.TapAndSettle(Row(code).DeleteButton!);
        Answer(game, DebugUserLogModel.DeleteTitle, 1);
        Assert.Empty(Screen.Rows);
        Assert.False(File.Exists(entry.LocalDataFilePath));
        // Deleting the last user leaves an empty JSON array in the file, not a missing file. Trim
        // allows for a line end.
        Assert.Equal("[]", File.ReadAllText(DebugUserLogRepository.FilePath).Trim());

        // Back returns to the developer menu.
        game.Host.PressKey(Key.Escape);
        game.Settle();
        // Checked as a pair: the key must close this screen and leave the menu under it open.
        Assert.False(game.IsLoaded(DevToolsSceneNames.DebugUserLog));
        Assert.True(game.IsLoaded(DevToolsSceneNames.Debug));
    }

    [Fact]
    public void MoreSavedAccountsThanTheAreaHoldsScrollInsideItNewestFirst()
    {
        // Needs neither server nor title: the scene is opened directly and reads the list written
        // below.
        using var game = new GameHost(new GameHostOptions { DataFolder = _device.Path, DeveloperTools = true });
        var start = new DateTimeOffset(2026, 12, 1, 9, 0, 0, TimeSpan.Zero);
        // Sixteen users, one minute apart: 1000000000 at 9:00 up to 1000000015 at 9:15. They are
        // written oldest first, so the newest-first order on screen cannot be the file's own. The
        // snapshot files are not created here, as listing does not need them.
        DebugUserLogRepository.Save([.. Enumerable.Range(0, 16).Select(i => new DebugUserLogData("10000000" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture),
            "session" + i, start.AddMinutes(i), ServerType.Production, Path.Combine(_device.Path, "localData_" + i + ".json"), null))]);
        game.Open(DevToolsSceneNames.DebugUserLog);
        game.Settle();
        // Measured before scrolling; the row's box is compared with it further down in the same
        // world coordinates.
        var area = Screen.EntryScroll!.RectTransform.WorldRect;
        Assert.Equal("1000000015", Screen.Rows[0].Data!.UserCode);
        Assert.Empty(ControlOverlaps.Find());
        game.Screenshot("devtools-saved-users-many");

        // 0 is the bottom of the list, where the oldest row stands.
        Screen.EntryScroll.VerticalNormalizedPosition = 0f;
        game.Settle();
        var last = Screen.Rows[^1];
        Assert.Equal("1000000000", last.Data!.UserCode);
        var box = last.GetComponent<RectTransform>()!.WorldRect;
        // One unit of slack at either edge allows for rounding in the layout.
        Assert.True(box.Y >= area.Y - 1f && box.YMax <= area.YMax + 1f, $"the oldest row {box} is not in the list's area {area}");
        // Lying in the area is not enough: the button must also be reachable by a tap after the
        // scrolling.
        Assert.True(GameHost.TakesTaps(last.LoadButton!));
        Assert.Empty(ControlOverlaps.Find());
    }
}
