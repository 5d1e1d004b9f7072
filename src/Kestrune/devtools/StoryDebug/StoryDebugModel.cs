using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.StoryScene;

namespace Kestrune.DevTools;

/// <summary>The story preview: asks the server whether the data is current (its standard handling forces an update
/// when not), then plays any story from any of its rows, without an event.</summary>
public sealed class StoryDebugModel : Model
{
    public const string InvalidInputLog = "Please input storyId in numeric format!";
    public static string NoStoryTitle => Texts.Get("debug_story_no_story_title");
    public static string NoStory(int storyId, int processId) => Texts.Format("debug_story_no_story_format", storyId, processId);

    /// <summary>The running preview (tests wait on it).</summary>
    public Task Preview { get; private set; } = Task.CompletedTask;

    protected override void Init()
    {
    }

    /// <summary>The story id, and the first row id (0 when empty); none when a field is not a whole number.</summary>
    public static (int StoryId, int ProcessId)? CheckInput(string storyText, string processText)
    {
        if (!int.TryParse(storyText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var storyId))
        {
            return null;
        }
        int processId = 0;
        if (processText.Length > 0
            && !int.TryParse(processText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out processId))
        {
            return null;
        }
        return (storyId, processId);
    }

    public void PlayStory(int storyId, int processId)
    {
        Preview = PlayStoryAsync(storyId, processId);
        Preview.LogExceptionsFromTaskAsync();
    }

    private static async Task PlayStoryAsync(int storyId, int processId)
    {
        var response = await HttpApiService.HandleHttpRequest<MasterDataUpdateCheckResponse>(new MasterDataUpdateCheckRequest());
        if (response is null) return;
        await ApiResponseHandler.HandleApiState(response);
        if (response.ResponseState != ApiResponseState.StateOk) return;
        // A story without rows from there on would play nothing and only log: say so instead.
        if (MasterData.Instance?.storyList.Any(r => r.story_id == storyId && r.id >= processId) != true)
        {
            DisplaySimpleDialog(NoStoryTitle, NoStory(storyId, processId),
                [CommonDialogButtonData.Ok()], displayReturnButton: false);
            return;
        }
        var row = new MasterDatas.Event { story_id = storyId, event_place = 0 };
        StoryPlayer.Start(row, isStoryReplay: false, processId, onComplete: null);
    }

    public static void ReturnToTitle() => SceneLoader.TransitionToScene(Login.LoginSceneNames.Login, LoadSceneMode.Single);
}
