using Kestrune.Engine;
using Kestrune.Sandbox;

namespace Kestrune.Benchmarks;

/// <summary>The game's own screens as a player reaches them, against the embedded local server, in one host.</summary>
public static class ScreenFrames
{
    [Bench("screens", "the title, Home (after registering), Settings (through the footer) and the sandbox menu [DIR: a PNG of each]")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Played(options);
        bench.Report("title");
        bench.RegisterToHome();
        bench.PlayStoryEvents();
        bench.Report("home");
        bench.OpenTab(MainScenes.Settings);
        bench.Report("settings");
        SceneManager.LoadSceneAsync(SandboxSceneNames.Sandbox);
        bench.WaitUntil(() => SceneManager.GetSceneByName(SandboxSceneNames.Sandbox) is not null, "the sandbox menu");
        bench.Report("sandbox menu");
    }
}
