/*
 * Carries the exploration tables as plain rows that refer to one another by id. The path runs from
 * Exploration.act_id to the ExplorationAct rows with that act_id, and from their drop_id to
 * ExplorationDrop rows; the caller does these joins. Computed properties marked JsonIgnore turn
 * raw columns into seconds, percent or an enum and stay out of the JSON.
 */
using System.Text.Json.Serialization;

namespace Kestrune.Masterdata;

public sealed class Exploration
{
    public int exploration_id { get; set; }
    public int exploration_minute { get; set; }
    public ExplorationCostType exploration_value_type { get; set; }
    public int exploration_value { get; set; }
    public int exploration_count { get; set; }
    public int act_id { get; set; }
    public int skip_gem_num { get; set; }
    public int skip_gem_act_id { get; set; }
    public int exploration_add_num { get; set; }
    public int add_act_id { get; set; }
    public int exploration_select_num { get; set; }
    public int exploration_base_gem { get; set; }
    public bool default_flag { get; set; }
    public int unlock_event_id { get; set; }

    /// <summary>Duration in seconds before decoration effects; the game applies them on top.</summary>
    [JsonIgnore] public int BaseDurationSeconds => exploration_minute * 60;
}

/// <summary>
/// drop_id is what an act points to, while drop_serial is a separate number, so several rows can
/// share one drop_id.
/// </summary>
public sealed class ExplorationDrop
{
    public int drop_serial { get; set; }
    public int drop_id { get; set; }
    public int item_id { get; set; }
    public int item_num { get; set; }
    public int probability { get; set; }

    /// <summary>
    /// The column holds ten-thousandths of a percent: 125000 reads as 12.5 percent, and 1000000 as
    /// 100 percent.
    /// </summary>
    [JsonIgnore] public float ProbabilityPercent => FixedPoint.FromTenThousandths(probability);
}

public sealed class ExplorationAct
{
    public int act_serial { get; set; }
    public int act_id { get; set; }
    /// <summary>The file spells the key so.</summary>
    public int act_categry { get; set; }
    public bool act_is_rare { get; set; }
    public int drop_id { get; set; }
    public int weight { get; set; }
    public bool default_flag { get; set; }
    public int unlock_event_id { get; set; }

    /// <summary>
    /// Reads the stored number as an enum without a check: 3 gives Mining, and a number outside the
    /// enum gives a value without a name.
    /// </summary>
    [JsonIgnore] public ExplorationActionType ActionType => (ExplorationActionType)act_categry;
}

public sealed class ExplorationCharacter
{
    public int id { get; set; }
    public int exploration_id { get; set; }
    public int lottery_table { get; set; }
    public int character_id { get; set; }
    public int text_table { get; set; }
}

public sealed class ExplorationLevel
{
    public int exploration_level { get; set; }
    public int exploration_max { get; set; }
    public bool default_flag { get; set; }
    public int unlock_event_id { get; set; }
}

public sealed class ExplorationConfig
{
    public int ad_available_min_remaining_time_secs { get; set; }
}
