using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>Keeps a text dialog open while rows of its kinds follow one another, and closes it (in 0.2 s, while
/// the next row already starts) at the first row of another kind.</summary>
public sealed class ContinuedTextStateManager
{
    public const float HideDuration = 0.2f;

    private readonly IReadOnlyCollection<StoryProcess> _managerProcessTypes;
    private bool _isActive;

    public ContinuedTextStateManager(IReadOnlyCollection<StoryProcess> processTypes) =>
        _managerProcessTypes = processTypes ?? throw new ArgumentNullException(nameof(processTypes));

    public Action<HideDialogArgs>? OnHideDialog { get; set; }

    /// <summary>True while its dialog shows.</summary>
    public bool IsActive => _isActive;

    public Task CloseTextDisplayIfNeeded(Story nextStory, CancellationToken cancellationToken)
    {
        if (_managerProcessTypes.Contains(nextStory.process))
        {
            _isActive = true;
            return Task.CompletedTask;
        }
        return _isActive ? HideSystemDialog(cancellationToken) : Task.CompletedTask;
    }

    public Task HideSystemDialog(CancellationToken cancellationToken)
    {
        _isActive = false;
        OnHideDialog?.Invoke(new HideDialogArgs(HideDuration, cancellationToken));
        return CancellableWait.Seconds(HideDuration, cancellationToken);
    }
}
