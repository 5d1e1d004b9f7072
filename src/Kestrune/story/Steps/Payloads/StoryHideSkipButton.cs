/*
 * Carries no data, so any two values compare equal.
 */
namespace Kestrune.StoryScene;

public readonly record struct StoryHideSkipButton;
