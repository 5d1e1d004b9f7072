/*
 * Names the slot whose portrait is highlighted, with the token.
 */
namespace Kestrune.StoryScene;

public readonly record struct HighlightCharacterArgs(StoryCharacterPositionData DisplayPosition, CancellationToken CancellationToken);
