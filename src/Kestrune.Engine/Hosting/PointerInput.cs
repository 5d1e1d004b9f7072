using System.Numerics;

namespace Kestrune.Engine.Hosting;

/// <summary>A mouse button going down or up, where the pointer was at that moment (window units).</summary>
public readonly record struct PointerButtonEvent(MouseButton Button, bool Down, Vector2 Position);

/// <summary>
/// Where a window host reads the pointer from once a frame: the button changes in the order they happened since
/// the last frame (a press and release inside one frame are two events), the pointer's position now and the
/// wheel. The window reads the system's events; a test scripts them.
/// </summary>
public interface IPointerInput
{
    /// <summary>The pointer now, in window units.</summary>
    Vector2 Position { get; }

    /// <summary>Moves the button changes queued since the last call into <paramref name="into"/>, oldest first.</summary>
    void TakeButtonEvents(List<PointerButtonEvent> into);

    /// <summary>The wheel turned since the last call (positive away from the user).</summary>
    float TakeWheel();
}

/// <summary>Turns what an <see cref="IPointerInput"/> queued into the engine's input events for the next frame.</summary>
public sealed class PointerInputReader
{
    private readonly List<PointerButtonEvent> _buttons = new();
    private Vector2 _last = new(float.NaN);

    /// <summary>
    /// Reads one frame of pointer input: for each button change a move to where it happened (when the pointer
    /// moved) then the press or release, then a move to the pointer's position now and the wheel.
    /// <paramref name="toReference"/> maps window units to reference coordinates. Returns whether anything was read.
    /// </summary>
    public bool Read(IPointerInput input, Func<Vector2, Vector2> toReference, Action<InputEvent> enqueue)
    {
        var any = false;
        _buttons.Clear();
        input.TakeButtonEvents(_buttons);
        foreach (var e in _buttons)
        {
            MoveTo(toReference(e.Position), enqueue);
            enqueue(e.Down ? InputEvent.Down(_last, e.Button) : InputEvent.Up(_last, e.Button));
            any = true;
        }
        any |= MoveTo(toReference(input.Position), enqueue);
        var wheel = input.TakeWheel();
        if (wheel != 0)
        {
            enqueue(InputEvent.Scroll(wheel));
            any = true;
        }
        return any;
    }

    private bool MoveTo(Vector2 reference, Action<InputEvent> enqueue)
    {
        if (reference == _last)
            return false;
        enqueue(InputEvent.Move(reference));
        _last = reference;
        return true;
    }
}

/// <summary>
/// A pointer fed by its owner: button changes queued in order, the position set, wheel steps added; a window's
/// event reader and a test's script both write it.
/// </summary>
public class QueuedPointerInput : IPointerInput
{
    private readonly List<PointerButtonEvent> _queued = new();
    private float _wheel;

    public Vector2 Position { get; set; }

    public void Queue(PointerButtonEvent e) => _queued.Add(e);

    public void Wheel(float delta) => _wheel += delta;

    public void TakeButtonEvents(List<PointerButtonEvent> into)
    {
        into.AddRange(_queued);
        _queued.Clear();
    }

    public float TakeWheel()
    {
        var w = _wheel;
        _wheel = 0;
        return w;
    }
}

/// <summary>A pointer whose events a test writes: press, release, move and wheel, read by the next frame.</summary>
public sealed class ScriptedPointerInput : QueuedPointerInput
{
    public void MoveTo(Vector2 position) => Position = position;

    public void Press(Vector2 position, MouseButton button = MouseButton.Left)
    {
        Position = position;
        Queue(new PointerButtonEvent(button, true, position));
    }

    public void Release(Vector2 position, MouseButton button = MouseButton.Left)
    {
        Position = position;
        Queue(new PointerButtonEvent(button, false, position));
    }

    /// <summary>A press and a release at one point, both before the next frame (a touchpad tap).</summary>
    public void Click(Vector2 position, MouseButton button = MouseButton.Left)
    {
        Press(position, button);
        Release(position, button);
    }
}
