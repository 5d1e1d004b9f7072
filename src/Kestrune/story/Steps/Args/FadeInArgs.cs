/*
 * Carries a fade-in's length in seconds and its token.
 */
namespace Kestrune.StoryScene;

public readonly record struct FadeInArgs(float DurationSecs, CancellationToken CancellationToken);
