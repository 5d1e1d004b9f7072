namespace Kestrune.Masterdata;

/// <summary>The key-to-integer table of systemList, with one getter per key the game reads.</summary>
public sealed class SystemProperties
{
    public const string AlchemyBonusChanceKey = "alchemy_success_bonus";
    public const string AlchemyRetryChanceKey = "alchemy_failed_retry_pop";
    public const string AlchemyRetryBonusKey = "alchemy_retry_bonus";
    public const string ExchangeRateOrbToCrownKey = "exchange_rate_orb_to_crown";
    public const string ExchangeRateTicketToOrbKey = "exchange_rate_ticket_to_orb";
    public const string FacingRegisterWaypointKey = "facing_register_waypoint";
    public const string HomeSellOutConditionKey = "home_soldout_term";
    public const string HomeSellOutGemNumKey = "home_soldout_gem_num";
    public const string ExplorationTicketItemIdKey = "exploration_ticket_item_id";
    public const string CustomerCloseSwitchKey = "customer_close_switch";

    /// <summary>Keys whose getters have no fallback; a file without one of them is refused when it loads.</summary>
    public static readonly IReadOnlyList<string> RequiredKeys =
    [
        AlchemyBonusChanceKey, AlchemyRetryChanceKey, AlchemyRetryBonusKey, ExchangeRateOrbToCrownKey,
        ExchangeRateTicketToOrbKey, FacingRegisterWaypointKey, HomeSellOutConditionKey, HomeSellOutGemNumKey,
        ExplorationTicketItemIdKey,
    ];

    private readonly IReadOnlyDictionary<string, int> _values;

    /// <summary>Builds the table; a repeated key is a data fault.</summary>
    public SystemProperties(IEnumerable<SystemProperty> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            if (!values.TryAdd(row.key, row.value))
                throw new MasterDataException($"systemList: the key \"{row.key}\" appears more than once");
        }
        _values = values;
    }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Chance in ten-thousandths that the video bonus offer follows a successful craft.</summary>
    public int AlchemyBonusChance => Get(AlchemyBonusChanceKey);
    /// <summary>Chance in ten-thousandths that the video retry offer follows a failed craft.</summary>
    public int AlchemyRetryChance => Get(AlchemyRetryChanceKey);
    /// <summary>Factor in ten-thousandths by which a retry raises the success chance.</summary>
    public int AlchemyRetryBonus => Get(AlchemyRetryBonusKey);
    public int ExchangeRateOrbToCrown => Get(ExchangeRateOrbToCrownKey);
    public int ExchangeRateTicketToOrb => Get(ExchangeRateTicketToOrbKey);
    public int FacingRegisterWaypoint => Get(FacingRegisterWaypointKey);
    public int HomeSellOutCondition => Get(HomeSellOutConditionKey);
    public int HomeSellOutGemNum => Get(HomeSellOutGemNumKey);
    public int ExplorationTicketItemId => Get(ExplorationTicketItemIdKey);

    public bool TryGetCustomerCloseSwitch(out int value) => _values.TryGetValue(CustomerCloseSwitchKey, out value);

    /// <summary>Keys of <see cref="RequiredKeys"/> that the table lacks.</summary>
    public IReadOnlyList<string> MissingRequiredKeys() =>
        RequiredKeys.Where(k => !_values.ContainsKey(k)).ToArray();

    private int Get(string key) =>
        _values.TryGetValue(key, out var value)
            ? value
            : throw new KeyNotFoundException($"systemList has no key \"{key}\"");
}

/// <summary>A master-data file that cannot be used as it stands.</summary>
public sealed class MasterDataException : Exception
{
    public MasterDataException(string message) : base(message) { }

    public MasterDataException(string message, Exception inner) : base(message, inner) { }
}
