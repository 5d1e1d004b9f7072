using System.Globalization;

namespace Kestrune.Masterdata;

/// <summary>
/// Which package sales can be offered to a player at a Japan wall-clock moment, and in which order; the game
/// and its server read the same rows the same way. A sale runs from its start instant to its end instant, both
/// included ("0" or blank end: no end). An unlock condition applies only when <c>unlock_type</c> is set and
/// <c>default_flag</c> is false: type 1 needs <c>unlock_event_id</c> cleared, type 2 the odd or even event of
/// the user code's last character (odd digits 1, 3, 5, 7, 9 pick the odd event, anything else the even one; an
/// empty code skips the condition). A player with no purchase record may always buy; with one, while the count
/// is below <c>max_purchase_count</c>.
/// </summary>
public class PackageSaleFilter
{
    public const int UnlockByEvent = 1;
    public const int UnlockByUserCodeParity = 2;

    private readonly DateTime _currentTimeJpn;
    private readonly IReadOnlyDictionary<int, int> _purchaseCounts;
    private readonly IReadOnlySet<int> _unlockedEventIds;
    private readonly string? _userCode;

    public PackageSaleFilter(DateTime currentTimeJpn, IReadOnlyDictionary<int, int> purchaseCounts, IReadOnlySet<int> unlockedEventIds,
        string? userCode)
    {
        _currentTimeJpn = currentTimeJpn;
        _purchaseCounts = purchaseCounts;
        _unlockedEventIds = unlockedEventIds;
        _userCode = userCode;
    }

    /// <summary>The valid sales in their order, evaluated as the sequence is read.</summary>
    public IEnumerable<PackageSale> Filter(IEnumerable<PackageSale> items) => items.Where(IsValid);

    /// <exception cref="FormatException">The sale's <c>start_at</c> is "0" or not a date.</exception>
    /// <exception cref="InvalidOperationException">The sale's unlock condition names no event.</exception>
    public bool IsValid(PackageSale item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!IsInSalePeriod(item, _currentTimeJpn)) return false;
        if (item.unlock_type is { } unlockType && !item.default_flag && RequiredEvent(item, unlockType, _userCode) is { } eventId
            && !_unlockedEventIds.Contains(eventId))
        {
            return false;
        }
        return !_purchaseCounts.TryGetValue(item.id, out var count) || count < item.max_purchase_count;
    }

    /// <summary>Whether the moment lies between the sale's start and end, both included.</summary>
    public static bool IsInSalePeriod(PackageSale item, DateTime currentTimeJpn) =>
        currentTimeJpn >= item.StartAt && (item.EndAt is not { } end || currentTimeJpn <= end);

    /// <summary>The event an unlock type asks for; none when the type sets no condition or the user code is empty.</summary>
    public static int? RequiredEvent(PackageSale item, int unlockType, string? userCode)
    {
        switch (unlockType)
        {
            case UnlockByEvent:
                return item.unlock_event_id
                    ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Invalid unlock_event_id: {0}", item.id));
            case UnlockByUserCodeParity:
                if (string.IsNullOrWhiteSpace(userCode)) return null;
                var odd = userCode[^1] is '1' or '3' or '5' or '7' or '9';
                return (odd ? item.unlock_event_id_odd_num_user : item.unlock_event_id_even_num_user)
                    ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                        "Invalid unlock_event_id_odd_num_user or unlock_event_id_even_num_user: {0}", item.id));
            default:
                return null;
        }
    }

    /// <summary>Highest priority first; sales without one after all others; equal ones keep their order.</summary>
    public static IEnumerable<PackageSale> OrderByPriority(IEnumerable<PackageSale> items) =>
        items.OrderBy(s => s.priority is null ? 1 : 0).ThenByDescending(s => s.priority ?? 0);

    /// <summary>Sale id to purchase count; an absent list is empty.</summary>
    /// <exception cref="ArgumentException">Two records name the same sale.</exception>
    public static Dictionary<int, int> PurchaseCounts(IEnumerable<UserDatas.PackageSale>? records)
    {
        var counts = new Dictionary<int, int>();
        foreach (var record in records ?? [])
        {
            if (!counts.TryAdd(record.package_sale_id, record.purchase_count))
            {
                throw new ArgumentException("Two purchase records of package sale " + record.package_sale_id.ToString(CultureInfo.InvariantCulture));
            }
        }
        return counts;
    }
}
