namespace Kestrune.Home;

/// <summary>The scenes of the home shop besides its footer tab (<see cref="SceneName.Home"/>).</summary>
public static class HomeSceneNames
{
    /// <summary>The shelf editor, opened over the shop.</summary>
    public const string HomeShelfEditor = "HomeShelfEditor";
}
