/*
 * Puts the about screen together on one root object: model, view, a column of four buttons, the
 * frame's own return button and the presenter. The presenter later reads the buttons from the
 * view, so a new button must be created here, stored in the view and given a listener there.
 */
using System.Numerics;

namespace Kestrune.Login;

/// <summary>Builds the about screen "AboutApplication" in the stacked-screen frame: the three pages and the contact mail.</summary>
public static class AboutApplicationScene
{
    public static void Build(Scene scene)
    {
        var frame = StackedScreenFrame.Build(Settings.SettingsSceneNames.AboutApplication, "ui_settings_about");
        frame.Root.AddComponent<AboutApplicationModel>();
        var view = frame.Root.AddComponent<AboutApplicationView>();
        var column = Ui.Column(frame.Body, "Links", new Vector2(frame.Body.Transform.SizeDelta.X / 2f, 360f), new Vector2(760f, 600f), 40f);
        view.TermsOfUseButton = Ui.StackedButton(column.GameObject, "TermsOfUse", ButtonStyle.Secondary, "about_application_terms_of_use", 130f);
        view.PrivacyPolicyButton = Ui.StackedButton(column.GameObject, "PrivacyPolicy", ButtonStyle.Secondary, "about_application_privacy_policy", 130f);
        view.CopyrightNoticeButton = Ui.StackedButton(column.GameObject, "Copyright", ButtonStyle.Secondary, "about_application_copyright_notice", 130f);
        view.SupportButton = Ui.StackedButton(column.GameObject, "Support", ButtonStyle.Primary, "ui_settings_contact", 130f);
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        // Added last, when the view's buttons are set: BindView skips a null button without a
        // word, leaving it dead.
        frame.Root.AddComponent<AboutApplicationPresenter>();
    }
}
