using System.Runtime.InteropServices;

namespace Kestrune.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end the program the way closing the window does: the frame loop stops, the
/// preferences are saved, the embedded server stops and the exit status is 0. A second signal while that runs
/// is left to the system, so a stuck shutdown can still be ended.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly PosixSignalRegistration[] _registrations;

    public StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>Cancelled when a stop signal arrived.</summary>
    public CancellationToken Token => _stop.Token;

    private void OnSignal(PosixSignalContext context)
    {
        if (_stop.IsCancellationRequested)
            return;
        context.Cancel = true;
        Engine.Log.Info($"{context.Signal} received: closing");
        _stop.Cancel();
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
        _stop.Dispose();
    }
}
