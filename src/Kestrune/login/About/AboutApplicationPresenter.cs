using Kestrune.Platform;

namespace Kestrune.Login;

public sealed class AboutApplicationPresenter : StackedScenePresenter<AboutApplicationModel, AboutApplicationView>
{
    protected override void BindModelStacked()
    {
    }

    protected override void BindView()
    {
        View.SupportButton?.onClick.AddListener(AboutApplicationService.DisplayContactUsDialog);
        View.TermsOfUseButton?.onClick.AddListener(AboutApplicationService.DisplayTermsOfUse);
        View.PrivacyPolicyButton?.onClick.AddListener(AboutApplicationService.DisplayPrivacyPolicy);
        View.CopyrightNoticeButton?.onClick.AddListener(Model.DisplayCopyrightNotice);
        View.ReturnButton?.onClick.AddListener(Model.TransitionToSettings);
    }
}
