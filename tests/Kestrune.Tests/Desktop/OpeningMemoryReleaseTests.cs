using Kestrune.Desktop;

namespace Kestrune.Tests.Desktop;

/// <summary>The opening's memory is given back once, when it is due, and the native heap is trimmed again every
/// <see cref="OpeningMemoryRelease.TrimSeconds"/> of frames after it, never before.</summary>
public sealed class OpeningMemoryReleaseTests
{
    [Fact]
    public void Released_once_when_due_then_trimmed_at_each_period_of_frames()
    {
        var due = false;
        var (releases, trims) = (0, 0);
        var system = new OpeningMemoryRelease(() => due, () => releases++, () => trims++);

        // Long before the shop's opening has run: neither, however many frames pass.
        for (var i = 0; i < 3000; i++)
            system.Tick(1 / 60f, 1 / 60f);
        Assert.Equal((0, 0), (releases, trims));
        Assert.False(system.Done);

        due = true;
        system.Tick(1 / 60f, 1 / 60f);
        Assert.Equal((1, 0), (releases, trims));
        Assert.True(system.Done);

        // Unscaled time counts (a paused or slowed game still frees what its threads made), and a period is whole
        // before its trim.
        system.Tick(0f, OpeningMemoryRelease.TrimSeconds - 0.5f);
        Assert.Equal(0, trims);
        system.Tick(0f, 0.5f);
        Assert.Equal(1, trims);
        for (var i = 0; i < 60 * 25; i++)
            system.Tick(1 / 60f, 1 / 60f);
        Assert.Equal((1, 3), (releases, trims));
    }
}
