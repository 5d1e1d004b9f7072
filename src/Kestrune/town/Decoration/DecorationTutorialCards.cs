namespace Kestrune.Decoration;

/// <summary>The tutorial card sets the decoration screens show once each.</summary>
public static class DecorationTutorialCards
{
    public const int Shop = 104;
    public const int Select = 105;
    public const int ShelfUpgrade = 106;
}
