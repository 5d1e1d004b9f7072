namespace Kestrune;

/// <summary>The scenes of the town's shops.</summary>
public static class TownSceneNames
{
    public const string Market = "Market";
    public const string Quest = "Quest";
}
