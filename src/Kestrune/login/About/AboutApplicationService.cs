using Kestrune.Platform;

namespace Kestrune.Login;

/// <summary>The information pages and the contact mail, shared by the about screen and the title menu.</summary>
public static class AboutApplicationService
{
    public const string NoUserId = "No ID";

    public const string DefaultMailTemplate =
        "\n----------------\n※以下の情報は、変更せずに送信ください。\n・あなたのID：{0}\n・OS：{1}\n・機種：{2}\n・アプリver：{3}";

    public static void DisplayTermsOfUse() =>
        WebViewModel.OpenWebView(Texts.Get("about_application_terms_of_use", "利用規約"),
            Constant.WebViewUrl.TermsOfService);

    public static void DisplayPrivacyPolicy() =>
        WebViewModel.OpenWebView(Texts.Get("about_application_privacy_policy", "プライバシーポリシー"),
            Constant.WebViewUrl.PrivacyPolicy);

    public static void DisplayCopyrightNotice() =>
        WebViewModel.OpenWebView(Texts.Get("about_application_copyright_notice", "権利表記"),
            Constant.WebViewUrl.Copyright);

    public static void DisplayContactUsDialog() =>
        SceneLoader.TransitionToScene(SceneName.CommonDialogMessageSceneName, LoadSceneMode.Additive, model =>
        {
            var dialog = (IDialogMessageModel)model;
            dialog.TitleText = Texts.Get("contact_us_dialog_header", "お問い合わせ");
            dialog.Body = Texts.Get("contact_us_dialog_text", "OKを押してメールを作成");
            dialog.ButtonArray = [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(onClickCallback: SendEmailToSupport)];
            dialog.IsConfirmButtonDeactivateSoundEffect = true;
            dialog.IsReturnButtonActive = false;
        });

    /// <summary>The mail link to support, or none when no support address is configured.</summary>
    public static string BuildSupportMailUrl()
    {
        var subject = StringUtils.EscapeUrlString(Texts.Get("contact_us_mail_subject", "お問い合わせ"));
        var body = StringUtils.EscapeUrlString(GenerateEmailBody());
        return "mailto:" + Constant.SupportMailAddress + "?subject=" + subject + "&body=" + body;
    }

    public static void SendEmailToSupport() => SendEmailToSupportAsync().LogExceptionsFromTaskAsync();

    /// <summary>Opens the mail to support; where the system refuses or cannot open it (no mail program), the
    /// player gets the address and the mail text in a dialog instead of nothing.</summary>
    public static async Task SendEmailToSupportAsync()
    {
        if (!await SystemUrlOpener.OpenCheckedAsync(BuildSupportMailUrl()))
        {
            DisplaySupportAddressDialog();
        }
    }

    public static void DisplaySupportAddressDialog()
    {
        var title = Texts.Get("contact_us_no_mail_header", "メールを作成できません", "No Mail Program");
        var format = Texts.Get("contact_us_no_mail_text",
            "次の宛先にメールでお問い合わせください。\n{0}\n件名：{1}\n本文に次の行を添えてください。\n{2}",
            "Please write to this address:\n{0}\nSubject: {1}\nand add these lines to your message:\n{2}");
        var subject = Texts.Get("contact_us_mail_subject", "お問い合わせ");
        // The dialog lists only the lines support needs; the mail's own prompt and blank lines are for a mail program.
        var facts = Texts.Get("contact_us_mail_facts", "ユーザーID: {0}\nOS: {1}\n端末: {2}\nバージョン: {3}",
            "User ID: {0}\nOS: {1}\nDevice: {2}\nVersion: {3}");
        var userCode = GameSetting.UserCode;
        var lines = Localization.SafeFormat(facts, string.IsNullOrEmpty(userCode) ? NoUserId : userCode, DeviceInfo.OperatingSystem,
            DeviceInfo.DeviceModel, DeviceInfo.AppVersion);
        var body = Localization.SafeFormat(format, Constant.SupportMailAddress, subject, lines);
        ShellServices.ShowButtonOnlyMessage(title, body, [CommonDialogButtonData.Ok()]);
    }

    public static string GenerateEmailBody()
    {
        var template = Texts.Get("contact_us_mail_contents", DefaultMailTemplate);
        template = template.Replace("\r\n", "\n", StringComparison.Ordinal);
        var userCode = GameSetting.UserCode;
        return Localization.SafeFormat(template, string.IsNullOrEmpty(userCode) ? NoUserId : userCode, DeviceInfo.OperatingSystem,
            DeviceInfo.DeviceModel, DeviceInfo.AppVersion);
    }
}
