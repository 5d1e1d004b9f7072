namespace Kestrune;

// Shared with the server, which reads them from registration and login requests.

/// <summary>The two languages of the game's texts.</summary>
public enum LanguageType
{
    English = 0,
    Japanese = 1,
}

/// <summary>The platform reported at registration.</summary>
public enum DeviceType
{
    Unknown = 0,
    Android = 1,
    Ios = 2,
}

/// <summary>Which game server the app talks to.</summary>
public enum ServerType
{
    Develop = 0,
    Staging = 1,
    Production = 2,
}

/// <summary>Names one market offer: its market, its lineup row and whether it is a video offer.</summary>
public readonly record struct MarketOfferIdentifier(ShopType MarketId, int LineupItemId, bool IsVideoAdReward)
{
    /// <summary>The local flag set once the offer has been on screen: "Fire_0_12" for the gold offer of lineup 12 at Fire.</summary>
    public string IsSeenByPlayerKey =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_{2}", MarketId, IsVideoAdReward ? 1 : 0, LineupItemId);
}
