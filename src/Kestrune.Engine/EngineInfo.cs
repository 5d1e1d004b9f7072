namespace Kestrune.Engine;

/// <summary>Reference resolution of the game's layout space.</summary>
public static class EngineInfo
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;
}
