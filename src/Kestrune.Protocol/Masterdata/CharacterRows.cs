/*
 * Holds master-data rows for characters, customers, their movements and the home hints. The
 * snake_case property names are the JSON keys, so a rename breaks reading; the upper-case
 * properties are computed from them and stay out of the JSON. Most rows are plain data, but
 * CharacterSkeleton also resolves an attachment name to a part id, through one cache and one
 * accessor table that its instances share.
 */
using System.Collections.Concurrent;
using System.Text.Json.Serialization;

namespace Kestrune.Masterdata;

public sealed class Character
{
    public int id { get; set; }
    public CustomerGender gender { get; set; }
    /// <summary>Event after which the character can appear as a unique explorer.</summary>
    public int release_event_id { get; set; }
}

public sealed class Customer
{
    public int id { get; set; }
    public int character_id { get; set; }
    public CustomerGender gender { get; set; }
    public int customer_weight { get; set; }
    public int unlock_shop_level { get; set; }
}

public sealed class CustomerPoint
{
    public int customer_point_id { get; set; }
    public int point_x { get; set; }
    public int point_y { get; set; }
    public bool default_flag { get; set; }
    public int unlock_shelf_lv { get; set; }
}

/// <summary>One act of a customer (or the event or delivery character) at a waypoint.</summary>
public sealed class CustomerAct
{
    /// <summary>
    /// These are the values customer_act_type is numbered by; a row that lacks the key reads as 0,
    /// which matches none of the three.
    /// </summary>
    public const int ActTypeMove = 1;
    public const int ActTypeMotion = 2;
    public const int ActTypeWaitForTap = 3;

    public int customer_act_serial { get; set; }
    public int customer_point_id { get; set; }
    public int customer_act_type { get; set; }
    public int customer_act_type_column1 { get; set; }
    public int weight { get; set; }
}

public sealed class CustomerMove
{
    public int customer_move_serial { get; set; }
    public int customer_point_id { get; set; }
    public int customer_move_point_id { get; set; }
    public int speed_rate { get; set; }
    public int weight { get; set; }
    public bool default_flag { get; set; }
    public int unlock_shelf_grade { get; set; }

    /// <summary>
    /// Converted from the raw integer on each read, so a change to speed_rate shows at once. Use
    /// this for calculations, as speed_rate itself is unscaled.
    /// </summary>
    [JsonIgnore] public float SpeedRate => FixedPoint.FromTenThousandths(speed_rate);
}

public sealed class CustomerMotion
{
    public int customer_motion_serial { get; set; }
    public int customer_motion_group_id { get; set; }
    /// <summary>
    /// Starts non-null, and KestruneJson's setter skips a JSON null, so a row read that way does
    /// not end up with a null name.
    /// </summary>
    public string motion_name { get; set; } = "";
    public int motion_seconds { get; set; }
    public int weight { get; set; }

    /// <summary>
    /// Despite its name, motion_seconds is a scaled integer rather than whole seconds; read the
    /// duration here.
    /// </summary>
    [JsonIgnore] public float MotionSeconds => FixedPoint.FromTenThousandths(motion_seconds);
}

/// <summary>The part ids of a character's composed skin.</summary>
public sealed class CharacterSkeleton
{
    private const string FacePrefix = "face";
    private const string FieldSuffix = "_id";

    /// <summary>
    /// Maps a field name to a reader that takes the row as its argument, so one static table serves
    /// every instance without reflection. A new part needs both a property and an entry here, and
    /// the key must be the attachment name plus "_id", or GetPartsId will not find it.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, Func<CharacterSkeleton, int>> PartFields =
        new Dictionary<string, Func<CharacterSkeleton, int>>(StringComparer.Ordinal)
        {
            ["hair_front_id"] = s => s.hair_front_id,
            ["face_id"] = s => s.face_id,
            ["collar_id"] = s => s.collar_id,
            ["hand_right_id"] = s => s.hand_right_id,
            ["clothes_id"] = s => s.clothes_id,
            ["hand_left_id"] = s => s.hand_left_id,
            ["foot_right_id"] = s => s.foot_right_id,
            ["foot_left_id"] = s => s.foot_left_id,
            ["clothes_back_id"] = s => s.clothes_back_id,
            ["hair_back_id"] = s => s.hair_back_id,
        };

    // Attachment name -> field name, shared by every row: skins ask for the same names over and over.
    private static readonly ConcurrentDictionary<string, string> AttachmentToField = new(StringComparer.Ordinal);

    public int id { get; set; }
    public int hair_front_id { get; set; }
    public int face_id { get; set; }
    public int collar_id { get; set; }
    public int hand_right_id { get; set; }
    public int clothes_id { get; set; }
    public int hand_left_id { get; set; }
    public int foot_right_id { get; set; }
    public int foot_left_id { get; set; }
    public int clothes_back_id { get; set; }
    public int hair_back_id { get; set; }

    /// <summary>The part id for a skeleton attachment: any "face..." name reads face_id, others read name + "_id".</summary>
    public int GetPartsId(string attachmentName)
    {
        ArgumentNullException.ThrowIfNull(attachmentName);
        // Caches only the name mapping, never a part id, because ids differ from row to row.
        // "face_smile" gives "face_id" and "hair_front" gives "hair_front_id". Matching is
        // case-sensitive, so "Face" becomes "Face_id" and fails the lookup below. Threads that
        // race on a new name compute the same string.
        var field = AttachmentToField.GetOrAdd(attachmentName,
            name => name.StartsWith(FacePrefix, StringComparison.Ordinal) ? "face_id" : name + FieldSuffix);
        // An attachment without a matching field is an error rather than id 0: "hat" becomes
        // "hat_id", which has no entry, and throws on every call.
        if (!PartFields.TryGetValue(field, out var read))
            throw new KeyNotFoundException("field not found: " + field);
        return read(this);
    }
}

/// <summary>Timings of the home hints, all in seconds.</summary>
public sealed class HintSetting
{
    /// <summary>
    /// As with the other timings here, a missing key leaves 0, which cannot be told from a zero set
    /// on purpose.
    /// </summary>
    public int total_display_duration_sec { get; set; }
    public int mandatory_display_duration_sec { get; set; }
    public int interval_sec { get; set; }
    public int login_wait_sec { get; set; }
    public int unclaimed_quest_wait_sec { get; set; }
    public int collect_sales_wait_sec { get; set; }
    public int unreceived_exploration_wait_sec { get; set; }
    public int remaining_exploration_wait_sec { get; set; }
    public int cleared_event_wait_sec { get; set; }
}

public sealed class EventHintRequirement
{
    public int id { get; set; }
    /// <summary>
    /// A plain int, so an absent event id reads as 0 and not as null; the same holds for the two
    /// ids below.
    /// </summary>
    public int cleared_event_id { get; set; }
    public int uncleared_event_id { get; set; }
    public int item_id { get; set; }
}
