using Kestrune.Platform;

namespace Kestrune.Login;

public sealed class AboutApplicationPresenter : StackedScenePresenter<AboutApplicationModel, AboutApplicationView>
{
    protected override void BindModelStacked()
    {
    }

    protected override void BindView()
    {
        // A button that is null in the view is skipped without an error.
        View.SupportButton?.OnClick.AddListener(AboutApplicationService.DisplayContactUsDialog);
        View.TermsOfUseButton?.OnClick.AddListener(AboutApplicationService.DisplayTermsOfUse);
        View.PrivacyPolicyButton?.OnClick.AddListener(AboutApplicationService.DisplayPrivacyPolicy);
        View.CopyrightNoticeButton?.OnClick.AddListener(Model.DisplayCopyrightNotice);
        View.ReturnButton?.OnClick.AddListener(Model.TransitionToSettings);
    }
}
