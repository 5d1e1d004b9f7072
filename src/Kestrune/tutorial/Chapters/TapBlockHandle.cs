namespace Kestrune.Tutorials;

/// <summary>
/// A tutorial's hold on the game-wide tap block. It keeps no count of its own: each <see cref="Take"/> adds one
/// blocker count and each <see cref="Return"/> removes one. A chapter lends the block out for one guided step with
/// <see cref="DisableScope"/>, which takes it back when disposed, also after a failure inside the scope.
/// </summary>
public sealed class TapBlockHandle
{
    public void Take() => TapBlocker.Instance.AddBlocker();

    public void Return() => TapBlocker.Instance.ReduceBlocker();

    /// <summary>Releases the block now and takes it again when the scope is disposed.</summary>
    public IDisposable DisableScope() => new TemporaryReturn(this);

    public sealed class TemporaryReturn : IDisposable
    {
        private readonly TapBlockHandle _handle;
        private bool _disposed;

        public TemporaryReturn(TapBlockHandle handle)
        {
            _handle = handle;
            _handle.Return();
        }

        public void Dispose()
        {
            // Once per scope: a second dispose must not take a block nobody will give back.
            if (_disposed) return;
            _disposed = true;
            _handle.Take();
        }
    }
}
