/*
 * Carries the choices offered by BranchProcessor to its OnBranch callback.
 */
namespace Kestrune.StoryScene;

public readonly record struct BranchArgs(IReadOnlyList<BranchSelection> Selections);
