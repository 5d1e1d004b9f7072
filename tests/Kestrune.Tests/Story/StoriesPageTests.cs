/*
 * Drives the sandbox in a full game host by screen taps: from the menu to the stories page, into
 * one sample story, and on until the story's scene has gone and the page is still there.
 */
using Kestrune.Engine;
using Kestrune.Sandbox;
using Kestrune.StoryScene;

namespace Kestrune.Tests.Story;

/// <summary>The sandbox's story page lists every sample story and plays the one tapped over the page.</summary>
public sealed class StoriesPageTests : IDisposable
{
    private readonly GameHost _game = new(new GameHostOptions { FirstScene = SandboxSceneNames.Sandbox });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_page_lists_every_sample_story_and_plays_the_one_tapped_to_its_end()
    {
        int page = SandboxPages.Pages.ToList().FindIndex(p => p.SceneName == SandboxSceneNames.Stories);
        var at = SandboxPages.MenuButtonCenter(page);
        _game.Host.Tap(at.X, at.Y);
        _game.Host.StepFrames(3);
        Assert.NotNull(SceneManager.GetSceneByName(SandboxSceneNames.Stories));
        var ids = StoriesPage.SampleStoryIds();
        Assert.Contains(101, ids);
        Assert.Contains(902, ids);
        Shots.Save(_game.Host, "story-sandbox-page");

        // The button is found by the story's index in the id list, so the tap hits story 114 only
        // while page and list share one order.
        var button = StoriesPage.ButtonCenter(ids.ToList().IndexOf(114));
        _game.Host.Tap(button.X, button.Y);
        _game.WaitUntil(() => _game.IsLoaded(StorySceneNames.Story), "the story scene");
        _game.Host.Step(3f);
        Shots.Save(_game.Host, "story-sandbox-playing");
        // Ten taps, a second apart, are the limit, so a story that never ends fails the assertion
        // below instead of hanging the test.
        for (int i = 0; i < 10 && _game.IsLoaded(StorySceneNames.Story); i++)
        {
            _game.Host.Tap(540, 1200);
            _game.Host.Step(1f);
        }
        Assert.False(_game.IsLoaded(StorySceneNames.Story));
        Assert.NotNull(SceneManager.GetSceneByName(SandboxSceneNames.Stories));
    }
}
