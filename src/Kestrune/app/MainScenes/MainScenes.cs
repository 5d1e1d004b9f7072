using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The footer's tabs, in their left-to-right order; the order decides the side a scene slides in from.</summary>
public enum MainScenes
{
    Town = 0,
    Exploration = 1,
    Home = 2,
    Alchemy = 3,
    Settings = 4,
}

public static class MainScenesExtensions
{
    public static string ToSceneName(this MainScenes mainScene) => mainScene switch
    {
        MainScenes.Town => SceneName.Town,
        MainScenes.Exploration => SceneName.Exploration,
        MainScenes.Home => SceneName.Home,
        MainScenes.Alchemy => SceneName.AlchemyTop,
        MainScenes.Settings => SceneName.Settings,
        _ => throw new ArgumentOutOfRangeException(nameof(mainScene), mainScene, null),
    };

    /// <summary>The tab whose scene is <paramref name="sceneName"/>, if any.</summary>
    public static MainScenes? FromSceneName(string? sceneName)
    {
        foreach (var tab in Enum.GetValues<MainScenes>())
        {
            if (tab.ToSceneName() == sceneName) return tab;
        }
        return null;
    }
}
