/*
 * Lays out the scroll sandbox: a frame, a list whose rows come from TestItem.ListRow, and a close
 * button. The view receives its widgets before the model and presenter are added, and loads the
 * list itself in Init.
 */
using System.Numerics;
using Kestrune.Sandbox;

namespace Kestrune.DevTools;

/// <summary>Builds "ScrollViewSandbox" over the developer menu: the list with its scroll bar, and close, in the run's language.</summary>
public static class ScrollViewSandboxScene
{
    public static readonly Rect ListArea = new(70f, 150f, 900f, 1380f);

    public static void Build(Scene scene)
    {
        var (screen, panel) = DevToolsUi.KeyedFrame(DevToolsSceneNames.ScrollViewSandbox, DevToolsSceneNames.SortingOrder + 10, "debug_scroll_title");
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<ScrollViewSandboxView>();
        // ListRow is passed as a factory taking the row width; it runs OnCreate itself, unlike
        // PagerCell, which leaves that to the pool.
        view.PagingView = ListWidgetPages.AddList<TestScrollView, TestItem>(panel.Transform, ListArea, TestItem.ListRow);
        view.CloseButton = Ui.Button(panel, "Close", new Vector2(width / 2f, 1680f), new Vector2(420f, 120f), ButtonStyle.Neutral, "debug_menu_close")
            .AsBackTarget();
        screen.Root.AddComponent<ScrollViewSandboxModel>();
        screen.AddCrossfade(view);
        screen.Root.AddComponent<ScrollViewSandboxPresenter>();
    }
}
