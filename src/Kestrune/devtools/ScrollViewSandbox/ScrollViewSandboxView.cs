/*
 * Loads the list and wires the close button in Init; a widget that is null is skipped.
 */
namespace Kestrune.DevTools;

/// <summary>The recycling list of rows 0 to 999.</summary>
public sealed class ScrollViewSandboxView : View
{
    public TestScrollView? PagingView { get; set; }
    public KSButton? CloseButton { get; set; }

    public override void Init()
    {
        PagingView?.Reload();
        CloseButton?.OnClick.AddListener(() => SceneLoader.UnloadScene(DevToolsSceneNames.ScrollViewSandbox));
    }
}
