using Kestrune.Engine.Hosting;

namespace Kestrune.Engine.Tests;

/// <summary>The window's keys: a quick tap of Escape, down and up between two frames, still reaches the game.</summary>
public sealed class WindowKeyTests
{
    public static TheoryData<bool, bool, bool, InputEventKind[]> Frames => new()
    {
        // queued as pressed, down now, polled as released -> events
        { true, false, false, [InputEventKind.KeyDown, InputEventKind.KeyUp] },
        { true, true, false, [InputEventKind.KeyDown] },
        { false, false, true, [InputEventKind.KeyUp] },
        { false, true, false, [] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void EscapeEventsOfAFrame(bool queued, bool down, bool released, InputEventKind[] expected)
    {
        var queue = queued ? new[] { Raylib_cs.KeyboardKey.Escape } : [];
        var events = WindowHost.KeyEvents(queue, k => down && k == Raylib_cs.KeyboardKey.Escape,
            k => released && k == Raylib_cs.KeyboardKey.Escape).ToList();
        Assert.Equal(expected, events.Select(e => e.Kind));
        Assert.All(events, e => Assert.Equal(Key.Escape, e.Key));
    }
}
