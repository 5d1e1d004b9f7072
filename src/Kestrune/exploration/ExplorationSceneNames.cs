namespace Kestrune;

/// <summary>The scenes of the exploration subsystem (its tab is <see cref="MainScenes.Exploration"/>).</summary>
public static class ExplorationSceneNames
{
    public const string ExplorationDetail = "ExplorationDetail";
    public const string ExplorationResults = "ExplorationResults";
    public const string ExplorationInstaCompleteDialog = "ExplorationInstaCompleteDialog";
}
