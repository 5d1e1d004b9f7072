/*
 * Carries a fade-out's length in seconds, colour and token.
 */
namespace Kestrune.StoryScene;

public readonly record struct FadeOutArgs(float DurationSecs, Color Color, CancellationToken CancellationToken);
