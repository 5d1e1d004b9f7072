using Kestrune.Engine;

namespace Kestrune.Login;

/// <summary>
/// An account stored on this install that cannot be read: its session or one of its transfer codes (the one issued
/// here, which keeps this install out of the game until the transfer is cancelled, or the one still to be confirmed
/// after a transfer in) is sealed under an install key that is lost (both key files damaged) or does not open, or
/// the preferences that held it did not read (both copies damaged). Starting would register a new account over it,
/// or play on as if no transfer were under way, without a word; the title asks the player first (<see cref="Ask"/>):
/// the account transfer brings the old account back, a new game starts afresh. Nothing is registered or written
/// over until they choose.
/// </summary>
public static class UnreadableAccount
{
    public const string TitleKey = "login_unreadable_account_title";
    public const string BodyKey = "login_unreadable_account_body";
    public const string UserIdKey = "login_unreadable_account_user_id";
    public const string TransferKey = "login_unreadable_account_transfer";
    public const string NewGameKey = "login_unreadable_account_new_game";

    /// <summary>The sealed credentials of an account: the session and the two transfer codes.</summary>
    public static readonly string[] SealedKeys =
        [PrefsKey.SessionIdPrefsKeyEncrypted, PrefsKey.MigrationCodePrefsKey, MigrationCredentialsRepository.CredentialsCodePpKey];

    /// <summary>Whether an account is stored here that cannot be read.</summary>
    public static bool IsStored()
    {
        if (LocalDataWrapper.HasKey(PreferenceStore.LostValuesKey)) return true;
        return SealedKeys.Any(key => LocalDataWrapper.GetString(key) is { } stored
                                     && !string.IsNullOrWhiteSpace(stored) && LocalDataWrapper.Decrypt(stored) is null);
    }

    /// <summary>Tells the player and offers the transfer and a new game; the choice runs the one they take.</summary>
    public static void Ask(Action transfer, Action newGame)
    {
        Log.Warning("The account stored on this install cannot be read; the player is asked to transfer it or start a new game.");
        var body = Texts.Get(BodyKey);
        if (GameSetting.UserCode is { Length: > 0 } userCode) body += "\n\n" + Texts.Format(UserIdKey, userCode);
        Model.DisplaySimpleDialog(Texts.Get(TitleKey), body,
        [
            CommonDialogButtonData.Cancel(Texts.Get(TransferKey), transfer),
            CommonDialogButtonData.Ok(Texts.Get(NewGameKey), () =>
            {
                Forget();
                newGame();
            }),
        ], displayReturnButton: false);
    }

    /// <summary>The player chose a new game: the unreadable session and transfer codes and the mark of lost preferences
    /// go; the user code stays until the new account's replaces it.</summary>
    public static void Forget()
    {
        Log.Info("The unreadable account is given up for a new game.");
        LocalDataWrapper.DeleteKey(PreferenceStore.LostValuesKey);
        foreach (var key in SealedKeys) LocalDataWrapper.DeleteKey(key);
        LocalDataWrapper.Save();
    }
}
