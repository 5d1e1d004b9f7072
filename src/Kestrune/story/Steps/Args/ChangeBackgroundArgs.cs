/*
 * Carries a background change: an optional sprite, seconds and the token.
 */
namespace Kestrune.StoryScene;

public readonly record struct ChangeBackgroundArgs(Sprite? Sprite, float DurationSecs, CancellationToken CancellationToken);
