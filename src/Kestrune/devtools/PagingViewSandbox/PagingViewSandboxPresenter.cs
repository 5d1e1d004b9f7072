/*
 * Pairs the paging sandbox's model and view without binding anything between them.
 */
namespace Kestrune.DevTools;

public sealed class PagingViewSandboxPresenter : Presenter<PagingViewSandboxModel, PagingViewSandboxView>
{
    protected override void BindModel()
    {
    }

    protected override void BindView()
    {
    }
}
