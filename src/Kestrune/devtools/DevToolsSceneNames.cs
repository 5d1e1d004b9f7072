namespace Kestrune.DevTools;

/// <summary>The developer tools' scene names (registered only when <see cref="DeveloperTools.Enabled"/>).</summary>
public static class DevToolsSceneNames
{
    /// <summary>The developer menu, opened over the title by its developer button.</summary>
    public const string Debug = "Debug";
    public const string DebugUserLog = "DebugUserLog";
    public const string DebugMusicPlayer = "DebugMusicPlayer";
    /// <summary>The small developer menu over any screen.</summary>
    public const string GlobalDebug = "GlobalDebug";
    public const string StoryDebug = "StoryDebug";
    public const string SkeletonDebug = "SkeletonDebug";
    public const string PagingViewSandbox = "PagingViewSandbox";
    public const string ScrollViewSandbox = "ScrollViewSandbox";

    /// <summary>Over the title and the stacked screens, under the dialogs the tools open.</summary>
    public const int SortingOrder = Theme.Order.StackedScreen + 50;

    /// <summary>The small menu over any screen (its dialogs still draw above it).</summary>
    public const int GlobalSortingOrder = SortingOrder + 20;
}
