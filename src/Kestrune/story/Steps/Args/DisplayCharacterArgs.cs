/*
 * Describes a character's entrance for the view, with the skin name already built from the numeric
 * skin id.
 */
namespace Kestrune.StoryScene;

public readonly record struct DisplayCharacterArgs
{
    public const string BustupSkinNamePrefix = "bustup_";

    public DisplayCharacterArgs(int skinId, float durationSecs, CancellationToken cancellationToken,
        StoryCharacterPositionData displayPosition, DisplayHideCharacterAnimation displayAnimation,
        bool isAnotherCharacterPresent, ResetPositionType resetPosition)
    {
        // Skin id 101 gives "bustup_101"; the invariant culture keeps the name the same under
        // every system language.
        SkinName = BustupSkinNamePrefix + skinId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DurationSecs = durationSecs;
        CancellationToken = cancellationToken;
        DisplayPosition = displayPosition;
        DisplayAnimation = displayAnimation;
        IsAnotherCharacterPresent = isAnotherCharacterPresent;
        ResetPosition = resetPosition;
    }

    public string SkinName { get; }
    public float DurationSecs { get; }
    public CancellationToken CancellationToken { get; }
    public StoryCharacterPositionData DisplayPosition { get; }
    public DisplayHideCharacterAnimation DisplayAnimation { get; }
    /// <summary>
    /// DisplayCharacterProcessor takes this before it registers the newcomer, so the newcomer's own
    /// registration does not count.
    /// </summary>
    public bool IsAnotherCharacterPresent { get; }
    public ResetPositionType ResetPosition { get; }
}
