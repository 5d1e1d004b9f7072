using Kestrune.MasterDatas;

namespace Kestrune.StoryScene;

/// <summary>The only way to play a story: in the additive scene "Story", over whatever screen is open.</summary>
public static class StoryPlayer
{
    /// <summary>Plays an event's story, putting the music back afterwards.</summary>
    public static void Start(Event eventData, bool isStoryReplay, int processId, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Start(eventData.story_id, eventData.IsOnSceneEnterTypeStory, processId, isStoryReplay, onComplete, restoreMusic: true);
    }

    /// <summary>Asks for the story scene and returns at once; <paramref name="onComplete"/> runs when the story
    /// is over. When the scene cannot load (another load runs), the story does not play and
    /// <paramref name="onComplete"/> runs at once, so no caller waits for a story that never comes.</summary>
    public static void Start(int storyId, bool isOnSceneEnterTypeStory, int processId, bool isStoryReplay, Action? onComplete,
        bool restoreMusic)
    {
        bool started = SceneLoader.TryTransitionToScene(StorySceneNames.Story, LoadSceneMode.Additive, model =>
        {
            var story = (IStoryModel)model;
            story.StoryId = storyId;
            story.IsOnSceneEnterTypeStory = isOnSceneEnterTypeStory;
            story.StartProcessId = processId;
            story.OnStoryFinished = onComplete;
            story.RestoreMusic = restoreMusic;
            story.IsStoryReplay = isStoryReplay;
        });
        if (!started)
        {
            Log.Error($"Story {storyId} could not start: the story scene did not load.");
            onComplete?.Invoke();
        }
    }
}
