/*
 * Turns the host's raw input events into state that game code can poll during a frame.
 * InputState.BeginFrame must run before a frame's queries: it clears the last frame's presses,
 * releases, wheel and text, then replays the new events in order. Held buttons and keys, the
 * pointer position and HasPointer carry over between frames. The static Input class stores nothing
 * itself and forwards each query to the InputState of the current EngineLoop.
 */
using System.Numerics;

namespace Kestrune.Engine;

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
    /// <summary>The side "back" button; the game treats it like the back key.</summary>
    Back = 3,
    Forward = 4,
}

public enum Key
{
    /// <summary>
    /// Zero, so it is also what an InputEvent carries when no key is given.
    /// </summary>
    None = 0,
    Escape, Enter, Space, Backspace, Tab, Delete,
    Left, Right, Up, Down, PageUp, PageDown, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The platform's back action (the back mouse button on the desktop).</summary>
    Back,
}

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    Wheel,
    /// <summary>Text typed on the keyboard (after the keyboard layout and any input method).</summary>
    Text,
}

/// <summary>One raw input event from a host; pointer positions are in reference coordinates (top-left origin).</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, MouseButton Button = MouseButton.Left, Key Key = Key.None, float Wheel = 0, string? Text = null)
{
    /// <summary>
    /// Fields that a kind does not use keep their defaults, so a move still reads as
    /// MouseButton.Left; check Kind before trusting the rest.
    /// </summary>
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, p);
    public static InputEvent Down(Vector2 p, MouseButton b = MouseButton.Left) => new(InputEventKind.PointerDown, p, b);
    public static InputEvent Up(Vector2 p, MouseButton b = MouseButton.Left) => new(InputEventKind.PointerUp, p, b);
    public static InputEvent KeyPressed(Key k) => new(InputEventKind.KeyDown, Key: k);
    public static InputEvent KeyReleased(Key k) => new(InputEventKind.KeyUp, Key: k);
    public static InputEvent Scroll(float delta) => new(InputEventKind.Wheel, Wheel: delta);
    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
}

internal sealed class InputState
{
    /// <summary>
    /// Must stay one above the highest MouseButton value (Forward = 4), since those values index
    /// the three arrays below.
    /// </summary>
    private const int ButtonCount = 5;
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    /// <summary>
    /// Held keys last until their KeyUp arrives; the down and up sets below last one frame.
    /// </summary>
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysUp = new();

    public Vector2 MousePosition;
    public bool HasPointer;
    public float Wheel;
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    public void BeginFrame(IReadOnlyList<InputEvent>? events)
    {
        _typed.Clear();
        TypedText = "";
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
        _keysUp.Clear();
        Wheel = 0;
        // A frame without events still ends the previous frame's presses and releases, which is
        // why the clearing comes first.
        if (events is null)
            return;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    MousePosition = e.Position;
                    HasPointer = true;
                    break;
                case InputEventKind.PointerDown:
                    MousePosition = e.Position;
                    HasPointer = true;
                    // Down and up are separate flags, so a click that starts and ends within one
                    // frame reports both, while held ends as false.
                    _down[(int)e.Button] = true;
                    _held[(int)e.Button] = true;
                    // The side button also presses Key.Back, so code that polls only the key sees
                    // it; the release below mirrors this.
                    if (e.Button == MouseButton.Back)
                        KeyDown(Key.Back);
                    break;
                case InputEventKind.PointerUp:
                    MousePosition = e.Position;
                    HasPointer = true;
                    _up[(int)e.Button] = true;
                    _held[(int)e.Button] = false;
                    if (e.Button == MouseButton.Back)
                        KeyUp(Key.Back);
                    break;
                case InputEventKind.KeyDown:
                    KeyDown(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    KeyUp(e.Key);
                    break;
                case InputEventKind.Wheel:
                    // Several wheel events in one frame add up: 1, 1 and -0.5 give 1.5.
                    Wheel += e.Wheel;
                    break;
                case InputEventKind.Text:
                    // Appending null text adds nothing.
                    _typed.Append(e.Text);
                    break;
            }
        }
        TypedText = _typed.ToString();
    }

    private void KeyDown(Key k)
    {
        // Add returns false for a key already held, so repeated KeyDown events from a long press
        // count as one press.
        if (_keysHeld.Add(k))
            _keysDown.Add(k);
    }

    private void KeyUp(Key k)
    {
        // A release counts only if the key was held; a stray KeyUp is ignored.
        if (_keysHeld.Remove(k))
            _keysUp.Add(k);
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge number, so one comparison rejects both
    /// -1 and 5, and the query answers false instead of throwing.
    /// </summary>
    public bool Held(int b) => (uint)b < ButtonCount && _held[b];
    public bool Down(int b) => (uint)b < ButtonCount && _down[b];
    public bool Up(int b) => (uint)b < ButtonCount && _up[b];
    public bool KeyHeld(Key k) => _keysHeld.Contains(k);
    public bool KeyWentDown(Key k) => _keysDown.Contains(k);
    public bool KeyWentUp(Key k) => _keysUp.Contains(k);
    /// <summary>
    /// Mouse buttons count as well as keys, but only in the frame they go down.
    /// </summary>
    public bool AnyKeyDown => _keysDown.Count > 0 || Array.IndexOf(_down, true) >= 0;

    /// <summary>A button or key is held (a long press or a drag is timed by frames).</summary>
    public bool AnyHeld => _keysHeld.Count > 0 || Array.IndexOf(_held, true) >= 0;
}

/// <summary>This frame's mouse and keyboard state, fed by the host. Positions are reference coordinates, (0, 0) top-left.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every access, so queries follow whichever loop is current.
    /// </summary>
    private static InputState State => EngineLoop.Current.Input;

    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>False until the host has reported a pointer position.</summary>
    public static bool MousePresent => State.HasPointer;

    /// <summary>Wheel movement this frame; positive is away from the user.</summary>
    public static float MouseWheelDelta => State.Wheel;

    public static bool GetMouseButtonDown(int button) => State.Down(button);

    public static bool GetMouseButtonUp(int button) => State.Up(button);

    public static bool GetMouseButton(int button) => State.Held(button);

    /// <summary>
    /// Gives the same answer as GetMouseButton.
    /// </summary>
    public static bool GetMouseButtonHeld(int button) => State.Held(button);

    public static bool GetMouseButtonDown(MouseButton button) => State.Down((int)button);

    public static bool GetMouseButtonUp(MouseButton button) => State.Up((int)button);

    public static bool GetMouseButton(MouseButton button) => State.Held((int)button);

    public static bool GetKeyDown(Key key) => State.KeyWentDown(key);

    public static bool GetKeyUp(Key key) => State.KeyWentUp(key);

    public static bool GetKey(Key key) => State.KeyHeld(key);

    public static bool AnyKeyDown => State.AnyKeyDown;

    /// <summary>Text typed on the keyboard this frame (empty when none).</summary>
    public static string TypedText => State.TypedText;
}
