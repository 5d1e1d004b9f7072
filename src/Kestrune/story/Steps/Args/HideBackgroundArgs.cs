/*
 * Carries the seconds for hiding the background and the token.
 */
namespace Kestrune.StoryScene;

public readonly record struct HideBackgroundArgs(float DurationSecs, CancellationToken CancellationToken);
