/*
 * Pairs a text key with a colour looked up by id, so building it needs the colour rows as well as
 * the story row.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryDisplayStillText
{
    /// <summary>Throws when no colour row has the id in the second column.</summary>
    public StoryDisplayStillText(Story story, IReadOnlyList<StoryColor> colors)
    {
        TextName = StoryColumns.TextKey(story.process_arg1);
        int colorId = story.process_arg2;
        var row = colors.FirstOrDefault(c => c.color_id == colorId)
            ?? throw new InvalidOperationException($"storyColorList has no colour {colorId}");
        // Channels are scaled from 0..255, so 51 becomes 0.2; alpha is fixed at 1.
        Color = new Color(StoryColumns.Channel(row.color_r), StoryColumns.Channel(row.color_g), StoryColumns.Channel(row.color_b), 1f);
    }

    public string TextName { get; }
    /// <summary>Always opaque.</summary>
    public Color Color { get; }
}
