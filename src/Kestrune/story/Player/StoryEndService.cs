using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.StoryScene;

/// <summary>What happens between a story's last step and its caller's completion: the game's final story
/// first shows the game-end dialog.</summary>
public static class StoryEndService
{
    public const string GameEndDialogTitleKey = "game_end_dialog_title";
    public const string GameEndDialogTextKey = "game_end_dialog_text";

    public static void HandleStoryEnd(int storyId, Action? onComplete, bool isStoryReview, StoryConfig? storyConfig = null)
    {
        var config = storyConfig ?? MasterData.Instance?.storyConfigList.FirstOrDefault();
        if (!isStoryReview && config is not null && storyId == config.game_end_story_id)
        {
            DisplayGameEndDialog(onComplete);
            return;
        }
        onComplete?.Invoke();
    }

    public static void DisplayGameEndDialog(Action? onComplete)
    {
        Model.DisplaySimpleDialog(Texts.Get(GameEndDialogTitleKey), Texts.Get(GameEndDialogTextKey),
            [CommonDialogButtonData.Ok(onClickCallback: onComplete)], false, onComplete);
    }

    /// <summary>True once the player has played the event of the game's final story.</summary>
    public static bool IsStoryEnd()
    {
        var master = MasterData.Instance;
        var events = UserData.Instance?.events;
        var config = master?.storyConfigList.FirstOrDefault();
        if (master is null || events is null || config is null)
        {
            return false;
        }
        return events
            .Select(played => master.eventList.FirstOrDefault(e => e.event_id == played.event_id)?.story_id)
            .Any(storyId => storyId == config.game_end_story_id);
    }
}
