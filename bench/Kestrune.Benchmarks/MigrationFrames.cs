using Kestrune.Engine;
using Kestrune.Migration;

namespace Kestrune.Benchmarks;

/// <summary>The account-transfer dialogs over Settings: the first dialog (issue a code or enter one), then the
/// dialog for entering a code, each as it stands open.</summary>
public static class MigrationFrames
{
    [Bench("migration", "the account-transfer dialogs: the first one and the code entry")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Played(options);
        bench.RegisterToHome();
        bench.PlayStoryEvents();
        bench.OpenTab(MainScenes.Settings);
        MainThread.Post(Kestrune.Settings.SettingsMenuActions.TransitionToMigration);
        bench.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogMigrationStartView>() is not null && !SceneLoader.IsLoading, "the transfer dialog");
        bench.Step(60);
        bench.Report("transfer start");
        MainThread.Post(() => SceneLoader.TransitionToScene(MigrationSceneNames.InputCode, LoadSceneMode.Additive));
        bench.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogMigrationInputCodeView>() is not null && !SceneLoader.IsLoading, "the code entry");
        bench.Step(60);
        bench.Report("transfer code");
    }
}
