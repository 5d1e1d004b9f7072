/*
 * Checks the scene names, start hooks and footer tabs against what the game assemblies really
 * contain. DeclaredSceneNames collects the name constants by reflection; both the duplicate check
 * and the registration check draw on it, so a new constant is covered without editing a list here.
 * The hook order is only looked up and compared as text, while the tests about registered scenes
 * and tab screens start a GameHost first and dispose it at the end.
 */
using System.Reflection;
using Kestrune.Engine;

namespace Kestrune.Tests.App;

/// <summary>Scene names are declared once, every subsystem starts through its one hook, and a footer tab gets
/// its feature's screen in one way.</summary>
public sealed class SceneRegistryTests
{
    /// <summary>
    /// Only public string constants in a class called SceneName or ending in SceneNames are seen. A
    /// static readonly string is not a literal, so the filter drops it and neither check would
    /// cover it.
    /// </summary>
    private static IEnumerable<(string Owner, string Name, string Value)> DeclaredSceneNames() =>
        GameAssemblies.All.SelectMany(a => a.GetTypes())
            .Where(t => t.Name == nameof(SceneName) || t.Name.EndsWith("SceneNames", StringComparison.Ordinal))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => f.IsLiteral && f.FieldType == typeof(string))
                .Select(f => (t.Name, f.Name, (string)f.GetRawConstantValue()!)));

    public static IEnumerable<string> DevToolsSceneNames() =>
        DeclaredSceneNames().Where(n => n.Owner == nameof(Kestrune.DevTools.DevToolsSceneNames)).Select(n => n.Value);

    [Fact]
    public void EverySceneNameIsDeclaredOnce()
    {
        // Grouping is by value, so two constants with different names but the same text count as
        // twins, and the message lists every owner.
        var twins = DeclaredSceneNames().GroupBy(n => n.Value).Where(g => g.Count() > 1)
            .Select(g => g.Key + ": " + string.Join(", ", g.Select(n => n.Owner + "." + n.Name)))
            .ToList();
        Assert.True(twins.Count == 0, "Scene names declared more than once:\n" + string.Join("\n", twins));
    }

    [Fact]
    public void TheStartHooksRunInTheirNamedOrder()
    {
        var before = EngineStartup.FindHooks(GameAssemblies.All, StartStage.BeforeFirstScene)
            .Select(m => m.DeclaringType!.Name + "." + m.Name).ToArray();
        // The comparison includes the order, so a new hook has to be inserted here at the position
        // where it runs, not just appended.
        Assert.Equal(
        [
            "GameStartup.BeforeFirstScene", "SharedUiScenes.RegisterAll", "HomeStartup.RegisterAll", "HomeExtras.RegisterAll", "AlchemyStartup.RegisterAll", "DeliveryHome.RegisterAll", "HomeCustomers.RegisterAll",
            "SettingsScenes.RegisterAll", "MigrationScenes.RegisterAll",
            "CommerceStartup.BeforeFirstScene", "StoryStartup.BeforeFirstScene", "LoginStartup.BeforeFirstScene", "SandboxScene.Register",
            "DevToolsStartup.RegisterAll",
            "ExplorationScenes.RegisterAll", "TownScenes.RegisterAll", "TutorialScenes.RegisterAll",
            "AppDelegate.OnInitializeBeforeSceneLoad",
        ], before);
        var after = EngineStartup.FindHooks(GameAssemblies.All, StartStage.AfterFirstScene).Select(m => m.Name);
        Assert.Equal(["OnInitializeAfterSceneLoad"], after);
    }

    [Fact]
    public void TheStartedGameHasEveryDeclaredSceneOfItsSubsystemsRegistered()
    {
        using var game = new GameHost();
        // Scenes of features still to come are named already but have no screen yet.
        // The developer screens are registered only in a run with the developer tools (DevToolsTests).
        string[] notYetBuilt = [.. DevToolsSceneNames(),
            Kestrune.Settings.SettingsSceneNames.TutorialReview, Kestrune.Home.HomeSceneNames.HomeShelfEditor];
        // Except works on sets: it removes the excused names and also collapses duplicates, so a
        // missing scene is reported once.
        var missing = DeclaredSceneNames().Select(n => n.Value).Except(notYetBuilt)
            .Where(name => !SceneManager.IsRegistered(name)).ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// A scene that is not loaded gives an empty array, so the caller fails on its assertion and
    /// not on a null.
    /// </summary>
    private static string[] AlchemyRoots() =>
        SceneManager.GetSceneByName(SceneName.AlchemyTop)?.GetRootGameObjects().Select(g => g.Name).ToArray() ?? [];

    [Fact]
    public void AFeaturesTabScreenReplacesTheBareSceneAndASecondClaimIsRefused()
    {
        using var game = new GameHost();
        Assert.True(MainSceneBuilder.HasFeatureScreen(MainScenes.Alchemy));
        Assert.True(MainSceneBuilder.HasFeatureScreen(MainScenes.Settings));

        // Alchemy already has its feature screen from start-up, so this claim is the second one.
        // It must throw and name the tab, or an empty builder would replace the real screen.
        var second = Assert.Throws<InvalidOperationException>(() => MainSceneBuilder.RegisterTab(MainScenes.Alchemy, _ => { }));
        Assert.Contains("Alchemy", second.Message, StringComparison.Ordinal);
        // The shell's bare tabs never overwrite a feature's, whichever hook runs first.
        MainSceneBuilder.RegisterBareTabs();
        SceneLoader.TransitionToScene(SceneName.AlchemyTop, LoadSceneMode.Single);
        // The transition needs frames to finish, so the roots are read only after stepping.
        game.Host.StepFrames(3);
        Assert.Contains("AlchemyTopCanvas", AlchemyRoots());
        Assert.NotNull(EngineObject.FindObjectOfType<Kestrune.Alchemy.AlchemyTopModel>());
    }
}
