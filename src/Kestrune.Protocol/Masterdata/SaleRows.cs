/*
 * Holds the rows for login bonuses, feature locks, gem packs, system values and package sales.
 * Nearly all are plain data; the logic sits in PackageSale, which keeps its times as text and
 * parses them at each read of StartAt or EndAt. PackageSaleFilter compares those two with a Japan
 * wall-clock moment to decide whether a sale is running. The gem packs share a base type that
 * leaves the product id to the subclass of each store.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrune.Masterdata;

public sealed class LoginBonus
{
    public int loginbonus_id { get; set; }
    public LoginBonusType loginbonus_type { get; set; }
    public string start_datetime { get; set; } = "";
    /// <summary>Shown to the player unchanged.</summary>
    public string end_datetime { get; set; } = "";
    public int priority { get; set; }
    public int banner_image_id { get; set; }
}

public sealed class LoginBonusReward
{
    public int loginbonus_reward_id { get; set; }
    public int loginbonus_id { get; set; }
    /// <summary>Day of the bonus that gives the reward.</summary>
    public int count { get; set; }
    public BaseItemType loginbonus_reward_type { get; set; }
    public int loginbonus_reward_target_id { get; set; }
    public int loginbonus_reward_value { get; set; }
}

/// <summary>A feature that stays locked until an event is cleared.</summary>
public sealed class LockedFeature
{
    public enum Type
    {
        Gacha = 1,
        HomeInstantSell = 2,
        DeliveryQuest = 3,
    }

    public Type id { get; set; }
    /// <summary>
    /// IsFeatureAvailable searches the player's cleared events for this id.
    /// </summary>
    public int unlock_event_id { get; set; }
}

/// <summary>A store gem pack.</summary>
public abstract class BaseGemOffer
{
    /// <summary>
    /// Each subclass answers from its own id column, so code holding a BaseGemOffer need not know
    /// the store.
    /// </summary>
    [JsonIgnore] public abstract string ProductId { get; }
    public virtual int icon_id { get; set; }
    public virtual int free_gem { get; set; }
    public virtual int paid_gem { get; set; }

    [JsonIgnore] public int TotalGems => free_gem + paid_gem;
}

public sealed class AndroidItem : BaseGemOffer
{
    public string android_item_id { get; set; } = "";

    [JsonIgnore] public override string ProductId => android_item_id;
}

public sealed class IosItem : BaseGemOffer
{
    public string ios_item_id { get; set; } = "";

    [JsonIgnore] public override string ProductId => ios_item_id;
}

public sealed class SystemProperty
{
    /// <summary>
    /// SystemProperties compares keys ordinally, so case counts, and throws MasterDataException
    /// when two rows share one.
    /// </summary>
    public string key { get; set; } = "";
    public int value { get; set; }
}

/// <summary>Same shape as <see cref="SystemProperty"/>; no table uses it.</summary>
public sealed class SystemInfo
{
    public string key { get; set; } = "";
    public int value { get; set; }
}

/// <summary>A package sale; its times are Japan wall-clock times written year/month/day hour:minute:second.</summary>
public sealed class PackageSale
{
    /// <summary>
    /// ParseDateTime answers null for exactly this text before it parses anything, so no error is
    /// logged. As an end it means the sale stays open; as a start it makes StartAt throw.
    /// </summary>
    private const string NoEnd = "0";
    /// <summary>
    /// Shared because System.Text.Json caches type metadata per options instance; new options in
    /// each ToString call would build it again.
    /// </summary>
    private static readonly JsonSerializerOptions TextFormOptions = new() { WriteIndented = true };

    /// <summary>
    /// System.Text.Json needs this one: with several public constructors and none marked
    /// JsonConstructor, it picks the parameterless.
    /// </summary>
    public PackageSale() { }

    /// <summary>
    /// Leaves unlock_type and the two odd/even event ids null, so PackageSaleFilter applies no
    /// unlock condition until unlock_type is set, whatever unlock_event_id holds.
    /// </summary>
    public PackageSale(int id, string start_at, string? end_at, int max_purchase_count, string android_product_id,
        string ios_product_id, bool default_flag, int? unlock_event_id, int? priority)
    {
        this.id = id;
        this.start_at = start_at;
        this.end_at = end_at;
        this.max_purchase_count = max_purchase_count;
        this.android_product_id = android_product_id;
        this.ios_product_id = ios_product_id;
        this.default_flag = default_flag;
        this.unlock_event_id = unlock_event_id;
        this.priority = priority;
    }

    public int id { get; set; }
    public string start_at { get; set; } = "";
    public string? end_at { get; set; }
    public int max_purchase_count { get; set; }
    public string android_product_id { get; set; } = "";
    public string ios_product_id { get; set; } = "";
    public bool default_flag { get; set; }
    public int? unlock_event_id { get; set; }
    /// <summary>
    /// A null sorts after every number, negative ones included, because OrderByPriority splits on
    /// null before it compares values.
    /// </summary>
    public int? priority { get; set; }
    public int? unlock_type { get; set; }
    /// <summary>
    /// Read only for unlock type 2 with a non-blank user code; if the column chosen by the code's
    /// last character is null, RequiredEvent throws.
    /// </summary>
    public int? unlock_event_id_odd_num_user { get; set; }
    public int? unlock_event_id_even_num_user { get; set; }

    /// <summary>
    /// Parsed anew at each read. ParseDateTime gives null both for "0" and for unreadable text, and
    /// either becomes a FormatException here, since a sale must have a start.
    /// </summary>
    [JsonIgnore]
    public DateTime StartAt =>
        ParseDateTime(start_at) ?? throw new FormatException("Invalid start_at: " + start_at);

    /// <summary>Absent for a blank end and for "0" (no end).</summary>
    [JsonIgnore]
    public DateTime? EndAt => string.IsNullOrWhiteSpace(end_at) ? null : ParseDateTime(end_at);

    [JsonIgnore] public string ProductId => android_product_id;

    /// <summary>Reads "yyyy/M/d H:m:s"; "0" gives absent silently, any other fault is logged and gives absent.</summary>
    public static DateTime? ParseDateTime(string? text)
    {
        if (text == NoEnd) return null;
        try
        {
            // Thrown inside the try on purpose of the shared path: the catch below logs it and
            // returns null, as for other malformed text.
            if (text is null) throw new FormatException("Invalid datetime format: ");
            // Dropping empty entries lets several spaces stand between date and time. Anything
            // after the second part is ignored, as only a minimum of two is checked.
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) throw new FormatException("Invalid datetime format: " + text);
            var date = parts[0].Split('/');
            var time = parts[1].Split(':');
            if (date.Length != 3 || time.Length != 3) throw new FormatException("Invalid datetime format: " + text);
            // Parts need no zero padding: "9:5:0" is five past nine. The constructor rejects
            // values such as month 13 or hour 24 with ArgumentOutOfRangeException, caught below.
            // Unspecified kind means no time zone is attached, so the moment compared with it must
            // already be Japan time.
            return new DateTime(
                int.Parse(date[0], NumberStyles.Integer, CultureInfo.InvariantCulture),
                int.Parse(date[1], NumberStyles.Integer, CultureInfo.InvariantCulture),
                int.Parse(date[2], NumberStyles.Integer, CultureInfo.InvariantCulture),
                int.Parse(time[0], NumberStyles.Integer, CultureInfo.InvariantCulture),
                int.Parse(time[1], NumberStyles.Integer, CultureInfo.InvariantCulture),
                int.Parse(time[2], NumberStyles.Integer, CultureInfo.InvariantCulture),
                DateTimeKind.Unspecified);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentOutOfRangeException)
        {
            MasterdataLog.Error($"PackageSale: cannot read the date-time \"{text}\": {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// JsonIgnore keeps StartAt out of the text; its getter can throw, so a sale with an unreadable
    /// start can still be printed.
    /// </summary>
    public override string ToString() => JsonSerializer.Serialize(this, TextFormOptions);
}

public sealed class PackageSaleContent
{
    public int id { get; set; }
    public int package_sale_id { get; set; }
    public PackageSaleContentRewardType reward_type { get; set; }
    public int? reward_target_id { get; set; }
    public long reward_num { get; set; }
}

public sealed class PackageSaleConfig
{
    public int banner_rotation_interval_msec { get; set; }
    public int? force_display_shop_level { get; set; }
}
