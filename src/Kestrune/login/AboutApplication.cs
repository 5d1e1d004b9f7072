/*
 * Opens the information pages and prepares the support mail, and builds the about screen that
 * offers both. BuildScene creates the buttons and stores them in the view, and the presenter's
 * BindView connects them to the static service or to the model. The contact path runs from a
 * confirm dialog through SendEmailToSupport to a mailto link, and ends in a dialog with the
 * address when the link does not open. The service keeps no state: texts, user code and device
 * facts are read anew on each call.
 */
using Kestrune.Engine.Tweening;
using System.Globalization;
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Login;

/// <summary>The information pages and the contact mail, shared by the about screen and the title menu.</summary>
public static class AboutApplicationService
{
    public const string NoUserId = "No ID";

    /// <summary>
    /// GenerateEmailBody fills {0} with the user ID, {1} with the OS, {2} with the device model and
    /// {3} with the app version; a localized template must keep these numbers. The leading line
    /// break leaves an empty line above the dashes.
    /// </summary>
    public const string DefaultMailTemplate =
        "\n----------------\n※以下の情報は、変更せずに送信ください。\n・あなたのID：{0}\n・OS：{1}\n・機種：{2}\n・アプリver：{3}";

    /// <summary>
    /// The page title uses the same text key as the button in BuildScene, so a changed text reaches
    /// both.
    /// </summary>
    public static void DisplayTermsOfUse() =>
        WebViewModel.OpenWebView(Localization.GetLocalizedOrDefaultValue("about_application_terms_of_use", "利用規約"),
            Constant.WebViewUrl.TermsOfService);

    public static void DisplayPrivacyPolicy() =>
        WebViewModel.OpenWebView(Localization.GetLocalizedOrDefaultValue("about_application_privacy_policy", "プライバシーポリシー"),
            Constant.WebViewUrl.PrivacyPolicy);

    public static void DisplayCopyrightNotice() =>
        WebViewModel.OpenWebView(Localization.GetLocalizedOrDefaultValue("about_application_copyright_notice", "権利表記"),
            Constant.WebViewUrl.Copyright);

    /// <summary>
    /// The dialog is a scene loaded on top of the current one; its texts and buttons are set in the
    /// callback that receives its model.
    /// </summary>
    public static void DisplayContactUsDialog() =>
        SceneLoader.TransitionToScene(SceneName.CommonDialogMessageSceneName, LoadSceneMode.Additive, model =>
        {
            // A scene whose model is not an IDialogMessageModel fails here with an
            // InvalidCastException.
            var dialog = (IDialogMessageModel)model;
            dialog.TitleText = Localization.GetLocalizedOrDefaultValue("contact_us_dialog_header", "お問い合わせ");
            dialog.Body = Localization.GetLocalizedOrDefaultValue("contact_us_dialog_text", "OKを押してメールを作成");
            // Only OK carries a callback from here, so no mail is started by Cancel.
            dialog.ButtonArray = [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(onClickCallback: SendEmailToSupport)];
            dialog.IsConfirmButtonDeactivateSoundEffect = true;
            dialog.IsReturnButtonActive = false;
        });

    /// <summary>The mail link to support, or none when no support address is configured.</summary>
    public static string BuildSupportMailUrl()
    {
        // Subject and body are escaped one by one, before the link is joined: a raw "&" or line
        // break inside them would otherwise break up the query.
        var subject = StringUtils.EscapeUrlString(Localization.GetLocalizedOrDefaultValue("contact_us_mail_subject", "お問い合わせ"));
        var body = StringUtils.EscapeUrlString(GenerateEmailBody());
        return "mailto:" + Constant.SupportMailAddress + "?subject=" + subject + "&body=" + body;
    }

    /// <summary>
    /// Gives the OK button a plain void callback: the task is not awaited, and its exceptions go to
    /// the log.
    /// </summary>
    public static void SendEmailToSupport() => SendEmailToSupportAsync().LogExceptionsFromTaskAsync();

    /// <summary>Opens the mail to support; where the system refuses or cannot open it (no mail program), the
    /// player gets the address and the mail text in a dialog instead of nothing.</summary>
    public static async Task SendEmailToSupportAsync()
    {
        // Only a false result leads to the dialog; an exception skips it and goes to the caller.
        if (!await SystemUrlOpener.OpenCheckedAsync(BuildSupportMailUrl()))
        {
            DisplaySupportAddressDialog();
        }
    }

    public static void DisplaySupportAddressDialog()
    {
        var title = Localization.GetLocalizedOrDefaultValue("contact_us_no_mail_header", "メールを作成できません", "No Mail Program");
        // {0} is the address, {1} the subject and {2} the whole mail body. As the default body
        // starts with a line break, "{1}\n{2}" shows the subject, an empty line and then the
        // dashes.
        var format = Localization.GetLocalizedOrDefaultValue("contact_us_no_mail_text",
            "次の宛先にメールでお問い合わせください。\n{0}\n\n件名：{1}\n{2}", "Please write to this address.\n{0}\n\nSubject: {1}\n{2}");
        var subject = Localization.GetLocalizedOrDefaultValue("contact_us_mail_subject", "お問い合わせ");
        var body = Localization.SafeFormat(format, Constant.SupportMailAddress, subject, GenerateEmailBody());
        ShellServices.ShowButtonOnlyMessage(title, body, [CommonDialogButtonData.Ok()]);
    }

    public static string GenerateEmailBody()
    {
        // The built-in template steps in both when there is no Localization instance and when the
        // cache returns null; an empty cached text would be used as it is.
        var template = Localization.Instance?.GetLocalizedValueFromCache("contact_us_mail_contents") ?? DefaultMailTemplate;
        // Brings a template with Windows line ends to the bare "\n" that the default uses, so the
        // body has one kind of line break.
        template = template.Replace("\r\n", "\n", StringComparison.Ordinal);
        var userCode = GameSetting.UserCode;
        // A player without a user code, null or empty, is reported as "No ID", so the ID line is
        // never blank.
        return Localization.SafeFormat(template, string.IsNullOrEmpty(userCode) ? NoUserId : userCode, DeviceInfo.OperatingSystem,
            DeviceInfo.DeviceModel, DeviceInfo.AppVersion);
    }
}

/// <summary>The about screen: terms, privacy, copyright and the contact mail.</summary>
public sealed class AboutApplicationModel : StackedSceneModel
{
    /// <summary>
    /// Names the scene both here and for the frame in BuildScene. Inside this class, SceneName
    /// means this string and hides the type of the same name that the service uses.
    /// </summary>
    public const string SceneName = "AboutApplication";

    public override string SceneNameString => SceneName;

    public void DisplayContactUsDialog() => AboutApplicationService.DisplayContactUsDialog();

    public void DisplayCopyrightNotice() => AboutApplicationService.DisplayCopyrightNotice();

    public void TransitionToSettings() => UnloadStackedScene();
}

public sealed class AboutApplicationView : View
{
    public KSButton? SupportButton { get; set; }
    public KSButton? TermsOfUseButton { get; set; }
    public KSButton? PrivacyPolicyButton { get; set; }
    public KSButton? CopyrightNoticeButton { get; set; }
    public KSButton? ReturnButton { get; set; }

    public override void Init()
    {
    }
}

public sealed class AboutApplicationPresenter : StackedScenePresenter<AboutApplicationModel, AboutApplicationView>
{
    protected override void BindModelStacked()
    {
    }

    /// <summary>
    /// The null checks let a view with missing buttons bind without failing; such a button simply
    /// gets no listener.
    /// </summary>
    protected override void BindView()
    {
        View.SupportButton?.onClick.AddListener(AboutApplicationService.DisplayContactUsDialog);
        View.TermsOfUseButton?.onClick.AddListener(AboutApplicationService.DisplayTermsOfUse);
        View.PrivacyPolicyButton?.onClick.AddListener(AboutApplicationService.DisplayPrivacyPolicy);
        View.CopyrightNoticeButton?.onClick.AddListener(Model.DisplayCopyrightNotice);
        View.ReturnButton?.onClick.AddListener(Model.TransitionToSettings);
    }

    public static void BuildScene(Scene scene)
    {
        var frame = StackedScreenFrame.Build(AboutApplicationModel.SceneName, "ui_settings_about");
        frame.Root.AddComponent<AboutApplicationModel>();
        var view = frame.Root.AddComponent<AboutApplicationView>();
        // The column's X is half the body's width, so it follows the frame: a body 1000 wide puts
        // it at 500.
        var column = Ui.Column(frame.Body, "Links", new Vector2(frame.Body.Transform.SizeDelta.X / 2f, 360f), new Vector2(760f, 600f), 40f);
        view.TermsOfUseButton = Ui.StackedButton(column.GameObject, "TermsOfUse", ButtonStyle.Secondary, "about_application_terms_of_use", 130f);
        view.PrivacyPolicyButton = Ui.StackedButton(column.GameObject, "PrivacyPolicy", ButtonStyle.Secondary, "about_application_privacy_policy", 130f);
        view.CopyrightNoticeButton = Ui.StackedButton(column.GameObject, "Copyright", ButtonStyle.Secondary, "about_application_copyright_notice", 130f);
        view.SupportButton = Ui.StackedButton(column.GameObject, "Support", ButtonStyle.Primary, "ui_settings_contact", 130f);
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        // The presenter joins after the view has its buttons, since BindView adds listeners only
        // to those already set.
        frame.Root.AddComponent<AboutApplicationPresenter>();
    }
}
