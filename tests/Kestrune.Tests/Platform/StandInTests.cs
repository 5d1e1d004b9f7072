/*
 * Checks the local platform services: crash reports, push, the notification schedule, consent and
 * the game services' sign-in. Several tests act on one instance and then build a second on the
 * same folder, so what the second one reads proves what reached the disk. Time is handed in rather
 * than waited for: ManualDelays holds delays open until a test releases them, and the due-time
 * test moves the clock by changing a variable its lambda captured.
 */
using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

public class StandInTests
{
    /// <summary>A delay that completes when the test says so, to stand for the manual clock.</summary>
    private sealed class ManualDelays
    {
        /// <summary>
        /// One entry for each delay still open; the length is kept so that a test can check how
        /// long the service asked to wait.
        /// </summary>
        public List<(TimeSpan Length, TaskCompletionSource Done)> Waiting { get; } = new();
        public Task Delay(TimeSpan length)
        {
            var done = new TaskCompletionSource();
            Waiting.Add((length, done));
            return done.Task;
        }
        /// <summary>
        /// Copies and clears the list before completing anything, because SetResult may run the
        /// waiting code at once and that code may ask for another delay. Looping over the live list
        /// would then throw; this way the new delay simply waits for the next release.
        /// </summary>
        public void ReleaseAll()
        {
            var now = Waiting.ToArray();
            Waiting.Clear();
            foreach (var (_, done) in now) done.SetResult();
        }
    }

    [Fact]
    public void CrashReporterWritesEveryReportToItsFile()
    {
        using var folder = new TempFolder();
        var reporter = new FileCrashReporter(folder.Path);
        reporter.SetUserId("U123456");
        reporter.Log("line one");
        reporter.LogException(new InvalidOperationException("bad\nthing"));
        string text = File.ReadAllText(Path.Combine(folder.Path, FileCrashReporter.FileName));
        Assert.Contains("user U123456", text);
        Assert.Contains("log line one", text);
        Assert.Contains("exception System.InvalidOperationException: bad", text);
        // Three reports give three unindented lines: the user, the log and the exception. The
        // exception's message holds a line break, so its second half must be indented by four
        // spaces, or the count would be four.
        Assert.Equal(3, text.Split('\n').Count(l => l.Length > 0 && !l.StartsWith("    ")));
    }

    [Fact]
    public async Task PushHandsOutOneStableTokenAfterItsDelayAndDeliversInjectedMessages()
    {
        using var folder = new TempFolder();
        var delays = new ManualDelays();
        var push = new LocalPushService(folder.Path, delays.Delay);
        var tokens = new List<string>();
        var messages = new List<PushMessage>();
        push.TokenReceived += tokens.Add;
        push.MessageReceived += messages.Add;
        // Both handlers are attached before this, since enabling is what starts the registration.
        // It asks for one delay and hands out no token until that delay ends.
        push.TokenRegistrationOnInitEnabled = true;
        Assert.Empty(tokens);
        Assert.Equal(LocalPushService.TokenDelay, delays.Waiting.Single().Length);
        delays.ReleaseAll();
        Assert.Single(tokens);
        // Started first and awaited only after the release: the call may wait on a delay of its
        // own, and awaiting it at once could then hang the test.
        var fetch = push.GetTokenAsync();
        delays.ReleaseAll();
        Assert.Equal(tokens[0], await fetch);
        // A second service on the same folder must give the same token, so the token is read from
        // disk and not made anew.
        var again = new LocalPushService(folder.Path, _ => Task.CompletedTask);
        Assert.Equal(tokens[0], await again.GetTokenAsync());
        push.Inject(new PushMessage("t", "b"));
        Assert.Equal("b", messages.Single().Body);
    }

    [Fact]
    public void NotificationsAreKeptInTheDataFolderAndDeliveredWhenDue()
    {
        using var folder = new TempFolder();
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var center = new FileLocalNotificationCenter(folder.Path, () => now);
        center.Schedule(new LocalNotification(1, "Sold out", "Shelves are empty", now.AddSeconds(3), "main"));
        center.Schedule(new LocalNotification(2, "Back", "Come back", now.AddHours(1), "main"));
        // Id 1 is already scheduled, so this replaces that entry rather than adding a third. The
        // reloaded list is therefore 1 and 2, with the later body.
        center.Schedule(new LocalNotification(1, "Sold out", "replaced", now.AddSeconds(3), "main"));

        var reloaded = new FileLocalNotificationCenter(folder.Path, () => now);
        Assert.Equal([1, 2], reloaded.Pending.Select(n => n.Id));
        Assert.Equal("replaced", reloaded.Pending[0].Body);

        var delivered = new List<LocalNotification>();
        reloaded.Delivered += delivered.Add;
        // The clock still reads 12:00:00 and the entry is due at 12:00:03, so nothing is
        // delivered. After exactly three seconds it is: a due time equal to the present counts as
        // reached, while id 2 waits until 13:00.
        reloaded.Poll();
        Assert.Empty(delivered);
        now = now.AddSeconds(3);
        reloaded.Poll();
        Assert.Equal([1], delivered.Select(n => n.Id));
        // Delivery also removes the entry from the file, or the next start would deliver it again.
        Assert.Equal([2], new FileLocalNotificationCenter(folder.Path, () => now).Pending.Select(n => n.Id));
        Assert.Equal("Granted", reloaded.RequestPermission());
    }

    [Fact]
    public void ABatchOfChangesIsWrittenOnceWhenItClosesWithTheLastOfEach()
    {
        using var folder = new TempFolder();
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var file = Path.Combine(folder.Path, FileLocalNotificationCenter.FileName);
        var center = new FileLocalNotificationCenter(folder.Path, () => now);
        center.Schedule(new LocalNotification(9, "Old", "kept until cancelled", now.AddDays(2), "main"));
        var before = File.ReadAllText(file);

        // Batches nest. Closing the inner one must write nothing while this one is open, so the
        // file still equals its earlier text, although Pending already shows the changes in
        // memory.
        var outer = center.BatchChanges();
        using (center.BatchChanges())
        {
            center.Cancel(9);
            center.Schedule(new LocalNotification(1, "Back", "first", now.AddDays(1), "main"));
            center.Schedule(new LocalNotification(1, "Back", "second", now.AddDays(1), "main"));
        }
        Assert.Equal(before, File.ReadAllText(file));
        Assert.Equal([1], center.Pending.Select(n => n.Id));
        outer.Dispose();
        // Disposing the same batch twice must do no harm: the Cancel further down, made outside
        // any batch, still has to reach the file at once.
        outer.Dispose();

        var reloaded = new FileLocalNotificationCenter(folder.Path, () => now).Pending;
        Assert.Equal([1], reloaded.Select(n => n.Id));
        Assert.Equal("second", reloaded[0].Body);
        center.Cancel(1);
        Assert.Empty(new FileLocalNotificationCenter(folder.Path, () => now).Pending);
    }

    /// <summary>The schedule file keeps the form earlier builds wrote (the serializer's defaults): what is written is
    /// that JSON byte for byte, and such a file, entries left incomplete or null and unknown members among them, reads
    /// back with those entries left out.</summary>
    [Fact]
    public void TheScheduleFileKeepsTheSerializersDefaultForm()
    {
        using var folder = new TempFolder();
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var file = Path.Combine(folder.Path, FileLocalNotificationCenter.FileName);
        var center = new FileLocalNotificationCenter(folder.Path, () => now);
        // The texts hold an apostrophe, quotes, a dash and Japanese, which the serializer escapes
        // by default, and the time has a fraction of seven digits (0.1234567 s). Id 5003 comes
        // before 7, so the file must keep the order of scheduling and not sort by id.
        var scheduled = new List<LocalNotification>
        {
            new(5003, "Merevin's Shop", "Customers are waiting \"outside\" — ようこそ", now.AddDays(3).AddTicks(1234567), "Kestrune"),
            new(7, "Back", "Come back", now.AddHours(1), "main"),
        };
        foreach (var notification in scheduled) center.Schedule(notification);
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(scheduled), File.ReadAllText(file));

        var earlier = new List<LocalNotification>
        {
            new(1, "Kept", "from an earlier build", now.AddDays(1), "main"),
            new(2, null!, "no title", now.AddDays(1), "main"),
        };
        // The pattern matches only at the start of the array. It puts a null entry in front and an
        // unknown nested member inside the first real entry. Of the three entries in the file only
        // that one survives: the null is dropped, and so is the one without a title.
        var text = System.Text.Json.JsonSerializer.Serialize(earlier).Replace("[{", "[null,{\"Extra\":[1,{\"a\":2}],", StringComparison.Ordinal);
        File.WriteAllText(file, text);
        var reloaded = new FileLocalNotificationCenter(folder.Path, () => now).Pending;
        Assert.Equal([earlier[0]], reloaded);
    }

    /// <summary>
    /// Broken syntax, a top level that is no array, members of the wrong kind, text after the array
    /// and an array cut short: none may throw, and each leaves nothing pending.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("{\"Id\":1}")]
    [InlineData("[1]")]
    [InlineData("[{\"Id\":\"1\",\"Title\":\"a\",\"Body\":\"b\"}]")]
    [InlineData("[{\"Id\":1.5,\"Title\":\"a\",\"Body\":\"b\"}]")]
    [InlineData("[{\"Id\":1,\"Title\":3,\"Body\":\"b\"}]")]
    [InlineData("[{\"Id\":1,\"Title\":\"a\",\"Body\":\"b\",\"FireTimeUtc\":\"tomorrow\"}]")]
    [InlineData("[{\"Id\":1,\"Title\":\"a\",\"Body\":\"b\"}] []")]
    [InlineData("[{\"Id\":1,\"Title\":\"a\",\"Body\":\"b\"}")]
    public void ADamagedScheduleStartsEmpty(string text)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, FileLocalNotificationCenter.FileName), text);
        Assert.Empty(new FileLocalNotificationCenter(folder.Path, () => DateTime.UtcNow).Pending);
    }

    /// <summary>
    /// Where consent is not required nobody is asked and ads may be requested. Where it is required
    /// the player is asked once, and the answer decides.
    /// </summary>
    [Theory]
    [InlineData(false, null, false, true)]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    public async Task ConsentAsksOnceWhenRequiredAndKeepsTheAnswer(bool required, bool? answer, bool asked, bool canRequestAds)
    {
        using var folder = new TempFolder();
        int asks = 0;
        var consent = new LocalConsentService(folder.Path, required)
        {
            AskPlayer = () => { asks++; return Task.FromResult(answer ?? true); },
        };
        Assert.Null(await consent.RequestInfoUpdateAsync(new ConsentRequestParameters(true, [])));
        Assert.Null(await consent.LoadAndShowFormIfRequiredAsync());
        Assert.Equal(asked ? 1 : 0, asks);
        Assert.Equal(canRequestAds, consent.CanRequestAds);

        // This AskPlayer throws, so the test passes only if the later instance does not ask again
        // and takes the answer from the folder.
        var later = new LocalConsentService(folder.Path, required) { AskPlayer = () => throw new InvalidOperationException() };
        await later.LoadAndShowFormIfRequiredAsync();
        Assert.Equal(canRequestAds, later.CanRequestAds);
        Assert.Equal(required, later.IsPrivacyOptionsRequired);
    }

    /// <summary>
    /// An empty file, JSON cut short, a misspelt member, a missing one, a value of the wrong type
    /// and plain garbage.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Accepted\":tr")]
    [InlineData("{\"Acceptex\":true}")]
    [InlineData("{}")]
    [InlineData("{\"Accepted\":\"yes\"}")]
    [InlineData("\u0001\u00ffgarbage")]
    public async Task ADamagedConsentAnswerAsksAgainRatherThanReadingAsDeclined(string damaged)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, LocalConsentService.FileName), damaged);
        int asks = 0;
        var consent = new LocalConsentService(folder.Path, consentRequired: true)
        {
            AskPlayer = () => { asks++; return Task.FromResult(true); },
        };

        // StoredAccepted has three states, and null means there is no usable answer. Reading
        // damage as false would count as a refusal the player never gave, and the question would
        // not come up.
        Assert.Null(consent.StoredAccepted);
        await consent.LoadAndShowFormIfRequiredAsync();

        Assert.Equal(1, asks);
        // Read by a new instance, so the answer has replaced the damaged text on disk.
        Assert.True(new LocalConsentService(folder.Path, consentRequired: true).StoredAccepted);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task GameServicesSignInAfterTheDelayUnlessRefused(bool refuse, bool signedIn)
    {
        var delays = new ManualDelays();
        var services = new LocalGameServices(delays.Delay, refuse);
        services.Activate();
        // Left pending so that the state can be seen before the delay ends. A refusal takes the
        // same path: it waits too, then completes with false instead of throwing.
        var signIn = services.SignInAsync();
        Assert.False(services.IsSignedIn);
        delays.ReleaseAll();
        Assert.Equal(signedIn, await signIn);
        Assert.Equal(signedIn, services.IsSignedIn);
    }
}
