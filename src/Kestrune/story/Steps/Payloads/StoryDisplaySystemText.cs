using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>The payload of both system-box steps (plain and centred text).</summary>
public readonly record struct StoryDisplaySystemText
{
    public StoryDisplaySystemText(Story story)
    {
        TextName = StoryColumns.TextKey(story.process_arg1);
        DialogType = (SystemDialogType)story.process_arg2;
    }

    public string TextName { get; }
    public SystemDialogType DialogType { get; }
}
