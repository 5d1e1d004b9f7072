/*
 * Checks how scenes are loaded and unloaded by name through the static SceneManager, with a
 * headless host supplying the frames. A request only returns an operation; the scene's builder
 * runs and the operation finishes when the host steps a frame, so each test asks first, steps,
 * then asserts. xUnit makes a new instance per test, so the constructor registers the three small
 * scenes against a fresh host and Dispose ends that host afterwards.
 */
using Kestrune.Engine.Hosting;

namespace Kestrune.Engine.Tests;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Filled by the builders as they run, so an empty list after a request shows that building has
    /// not started.
    /// </summary>
    private readonly List<string> _built = new();

    public SceneLoaderTests()
    {
        foreach (var name in new[] { "A", "B", "C" })
            SceneManager.RegisterScene(name, scene =>
            {
                _built.Add(scene.Name);
                // Created without a parent or a scene argument, yet it is expected among the roots
                // of the scene being built.
                new GameObject($"{scene.Name}-root");
            });
    }

    public void Dispose() => _host.Dispose();

    private static string[] Loaded() => SceneManager.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void Load_completes_on_a_later_frame_with_callback_task_and_objects()
    {
        var op = SceneManager.LoadSceneAsync("A");
        var callbacks = 0;
        // Subscribing after the request is in time because nothing completes until a frame is
        // stepped.
        op.Completed += _ => callbacks++;
        Assert.False(op.IsDone);
        Assert.Empty(_built);

        _host.StepFrames(1);

        Assert.True(op.IsDone);
        Assert.Equal(1, callbacks);
        Assert.True(op.Task.IsCompletedSuccessfully);
        Assert.Equal("A", op.Scene!.Name);
        Assert.Equal(["A"], Loaded());
        Assert.Same(op.Scene, SceneManager.GetActiveScene());
        Assert.Equal(["A-root"], SceneManager.GetSceneByName("A")!.GetRootGameObjects().Select(g => g.Name));
    }

    [Fact]
    public void Asked_during_a_frame_it_still_completes_only_on_the_next_one()
    {
        SceneOperation? op = null;
        var frameAsked = 0;
        SceneManager.LoadSceneAsync("A").Completed += _ =>
        {
            frameAsked = Time.FrameCount;
            // Runs inside the frame that finishes A, so B is requested mid-frame: asked in frame
            // n, it must still be pending when n ends and done in n + 1.
            op = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        };
        _host.StepFrames(1);
        Assert.NotNull(op);
        Assert.False(op!.IsDone);
        _host.StepFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(frameAsked + 1, Time.FrameCount);
    }

    [Fact]
    public void Additive_keeps_loaded_scenes_and_single_replaces_them_all()
    {
        SceneManager.LoadSceneAsync("A");
        SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        _host.StepFrames(1);
        Assert.Equal(["A", "B"], Loaded());
        // Taken while A is loaded, since the lookup by name cannot reach it once C has replaced
        // the scenes.
        var aRoot = SceneManager.GetSceneByName("A")!.GetRootGameObjects()[0];

        // No mode is given, so this is a single load, which replaces both A and B.
        SceneManager.LoadSceneAsync("C");
        _host.StepFrames(1);

        Assert.Equal(["C"], Loaded());
        Assert.True(aRoot.IsDestroyed);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<RectTransform>(), t => t.GameObject.Name != "C-root");
    }

    [Fact]
    public void Objects_kept_across_loads_survive_single_loads_and_stay_findable()
    {
        SceneManager.LoadSceneAsync("A");
        _host.StepFrames(1);
        var keeper = new GameObject("Keeper");
        var probe = keeper.AddComponent<Probe>();
        // Has to come before the load of B, which would otherwise destroy the keeper along with A.
        EngineObject.DontDestroyOnLoad(keeper);

        SceneManager.LoadSceneAsync("B");
        _host.StepFrames(1);

        Assert.False(keeper.IsDestroyed);
        Assert.True(keeper.Scene.IsPersistent);
        Assert.Contains(probe, EngineObject.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void Unload_removes_the_scene_on_a_later_frame()
    {
        SceneManager.LoadSceneAsync("A");
        SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        _host.StepFrames(1);
        var bRoot = SceneManager.GetSceneByName("B")!.GetRootGameObjects()[0];

        var op = SceneManager.UnloadSceneAsync("B");
        Assert.False(bRoot.IsDestroyed);
        _host.StepFrames(1);

        Assert.True(op.IsDone);
        Assert.True(bRoot.IsDestroyed);
        Assert.Equal(["A"], Loaded());
        Assert.Null(SceneManager.GetSceneByName("B"));
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("B")]
    public void Unloading_a_scene_that_is_not_loaded_throws(string name)
    {
        SceneManager.LoadSceneAsync("A");
        _host.StepFrames(1);
        Assert.Throws<ArgumentException>(() => SceneManager.UnloadSceneAsync(name));
    }

    [Fact]
    public void Loading_an_unregistered_name_throws_at_once()
    {
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
    }

    [Fact]
    public async Task Awaiting_the_operation_resumes_when_it_is_done()
    {
        SceneManager.RegisterScene("Awaited", _ => { });
        var op = SceneManager.LoadSceneAsync("Awaited");
        // Awaits on a pool thread because this thread must go on to step the frame; the
        // five-second limit turns a lost continuation into a failure instead of a hang.
        var waiter = Task.Run(async () => await op);
        _host.StepFrames(1);
        var scene = await waiter.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(scene.IsLoaded);
    }

    [Fact]
    public void A_failing_builder_faults_the_task_but_the_game_goes_on()
    {
        SceneManager.RegisterScene("Broken", _ => throw new InvalidOperationException("boom"));
        var op = SceneManager.LoadSceneAsync("Broken");
        _host.StepFrames(1);
        Assert.True(op.IsDone);
        Assert.True(op.Task.IsFaulted);
        // Passes only if stepping on after the builder's exception does not throw.
        _host.StepFrames(1);
    }
}
