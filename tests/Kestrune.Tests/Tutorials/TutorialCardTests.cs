/*
 * Plays tutorial card sets on a headless game, advancing its time by hand and tapping real
 * buttons. A test asks the card service for a set, steps until the dialog exists, and then checks
 * pages, buttons, the tap blocker, the seen marks and a counter raised by the follow-up callback.
 * The timing matters: taps are blocked during the delay before a set opens, and a page's button
 * appears a moment after the page. Dialog, master data and seen marks are reached through static
 * access, so the host must be alive throughout.
 */
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.Tests.Story;
using Kestrune.Tutorials;

namespace Kestrune.Tests.Tutorial;

/// <summary>Card sets on the headless game with the sample data: the first-meeting delay, the pager's buttons, the
/// seen marks, the follow-up on every path, and the review list of the settings tab.</summary>
public sealed class TutorialCardTests : IDisposable
{
    private readonly StorySceneHost _game = new();
    /// <summary>
    /// Raised by the callbacks handed to the card service; the exact number shows that a follow-up
    /// ran once, neither skipped nor repeated.
    /// </summary>
    private int _followUps;

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// Searched anew at each read, so it is null before the set opens and again once the dialog is
    /// gone. Tests that need a steady reference keep it in a local.
    /// </summary>
    private static TutorialCardDialog? Dialog => EngineObject.FindObjectsOfType<TutorialCardDialog>().FirstOrDefault();

    /// <summary>
    /// The master data holds milliseconds while Step takes seconds: a delay of 500 would read as
    /// 0.5.
    /// </summary>
    private static float DelaySecs => MasterData.Instance!.TutorialConfig.ConditionalTutorialDelayMs / 1000f;

    /// <summary>
    /// Looks at the whole chain of parents, so a button under a hidden parent counts as hidden.
    /// </summary>
    private static bool Shows(KSButton button) => button.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Goes through the first-meeting path, so the set must still be unseen; a seen one would call
    /// back at once and the wait would fail.
    /// </summary>
    private TutorialCardDialog Open(int set)
    {
        Host.Invoke(() => TutorialCardService.ShowIfNotSeenDelayed(set, () => _followUps++));
        Assert.True(Host.StepUntil(() => Dialog is not null, 200), "the card set opened");
        return Dialog!;
    }

    /// <summary>
    /// Sends a tap to the middle of the button instead of raising its click, so the press takes the
    /// same way as a player's.
    /// </summary>
    private void Press(KSButton button)
    {
        var centre = button.RectTransform.WorldRect.Center;
        Host.Tap(centre.X, centre.Y);
    }

    [Fact]
    public void AFirstMeetingBlocksTapsForItsDelayThenPagesThroughToCloseMarksSeenAndGoesOn()
    {
        Host.Invoke(() => TutorialCardService.ShowIfNotSeenDelayed(5, () => _followUps++));
        // Half the delay is a moment when the wait has begun but cannot be over, so taps must be
        // blocked with no dialog there yet.
        Host.Step(DelaySecs / 2f);
        Assert.True(TapBlocker.Instance.IsActive);
        Assert.Null(Dialog);
        Assert.True(Host.StepUntil(() => Dialog is not null, 200));
        var dialog = Dialog!;
        Assert.Equal(["tutorial_card_5_1", "tutorial_card_5_2", "tutorial_card_5_3"], dialog.Images);

        // Each page's button comes 0.4 s after the page: next on pages 1 and 2, close on the last.
        for (int page = 0; page < 3; page++)
        {
            Assert.False(Shows(dialog.NextButton) || Shows(dialog.CloseButton));
            if (page == 1)
            {
                // Before the button comes the back key waits: it neither pages nor asks to quit over the card.
                Host.Step(0.2f);
                Host.PressKey(Key.Escape);
                Host.StepFrames(3);
                Assert.False(BackButton.Instance!.IsCloseAppDialogOpen, "the back key asked to quit over the card");
                Assert.Equal(1, dialog.PagingView.CurrentPage);
            }
            // A tenth of a second beyond the reveal leaves room for the frames in which the page
            // settles.
            Host.Step(TutorialCardDialog.ButtonRevealSecs + 0.1f);
            bool last = page == 2;
            Assert.Equal(!last, Shows(dialog.NextButton));
            Assert.Equal(last, Shows(dialog.CloseButton));
            Assert.Equal(page, dialog.PagingView.CurrentPage);
            if (last) Shots.Save(Host, "tutorial-card-5-3-en");
            else Press(dialog.NextButton);
            // Lets the page turn begin, so that the next round finds the new page with its button
            // still hidden.
            Host.StepFrames(2);
        }
        // Reaching the last page is not enough: the follow-up and the seen mark wait for the close
        // button.
        Assert.Equal(0, _followUps);
        Assert.False(KSPlayerPrefs.IsTutorialSeen[5]);
        Press(dialog.CloseButton);
        Assert.True(Host.StepUntil(() => _followUps == 1 && Dialog is null, 120));
        Assert.True(KSPlayerPrefs.IsTutorialSeen[5]);
        Assert.False(TapBlocker.Instance.IsActive);

        // Seen: the follow-up runs at once, with nothing shown.
        Host.Invoke(() => TutorialCardService.ShowIfNotSeenDelayed(5, () => _followUps++));
        Assert.Equal(2, _followUps);
        Host.StepFrames(3);
        Assert.Null(Dialog);
        Assert.False(TapBlocker.Instance.IsActive);
    }

    [Fact]
    public void ASetOfOnePageShowsCloseNotNext()
    {
        var dialog = Open(120);
        Host.Step(TutorialCardDialog.ButtonRevealSecs + 0.1f);
        Assert.True(Shows(dialog.CloseButton));
        Assert.False(Shows(dialog.NextButton));
    }

    /// <summary>
    /// A reveal left over from an earlier page must not show that page's button on the page now in
    /// view.
    /// </summary>
    [Fact]
    public void TurningTwoPagesWithinTheRevealShowsOnlyTheLastPagesButton()
    {
        var dialog = Open(5);
        Host.Invoke(() => dialog.PagingView.LoadAdjacentPage(1, true));
        Host.Step(0.1f);
        Host.Invoke(() => dialog.PagingView.LoadAdjacentPage(1, true));
        // This is 0.4 s after the first turn but only 0.3 s after the second. The middle page's
        // reveal would be due by now, so a button here would come from the turn that was
        // overtaken.
        Host.Step(0.3f);
        Assert.False(Shows(dialog.NextButton) || Shows(dialog.CloseButton));
        // Now 0.5 s have passed since the second turn, more than the 0.4 s reveal, so the last
        // page's close button has to be there.
        Host.Step(0.2f);
        Assert.True(Shows(dialog.CloseButton));
        Assert.False(Shows(dialog.NextButton));
        // Swiped back to the middle page, next shows again.
        Host.Invoke(() => dialog.PagingView.LoadAdjacentPage(-1, true));
        Host.Step(0.5f);
        Assert.True(Shows(dialog.NextButton));
        Assert.False(Shows(dialog.CloseButton));
    }

    /// <summary>
    /// Callers chain their next step on the callback, so a set that cannot be shown must still call
    /// it and must not leave the tap blocker on.
    /// </summary>
    [Fact]
    public void ASetThatCannotOpenStillCallsItsCallerBackAndBlocksNothing()
    {
        Host.Invoke(() => TutorialCardService.ShowIfNotSeenDelayed(9999, () => _followUps++));
        Host.Invoke(() => TutorialCardService.Show(9999, () => _followUps++));
        // Both calls for the unknown set have called back before any time was stepped.
        Assert.Equal(2, _followUps);
        Assert.Contains(string.Format(TutorialCardService.MissingSetMessage, 9999), _game.Game.Lines(LogLevel.Error));
        // A row without pages gets past the lookup, so this case is given time to call back. Its
        // set must not be marked seen, as nothing was shown.
        MasterData.Instance!.tutorialCardList.Add(new TutorialCard { id = 9998, number_of_cards = 0 });
        Host.Invoke(() => TutorialCardService.ShowIfNotSeenDelayed(9998, () => _followUps++));
        Assert.True(Host.StepUntil(() => _followUps == 3, 200));
        Host.StepFrames(2);
        Assert.False(TapBlocker.Instance.IsActive);
        Assert.Null(Dialog);
        Assert.False(KSPlayerPrefs.IsTutorialSeen[9998]);
    }

    /// <summary>
    /// The home reaches the cards through HomeNeighbours; the test follows that way to the real
    /// dialog and back to the home's own callback.
    /// </summary>
    [Fact]
    public void TheHomesFirstMeetingCardsReachTheCardSets()
    {
        bool closed = false;
        Host.Invoke(() => HomeNeighbours.ShowTutorialCardIfNotSeenDelayed(101, () => closed = true));
        Assert.True(Host.StepUntil(() => Dialog is not null, 200));
        Assert.Equal(["tutorial_card_101_1"], Dialog!.Images);
        Host.Step(0.5f);
        Press(Dialog.CloseButton);
        Assert.True(Host.StepUntil(() => closed, 120));
    }

    /// <summary>
    /// Show opens a set even when its mark is already true, unlike ShowIfNotSeenDelayed, and it
    /// must leave the mark as it is.
    /// </summary>
    [Fact]
    public void AShownSetShownAgainFromTheReviewStaysSeen()
    {
        KSPlayerPrefs.IsTutorialSeen[4] = true;
        Host.Invoke(() => TutorialCardService.Show(4, () => _followUps++));
        Assert.True(Host.StepUntil(() => Dialog is not null, 60));
        Assert.Equal(["tutorial_card_4_1", "tutorial_card_4_2"], Dialog!.Images);
        Assert.True(KSPlayerPrefs.IsTutorialSeen[4]);
    }

    [Theory]
    [InlineData(LanguageType.English, "tutorial_card_4_2_en")]
    [InlineData(LanguageType.Japanese, "tutorial_card_4_2")]
    public void APageShowsThePictureOfThePlayersLanguageAndItsText(LanguageType language, string picture)
    {
        // Set before the dialog opens, so that its pages are built in the wanted language.
        StorySceneHost.UseLanguage(language);
        var dialog = Open(4);
        Host.Step(0.5f);
        Press(dialog.NextButton);
        Host.Step(0.6f);
        // The item is taken from the page in the centre, since the pager may hold its neighbours
        // too. Its key is the same in both languages; the picture's name and the text differ.
        var page = dialog.PagingView.CenterPage!.Transform.GetComponentInChildren<TutorialCardPagingItem>()!;
        Assert.Equal("tutorial_card_4_2", page.Key);
        Assert.Equal(picture, page.Picture.Sprite!.Name);
        Assert.Equal(Texts.Get("tutorial_card_4_2"), page.Description.Value);
        Shots.Save(Host, "tutorial-card-4-2-" + (language == LanguageType.Japanese ? "ja" : "en"));
    }
}
