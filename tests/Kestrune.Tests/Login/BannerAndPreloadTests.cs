/*
 * Feeds the in-app banner with player state and steps the host to see whether a notice is shown,
 * held back or dropped, then does the same for the preload gauge and its tap block. Item notices
 * wait in a pending list until their time comes, queue as due, and become the current one when
 * shown; the tests watch these three stages. The constructor replaces the static clock, master
 * data and texts, and Dispose must undo this because other tests share them.
 */
using Kestrune.Engine;
using Kestrune.Engine.Typesetting;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Login;

/// <summary>The in-window banners fed by the player's state, and the picture preloading before the home shop.</summary>
public sealed class BannerAndPreloadTests : IDisposable
{
    private readonly GameHost _shell = new();
    /// <summary>
    /// Server time in seconds, moved by hand; shelves and explorations take their end times from
    /// it.
    /// </summary>
    private double _now = 1_000_000;
    /// <summary>
    /// Field initializers run before the constructor body, so this still holds the clock that the
    /// constructor is about to replace.
    /// </summary>
    private readonly Func<double?> _previousClock = InAppNotification.ServerTimeSource;

    public BannerAndPreloadTests()
    {
        // The lambda reads the field at each call, so changing _now is enough to move the clock.
        InAppNotification.ServerTimeSource = () => _now;
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
        Localization.Instance = new Localization(new StringReader(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "localization_en.json"))));
        _shell.Host.StepFrames(2);
    }

    public void Dispose()
    {
        InAppNotification.ServerTimeSource = _previousClock;
        MasterData.Instance = null;
        Localization.Instance = null;
        _shell.Dispose();
    }

    private static InAppNotification Banner => InAppNotification.Instance!;

    /// <summary>
    /// Any item will do, but it must exist in the master data because the expected message is
    /// looked up by its id.
    /// </summary>
    private static int AnItem => MasterData.Instance!.itemList[0].item_id;

    /// <summary>
    /// One shelf gives the message for the item itself; three that sell out at the same moment give
    /// a single message with the count 3.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void ShelvesSellingOutTogetherMakeOneBanner(int shelves, bool multi)
    {
        // All shelves end at 1,000,010. At 1,000,000 nothing shows; adding 10 reaches the end time
        // exactly, and that already counts as due.
        Banner.UpdateItemsNotification(Enumerable.Range(1, shelves).Select(i => new Shelf(AnItem, 2, i, 60, (long)_now + 10)));
        _shell.Host.StepFrames(2);
        Assert.Null(Banner.CurrentNotification);
        _now += 10;
        _shell.Host.StepFrames(3);
        var shown = Banner.CurrentNotification;
        Assert.NotNull(shown);
        var expected = multi ? Localization.Notification.GetItemSoldOutMulti(shelves) : Localization.Notification.GetItemSoldOut(AnItem);
        Assert.Equal(expected, shown!.Message);
        // No shelf is left waiting, so no second banner follows the shared one.
        Assert.Empty(Banner.PendingItemNotifications);
    }

    [Fact]
    public void ASellOutIsDroppedWhileTheShopIsOpenEvenUnderADialog()
    {
        Banner.SetCurrentScene(SceneName.Home, LoadSceneMode.Single);
        // The dialog is added on top and does not replace Home, so the shop still counts as open.
        Banner.SetCurrentScene("CommonDialogMessage", LoadSceneMode.Additive);
        Banner.UpdateItemsNotification([new Shelf(AnItem, 1, 1, 60, null)]);
        _shell.Host.StepFrames(3);
        Assert.Null(Banner.CurrentNotification);
        Assert.Empty(Banner.DueNotifications);
        // An empty queue alone could mean that no notice was ever made; the log line shows that
        // one was made and dropped.
        Assert.Contains(_shell.Lines(LogLevel.Info), l => l.StartsWith("dismissing notification: ", StringComparison.Ordinal));
    }

    [Fact]
    public void BannersWaitWhileInactiveAndAreThrownAwayWhileDiscarding()
    {
        Banner.Active = false;
        // The end time equals the current time, so the notice is due at once and only Active =
        // false holds it back.
        Banner.UpdateExplorationNotifications([new Exploration(1, Exploration.Status.NotComplete, 0, (long)_now, 0)]);
        _shell.Host.StepFrames(3);
        Assert.Null(Banner.CurrentNotification);
        Assert.Single(Banner.DueNotifications);
        Banner.Discard = true;
        _shell.Host.StepFrames(2);
        Assert.Empty(Banner.DueNotifications);
        Banner.Active = true;
        // One that falls due in the frame the discarding ends (the tutorial's end right after its fabricated state)
        // went while it held: it never shows.
        Banner.Enqueue(new InAppNotice("Quest Complete!", "Craft anything", InAppNotificationType.Quest));
        Banner.Discard = false;
        _shell.Host.StepFrames(3);
        Assert.Null(Banner.CurrentNotification);
        Assert.Empty(Banner.DueNotifications);
    }

    [Fact]
    public void ADismissDuringTheHoldEndsTheBannerAtOnce()
    {
        Banner.UpdateItemsNotification([new Shelf(AnItem, 1, 1, 60, 0)]);
        // Just past the slide in, so the banner is in its hold when it is dismissed.
        _shell.Host.Step(InAppNotification.MoveSecs + 0.1f);
        Assert.NotNull(Banner.CurrentNotification);
        Banner.DismissNotification();
        // Leaves time for the slide out only; a banner that still sat out its hold would be there
        // at the check.
        _shell.Host.Step(InAppNotification.MoveSecs + 0.1f);
        Assert.Null(Banner.CurrentNotification);
    }

    /// <summary>A web page (the news of a day's first visit) has its header and close where the banners slide in: no
    /// banner shows while it is open (one on show leaves), so its close takes taps; they come once it has closed.</summary>
    [Fact]
    public void NoBannerLiesOverAnOpenWebPageWhoseCloseTakesTapsAndTheyComeAfterIt()
    {
        Banner.Enqueue(new InAppNotice("Quest Complete!", "Craft anything", InAppNotificationType.Quest));
        _shell.Host.Step(InAppNotification.MoveSecs + 0.1f);
        Assert.NotNull(Banner.CurrentNotification);
        SceneLoader.TransitionToScene(LoginSceneNames.WebView, LoadSceneMode.Additive, model =>
            ((IWebViewModel)model).WebViewData = new WebViewData("News", Constant.WebViewUrl.Notice));
        // Long enough for the banner on show to slide out before the next one is queued.
        _shell.Settle(InAppNotification.MoveSecs + 0.5f);
        Banner.Enqueue(new InAppNotice("Quest Complete!", "Go exploring", InAppNotificationType.Quest));
        // Waits longer than a full hold, so the second notice has had its chance to appear over
        // the page.
        _shell.Settle(InAppNotification.HoldSecs + 1f);
        Assert.Null(Banner.CurrentNotification);
        var close = EngineObject.FindObjectOfType<WebViewView>()!.CloseButton!;
        Assert.True(GameHost.TakesTaps(close), "the page's close lies under something");
        _shell.TapAndSettle(close);
        Assert.False(_shell.IsLoaded(LoginSceneNames.WebView));
        _shell.Host.Step(InAppNotification.MoveSecs + 0.1f);
        // The notice queued under the open page comes now, and the one that was cut short does not
        // return.
        Assert.Equal("Go exploring", Banner.CurrentNotification?.Message);
    }

    [Theory]
    [InlineData("localization_en.json")]
    [InlineData("localization_jp.json")]
    public void AClearedStoryQuestShowsItsHeaderAboveItsDescriptionWithTheStoryIconDrawn(string texts)
    {
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", texts))));
        var story = MasterData.Instance!.questList.First(q => q.quest_story_flag);
        // The player's only quest carries the clear value from the master data as its progress,
        // which makes CheckQuestComplete announce it.
        var player = new UserData(null, null, null, null, null, null, null, null, null, null, null, null, null, null,
            [new Quest(story.quest_id, false, 0, story.quest_clear_value)], null, null, null, null, null, null, null);
        Banner.CheckQuestComplete(player);
        _shell.Host.Step(InAppNotification.MoveSecs + 0.1f);
        _shell.Screenshot("banner-story-quest-" + Path.GetFileNameWithoutExtension(texts));

        Assert.Equal(Localization.Notification.QuestCompleteHeader, Banner.HeaderText!.Value);
        var body = Banner.BodyText!;
        // No tag may be left as readable text: the markup must yield exactly one sprite, and the
        // sprite source must know its name.
        Assert.DoesNotContain("<", body.PlainText);
        Assert.Single(RichTextMarkup.Parse(body.Value).Elements, e => e.IsSprite);
        Assert.NotNull(body.SpriteSource!.FindSprite(Localization.Instance.GetLocalizedValue("quest_story_tag")));
        var box = body.RectTransform.Rect;
        var last = body.CurrentLayout().Lines[^1];
        // The lower edge of the last line is its top plus its height; one unit of overrun is
        // allowed.
        Assert.True(last.Top + last.Height <= box.Height + 1f,
            $"the description \"{body.PlainText}\" runs past its {box.Width}x{box.Height} line");
        Assert.True(Banner.HeaderText.PreferredWidth <= Banner.HeaderText.RectTransform.Rect.Width + 1f, "the header runs past its line");
    }

    /// <summary>
    /// The tasks are completed by hand, so each stage can be seen: 0 of 2 gives 0, 1 of 2 gives
    /// 0.5, and after the second the gauge is hidden and taps are free.
    /// </summary>
    [Fact]
    public void PreloadingFillsTheGaugeInOrderAndFreesTheTapBlock()
    {
        var gauge = PersistentView.Instance.DownloadView!;
        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();
        Task? run = null;
        // Posted work runs when the host steps, so run stays null until the frames below.
        MainThread.Post(() => run = LocalImageService.PreloadWithProgress([first.Task, second.Task]));
        _shell.Host.StepFrames(2);
        Assert.True(gauge.GameObject.ActiveSelf);
        Assert.Equal(0f, gauge.Gauge!.FillAmount, 3);
        Assert.True(_shell.BlockCount > 0);
        first.SetResult();
        _shell.Host.StepFrames(2);
        Assert.Equal(0.5f, gauge.Gauge.FillAmount, 3);
        second.SetResult();
        _shell.Host.StepFrames(2);
        Assert.True(run!.IsCompletedSuccessfully);
        Assert.False(gauge.GameObject.ActiveSelf);
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void AFailedPreloadStillFreesTheTapBlock()
    {
        Task? run = null;
        // The task has already failed when the preload starts. The error must reach the caller
        // through run, and the tap block must still be released.
        MainThread.Post(() => run = LocalImageService.PreloadWithProgress([Task.FromException(new IOException("gone"))]));
        _shell.Host.StepFrames(2);
        Assert.True(run!.IsFaulted);
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void TheStandardPreloadCompletes()
    {
        Task? run = null;
        MainThread.Post(() => run = LocalImageService.PreloadAssets());
        // The real preload takes an unknown number of frames, so this waits for the task; the
        // pattern also copes with run being null before the post has run.
        _shell.WaitUntil(() => run is { IsCompleted: true }, "the preload");
        Assert.True(run!.IsCompletedSuccessfully);
        Assert.Equal(0, _shell.BlockCount);
    }
}
