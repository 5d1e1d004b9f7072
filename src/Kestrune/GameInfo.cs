namespace Kestrune;

internal static class GameInfo
{
    /// <summary>The application's package identifier (its store products are named under it).</summary>
    public const string PackageIdentifier = "jp.kestrune.atelier";
}
