/*
 * Describes a character's exit, with separate seconds for the portrait and for the balloon that
 * HideDialogFlag closes.
 */
namespace Kestrune.StoryScene;

public readonly record struct HideCharacterArgs(float DurationSecs, float HideDialogDurationSecs, CancellationToken CancellationToken,
    StoryCharacterPositionData DisplayPosition, bool HideDialogFlag, DisplayHideCharacterAnimation HideAnimation,
    bool IsSuppressCharacterDisplacement);
