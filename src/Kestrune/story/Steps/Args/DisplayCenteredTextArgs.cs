/*
 * Carries separate fade-in seconds for the blackout and the text.
 */
namespace Kestrune.StoryScene;

public readonly record struct DisplayCenteredTextArgs(float BlackoutFadeInDurationSecs, float TextFadeInDurationSecs,
    CancellationToken CancellationToken);
