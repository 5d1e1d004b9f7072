namespace Kestrune.Login;

/// <summary>The stored setting of one sound channel.</summary>
public sealed record SoundSettingsData(bool IsMuted, int Volume)
{
    public const int DefaultVolume = 7;
    public const bool DefaultIsMuted = false;
}

/// <summary>The credentials of an account transfer: the user code and the transfer code.</summary>
public sealed record MigrationCredentials(string UserId, string MigrationCode);
