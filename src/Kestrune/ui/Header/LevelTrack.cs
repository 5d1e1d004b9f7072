namespace Kestrune.Common.Header;

/// <summary>The header's two level tracks.</summary>
public enum LevelTrack
{
    Shop = 0,
    Alchemy = 1,
}
