namespace Kestrune;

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
