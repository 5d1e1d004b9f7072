/*
 * Checks small rules around the title, mostly as tables of input and expected answer. URL,
 * consent, id and credential checks call the code directly, while the reminder and support-mail
 * tests first create a host, because they go through its preferences and platform services. The
 * announced-quest tests work on real files in a temporary folder. Tests that listen to the static
 * log event detach their handler in a finally block, so a failed assertion does not leave it
 * collecting later messages.
 */
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Platform;

namespace Kestrune.Tests.Login;

/// <summary>The rules of the title's neighbours that need no server: web view hosts, the URL opener, the announced-quest
/// file, local notifications and the consent answer.</summary>
public sealed class LoginRulesTests
{
    /// <summary>
    /// A host matches when it equals an entry, ignoring case, or is a subdomain of one:
    /// news.kestrune.example passes, but notkestrune.example does not, because no dot separates the
    /// extra letters from the name.
    /// </summary>
    private static readonly string[] Internal = ["127.0.0.1", "kestrune.example"];

    [Theory]
    [InlineData("http://127.0.0.1:47180/help/index.html", true)]
    [InlineData("https://kestrune.example/policy/privacy/index_en.html", true)]
    [InlineData("https://news.kestrune.example/android/index.html", true)]
    [InlineData("https://KESTRUNE.EXAMPLE/x", true)]
    // An outside site that names an internal domain in its path, query or user part is outside.
    [InlineData("https://evil.test/?next=https://kestrune.example/", false)]
    [InlineData("https://evil.test/kestrune.example/page", false)]
    [InlineData("https://kestrune.example@evil.test/", false)]
    [InlineData("https://kestrune.example.evil.test/", false)]
    [InlineData("https://notkestrune.example/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:support@kestrune.example", false)]
    [InlineData("not a url", false)]
    public void TheWebViewKeepsOnlyPagesOfItsOwnHosts(string url, bool isInternal) =>
        Assert.Equal(isInternal, WebViewDialog.IsInternalUrl(url, Internal));

    [Theory]
    [InlineData("https://example.com/page", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("mailto:support@kestrune.invalid?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("steam://run/1", false)]
    [InlineData("ms-settings:privacy", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TheUrlOpenerHandsOnlyWebAndMailAddressesToTheSystem(string? url, bool opened)
    {
        var launched = new List<string>();
        var log = new List<LogMessage>();
        void OnLog(LogMessage m) => log.Add(m);
        // Recording the launches keeps the test from starting a real browser or mail program, and
        // lets it count them.
        SystemUrlOpener.Launcher = launched.Add;
        Log.MessageLogged += OnLog;
        try
        {
            Assert.Equal(opened, SystemUrlOpener.Open(url));
            Assert.Equal(opened ? 1 : 0, launched.Count);
            // Each refusal must leave a warning, and an accepted address must not, so the log
            // tells the two apart.
            Assert.Equal(!opened, log.Any(m => m.Level == LogLevel.Warning && m.Message.Contains("refused", StringComparison.Ordinal)));
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            GameRun.Reset();
        }
    }

    /// <summary>
    /// Valid JSON of the wrong shape counts as damaged too: "null", an object, or a list with one
    /// bad element. In [1, "two"] even the readable 1 is dropped, as the set must end up empty.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"a\": 1}")]
    [InlineData("[1, \"two\"]")]
    [InlineData("null")]
    [InlineData("")]
    public void ADamagedAnnouncedQuestFileStartsEmptyWithALogLine(string content)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, InAppNotification.Repository.FileName);
        File.WriteAllText(path, content);
        var log = new List<LogMessage>();
        void OnLog(LogMessage m) => log.Add(m);
        Log.MessageLogged += OnLog;
        try
        {
            var repository = new InAppNotification.Repository(path);
            repository.Load();
            // A failed read still counts as loaded; the repository then goes on from an empty set
            // instead of staying unusable.
            Assert.True(repository.IsLoaded);
            Assert.Empty(repository.SeenQuests);
            Assert.Contains(log, m => m.Level == LogLevel.Warning && m.Message.StartsWith("json read failed", StringComparison.Ordinal));
            // The next announcement writes a sound file again.
            repository.SetSeen(42);
            Assert.Equal("[42]", File.ReadAllText(path));
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void TheAnnouncedQuestFileKeepsItsIdsAndSavesOnlyWhenSomethingIsNew()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, InAppNotification.Repository.FileName);
        var repository = new InAppNotification.Repository(path);
        // Nothing has been marked yet, so this save must not create a file.
        repository.Save();
        Assert.False(File.Exists(path));
        repository.Load();
        repository.SetSeen([3, 5]);
        var written = File.GetLastWriteTimeUtc(path);
        // 3 was stored by the previous call, so marking it again must leave the file's write time
        // untouched.
        repository.SetSeen(3);
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        var again = new InAppNotification.Repository(path);
        again.Load();
        // A second repository reads the ids back from disk; 4 lies between the stored 3 and 5 and
        // must still be unseen.
        Assert.True(again.IsSeen(3) && again.IsSeen(5) && !again.IsSeen(4));
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void ConsentNeedsAllThree(bool terms, bool privacy, bool data, bool all) =>
        Assert.Equal(all, new GdprAcceptEvent(terms, privacy, data).IsAllAccepted);

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 0)]
    public void ComeBackRemindersFollowTheirSwitch(bool switchOn, int scheduled)
    {
        using var shell = new GameHost();
        LocalDataWrapper.SetBool(PrefsKey.ComeBackNotificationsKey, switchOn);
        LocalNotificationService.ScheduleComeBackNotifications();
        // Sorted by id so that the comparison below does not depend on the order in which the
        // platform holds them.
        var pending = shell.Platform.Notifications.Pending.OrderBy(n => n.Id).ToList();
        Assert.Equal(scheduled, pending.Count);
        if (switchOn)
        {
            // Each id is the come-back base of 5000 plus an offset, for example 5028 = 5000 + 28.
            Assert.Equal([5001, 5003, 5007, 5014, 5028, 5056], pending.Select(n => n.Id));
            var now = LocalNotificationService.UtcNow();
            foreach (var (notification, days) in pending.Zip(LocalNotificationService.ComeBackDays))
            {
                // The clock is read after the scheduling, so the gap comes out slightly short of
                // whole days; a reminder for 1 day may lie 86395 to 86405 seconds ahead.
                Assert.InRange((notification.FireTimeUtc - now).TotalSeconds, days * 86400 - 5, days * 86400 + 5);
                Assert.Equal(LocalNotificationService.DefaultChannelId, notification.ChannelId);
            }
        }
        // Scheduling again replaces the six, it never adds a second set.
        LocalNotificationService.ScheduleComeBackNotifications();
        Assert.Equal(scheduled, shell.Platform.Notifications.Pending.Count);
    }

    /// <summary>
    /// The last constructor argument is added to the kind's base, so SoldOut with 7 gives 30007.
    /// The delivery and come-back bases are only 1000 apart, so offsets must stay below 1000 for
    /// their ids not to meet.
    /// </summary>
    [Theory]
    [InlineData(NotificationType.ExplorationComplete, 20000)]
    [InlineData(NotificationType.SoldOut, 30000)]
    [InlineData(NotificationType.DeliveryQuestStart, 4000)]
    [InlineData(NotificationType.ComeBack, 5000)]
    public void EachKindHasItsIdBlock(NotificationType type, int id) =>
        Assert.Equal(id + 7, new ScheduleNotificationArgs("h", "t", 1, type, 7).Id);

    [Fact]
    public void TheMailToSupportCarriesTheUserCodeOrNoId()
    {
        using var shell = new GameHost();
        // With an empty user code the body must carry the placeholder instead.
        GameSetting.UserCode = "";
        Assert.Contains(AboutApplicationService.NoUserId, AboutApplicationService.GenerateEmailBody());
        GameSetting.UserCode = "1234567890";
        var url = AboutApplicationService.BuildSupportMailUrl();
        Assert.StartsWith("mailto:" + Constant.SupportMailAddress + "?subject=", url);
        Assert.Contains("1234567890", url);
        // Spaces in the subject and body have to be escaped, and the finished address must also
        // pass the opener's own filter, or the mail program would never be reached.
        Assert.DoesNotContain(" ", url);
        Assert.True(SystemUrlOpener.IsAllowed(url));
    }

    /// <summary>
    /// Printing keeps the user code, which identifies the account, but must leave out the secret
    /// part, since text made by ToString easily ends up in logs and messages.
    /// </summary>
    [Fact]
    public void TheTransferCodeNeverShowsWhenCredentialsArePrinted()
    {
        var printed = new MigrationCredentials("1234567890", "SECRETCODE42").ToString();
        Assert.Contains("1234567890", printed);
        Assert.DoesNotContain("SECRETCODE42", printed);
    }
}
