using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>The grade of a finished exploration, from its rare acts.</summary>
public enum ExplorationGrade
{
    Poor = 0,
    Ok = 1,
    Good = 2,
}

/// <summary>
/// The number rules of explorations that the game and its server both compute: the duration after the
/// decorations, which act of the plan is showing, the grade and the price of finishing at once.
/// The duration is shortened once, by the general and the location's less-time effect with the reduce rule
/// (never below one second); the before panel, the running display, the tab, the instant price and the
/// server's <c>complete_at</c> all use this one duration.
/// </summary>
public static class ExplorationRules
{
    /// <summary>The act display freezes once less than this is left.</summary>
    public static readonly TimeSpan FreezeBeforeEnd = TimeSpan.FromMinutes(1);

    /// <summary>Found items shown at most while running.</summary>
    public const int MaxShownFoundItems = 6;

    /// <summary>The duration of a location in whole seconds after the decoration effects of <paramref name="table"/>.</summary>
    public static int DurationSeconds(EffectTable table, Exploration exploration)
    {
        ArgumentNullException.ThrowIfNull(exploration);
        return DecorationEffectRules.ApplyExplorationTimeMultiplierSeconds(table, exploration.BaseDurationSeconds, exploration.exploration_id);
    }

    /// <summary>
    /// The act showing with <paramref name="timeLeft"/> of <paramref name="total"/> to go: act k from k segments of
    /// elapsed time on, act 1 also during the first segment (and while the server's duration is the longer one).
    /// Computed in single precision over the segment length, as the display always has.
    /// </summary>
    public static int ActNumber(TimeSpan total, TimeSpan timeLeft, int segments)
    {
        if (segments <= 0) return 1;
        double totalMs = total.TotalMilliseconds;
        double elapsedMs = (total - timeLeft).TotalMilliseconds;
        float segment = (float)(totalMs / segments);
        float a = (float)elapsedMs / segment;
        if (float.IsNaN(a) || a < 1f) return 1;
        return a >= int.MaxValue ? int.MaxValue : (int)MathF.Floor(a);
    }

    /// <summary>No rare act is Poor, one is Ok, more are Good.</summary>
    public static ExplorationGrade Grade(int rareActs) => rareActs switch
    {
        <= 0 => ExplorationGrade.Poor,
        1 => ExplorationGrade.Ok,
        _ => ExplorationGrade.Good,
    };

    /// <summary>ceil(remaining ÷ duration × base gems), never more than the base gems (a run started before a
    /// less-time decoration was bought has more left than the new duration); 0 or less once the completion time has
    /// passed.</summary>
    public static int InstantCompleteGems(double completeAtSeconds, double nowSeconds, int durationSeconds, int baseGems)
    {
        if (durationSeconds <= 0) return completeAtSeconds > nowSeconds ? baseGems : 0;
        double gems = Math.Ceiling((completeAtSeconds - nowSeconds) / durationSeconds * baseGems);
        return (int)Math.Clamp(gems, int.MinValue, Math.Max(0, baseGems));
    }

    /// <summary>When <see cref="InstantCompleteGems"/> next falls after <paramref name="nowSeconds"/>, or none once it is 0.</summary>
    public static double? InstantCompleteGemsChangeAt(double completeAtSeconds, double nowSeconds, int durationSeconds, int baseGems)
    {
        if (completeAtSeconds <= nowSeconds || baseGems <= 0) return null;
        if (durationSeconds <= 0) return completeAtSeconds;
        // The count falls to k where the time left is k of the base's shares of the duration.
        double share = (double)durationSeconds / baseGems;
        double k = Math.Min(Math.Ceiling((completeAtSeconds - nowSeconds) / share) - 1, baseGems - 1);
        return k < 0 ? null : completeAtSeconds - k * share;
    }

    /// <summary>A video may still finish the run while at least the configured seconds remain.</summary>
    public static bool IsEnoughTimeForVideo(double completeAtSeconds, double nowSeconds, int minimumRemainingSeconds) =>
        minimumRemainingSeconds <= completeAtSeconds - nowSeconds;

    /// <summary>Whether a location is open: a default one, or one whose unlock event the player achieved.</summary>
    public static bool IsUnlocked(Exploration exploration, IReadOnlySet<int> completedEvents) =>
        exploration.default_flag || completedEvents.Contains(exploration.unlock_event_id);

    /// <summary>How many explorers may be out: the maximum of the highest open level (first of equals).</summary>
    public static int MaxExplorers(IEnumerable<ExplorationLevel> levels, IReadOnlySet<int> completedEvents)
    {
        ExplorationLevel? best = null;
        foreach (var level in levels)
        {
            if (!level.default_flag && !completedEvents.Contains(level.unlock_event_id)) continue;
            if (best is null || level.exploration_level > best.exploration_level) best = level;
        }
        return best?.exploration_max ?? throw new InvalidOperationException("No exploration level is open.");
    }

    /// <summary>The acts a location can draw now: its act table's default rows and those whose event is achieved.</summary>
    public static IReadOnlyList<ExplorationAct> AvailableActs(MasterDataTables master, Exploration exploration, IReadOnlySet<int> completedEvents) =>
        master.explorationActList.Where(a => a.act_id == exploration.act_id && (a.default_flag || completedEvents.Contains(a.unlock_event_id))).ToList();

    /// <summary>Every item the location can yield, in drop table order (repeats kept).</summary>
    public static IReadOnlyList<int> FindableItemIds(MasterDataTables master, Exploration exploration)
    {
        var drops = master.explorationActList.Where(a => a.act_id == exploration.act_id).Select(a => a.drop_id).ToHashSet();
        return master.explorationDropList.Where(d => drops.Contains(d.drop_id)).Select(d => d.item_id).ToList();
    }
}
