using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>
/// The home gacha's two daily windows by Japan time: the morning one from 05:00 to 15:59 and the evening one from
/// 16:00 to 04:59, each counted under its own video category with its own daily limit. The game shows the window
/// it opened in; the server charges the window of its own clock.
/// </summary>
public static class HomeGachaWindow
{
    /// <summary>First hour of the morning window.</summary>
    public const int MorningStartHour = 5;
    /// <summary>First hour of the evening window, where the morning one resets.</summary>
    public const int EveningStartHour = 16;

    public static bool IsMorning(int japanHour) => japanHour >= MorningStartHour && japanHour < EveningStartHour;

    /// <summary>The video category that counts a draw at <paramref name="japanHour"/>.</summary>
    public static MovieRewardCategory CategoryAt(int japanHour) =>
        IsMorning(japanHour) ? MovieRewardCategory.HomeGachaAm : MovieRewardCategory.HomeGachaPm;

    /// <summary>The hour at which the window of <paramref name="japanHour"/> ends.</summary>
    public static int ResetHourAt(int japanHour) => IsMorning(japanHour) ? EveningStartHour : MorningStartHour;

    /// <summary>The reset hour as the offer dialog writes it, "16:00" or "05:00".</summary>
    public static string ResetTimeText(int japanHour) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:00", ResetHourAt(japanHour));
}
