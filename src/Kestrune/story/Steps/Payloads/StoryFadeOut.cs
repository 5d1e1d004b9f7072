/*
 * Reads a fade's length in milliseconds and its colour, whose alpha also comes from a column: 255
 * is opaque, 0 fully transparent.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryFadeOut
{
    public StoryFadeOut(Story story)
    {
        DurationMSecs = story.process_arg1;
        Color = new Color(StoryColumns.Channel(story.process_arg2), StoryColumns.Channel(story.process_arg3),
            StoryColumns.Channel(story.process_arg4), StoryColumns.Channel(story.process_arg5));
    }

    public int DurationMSecs { get; }
    public Color Color { get; }
}
