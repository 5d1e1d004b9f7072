/*
 * Carries the about screen's buttons from AboutApplicationScene, which assigns them, to
 * AboutApplicationPresenter, which adds their listeners; Init has nothing to prepare.
 */
using Kestrune.Platform;

namespace Kestrune.Login;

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
