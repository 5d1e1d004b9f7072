/*
 * Carries the item to show, the seconds and the token.
 */
namespace Kestrune.StoryScene;

public readonly record struct DisplayItemIconArgs(StoryItemData ItemData, float DurationSecs, CancellationToken CancellationToken);
