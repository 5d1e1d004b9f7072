/*
 * Pairs the scroll sandbox's model and view, with nothing bound between them.
 */
namespace Kestrune.DevTools;

public sealed class ScrollViewSandboxPresenter : Presenter<ScrollViewSandboxModel, ScrollViewSandboxView>
{
    protected override void BindModel()
    {
    }

    protected override void BindView()
    {
    }
}
