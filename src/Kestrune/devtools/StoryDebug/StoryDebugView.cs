/*
 * Reads the two number fields when play is pressed and forwards them only if the model's check
 * accepts both.
 */
namespace Kestrune.DevTools;

public sealed class StoryDebugView : View
{
    public KSButton? PlayButton { get; set; }
    public InputField? StoryIdInputField { get; set; }
    public InputField? ProcessIdInputField { get; set; }
    public KSButton? ReturnButton { get; set; }

    public Action<int, int>? OnPlayStory { get; set; }

    public override void Init() => PlayButton?.OnClick.AddListener(CheckInput);

    private void CheckInput()
    {
        // A missing field counts as empty text. An empty story id is rejected, but an empty row id
        // becomes 0, so "12" and "" give (12, 0).
        if (StoryDebugModel.CheckInput(StoryIdInputField?.Text ?? "", ProcessIdInputField?.Text ?? "") is not { } input)
        {
            Log.Warning(StoryDebugModel.InvalidInputLog);
            return;
        }
        OnPlayStory?.Invoke(input.StoryId, input.ProcessId);
    }
}
