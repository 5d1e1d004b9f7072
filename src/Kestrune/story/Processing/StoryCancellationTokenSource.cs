namespace Kestrune.StoryScene;

/// <summary>The cancellation of one step or one parallel run. A tap cancels it: the step skips its remaining
/// waits and its animations jump to their ends. Whether the tap then goes on to the next step is
/// <see cref="IsAutoPlayOnCancellationEnabled"/>.</summary>
public sealed class StoryCancellationTokenSource
{
    /// <summary>The process id of a parallel run and of the story's end.</summary>
    public const int NoProcessId = -1;

    /// <param name="lifetime">Cancels this source too: the model's own end, so no step outlives its scene.</param>
    public StoryCancellationTokenSource(bool isAutoPlayOnCancellationEnabled, int processId, CancellationToken lifetime = default)
    {
        IsAutoPlayOnCancellationEnabled = isAutoPlayOnCancellationEnabled;
        ProcessId = processId;
        TokenSource = lifetime.CanBeCanceled ? CancellationTokenSource.CreateLinkedTokenSource(lifetime) : new CancellationTokenSource();
        Token = TokenSource.Token;
    }

    /// <summary>The id of the row it was made for, or <see cref="NoProcessId"/>.</summary>
    public int ProcessId { get; }

    public CancellationToken Token { get; }

    public bool IsAutoPlayOnCancellationEnabled { get; }

    public CancellationTokenSource TokenSource { get; }

    public bool IsCancellationRequested => TokenSource.IsCancellationRequested;

    public void Cancel() => TokenSource.Cancel();
}
