/*
 * Carries a balloon's closing time in seconds and the token.
 */
namespace Kestrune.StoryScene;

public readonly record struct HideDialogArgs(float DurationSecs, CancellationToken CancellationToken);
