/*
 * Plays pointer gestures on buttons in a small test scene and checks which clicks result. The
 * constructor loads the scene, whose build step creates three free buttons and one inside a
 * scrolling list, and their listeners write names into a shared click list. The touch manager
 * allows one pressed button at a time, so gestures must also leave it holding none. Further tests
 * cover drags passed on to the list, forced presses, and effects and sounds found by name.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.EventSystems;

namespace Kestrune.Tests.App;

public sealed class KSButtonTests : IDisposable
{
    /// <summary>
    /// Buttons are 300 by 180 around these centres, so A spans x 150 to 450 and B 630 to 930. They
    /// do not overlap, and the empty point lies outside all of them.
    /// </summary>
    private static readonly Vector2 A = new(300, 600);
    private static readonly Vector2 B = new(780, 600);
    private static readonly Vector2 L = new(540, 900);
    private static readonly Vector2 Empty = new(540, 300);
    // The list's button: the viewport's top is at y 1200, the button 200 below it.
    private static readonly Vector2 C = new(540, 1400);

    private readonly GameHost _shell = new();
    private readonly List<string> _clicks = new();
    private readonly Dictionary<string, KSButton> _buttons = new();
    private int _longPresses;
    /// <summary>
    /// Set by Build, which runs while the constructor steps the host, so it is filled before any
    /// test body starts.
    /// </summary>
    private ScrollRect _list = null!;

    public KSButtonTests()
    {
        GameHost.Scene("Buttons", _ => Build());
        SceneLoader.TransitionToScene("Buttons", LoadSceneMode.Additive);
        // The frames let the load run Build and let the buttons finish looking up their effects
        // and sounds, which later tests expect to be complete.
        _shell.Host.StepFrames(3);
    }

    public void Dispose() => _shell.Dispose();

    private void Build()
    {
        var root = Ui.Canvas("Buttons", 0);
        Add(root, "A", A);
        Add(root, "B", B);
        // Only L listens for long presses; a long hold on A is therefore still a click.
        Add(root, "L", L).AddLongPressListener(() => _longPresses++);

        var viewport = Ui.Rect(root, "List", new Vector2(540, 1400), new Vector2(800, 400));
        Ui.Image(viewport, Color.Clear);
        viewport.AddComponent<RectMask>();
        _list = viewport.AddComponent<ScrollRect>();
        var content = Ui.Child(viewport, "Content");
        // The anchors stretch the content across the viewport's width and pin it to the top. At
        // 1600 high in a viewport of 400, it leaves 1200 to scroll.
        content.Transform.AnchorMin = Vector2.Zero;
        content.Transform.AnchorMax = new Vector2(1, 0);
        content.Transform.Pivot = new Vector2(0.5f, 0);
        content.Transform.SizeDelta = new Vector2(0, 1600);
        _list.Content = content.Transform;
        _list.Horizontal = false;
        // Clamping and no inertia make the scroll offset depend on the drag alone, without
        // overshoot or later movement.
        _list.Movement = ScrollRect.MovementType.Clamped;
        _list.Inertia = false;
        Add(content, "C", new Vector2(400, 200));
    }

    private KSButton Add(GameObject parent, string name, Vector2 centre)
    {
        var go = Ui.Rect(parent, name, centre, new Vector2(300, 180));
        Ui.Panel(go, Color.Gray);
        var button = go.AddComponent<KSButton>();
        button.OnClick.AddListener(() => _clicks.Add(name));
        _buttons[name] = button;
        return button;
    }

    private HeadlessHostOps Ops => new(_shell.Host);

    private readonly record struct HeadlessHostOps(Kestrune.Engine.Hosting.HeadlessHost Host)
    {
        public void Press(Vector2 p) => Host.Press(p.X, p.Y);
        public void Move(Vector2 p) => Host.Move(p.X, p.Y);
        public void Release(Vector2 p) => Host.Release(p.X, p.Y);
    }

    private static PointerEventData Left() => new() { Button = MouseButton.Left };

    /// <summary>
    /// Each row names a gesture and the clicks it must leave, in order. The names are matched as
    /// text by the switch in the test, and a name without a case there would perform nothing.
    /// </summary>
    public static TheoryData<string, string[]> Gestures => new()
    {
        { "tap", ["A"] },
        { "slide off and release elsewhere", [] },
        { "slide off and back on", ["A"] },
        { "slide onto another button", [] },
        { "a second button while one is held", ["A"] },
        { "long press at 0.6 s", [] },
        { "press of 0.4 s", ["L"] },
        { "drag in a list", [] },
        { "disabled while held, then another button", ["B"] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Gesture(string gesture, string[] expectedClicks)
    {
        var ops = Ops;
        float offsetBefore = _list.ScrollOffset.Y;
        switch (gesture)
        {
            case "tap":
                ops.Press(A); ops.Release(A);
                break;
            case "slide off and release elsewhere":
                ops.Press(A); ops.Move(Empty); ops.Release(Empty);
                // The next press anywhere works again.
                Assert.True(TouchManager.Instance!.ButtonCanBePressed(_buttons["B"]));
                break;
            case "slide off and back on":
                ops.Press(A); ops.Move(Empty);
                // A still holds the press although the pointer has left it, so B is refused until
                // A is released.
                Assert.False(TouchManager.Instance!.ButtonCanBePressed(_buttons["B"]));
                ops.Move(A); ops.Release(A);
                break;
            case "slide onto another button":
                ops.Press(A); ops.Move(B); ops.Release(B);
                break;
            case "a second button while one is held":
                ops.Press(A);
                // B's handlers are called directly so that the pointer's own press on A stays
                // under way. B must ignore both calls and must not end A's press.
                _buttons["B"].OnPointerDown(Left());
                _buttons["B"].OnPointerUp(Left());
                ops.Release(A);
                break;
            case "long press at 0.6 s":
                // The hold counts as a long press by 0.6 s but not yet by 0.4 s, and once it has
                // counted, the release gives no click.
                ops.Press(L); _shell.Host.Step(0.6f); ops.Release(L);
                Assert.Equal(1, _longPresses);
                break;
            case "press of 0.4 s":
                ops.Press(L); _shell.Host.Step(0.4f); ops.Release(L);
                Assert.Equal(0, _longPresses);
                break;
            case "drag in a list":
                // A short drag: the button moves with the list and stays under the finger.
                _shell.Host.Drag(C, C - new Vector2(0, 150), steps: 10);
                Assert.True(_list.ScrollOffset.Y > offsetBefore + 100, $"the list did not scroll: {_list.ScrollOffset.Y}");
                break;
            case "disabled while held, then another button":
                ops.Press(A);
                // A button switched off while held has to give up its press, or B would be refused
                // and the click list would stay empty.
                _buttons["A"].GameObject.SetActive(false);
                _shell.Host.StepFrames(1);
                ops.Release(A);
                ops.Press(B); ops.Release(B);
                break;
        }
        _shell.Host.StepFrames(2);
        Assert.Equal(expectedClicks, _clicks);
        // Holds after every gesture: a button still registered here would block all later presses.
        Assert.Null(TouchManager.Instance!.CurrentlyPressedButton);
    }

    [Fact]
    public void ADragOnAButtonCoveredByADialogIsNotPassedToTheListBelow()
    {
        // A canvas drawn above the list, as a dialog's would be.
        var cover = Ui.Canvas("Cover", 300);
        Ui.Image(Ui.Stretched(cover, "Dim"), new Color(0, 0, 0, 0.5f));
        float before = _list.ScrollOffset.Y;
        // The events go straight to the button, past the pointer's hit test, so the button itself
        // has to find out that the canvas at order 300 covers it.
        _buttons["C"].OnBeginDrag(new PointerEventData { Button = MouseButton.Left, Position = C });
        _buttons["C"].OnDrag(new PointerEventData { Button = MouseButton.Left, Position = C - new Vector2(0, 250) });
        Assert.Equal(before, _list.ScrollOffset.Y);
        Assert.False(_list.IsDragging);

        // Uncovered, the same drag moves the list.
        EngineObject.Destroy(cover);
        // One frame lets the destroyed cover disappear before the same drag is repeated.
        _shell.Host.StepFrames(1);
        _buttons["C"].OnBeginDrag(new PointerEventData { Button = MouseButton.Left, Position = C });
        _buttons["C"].OnDrag(new PointerEventData { Button = MouseButton.Left, Position = C - new Vector2(0, 250) });
        Assert.True(_list.ScrollOffset.Y > before + 100);
    }

    [Fact]
    public void ALongPressWithoutListenersIsAClickHoweverLong()
    {
        var ops = Ops;
        ops.Press(A); _shell.Host.Step(1.5f); ops.Release(A);
        Assert.Equal(["A"], _clicks);
    }

    [Fact]
    public void ForcePressIsRefusedWhileAnotherButtonIsHeld()
    {
        var ops = Ops;
        ops.Press(A);
        // Refused because A is held. The same call after the release goes through, so B appears
        // once, after A.
        _buttons["B"].ForcePressButton(Left());
        ops.Release(A);
        _buttons["B"].ForcePressButton(Left());
        Assert.Equal(["A", "B"], _clicks);
    }

    [Fact]
    public void EffectsAndSoundsAreResolvedByName()
    {
        var button = _buttons["A"];
        // The lookup runs as a task; it has to be finished before the effect and sound properties
        // mean anything.
        Assert.True(button.Resolution.IsCompletedSuccessfully);
        Assert.IsType<KSButtonSqueeze>(button.PressedEffect);
        Assert.Null(button.PointerDownEffect);
        Assert.Equal("audioclip_1_labo_papa", button.AssignedClickSound?.Name);
        Assert.Equal(KSButton.InactiveAudioClipName, button.InactiveAudioClip?.Name);
        // The inactive sound is shared through the loader's cache.
        Assert.Same(button.InactiveAudioClip, _buttons["B"].InactiveAudioClip);
    }

    [Fact]
    public void AnUnknownEffectNameIsLoggedAndLeavesTheEffectEmpty()
    {
        var go = Ui.Rect(Ui.Canvas("Extra", 0), "X", new Vector2(100, 100), new Vector2(50, 50));
        // The object is inactive while the component is added, so that the effect name is in place
        // before activation starts the lookup.
        go.SetActive(false);
        var button = go.AddComponent<KSButton>();
        button.SelectedOnPressedEffectName = "squeeze";
        go.SetActive(true);
        _shell.Host.StepFrames(2);
        Assert.Null(button.PressedEffect);
        Assert.Contains(_shell.Lines(LogLevel.Warning), l => l.StartsWith("KSButton in this scene could not load effect: squeeze."));
    }

    [Fact]
    public void ADisabledButtonPlaysOnlyItsInactiveSound()
    {
        var effects = new RecordingEffects();
        // Swaps the sound effect output for a recorder, so the test reads the names of the clips
        // instead of listening to audio.
        SoundManager.Instance.Player!.AudioSourceDictionary[SoundType.SoundEffects] = effects;
        var button = _buttons["A"];
        // Makes sure the clip was found first, as a missing one would be recorded as a null name.
        Assert.NotNull(button.InactiveAudioClip);
        button.SetIsInteractable(false);
        button.SetPlaySoundOnClick(KSButton.KSButtonSoundType.InactiveSound);
        var ops = Ops;
        ops.Press(A); ops.Release(A);
        _shell.Host.StepFrames(1);
        Assert.Empty(_clicks);
        // Exactly one entry: the press and release play the inactive sound once and no click sound
        // beside it.
        Assert.Equal([KSButton.InactiveAudioClipName], effects.Played);
    }

    private sealed class RecordingEffects : IAudioSourceController
    {
        public List<string?> Played { get; } = new();
        /// <summary>
        /// A null clip is recorded too, as a null name, so each call to Play leaves an entry.
        /// </summary>
        public void Play(Kestrune.Engine.Audio.AudioClip? clip) => Played.Add(clip?.Name);
        public void Stop() { }
        public float Volume { get; set; } = 1f;
        public bool IsMuted { get; set; }
    }
}
