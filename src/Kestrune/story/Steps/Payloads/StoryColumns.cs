namespace Kestrune.StoryScene;

/// <summary>How the six argument columns of a story row read: flags are 1, texts are "text_{n}", colour
/// columns are 0..255 per channel (unchecked, so 510 reads as 2).</summary>
public static class StoryColumns
{
    public const float ColorBase = 255.0f;

    public static bool Flag(int column) => column == 1;

    public static string TextKey(int textId) => Localization.Story.BuildTextKey(textId);

    public static float Channel(int column) => column / ColorBase;
}
