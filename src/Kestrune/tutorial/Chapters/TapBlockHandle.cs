namespace Kestrune.Tutorials;

/// <summary>
/// A tutorial's hold on the game-wide tap block. It keeps no count of its own: each <see cref="Take"/> adds one
/// blocker count and each <see cref="Return"/> removes one. While it blocks, the screen's controls are held too
/// (<see cref="HeldControls"/>: they show the disabled look, since they do not act). A chapter lends the block out for
/// one step with <see cref="DisableScope"/>, which takes it back when disposed, also after a failure inside the scope.
/// </summary>
public sealed class TapBlockHandle
{
    private int _blocks;

    /// <summary>Whether the handle blocks taps now (taken, and not lent out).</summary>
    public bool IsBlocking => _blocks > 0;

    public void Take()
    {
        _blocks++;
        TapBlocker.Instance.AddBlocker();
        HeldControls.Hold();
    }

    public void Return()
    {
        if (_blocks > 0) _blocks--;
        TapBlocker.Instance.ReduceBlocker();
        HeldControls.Release();
    }

    /// <summary>Releases the block now and takes it again when the scope is disposed. With
    /// <paramref name="keepControlsHeld"/> the screen's controls keep their disabled look meanwhile: the step shows
    /// something over them that takes the taps (a guide with the one button it lifts, cards), so they still do not
    /// act.</summary>
    public IDisposable DisableScope(bool keepControlsHeld = false) => new TemporaryReturn(this, keepControlsHeld);

    public sealed class TemporaryReturn : IDisposable
    {
        private readonly TapBlockHandle _handle;
        private readonly bool _keepControlsHeld;
        private bool _disposed;

        public TemporaryReturn(TapBlockHandle handle, bool keepControlsHeld = false)
        {
            _handle = handle;
            _keepControlsHeld = keepControlsHeld;
            _handle._blocks--;
            TapBlocker.Instance.ReduceBlocker();
            if (!keepControlsHeld) HeldControls.Release();
        }

        public void Dispose()
        {
            // Once per scope: a second dispose must not take a block nobody will give back.
            if (_disposed) return;
            _disposed = true;
            _handle._blocks++;
            TapBlocker.Instance.AddBlocker();
            if (!_keepControlsHeld) HeldControls.Hold();
        }
    }
}
