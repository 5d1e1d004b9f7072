using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Server.Switches;
using Kestrune.Settings;
using Kestrune.StoryScene;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Story;

/// <summary>Story events against the local server: an event starts when its place is visited, plays its story,
/// is reported, shows what it unlocked, and can be watched again from the replay menu.</summary>
public sealed class StoryEventsEndToEndTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    private static StoryView? Story => SceneManager.GetSceneByName(StorySceneNames.Story) is null ? null : EngineObject.FindObjectOfType<StoryView>();

    /// <summary>Taps the story on until its scene has gone.</summary>
    private static void PlayToEnd(GameHost game, string shot)
    {
        game.WaitUntil(() => Story is not null, "the story scene");
        game.Settle(1.5f);
        game.Screenshot(shot);
        // Over a main scene the header stays: the skip button must leave its buttons free.
        if (PersistentView.Instance.Header?.BuyGemsButton is { } buy && buy.GameObject.ActiveInHierarchy)
        {
            Assert.False(Story!.CloseEventButton.GetComponent<RectTransform>()!.WorldRect.Overlaps(buy.GetComponent<RectTransform>()!.WorldRect),
                "the skip button covers the header's gem button");
        }
        for (int taps = 0; taps < 60 && game.IsLoaded(StorySceneNames.Story); taps++)
        {
            if (Story is { } view && view.ContinueButton.GameObject.ActiveInHierarchy)
            {
                game.Tap(view.ContinueButton);
            }
            game.Settle(0.6f);
            if (taps == 2)
            {
                game.Screenshot(shot + "-talk");
            }
        }
        Assert.False(game.IsLoaded(StorySceneNames.Story), "the story ended");
    }

    private static CommonDialogPrefabBaseView? UnlockDialog => EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>()
        .FirstOrDefault(v => v.GetComponent<CommonDialogUnlockContentModel>() is not null);

    /// <summary>Presses the unlock dialogs as they come, until the event's flow has ended; the kinds shown.</summary>
    private static List<string> PressUnlockDialogs(GameHost game, string shot)
    {
        var kinds = new List<string>();
        game.WaitUntil(() => UnlockDialog is not null || EventService.RunningEventId is null, "an unlock dialog or the end of the event");
        while (UnlockDialog is { } dialog)
        {
            game.Settle();
            var body = dialog.GetComponent<CommonDialogUnlockContentModel>()!.Body!;
            kinds.Add($"{body.Type} ×{body.UnlockableContentList.Count}");
            game.Screenshot($"{shot}-{kinds.Count}");
            // Every unlocked content shows a picture, never the bare frame.
            Assert.All(EngineObject.FindObjectsOfType<CommonDialogUnlockContentIconBaseView>(), v => Assert.NotSame(KitArt.Panel, v.Icon!.Sprite));
            game.Tap(dialog.Buttons[0].Button);
            game.WaitUntil(() => !ReferenceEquals(UnlockDialog, dialog) || EventService.RunningEventId is null, "the next unlock dialog");
            game.Settle();
        }
        game.WaitUntil(() => EventService.RunningEventId is null, "the end of the event");
        return kinds;
    }

    private static void OpenTab(GameHost game, Func<FooterView, FooterButton?> button, string scene)
    {
        game.Tap(button(PersistentView.Instance.Footer!)!.Button);
        game.WaitUntil(() => game.IsLoaded(scene) && !SceneLoader.IsLoading, scene);
        // The tab slides in before its buttons are where they belong.
        game.Settle(1f);
    }

    private static StoryReviewView Menu => EngineObject.FindObjectOfType<StoryReviewView>()!;

    private static void Choose(GameHost game, int index)
    {
        game.Tap(Menu.Buttons[index].Button!);
        game.Settle();
    }

    [Fact]
    public void Events_start_at_their_places_unlock_their_content_and_replay_from_the_menu()
    {
        using (var game = new GameHost(_server, _device.Path))
        {
            game.RegisterThroughTitle();

            // The home opening plays the first event (start rate 10000, no condition).
            PlayToEnd(game, "event-home-story");
            var homeUnlocks = PressUnlockDialogs(game, "event-home-unlock");
            Assert.Equal(["Feature ×1", "Feature ×1"], homeUnlocks);
            Assert.Equal([1], EventService.GetCompletedEvents());

            // The exploration opening plays the event that needs the first one: a recipe and new lake finds.
            OpenTab(game, f => f.ExplorationButton, SceneName.Exploration);
            PlayToEnd(game, "event-exploration-story");
            var explorationUnlocks = PressUnlockDialogs(game, "event-exploration-unlock");
            Assert.Equal(["Recipe ×1", "ExplorationResultItem ×1"], explorationUnlocks);
            Assert.Equal([1, 11], EventService.GetCompletedEvents().Order());
            Assert.Contains(UserData.Instance!.recipes!, r => r.recipe_id == 5);
            // Played events do not start again.
            OpenTab(game, f => f.HomeButton, SceneName.Home);
            game.Settle(2f);
            Assert.False(game.IsLoaded(StorySceneNames.Story));

            // The settings' Stories button opens the replay menu.
            OpenTab(game, f => f.SettingsButton, SceneName.Settings);
            var settings = EngineObject.FindObjectOfType<SettingsMenuView>()!;
            Assert.True(settings.StoryReviewButton!.Interactable);
            game.TapAndSettle(settings.StoryReviewButton);
            game.WaitUntil(() => EngineObject.FindObjectOfType<StoryReviewView>() is { Buttons.Count: 3 }, "the replay menu");
            game.Settle();
            game.Screenshot("story-review-categories");

            Choose(game, 0); // the main story: chapter 1 is open, chapter 2 is a dark teaser
            Assert.Equal(2, Menu.Buttons.Count);
            Assert.False(Menu.Buttons[0].IsDark);
            Assert.True(Menu.Buttons[1].IsDark);
            Assert.Equal(Texts.Get("story_review_locked"), Menu.Buttons[1].ShownText);
            game.Screenshot("story-review-chapters");
            Choose(game, 1); // locked: nothing happens
            Assert.Equal(2, Menu.Buttons.Count);

            Choose(game, 0);
            Assert.Equal(Texts.Get("story_review_event_name_1"), Menu.Buttons[0].ShownText);
            Assert.True(Menu.Buttons[1].IsDark);
            game.Screenshot("story-review-stories");
            // A story's name stands in the middle of its button.
            var name = Menu.Buttons[0].SubCategoryText!;
            Assert.InRange(name.RectTransform.WorldRect.Center.X - Menu.Buttons[0].Button!.GetComponent<RectTransform>()!.WorldRect.Center.X, -1f, 1f);
            Choose(game, 0); // replays the first event's story over the menu
            game.WaitUntil(() => Story is not null, "the replayed story");
            Assert.True(EngineObject.FindObjectOfType<StoryModel>()!.IsStoryReplay);
            PlayToEnd(game, "story-review-replay");
            Assert.True(game.IsLoaded(SettingsSceneNames.StoryReview), "the menu stays under the replayed story");
            Assert.Equal([1, 11], EventService.GetCompletedEvents().Order());

            game.TapAndSettle(Menu.ReturnButton!);
            game.TapAndSettle(Menu.ReturnButton!);
            Assert.Equal(3, Menu.Buttons.Count);
            Choose(game, 2); // the characters: Daskel's story was seen, so he comes first with his picture
            Assert.False(Menu.Buttons[0].IsDark);
            Assert.True(Menu.Buttons[0].ShowsCharacterImage);
            Assert.Equal(Texts.Get("character_2"), Menu.Buttons[0].ShownText);
            Assert.All(Menu.Buttons.Skip(1), b => Assert.True(b.IsDark && !b.ShowsCharacterImage));
            game.Screenshot("story-review-characters");

            game.TapAndSettle(Menu.ReturnButton!);
            game.TapAndSettle(Menu.ReturnButton!);
            game.WaitUntil(() => !game.IsLoaded(SettingsSceneNames.StoryReview), "the menu to close");
        }

        // A second start from the cache: the played events come back with the login, none of them plays again at its
        // place, and the replay menu still offers them.
        using (var game = new GameHost(_server, _device.Path))
        {
            game.TapStart();
            game.WaitForShop();
            game.Settle(2f);
            Assert.False(game.IsLoaded(StorySceneNames.Story), "a played event started again at the shop");
            Assert.Equal([1, 11], EventService.GetCompletedEvents().Order());
            OpenTab(game, f => f.ExplorationButton, SceneName.Exploration);
            game.Settle(2f);
            Assert.False(game.IsLoaded(StorySceneNames.Story), "a played event started again on the map");

            OpenTab(game, f => f.SettingsButton, SceneName.Settings);
            game.TapAndSettle(EngineObject.FindObjectOfType<SettingsMenuView>()!.StoryReviewButton!);
            game.WaitUntil(() => EngineObject.FindObjectOfType<StoryReviewView>() is { Buttons.Count: 3 }, "the replay menu");
            Choose(game, 0);
            Choose(game, 0);
            Assert.Equal(Texts.Get("story_review_event_name_1"), Menu.Buttons[0].ShownText);
            Assert.False(Menu.Buttons[0].IsDark);
            game.Screenshot("story-review-from-cache");
        }
    }

    /// <summary>A report whose answer does not read shows its dialog; the event is not taken as played, so it plays
    /// again at the next visit and is reported then, once.</summary>
    [Fact]
    public void An_event_whose_report_does_not_read_plays_again_at_the_next_visit()
    {
        using var game = new GameHost(_server, _device.Path);
        _server.Server.Switches.SetFault("scenario/events/achieve", new Fault(FaultKind.MalformedJson, 0, 1));
        game.RegisterThroughTitle();
        PlayToEnd(game, "event-report-unreadable-story");
        game.WaitUntil(() => game.Dialog is not null, "the failure's dialog");
        game.Screenshot("event-report-unreadable");
        Assert.Empty(EventService.GetCompletedEvents());

        game.WaitUntil(() =>
        {
            if (game.Dialog is not null && !SceneLoader.IsLoading) game.PressDialogButton(0);
            return game.IsLoaded(LoginSceneNames.Login) && game.Dialog is null && !game.IsCurtainUp;
        }, "the title after the failure");
        game.WaitUntil(() => game.Title!.SetupCompleted.IsCompleted, "the title's set-up");
        game.TapStart();
        game.WaitForShop();
        PlayToEnd(game, "event-report-again");
        Assert.Equal(["Feature ×1", "Feature ×1"], PressUnlockDialogs(game, "event-report-again-unlock"));
        Assert.Equal([1], EventService.GetCompletedEvents());
    }
}
