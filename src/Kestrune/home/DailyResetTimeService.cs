using Kestrune.Engine;
using System.Globalization;

namespace Kestrune.Home;

/// <summary>
/// Remembers the first home visit of the current game day, which starts at 05:00 Japan time. It works in the
/// adjusted Japan time (Japan time minus 5 hours), whose calendar date is the game day, and stores that moment
/// encrypted under "pv_l" in the invariant culture's general date-time text. An older version kept the same text
/// in the clear under "previous_login"; it is read when "pv_l" holds nothing, and copied over.
/// </summary>
public static class DailyResetTimeService
{
    public const string PreviousLoginKeyEncrypted = "pv_l";
    public const string PreviousLoginKey = "previous_login";
    public const string UpdateFailedMessage = "Update failed";
    public const string NoClockMessage = "now == null";

    /// <summary>Hours the game day's start lies after midnight in Japan.</summary>
    public const int NewDayStartHour = 5;

    private static readonly TimeSpan DayStartShift = TimeSpan.FromHours(NewDayStartHour);

    /// <summary>The stored first visit of the game day, in adjusted Japan time.</summary>
    public static DateTime? AdjustedFirstLoginTimeTodayJpn => LoadPreviousLoginTime();

    /// <summary>The Japan clock time of the game day's first visit; none before one is stored.</summary>
    public static DateTime? ActualFirstLoginTimeTodayJpn => LoadPreviousLoginTime() is { } adjusted ? adjusted + DayStartShift : null;

    /// <summary>True while no readable first visit is stored.</summary>
    public static bool IsFirstDay() => LoadPreviousLoginTime() is null;

    /// <summary>True when nothing is stored, or when the game day now is later than the stored one.</summary>
    public static bool IsNewDay()
    {
        if (LoadPreviousLoginTime() is not { } stored)
        {
            return true;
        }
        var now = GetCurrentTimeAdjusted() ?? throw new InvalidOperationException(NoClockMessage);
        return now.Date > stored.Date;
    }

    /// <summary>Stores the current moment as the game day's first visit; nothing without the server clock.</summary>
    public static void UpdateFirstLoginTimeToday()
    {
        if (GetCurrentTimeAdjusted() is not { } now)
        {
            Log.Warning(UpdateFailedMessage);
            return;
        }
        LocalDataWrapper.SetStringEncrypted(PreviousLoginKeyEncrypted, now.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Forgets the first visit, so the next home visit counts as a first day.</summary>
    public static void Reset() => LocalDataWrapper.SetStringEncrypted(PreviousLoginKeyEncrypted, string.Empty);

    private static DateTime? LoadPreviousLoginTime()
    {
        var text = LocalDataWrapper.GetStringDecrypted(PreviousLoginKeyEncrypted);
        if (string.IsNullOrWhiteSpace(text))
        {
            text = LocalDataWrapper.GetString(PreviousLoginKey);
            if (string.IsNullOrWhiteSpace(text))
            {
                return null;
            }
            LocalDataWrapper.SetStringEncrypted(PreviousLoginKeyEncrypted, text);
        }
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored) ? stored : null;
    }

    private static DateTime? GetCurrentTimeAdjusted() => ServerTime.CurrentTimeJpn is { } jpn ? jpn - DayStartShift : null;
}
