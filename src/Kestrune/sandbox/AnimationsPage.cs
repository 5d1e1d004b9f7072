/*
 * Builds a page around one animated picture driven by a small state machine. Build places the
 * picture, two labels and four buttons; MakeController supplies the states. A button press sets a
 * trigger or jumps to a state by name, and the animator's enter, exit and event callbacks feed a
 * short rolling log. Each state's Sample callback also changes the picture's scale or rotation, so
 * the states share that one transform and Stop puts it back to neutral.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Animation;
using Kestrune.Engine.Assets;

namespace Kestrune.Sandbox;

/// <summary>
/// Frame animations: a cauldron that bubbles in "Start", branches on a success or failure trigger, ends in
/// "Stop" after its exit time, with enter and exit hooks and timed events written to a log.
/// </summary>
public static class AnimationsPage
{
    /// <summary>
    /// The log holds at most this many lines: Write adds one line per call and drops the oldest
    /// once the count reaches ten.
    /// </summary>
    private const int LogLines = 9;


    public static void Build(Scene scene)
    {
        var root = SandboxPages.Frame("Animations");
        var log = new List<string>();
        var logText = SandboxMediaUi.Label(root, "", new Vector2(540, 1560), new Vector2(1000, 520), 30);
        logText.Color = SandboxPages.Ink;
        logText.Alignment = TextAnchor.UpperLeft;
        void Write(string line)
        {
            log.Add(line);
            if (log.Count > LogLines)
                log.RemoveAt(0);
            logText.Value = string.Join("\n", log);
        }

        var image = new GameObject("Cauldron", root).AddComponent<Image>();
        SandboxPages.Place(image.RectTransform, new Vector2(540, 600), new Vector2(360, 360));
        image.PreserveAspect = true;
        var stateText = SandboxMediaUi.Label(root, "", new Vector2(540, 850), new Vector2(900, 60), 40);
        stateText.Color = SandboxPages.Ink;

        var animator = image.GameObject.AddComponent<FrameAnimator>();
        animator.Controller = MakeController(image);
        animator.StateEntered += (_, s) => { Write($"enter {s.Name}"); stateText.Value = s.Name; };
        animator.StateExited += (_, s) => Write($"exit {s.Name}");
        // An event without a parameter logs only its name, as in "event PlayBubble"; with one it
        // reads "event PlaySound fanfare".
        animator.EventRaised += (_, e) => Write($"  event {e.FunctionName}{(e.StringParameter is null ? "" : " " + e.StringParameter)}");

        string[] labels = ["Success", "Failure", "Restart", "Jump: Stop"];
        // Paired with labels by index, so both arrays must keep the same length and order.
        Action[] actions =
        [
            () => animator.SetTrigger("success_trigger"),
            () => animator.SetTrigger("failure_trigger"),
            () => animator.Play("Start"),
            () => animator.Play("Stop"),
        ];
        for (var i = 0; i < labels.Length; i++)
        {
            // A copy made inside the loop body gives each listener its own action; capturing i
            // instead would leave all of them reading its final value, 4.
            var act = actions[i];
            SandboxMediaUi.Button(root, labels[i], new Vector2(150 + i * 260, 1000), new Vector2(240, 100), "btn_anim_" + i).OnClick.AddListener(() => act());
        }
    }

    /// <summary>
    /// Transitions and the Play calls in Build refer to states by name, so Start can point at
    /// Success before it is added, but renaming a state means changing each place that names it.
    /// </summary>
    private static AnimatorController MakeController(Image image)
    {
        Sprite Pic(string name) => ResourceLoader.Default.Load<Sprite>(name)!;
        var c = new AnimatorController("cauldron");

        var start = c.AddState("Start", loop: true);
        start.AddFrame(Pic("item_water_cauldron"), 0.2f).AddFrame(Pic("item_wood_cauldron"), 0.2f).AddFrame(Pic("item_cauldron"), 0.2f);
        start.AddEvent(0.1f, "PlayBubble");
        // Width and height move in opposite directions: t = 0.25 gives 1.05 by 0.95, and t = 0.75
        // the reverse. At whole values of t the scale is 1, so a repeat joins without a jump.
        start.Sample = (_, t) => image.RectTransform.LocalScale = new Vector3(1f + 0.05f * MathF.Sin(t * MathF.Tau), 1f - 0.05f * MathF.Sin(t * MathF.Tau), 1);
        start.AddTransition("Success", trigger: "success_trigger");
        start.AddTransition("Failure", trigger: "failure_trigger");

        var success = c.AddState("Success");
        success.AddFrame(Pic("item_fire_spark"), 0.15f).AddFrame(Pic("ic_grade3"), 0.15f).AddFrame(Pic("item_fire_spark"), 0.15f).AddFrame(Pic("ic_grade5"), 0.55f);
        success.AddEvent(0.3f, "PlaySound", "fanfare");
        // Swells from 1 to 1.3 at t = 0.5 and is back at 1 when t reaches 1.
        success.Sample = (_, t) => image.RectTransform.LocalScale = Vector3.One * (1f + 0.3f * MathF.Sin(t * MathF.PI));
        success.AddTransition("Stop", exitTime: 1f);

        var failure = c.AddState("Failure");
        failure.AddFrame(Pic("stamp_fail"), 1f);
        failure.AddEvent(0.05f, "PlaySound", "fizzle");
        // Three full swings between t = 0 and 1, damped by (1 - t) so the picture ends upright.
        failure.Sample = (_, t) => image.RectTransform.LocalRotation = 12f * MathF.Sin(t * 6 * MathF.PI) * (1 - t);
        failure.AddTransition("Stop", exitTime: 1f);

        var stop = c.AddState("Stop");
        stop.AddFrame(Pic("stamp_done"), 0.8f);
        // Start and Success change only the scale and Failure only the rotation, so resetting both
        // clears whatever the previous state left, even after a jump in mid-animation.
        stop.Sample = (_, _) => { image.RectTransform.LocalScale = Vector3.One; image.RectTransform.LocalRotation = 0; };
        stop.AddTransition("Start", exitTime: 3f);
        return c;
    }
}
