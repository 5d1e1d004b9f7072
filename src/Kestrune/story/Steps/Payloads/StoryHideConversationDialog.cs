/*
 * Casts the row's first argument to the DisplaySide whose dialog is meant.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryHideConversationDialog
{
    public StoryHideConversationDialog(Story story) => Side = (DisplaySide)story.process_arg1;

    public DisplaySide Side { get; }
}
