/*
 * Tests a sprite-frame state machine: frames over time, triggers, exit times, events, hooks and
 * restarting. Make builds the same small controller for each test and attaches it to an object
 * with an Image. Hooks and raised events write to one shared log, so their relative order can be
 * compared. Time comes from the host's frames or, in one test, from calling Advance directly.
 */
using Kestrune.Engine.Animation;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Hosting;

namespace Kestrune.Engine.Tests.Media;

public sealed class FrameAnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records entering and leaving in the list it is given, the same one the animator's events go
    /// to.
    /// </summary>
    private sealed class Hook(List<string> log) : IAnimatorStateHook
    {
        public void OnStateEnter(FrameAnimator animator, AnimatorState state) => log.Add($"enter {state.Name}");

        public void OnStateExit(FrameAnimator animator, AnimatorState state) => log.Add($"exit {state.Name}");
    }

    /// <summary>
    /// Start loops over two 0.25 s frames, a pass of 0.5 s, and waits for a trigger. Success lasts
    /// 1 s, raises its event halfway, and moves to Stop by exit time without a trigger. Failure
    /// gets no hook, so entering it would leave no line in the log.
    /// </summary>
    private FrameAnimator Make()
    {
        var controller = new AnimatorController("alchemy");
        var hook = new Hook(_log);
        var start = controller.AddState("Start", loop: true);
        start.AddFrame(ResourceLoader.GenerateSprite("item_fire_a"), 0.25f).AddFrame(ResourceLoader.GenerateSprite("item_water_b"), 0.25f);
        start.AddEvent(0.1f, "PlayBubble");
        start.AddTransition("Success", trigger: "success_trigger");
        start.AddTransition("Failure", trigger: "failure_trigger");
        start.Hooks.Add(hook);
        var success = controller.AddState("Success");
        success.Length = 1f;
        success.AddEvent(0.5f, "PlayFanfare");
        success.AddTransition("Stop", exitTime: 1f);
        success.Hooks.Add(hook);
        controller.AddState("Failure").Length = 1f;
        var stop = controller.AddState("Stop");
        stop.Length = 0.5f;
        stop.Hooks.Add(hook);

        var go = new GameObject("anim", Ui.Canvas().Transform);
        go.AddComponent<Image>();
        var animator = go.AddComponent<FrameAnimator>();
        animator.Controller = controller;
        animator.EventRaised += (_, e) => _log.Add($"event {e.FunctionName}");
        return animator;
    }

    [Fact]
    public void Frames_follow_time_and_loop()
    {
        var animator = Make();
        var image = animator.GetComponent<Image>()!;
        _host.StepFrames(1);
        Assert.Equal("item_fire_a", image.Sprite!.Name);
        _host.StepFrames(15); // 0.27 s
        Assert.Equal("item_water_b", image.Sprite!.Name);
        _host.StepFrames(15); // 0.52 s: the loop starts again
        Assert.Equal("item_fire_a", image.Sprite!.Name);
        // The second pass is only about 0.02 s old here, short of the event at 0.1 s, so the count
        // is still one. Looping must raise the event again once that point is passed, not at the
        // restart.
        Assert.Equal(1, _log.Count(l => l == "event PlayBubble"));
        _host.StepFrames(6); // 0.62 s: past the event of the second pass
        Assert.Equal(2, _log.Count(l => l == "event PlayBubble"));
    }

    [Fact]
    public void A_trigger_leads_on_and_exit_time_ends_the_branch_with_hooks_and_events_in_order()
    {
        var animator = Make();
        _host.StepFrames(1);
        animator.SetTrigger("success_trigger");
        // One frame is enough to follow the transition, and following it uses up the trigger, so
        // it cannot fire again later.
        _host.StepFrames(1);
        Assert.Equal("Success", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("success_trigger"));
        // 61 frames are about 1.02 s, just over the length of Success but well inside the 0.5 s of
        // Stop.
        _host.StepFrames(61);
        Assert.Equal("Stop", animator.CurrentStateName);
        Assert.Equal(["enter Start", "exit Start", "enter Success", "event PlayFanfare", "exit Success", "enter Stop"], _log);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_listeners_hear_their_event()
    {
        var animator = Make();
        var fanfares = 0;
        animator.AddEventListener("PlayFanfare", _ => fanfares++);
        // Playback starts at 0.4 s and advances to 0.6 s, crossing the event at 0.5 s once. No
        // host frame is stepped, so no other time is added.
        animator.Play("Success", 0.4f);
        animator.Advance(0.2f);
        Assert.Equal(1, fanfares);
        Assert.Throws<ArgumentException>(() => animator.Play("Nowhere"));
    }

    [Fact]
    public void Enabling_again_starts_from_the_default_state()
    {
        var animator = Make();
        // Stop is entered first so that the result can tell a restart from a resumed state:
        // disabling forgets the current state, and the next frame after enabling is in Start.
        animator.Play("Stop");
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        _host.StepFrames(1);
        Assert.Equal("Start", animator.CurrentStateName);
    }
}
