namespace Kestrune;

/// <summary>Where the dialogs take their default button texts from; the localization store plugs in here.</summary>
public static class CommonDialogTexts
{
    public const string OkKey = "common_dialog_ok";
    public const string CancelKey = "common_dialog_cancel";

    /// <summary>Looks a text up by key in the localization store; a missing text shows the key itself.</summary>
    public static Func<string, string> Lookup { get; set; } = key => Texts.Get(key);

    [ResetOnRun]
    private static void ResetRunState() => Lookup = key => Texts.Get(key);

    public static string OkText => Localization.CommonDialogOkText;
    public static string CancelText => Localization.CommonDialogCancelText;
}
