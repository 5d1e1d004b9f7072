namespace Kestrune.PackageSaleWindow;

/// <summary>An offer available while tries are left today: the usual condition of the game's offers.</summary>
public abstract class DailyLimitedVideoAdProcessor : VideoAdProcessor
{
    public override bool IsVideoAdAvailable() => GetTriesLeftCount() > 0;
}
