using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>
/// Turns elapsed time into the running display's data: which act of the plan shows, what it is about, what was
/// found so far, and at the end the grade and the final report. The act advances only when its number changes,
/// and the display freezes in the last minute. The first-run tutorial substitutes a generator of its own.
/// </summary>
public abstract class BaseDuringExplorationDataGenerator
{
    public readonly record struct InputArgs(int NumberOfExplorationSegments, TimeSpan ExplorationTimeSpan);

    private int _currentActNumber = -1;
    private long? _completeAt;

    protected BaseDuringExplorationDataGenerator(int location) => Location = location;

    public int Location { get; }
    public InputArgs Data { get; protected set; }
    public DuringExplorationData Current { get; private set; }
    public bool IsUpdateStopped { get; private set; }

    /// <summary>The server clock in seconds; replaceable for tests of the generator alone.</summary>
    public Func<double> Now { get; set; } = () => ServerTime.CurrentTimeUtcSecs ?? throw new InvalidOperationException("The server clock is not known.");

    public abstract string BuildFlavorTextDuringExploration(int actNumber, ExplorationActionType actionType);
    public abstract ExplorationActionType GetExplorationAction(int actNumber);
    public abstract IReadOnlyList<int> GetFoundItemIds(int actNumber);
    public abstract long CompleteTime { get; }
    public abstract string BuildFinalText(int characterId, ExplorationGrade grade);
    public abstract ExplorationGrade GetGrade();

    public TimeSpan GetTimeLeft()
    {
        _completeAt ??= CompleteTime;
        double left = _completeAt.Value - Now();
        return left > 0 ? TimeSpan.FromSeconds(left) : TimeSpan.Zero;
    }

    public bool IsExplorationDone() => GetTimeLeft() == TimeSpan.Zero;

    /// <summary>Seconds until the run next changes what it shows: its next act, the freeze before its end or its end;
    /// none once it is done.</summary>
    public double? SecondsUntilNextChange()
    {
        var left = GetTimeLeft().TotalSeconds;
        if (left <= 0) return null;
        var next = left;
        var beforeFreeze = left - ExplorationRules.FreezeBeforeEnd.TotalSeconds;
        if (beforeFreeze > 0) next = Math.Min(next, beforeFreeze);
        if (Data.NumberOfExplorationSegments > 0)
        {
            var segment = Data.ExplorationTimeSpan.TotalSeconds / Data.NumberOfExplorationSegments;
            var elapsed = Data.ExplorationTimeSpan.TotalSeconds - left;
            if (segment > 0) next = Math.Min(next, (Math.Floor(elapsed / segment) + 1) * segment - elapsed);
        }
        return next;
    }

    public int GetActNumber(TimeSpan timeLeft) =>
        ExplorationRules.ActNumber(Data.ExplorationTimeSpan, timeLeft, Data.NumberOfExplorationSegments);

    public bool TryStopAnimation()
    {
        if (GetTimeLeft() >= ExplorationRules.FreezeBeforeEnd) return false;
        IsUpdateStopped = true;
        return true;
    }

    public bool TryNext()
    {
        if (IsUpdateStopped) return false;
        int act = GetActNumber(GetTimeLeft());
        if (act == _currentActNumber) return false;
        _currentActNumber = act;
        Current = Generate();
        return true;
    }

    public DuringExplorationData Generate()
    {
        int act = GetActNumber(GetTimeLeft());
        var type = GetExplorationAction(act);
        string text = BuildFlavorTextDuringExploration(act, type);
        var ids = GetFoundItemIds(act).Take(ExplorationRules.MaxShownFoundItems).ToList();
        return new DuringExplorationData(Location, ids, type, text);
    }
}
