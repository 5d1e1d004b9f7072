/*
 * Exercises engine start-up, prefab creation and logging against a HeadlessHost that each test
 * gets fresh and Dispose releases. The start hooks are static methods that append to the shared
 * Calls list, so the start test empties it first, starts the engine with this assembly and steps
 * frames by hand. The prefab test records lifecycle calls in a HookLog. The log tests change
 * static Log state and undo it in finally blocks.
 */
using Kestrune.Engine.Hosting;

namespace Kestrune.Engine.Tests;

public sealed class StartupAndPrefabTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    internal static readonly List<string> Calls = new();

    [StartHook(StartStage.AfterFirstScene)]
    private static void After() => Calls.Add($"after:{SceneManager.GetActiveScene()?.Name}");

    [StartHook(StartStage.BeforeFirstScene, order: 1)]
    private static void BeforeSecond() => Calls.Add("before-1");

    [StartHook(StartStage.BeforeFirstScene, order: -1)]
    private static void BeforeFirst() => Calls.Add($"before-0:{SceneManager.SceneCount}");

    // Completed from another thread only after the start returns, so the hook's await never finishes inline.
    private static TaskCompletionSource _offThreadWork = new();

    /// <summary>
    /// Order 2 puts this after both other early hooks. Being async void it hands the starter no
    /// task, so its end can only be seen through Calls.
    /// </summary>
    [StartHook(StartStage.BeforeFirstScene, order: 2)]
    private static async void AwaitingHook()
    {
        await _offThreadWork.Task;
        Calls.Add($"resumed in frame:{EngineLoop.Current.IsInFrame}");
    }

    [Fact]
    public void Start_hooks_run_in_order_around_the_first_scene_and_their_awaits_resume_in_the_frame_loop()
    {
        Calls.Clear();
        // A completion source can be completed only once, and the hook reads this field while it
        // runs, so a new one must be in place before Start.
        _offThreadWork = new TaskCompletionSource();
        SceneManager.RegisterScene("First", _ => { });
        var op = EngineStartup.Start("First", [typeof(StartupAndPrefabTests).Assembly]);
        // Order -1 ran ahead of 1 despite being declared later, and no scene existed yet. The
        // awaiting hook has added nothing, as its task is still pending.
        Assert.Equal(["before-0:0", "before-1"], Calls);
        var worker = new Thread(() => _offThreadWork.SetResult());
        worker.Start();
        worker.Join();
        _host.StepFrames(1);
        Assert.True(op.IsDone);
        // The resumed entry is filtered out because it may arrive in this frame or a later one.
        Assert.Equal(["before-0:0", "before-1", "after:First"], Calls.Where(c => !c.StartsWith("resumed", StringComparison.Ordinal)));
        // Steps up to 200 more frames, stopping once the fourth entry, the resumed one, is there.
        for (var i = 0; i < 200 && Calls.Count < 4; i++)
        {
            Thread.Sleep(1);
            _host.StepFrames(1);
        }
        Assert.Equal("resumed in frame:True", Calls[^1]);
    }

    [Fact]
    public void A_prefab_wakes_after_its_builder_set_every_field()
    {
        var log = new HookLog();
        Prefabs.Register("Thing", root =>
        {
            var probe = root.AddComponent<Probe>();
            probe.Log = log;
            new GameObject("Child", root.Transform).AddComponent<Probe>().Log = log;
            // Adding the components must not wake them yet: Awake would run before Log is
            // assigned.
            Assert.Empty(log.Calls);
        });
        var parent = new GameObject("Parent");
        var made = Prefabs.Instantiate<Probe>("Thing", parent.Transform);

        Assert.Equal(["Awake", "OnEnable", "Awake", "OnEnable"], log.Calls);
        Assert.Equal("Thing", made.GameObject.Name);
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.True(made.GameObject.ActiveSelf);
        Assert.Throws<KeyNotFoundException>(() => Prefabs.Instantiate("Missing"));
    }

    private sealed class DroppingHandler : ILogHandler
    {
        public int Lines;
        public List<Exception> Exceptions { get; } = new();
        public void LogFormat(LogLevel level, object? context, string format, params object?[] args) => Lines++;
        public void LogException(Exception exception, object? context) => Exceptions.Add(exception);
    }

    [Fact]
    public void The_log_event_sees_every_message_even_when_the_handler_drops_lines()
    {
        var handler = new DroppingHandler();
        var seen = new List<LogMessage>();
        Action<LogMessage> listener = seen.Add;
        var previous = Log.Handler;
        Log.Handler = handler;
        Log.MessageLogged += listener;
        try
        {
            // The braces would make string.Format throw if the message were treated as a format
            // string.
            Log.Debug("debug {not a format}");
            Log.Warning("careful");
            Log.Exception(new InvalidOperationException("boom"), "Saving");
        }
        finally
        {
            Log.MessageLogged -= listener;
            Log.Handler = previous;
        }
        Assert.Equal([LogLevel.Debug, LogLevel.Warning, LogLevel.Exception], seen.Select(m => m.Level));
        Assert.Equal(1, handler.Lines); // debug is below the minimum level; the exception goes to its own slot
        Assert.Equal("boom", Assert.Single(handler.Exceptions).Message);
        Assert.Contains("Saving", seen[2].Message);
    }

    [Fact]
    public void The_log_file_receives_lines()
    {
        // The folder is not created here, so enabling file output has to create it.
        var path = Path.Combine(Path.GetTempPath(), $"kestrune-log-{Guid.NewGuid():N}", "kestrune.log");
        Log.EnableFileOutput(path);
        try
        {
            Log.Info("written to the file");
        }
        finally
        {
            Log.Shutdown();
        }
        Assert.Contains("written to the file", File.ReadAllText(path));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }
}
