/*
 * Checks when behaviours' hooks run, by letting probes write their calls into one log while the
 * test steps frames by hand. Objects made directly in a test wake as soon as a component is added,
 * whereas those made in a registered scene's builder wait until the builder has finished. Tests
 * therefore set the log in a builder when Awake matters, and otherwise record from a later point.
 * The rest covers activation, pausing, deferred destruction and hooks that throw.
 */
using Kestrune.Engine.Hosting;

namespace Kestrune.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Shared by the probes of one test, so calls from several behaviours form one sequence; a
    /// probe's tag, when set, prefixes its entries.
    /// </summary>
    private readonly HookLog _log = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hooks_run_in_order_over_a_behaviours_life()
    {
        var go = new GameObject("Probe");
        var probe = go.AddComponent<Probe>();
        probe.Log = _log; // set after Awake/OnEnable ran at once: record from here
        _log.Clear();
        _host.StepFrames(2);
        go.SetActive(false);
        go.SetActive(true);
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        _host.StepFrames(1);

        // Two frames give one Start and two update pairs. Switching the object off and on runs its
        // hooks at once, without a second Start. After Destroy the object still gets a full frame
        // of updates before OnDisable and OnDestroy.
        Assert.Equal(
            ["Start", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy"],
            _log.Calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Builder_fields_are_set_before_awake_and_awake_precedes_every_start()
    {
        SceneManager.RegisterScene("S", _ =>
        {
            var a = new GameObject("a").AddComponent<Probe>();
            a.Log = _log;
            a.Tag = "a";
            var child = new GameObject("b", a.Transform).AddComponent<Probe>();
            child.Log = _log;
            child.Tag = "b";
            // No hook may have run yet, although both objects are complete: this is what lets a
            // builder fill fields that Awake reads.
            Assert.Empty(_log.Calls);
        });
        SceneManager.LoadSceneAsync("S");
        _host.StepFrames(1);

        // Awake and OnEnable run as a pair per object, parent before child. The Starts follow only
        // when both pairs are done, then the updates, all within the one stepped frame.
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            _log.Calls);
    }

    [Fact]
    public void Execution_order_sorts_hooks_within_a_frame()
    {
        SceneManager.RegisterScene("S", _ =>
        {
            var go = new GameObject("x");
            // Added in the order late, normal, early, so the expected sequence can only come from
            // sorting and not from the order of adding.
            var late = go.AddComponent<LateProbe>();
            var normal = go.AddComponent<Probe>();
            var early = go.AddComponent<EarlyProbe>();
            (late.Log, late.Tag) = (_log, "late");
            (normal.Log, normal.Tag) = (_log, "normal");
            (early.Log, early.Tag) = (_log, "early");
        });
        SceneManager.LoadSceneAsync("S");
        _host.StepFrames(1);
        // Drops the waking hooks and the first frame, leaving one plain frame to compare.
        _log.Clear();
        _host.StepFrames(1);
        Assert.Equal(["early.Update", "normal.Update", "late.Update", "early.LateUpdate", "normal.LateUpdate", "late.LateUpdate"], _log.Calls);
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_disabled_components_get_no_updates()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        // Nothing is missed by setting the log this late, because under an inactive parent the
        // probe has not woken yet.
        probe.Log = _log;
        _host.StepFrames(1);
        Assert.Empty(_log.Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(parent.GetComponentInChildren<Probe>());
        Assert.Same(probe, parent.GetComponentInChildren<Probe>(includeInactive: true));

        parent.SetActive(true);
        // Activating the parent wakes the child immediately, before any frame.
        Assert.Equal(["Awake", "OnEnable"], _log.Calls);
        probe.Enabled = false;
        _host.StepFrames(1);
        // Disabled before its first active frame, the probe gets neither Start nor Update.
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], _log.Calls);
    }

    [Fact]
    public void Pause_reaches_live_behaviours_and_the_event()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.Log = _log;
        var seen = new List<bool>();
        Action<bool> handler = seen.Add;
        Application.ApplicationPaused += handler;
        try
        {
            _host.StepFrames(1);
            _log.Clear();
            _host.SetPaused(true);
            _host.SetPaused(false);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            Application.ApplicationPaused -= handler;
        }
        Assert.Equal(["Pause(True)", "Pause(False)"], _log.Calls);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_raises_destroyed()
    {
        var go = new GameObject("doomed");
        var child = new GameObject("child", go.Transform);
        GameObject? reported = null;
        go.Destroyed += g => reported = g;
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        Assert.True(go.IsDestroyPending);
        _host.StepFrames(1);
        Assert.True(go.IsDestroyed);
        // The child goes with its parent, though only the parent was passed to Destroy.
        Assert.True(child.IsDestroyed);
        Assert.Same(go, reported);
        Assert.DoesNotContain(go, SceneManager.GetActiveScene()!.GetRootGameObjects());
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_does_not_stop_the_others()
    {
        var messages = new List<LogMessage>();
        Action<LogMessage> listener = messages.Add;
        Log.MessageLogged += listener;
        try
        {
            // Created before the good probe, so its Update throws while the other's is still to
            // come in that frame.
            new GameObject("bad").AddComponent<Thrower>();
            var probe = new GameObject("good").AddComponent<Probe>();
            probe.Log = _log;
            _host.StepFrames(1);
        }
        finally
        {
            Log.MessageLogged -= listener;
        }
        Assert.Contains("Update", _log.Calls);
        // The log entry has to name the behaviour type whose hook threw.
        Assert.Contains(messages, m => m.Level == LogLevel.Exception && m.Message.Contains("Thrower"));
    }

    private sealed class Thrower : ScriptBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken");
    }
}
