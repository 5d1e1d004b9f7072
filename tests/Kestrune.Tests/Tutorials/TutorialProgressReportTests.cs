/*
 * Drives the tutorial progress tracker on a game host whose clock the tests move by hand, and
 * checks the outcome at both ends: the rows in the server's database and the lines in the game's
 * log. A test calls TrackProgress through the host and then waits on LastPost, the task that
 * covers a report with its retries. To make the server fail, a test puts a counted fault on the
 * report's path, and FailuresLeft shows how far the tries have used it up. Other tests check the
 * report's fields and the system texts.
 */
using System.Text.Json;
using Kestrune.Engine;
using Kestrune.Server.Switches;
using Kestrune.Tutorials;

namespace Kestrune.Tests.Tutorial;

/// <summary>The tutorial's step reports against the local server: unsigned, recorded once, retried after 2, 4, 8 and
/// 16 seconds of the game's clock while the server fails, and given up after five tries.</summary>
public sealed class TutorialProgressReportTests : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server;
    private readonly GameHost _game = new();

    public TutorialProgressReportTests(LocalServer server) => _server = server.Fresh();

    public void Dispose() => _game.Dispose();

    private ApiTutorialProgressTracker Tracker() => new(_server.Server.BaseUrl);

    /// <summary>
    /// A path with no fault entry counts as 0, so the countdown can be compared with 0 whether a
    /// used-up fault stays listed or goes.
    /// </summary>
    private int? FailuresLeft =>
        _server.Server.Switches.Faults.TryGetValue(ApiTutorialProgressTracker.APIPath, out var fault) ? fault.Remaining : 0;

    private long RowsOf(string deviceId, int step) => _server.Server.Services.Database.TransactAsync(db =>
        db.Scalar<long>("SELECT count(*) FROM tutorial_progress WHERE temporary_user_id = $d AND tutorial_id = $t;",
            ("$d", deviceId), ("$t", step))).GetAwaiter().GetResult();

    [Fact]
    public void AReportTheServerTakesIsSentOnceAndRecordedOnce()
    {
        using var tracker = Tracker();
        _game.Host.Invoke(() => tracker.TrackProgress(3));
        _game.WaitUntil(() => tracker.LastPost!.IsCompleted, "the report");
        _game.Host.Invoke(() => tracker.TrackProgress(3));
        _game.WaitUntil(() => tracker.LastPost!.IsCompleted, "the repeat");
        Assert.Equal(1, RowsOf(tracker.BaseTutorialInfo.temporary_user_id, 3));
        Assert.DoesNotContain(_game.Lines(LogLevel.Warning), l => l.StartsWith("Failed to post", StringComparison.Ordinal));
    }

    [Fact]
    public void WhileTheServerFailsTheReportIsTriedAgainAfter2_4_8And16Seconds()
    {
        _server.Server.Switches.SetFault(ApiTutorialProgressTracker.APIPath, new Fault(FaultKind.Http500, 0, 4));
        using var tracker = Tracker();
        _game.Host.Invoke(() => tracker.TrackProgress(7));
        // The clock may only move on once the first try has used a fault (4 down to 3), as the
        // first wait follows that failure.
        _game.WaitUntil(() => FailuresLeft == 3, "the first try");
        foreach (var (wait, left) in new[] { (2f, 2), (4f, 1), (8f, 0) })
        {
            // Each wait is bracketed: for 2 s the clock stops at 1.7 s, where no new try may have
            // come, then passes to 2.1 s, where one must.
            _game.Host.Step(wait - 0.3f);
            Assert.Equal(left + 1, FailuresLeft);
            _game.Host.Step(0.4f);
            _game.WaitUntil(() => FailuresLeft == left, $"the try after {wait} s");
        }
        Assert.Equal(0, RowsOf(tracker.BaseTutorialInfo.temporary_user_id, 7));
        _game.Host.Step(15.7f);
        // At 15.7 of 16 seconds the task is still open, since LastPost spans the waits between
        // tries and ends only with the last try.
        Assert.False(tracker.LastPost!.IsCompleted);
        _game.Host.Step(0.4f);
        _game.WaitUntil(() => tracker.LastPost!.IsCompleted, "the fifth try");
        Assert.Equal(1, RowsOf(tracker.BaseTutorialInfo.temporary_user_id, 7));
        Assert.Empty(_game.Lines(LogLevel.Error));
    }

    [Fact]
    public void AfterFiveFailedTriesTheReportIsLoggedAndDropped()
    {
        _server.Server.Switches.SetFault(ApiTutorialProgressTracker.APIPath, new Fault(FaultKind.MalformedJson, 0, 9));
        using var tracker = Tracker();
        _game.Host.Invoke(() => tracker.TrackProgress(9));
        // The four waits add up to 2 + 4 + 8 + 16 = 30 seconds, so 40 steps of one second are
        // enough; the loop ends sooner once the report is given up.
        for (int i = 0; i < 40 && !tracker.LastPost!.IsCompleted; i++)
        {
            _game.Host.Step(1f);
            _game.WaitUntil(() => true, "a frame");
        }
        _game.WaitUntil(() => tracker.LastPost!.IsCompleted, "the last try");
        // Nine faults less five tries leaves 4; a sixth try would leave 3.
        Assert.Equal(4, FailuresLeft);
        Assert.Contains(ApiTutorialProgressTracker.CreateFailureText(tracker.EndPoint!), _game.Lines(LogLevel.Error));
        Assert.Equal(0, RowsOf(tracker.BaseTutorialInfo.temporary_user_id, 9));
    }

    [Fact]
    public void AReportIsTheFiveFieldsInOrderWithTheInstallationsOwnId()
    {
        using var first = Tracker();
        using var second = Tracker();
        var id = first.BaseTutorialInfo.temporary_user_id;
        Assert.True(Guid.TryParseExact(id, "D", out _));
        Assert.Equal(id, second.BaseTutorialInfo.temporary_user_id);
        var json = JsonSerializer.Serialize(first.BaseTutorialInfo with { tutorial_id = 4 });
        Assert.Equal(["tutorial_id", "temporary_user_id", "app_version", "os_type", "os_version"],
            JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name));
        Assert.StartsWith("TutorialInfo { tutorial_id = 4, temporary_user_id = " + id, (first.BaseTutorialInfo with { tutorial_id = 4 }).ToString());

        // A fresh install (its preferences gone) makes a new id.
        LocalDataWrapper.SetString(ApiTutorialProgressTracker.TemporaryDeviceIdKey, "");
        using var fresh = Tracker();
        Assert.NotEqual(id, fresh.BaseTutorialInfo.temporary_user_id);
    }

    /// <summary>
    /// The type is the run of letters at the very start, so a text that opens with a digit has
    /// none. The version is the first run of digits and dots, wherever it begins, which cuts
    /// 6.8.0-31-generic at the hyphen to 6.8.0.
    /// </summary>
    [Theory]
    [InlineData("Android 9", "Android", "9")]
    [InlineData("Ubuntu 24.04.1 LTS", "Ubuntu", "24.04.1")]
    [InlineData("Linux 6.8.0-31-generic #31-Ubuntu SMP", "Linux", "6.8.0")]
    [InlineData("10.0.19045 Windows", "", "10.0.19045")]
    [InlineData("Plan", "Plan", "")]
    [InlineData("", "", "")]
    public void TheSystemsTypeAndVersionAreItsLeadingLettersAndFirstNumber(string description, string type, string version)
    {
        Assert.Equal(type, ApiTutorialProgressTracker.OsType(description));
        Assert.Equal(version, ApiTutorialProgressTracker.OsVersion(description));
    }

    [Fact]
    public void WithoutAServerNothingIsSent()
    {
        using var tracker = new ApiTutorialProgressTracker("");
        _game.Host.Invoke(() => tracker.TrackProgress(1));
        Assert.Null(tracker.LastPost);
    }
}
