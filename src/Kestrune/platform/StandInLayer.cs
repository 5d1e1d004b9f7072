using System.Globalization;

namespace Kestrune.Platform;

/// <summary>
/// Where the visible desktop forms of the store, video and offerwall stand-ins draw. They stand for the phone's
/// own screens, so they sit above every canvas of the game, the tap blocker included, and take input while the
/// game waits behind its spinner.
/// </summary>
public static class StandInLayer
{
    /// <summary>Above the tap blocker (<see cref="TapBlocker.CanvasSortingOrder"/>).</summary>
    public const int SortingOrder = TapBlocker.CanvasSortingOrder + 1000;

    /// <summary>A store price as the store shows it: yen without decimals, dollars with, other codes before the amount.</summary>
    public static string PriceText(decimal price, string isoCode) => isoCode switch
    {
        "JPY" => "￥" + Math.Round(price, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture),
        "USD" => "$" + price.ToString("0.00", CultureInfo.InvariantCulture),
        _ => isoCode + price.ToString("0.00", CultureInfo.InvariantCulture),
    };
}
