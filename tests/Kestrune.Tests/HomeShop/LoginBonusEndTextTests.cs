using Kestrune.Api;
using Kestrune.Home;

namespace Kestrune.Tests.HomeShop;

/// <summary>A one-off login bonus's end date reads as the presents' dates do: in the player's time zone and the
/// language's date pattern (the calendar showed the master data's Japan-time text as it stands, seconds and all).</summary>
public sealed class LoginBonusEndTextTests : IDisposable
{
    private readonly StandardHandlingServices _previous = ApiResponseHandler.Services;
    private readonly Localization? _texts = Localization.Instance;

    public void Dispose()
    {
        ApiResponseHandler.Services = _previous;
        Localization.Instance = _texts;
    }

    [Theory]
    // The master's Japan wall clock, moved to the player's zone, in the language's pattern.
    [InlineData("2027/01/31 04:59:59", "MM/dd/yyyy HH:mm", 0, "01/30/2027 19:59")]
    [InlineData("2027/01/31 04:59:59", "yyyy/MM/dd HH:mm", 9, "2027/01/31 04:59")]
    [InlineData("2027/1/5 9:00:00", "MM/dd/yyyy HH:mm", -5, "01/04/2027 19:00")]
    // What is no date stays as it is rather than vanish.
    [InlineData("0", "MM/dd/yyyy HH:mm", 0, "0")]
    [InlineData("soon", "MM/dd/yyyy HH:mm", 0, "soon")]
    public void TheEndReadsInThePlayersZoneAndPattern(string masterEnd, string pattern, int zoneHours, string shown)
    {
        ApiResponseHandler.Services = new StandardHandlingServices
        {
            LocalTimeZone = () => TimeZoneInfo.CreateCustomTimeZone("Test", TimeSpan.FromHours(zoneHours), "Test", "Test"),
        };
        Localization.Instance = new Localization(new StringReader(GameDataEnvironment.LocalizationFile(1, ("present_box_date_format", pattern))));
        Assert.Equal(shown, LoginBonusDialog.EndText(masterEnd));
    }
}
