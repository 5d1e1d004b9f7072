namespace Kestrune.Login;

/// <summary>The credentials of an account transfer: the user code and the transfer code.</summary>
public sealed record MigrationCredentials(string UserId, string MigrationCode)
{
    // The transfer code is a password for the account: a record printed into a log must not show it.
    public override string ToString() => $"MigrationCredentials {{ UserId = {UserId}, MigrationCode = *** }}";
}
