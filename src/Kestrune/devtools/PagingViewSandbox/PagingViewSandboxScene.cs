/*
 * Lays out the paging sandbox on a keyed frame and hands its widgets to the view through
 * properties. The view is added first so those can be filled, the model next, and the presenter,
 * which is typed on both, last. The click handlers and the items are supplied later, in the view's
 * Init.
 */
using System.Numerics;
using Kestrune.Sandbox;

namespace Kestrune.DevTools;

/// <summary>Builds "PagingViewSandbox" over the developer menu: the pager of three rows by two columns, its dots, the
/// tutorial card button and close, in the run's language.</summary>
public static class PagingViewSandboxScene
{
    public static readonly Vector2 PagerCentre = new(520f, 640f);

    public static void Build(Scene scene)
    {
        // Sorted ten above the order that the skeleton and story screens use directly.
        var (screen, panel) = DevToolsUi.KeyedFrame(DevToolsSceneNames.PagingViewSandbox, DevToolsSceneNames.SortingOrder + 10, "debug_paging_title");
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<PagingViewSandboxView>();
        view.PagingView = ListWidgetPages.AddPager<TestPagingView, TestItem>(panel.Transform, PagerCentre, ListWidgetPages.PagerSize,
            TestItem.PagerCell);
        view.PageIndicator = ListWidgetPages.AddPageIndicator(panel.Transform, new Vector2(width / 2f, 1150f));
        // The caption is formatted once, here, with the same card set number the view shows on a
        // click, 101.
        view.TestTutorialCard = Ui.FixedTextButton(panel, "TestTutorialCard", new Vector2(width / 2f, 1300f), new Vector2(620f, 110f),
            ButtonStyle.Secondary, Texts.Format("debug_paging_tutorial_card_format", PagingViewSandboxView.TutorialCardSet), Theme.FontSize.Caption);
        view.CloseButton = Ui.Button(panel, "Close", new Vector2(width / 2f, 1680f), new Vector2(420f, 120f), ButtonStyle.Neutral, "debug_menu_close")
            .AsBackTarget();
        screen.Root.AddComponent<PagingViewSandboxModel>();
        screen.AddCrossfade(view);
        screen.Root.AddComponent<PagingViewSandboxPresenter>();
    }
}
