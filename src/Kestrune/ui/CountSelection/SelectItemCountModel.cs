namespace Kestrune;

/// <summary>
/// How many of one item the player picks: every change goes through one check against the upper limit (with its
/// reason) and the lower limit (with its message), and an accepted change is reported to the view.
/// </summary>
public abstract class SelectItemCountModel
{
    protected AlchemyItemData? _selectedItem;
    protected int _selectedCount;
    private int _maxCount;
    private ISelectItemCountIncreaseImpossibleReason? _upperLimitReason;

    /// <summary>Shows a refused change; the persistent toast by default.</summary>
    public static Action<string> DisplayOperationError { get; set; } = text => PersistentView.Instance.DisplayOperationError(text);

    [ResetOnRun]
    private static void ResetRunState() => DisplayOperationError = text => PersistentView.Instance.DisplayOperationError(text);

    public Action<bool>? OnUpdateIsIncreaseItemCountPossible { get; set; }
    public Action<bool>? OnUpdateIsDecreaseItemCountPossible { get; set; }
    public Action<long>? OnUpdateSelectedItemCount { get; set; }
    public Action<long, long>? OnUpdateOwnedItemCountChange { get; set; }

    public AlchemyItemData? SelectedItem => _selectedItem;
    public int SelectedCount => _selectedCount;
    public int MaxCount => _maxCount;

    public abstract int MinCount { get; }
    public abstract int OwnedItemCountAfter { get; }
    public abstract void SetCountToMin();
    public abstract string MinCountReachedOperationErrorKEy { get; }

    /// <summary>Stores the upper limit and its reason; raises nothing. Called on every opening before any change.</summary>
    public void SetMaxCount(int maxCount, ISelectItemCountIncreaseImpossibleReason upperLimitReason)
    {
        _maxCount = maxCount;
        _upperLimitReason = upperLimitReason ?? throw new ArgumentNullException(nameof(upperLimitReason));
    }

    public void SetCountToMax() => UpdateSelectedCount(_maxCount);
    public void IncreaseCount() => UpdateSelectedCount(_selectedCount + 1);
    public void DecreaseCount() => UpdateSelectedCount(_selectedCount - 1);

    protected void UpdateSelectedCount(int newSelectedCount)
    {
        if (!CanBeIncreased(newSelectedCount))
        {
            DisplayOperationError(_upperLimitReason?.GetImpossibleReason() ?? Texts.Get("market_impossible_select_item_increase"));
            return;
        }
        if (!CanBeDecreased(newSelectedCount))
        {
            DisplayOperationError(Texts.Get(MinCountReachedOperationErrorKEy));
            return;
        }
        _selectedCount = newSelectedCount;
        ReportUpdateSelectedCount();
    }

    protected bool CanBeIncreased(int newSelectedCount) =>
        !(newSelectedCount > _maxCount || (newSelectedCount == _maxCount && _selectedCount == _maxCount));

    protected bool CanBeDecreased(int newSelectedCount) =>
        !(newSelectedCount < MinCount || (newSelectedCount == MinCount && _selectedCount == MinCount));

    protected virtual void ReportUpdateSelectedCount()
    {
        OnUpdateSelectedItemCount?.Invoke(_selectedCount);
        OnUpdateOwnedItemCountChange?.Invoke(_selectedItem?.OwnedItemCount ?? 0, OwnedItemCountAfter);
        SetActiveControls();
    }

    protected void SetActiveControls()
    {
        OnUpdateIsDecreaseItemCountPossible?.Invoke(MinCount < _selectedCount);
        OnUpdateIsIncreaseItemCountPossible?.Invoke(_selectedCount < _maxCount);
    }
}
