/*
 * Carries the levels before and after a level-up, immutably.
 */
namespace Kestrune;

public readonly record struct DisplayNewLevelArgs(int LevelBefore, int LevelAfter);
