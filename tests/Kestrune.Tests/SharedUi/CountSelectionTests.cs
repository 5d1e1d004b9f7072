/*
 * Checks how SelectItemCountModel limits a selected count between a minimum and a maximum, and
 * which messages and reports each attempt gives. The error display is a static delegate, so the
 * constructor swaps in a list and Dispose puts the earlier handler back. Model fixes the minimum
 * and the starting count, and its Open method applies the maximum and then attaches the four
 * callbacks. A refused change must show one message and report nothing; an accepted one reports
 * through all four callbacks.
 */
namespace Kestrune.Tests.SharedUi;

[Collection(GameDataCollection.Name)]
public sealed class CountSelectionTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the handler that was in
    /// place before the swap.
    /// </summary>
    private readonly Action<string> _toast = SelectItemCountModel.DisplayOperationError;
    private readonly List<string> _errors = [];

    public CountSelectionTests() => SelectItemCountModel.DisplayOperationError = _errors.Add;

    public void Dispose() => SelectItemCountModel.DisplayOperationError = _toast;

    private sealed class Model(int min, int start) : SelectItemCountModel
    {
        public readonly List<string> Reports = [];

        public override int MinCount => min;
        public override int OwnedItemCountAfter => 10 - _selectedCount;
        public override void SetCountToMin() => UpdateSelectedCount(min);
        public override string MinCountReachedOperationErrorKEy => "min_reached";

        /// <summary>
        /// The start count is written straight to the field, so a row can begin outside the limits,
        /// such as 0 under a minimum of 1. The callbacks are attached last, so Reports holds only
        /// what follows Open.
        /// </summary>
        public Model Open(int max)
        {
            _selectedCount = start;
            SetMaxCount(max, new Reason());
            OnUpdateSelectedItemCount = c => Reports.Add($"count {c}");
            OnUpdateOwnedItemCountChange = (before, after) => Reports.Add($"owned {before}->{after}");
            OnUpdateIsDecreaseItemCountPossible = b => Reports.Add($"minus {b}");
            OnUpdateIsIncreaseItemCountPossible = b => Reports.Add($"plus {b}");
            return this;
        }
    }

    private sealed class Reason : ISelectItemCountIncreaseImpossibleReason
    {
        public string GetImpossibleReason() => "max_reached";
    }

    [Theory]
    // min, start, max, action, resulting count, error shown
    [InlineData(0, 0, 3, "+", 1, null)]
    [InlineData(0, 3, 3, "+", 3, "max_reached")]      // plus at the maximum
    [InlineData(0, 3, 3, "max", 3, "max_reached")]    // maximum at the maximum
    [InlineData(0, 1, 3, "max", 3, null)]              // jumps there
    [InlineData(0, 1, 3, "-", 0, null)]                // the cauldron can reach 0
    [InlineData(0, 0, 3, "-", 0, "min_reached")]
    [InlineData(0, 0, 3, "min", 0, "min_reached")]
    [InlineData(1, 1, 3, "-", 1, "min_reached")]       // the market cannot
    [InlineData(1, 2, 3, "min", 1, null)]
    [InlineData(1, 1, 0, "+", 1, "max_reached")]       // max 0 under min 1 refuses every change
    [InlineData(1, 1, 0, "-", 1, "min_reached")]       // 0 passes the upper test and fails the lower one
    [InlineData(1, 0, 0, "max", 0, "max_reached")]     // 0 at a count of 0 fails the upper test
    [InlineData(1, 0, 0, "min", 0, "max_reached")]
    [InlineData(1, 0, 0, "-", 0, "min_reached")]
    public void Limits_refuse_changes_with_one_message(int min, int start, int max, string action, int count, string? error)
    {
        var model = new Model(min, start).Open(max);
        switch (action)
        {
            case "+": model.IncreaseCount(); break;
            case "-": model.DecreaseCount(); break;
            case "max": model.SetCountToMax(); break;
            case "min": model.SetCountToMin(); break;
        }
        Assert.Equal(count, model.SelectedCount);
        Assert.Equal(error is null ? [] : [error], _errors);
        // Each of the four callbacks fires once on an accepted change; a refused one must leave
        // the list empty.
        Assert.Equal(error is null ? 4 : 0, model.Reports.Count);
    }

    [Fact]
    public void An_accepted_change_reports_count_owned_and_both_button_states()
    {
        var model = new Model(0, 2).Open(3);
        model.IncreaseCount();
        // From 2 the count goes to 3, and 10 - 3 leaves 7 owned. Minus stays possible above the
        // minimum of 0, while plus is not at the maximum of 3.
        Assert.Equal(["count 3", "owned 0->7", "minus True", "plus False"], model.Reports);
    }
}
