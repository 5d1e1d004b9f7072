/*
 * Checks the list of tutorial card sets first as a plain function over entries, then in the
 * running settings scene through taps. The scene test follows one path: the settings tab opens its
 * own card set, that set is paged through and ends up marked seen, the How to Play button opens
 * the list, and a seen and a locked row are tapped. Card and List search the live engine objects
 * on each read, so null means that none was found and StepUntil can wait for either to appear or
 * go.
 */
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Settings;
using Kestrune.Tests.Story;
using Kestrune.Tutorials;

namespace Kestrune.Tests.Tutorial;

/// <summary>The settings tab's card set and its "How to Play" list of the sets seen, with one locked for the next.</summary>
public sealed class TutorialReviewTests : IDisposable
{
    private readonly StorySceneHost _game = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private static TutorialCardDialog? Card => EngineObject.FindObjectsOfType<TutorialCardDialog>().FirstOrDefault();

    private static TutorialReviewView? List => EngineObject.FindObjectsOfType<TutorialReviewView>().FirstOrDefault();

    private static TutorialCardEntry E(int id, bool seen) => new(id, seen);

    /// <summary>
    /// In each pair the second array is the expected result. The locked entry goes last even where
    /// its id is lower, as set 2 does after set 3.
    /// </summary>
    public static TheoryData<TutorialCardEntry[], TutorialCardEntry[]> Lists => new()
    {
        // Nothing seen: only the first set, locked.
        { [E(1, false), E(2, false), E(3, false)], [E(1, false)] },
        // Sets 1 and 3 seen: both, then the first unseen; 4 stays hidden.
        { [E(1, true), E(2, false), E(3, true), E(4, false)], [E(1, true), E(3, true), E(2, false)] },
        // All seen: no locked button.
        { [E(1, true), E(2, true)], [E(1, true), E(2, true)] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void TheListShowsTheSeenSetsThenOneLocked(TutorialCardEntry[] entries, TutorialCardEntry[] shown) =>
        Assert.Equal(shown, TutorialReviewModel.EntriesToDisplay(entries));

    [Fact]
    public void AnEntryReadsAsItsIdAndMark() => Assert.Equal("TutorialCardEntry { Id = 4, IsSeen = True }", E(4, true).ToString());

    /// <summary>
    /// The tap is sent to the middle of the target's rectangle through the host, so the target must
    /// already be laid out.
    /// </summary>
    private void PressCentre(Component target)
    {
        var centre = target.GetComponent<RectTransform>()!.WorldRect.Center;
        Host.Tap(centre.X, centre.Y);
    }

    private void CloseCard()
    {
        Assert.True(Host.StepUntil(() => Card is not null, 200), "a card set opened");
        TutorialCards.PageThrough(_game.Game, Card!);
        Assert.True(Host.StepUntil(() => Card is null, 60));
    }

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void TheSettingsTabShowsItsSetOnceAndHowToPlayListsTheSeenSets(LanguageType language)
    {
        StorySceneHost.UseLanguage(language);
        // With set 4 marked beforehand and the settings tab's set seen on the way, two sets are
        // seen and set 1 is the first unseen one, hence the three rows expected below.
        KSPlayerPrefs.IsTutorialSeen[4] = true;
        Host.Invoke(() => SceneLoader.TransitionToScene(SceneName.Settings, LoadSceneMode.Additive));
        CloseCard();
        Assert.True(KSPlayerPrefs.IsTutorialSeen[SettingsModel.TutorialCardId]);

        var howToPlay = EngineObject.FindObjectsOfType<SettingsMenuView>().Single().TutorialButton!;
        Host.Step(0.5f);
        PressCentre(howToPlay);
        // A list object may exist before its buttons, so the wait is for the first button.
        Assert.True(Host.StepUntil(() => List is { Buttons.Count: > 0 }, 120), "the review list opened");
        Host.Step(1f);
        var list = List!;
        Assert.Equal([E(4, true), E(SettingsModel.TutorialCardId, true), E(1, false)], list.Buttons.Select(b => b.Entry!));
        Assert.Equal([Texts.Get("tutorial_card_name_4"), Texts.Get("tutorial_card_name_120"), Texts.Get("tutorial_review_locked")],
            list.Buttons.Select(b => b.Text.Value));
        Assert.Equal([true, true, false], list.Buttons.Select(b => b.Button.Interactable));
        Shots.Save(Host, "tutorial-review-" + (language == LanguageType.Japanese ? "ja" : "en"));

        // A seen set shows again over the list; the list stays as it was.
        PressCentre(list.Buttons[0].Button);
        Assert.True(Host.StepUntil(() => Card is not null, 60));
        Assert.Equal(["tutorial_card_4_1", "tutorial_card_4_2"], Card!.Images);
        CloseCard();
        Assert.Same(list, List);
        Assert.Equal(3, list.Buttons.Count);

        // The locked one does nothing; return closes the list.
        PressCentre(list.Buttons[2].Button);
        // Time has to pass before the check, or a card still on its way would be missed.
        Host.Step(1f);
        Assert.Null(Card);
        var back = EngineObject.FindObjectsOfType<TutorialReviewView>().Single().ReturnButton!;
        PressCentre(back);
        Assert.True(Host.StepUntil(() => List is null, 120), "the list closed");
    }
}
