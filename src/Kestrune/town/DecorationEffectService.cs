using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>One decoration that contributes to an effect category.</summary>
public readonly record struct DecorationEffectContributor(int DecoItemId, DecorationItemCategory Category, int Strength);

/// <summary>The summed strength of one effect category and the decorations behind it.</summary>
public sealed record DisplayDecorationEffectCategoryArgs(
    DecorationEffectCategoryId CategoryId,
    int StrengthSum,
    IReadOnlyList<DecorationEffectContributor> ItemsWithThisEffect);

/// <summary>The decoration effects of the owned decorations.</summary>
public static class DecorationEffectService
{
    /// <summary>Groups the rows with an effect (type not None, strength above 0) by effect category, in row order.</summary>
    public static IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs> CalculateDecoItemEffects(
        IEnumerable<DecoItem> decoItems)
    {
        ArgumentNullException.ThrowIfNull(decoItems);
        var groups = new Dictionary<DecorationEffectCategoryId, List<DecorationEffectContributor>>();
        var order = new List<DecorationEffectCategoryId>();
        foreach (var row in decoItems)
        {
            if (row.decoitem_effect_type == DecorationEffectType.None)
            {
                continue;
            }
            var effect = row.EffectData;
            if (effect.Strength <= 0)
            {
                continue;
            }
            if (!groups.TryGetValue(effect.CategoryId, out var list))
            {
                list = [];
                groups[effect.CategoryId] = list;
                order.Add(effect.CategoryId);
            }
            list.Add(new DecorationEffectContributor(row.decoitem_id, row.decoitem_category, effect.Strength));
        }
        var result = new Dictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>(order.Count);
        foreach (var id in order)
        {
            var list = groups[id];
            result[id] = new DisplayDecorationEffectCategoryArgs(id, list.Sum(c => c.Strength), list);
        }
        return result;
    }
}

/// <summary>The shop's record of one decoration, made from its master row.</summary>
public sealed class DecorationData
{
    public DecorationData(DecoItem row, int playerShopLevel)
    {
        ArgumentNullException.ThrowIfNull(row);
        Row = row;
        IsLocked = playerShopLevel < row.decoitem_unlock_shop_lv;
    }

    public DecoItem Row { get; }
    public int Id => Row.decoitem_id;
    public DecorationItemCategory Category => Row.decoitem_category;
    public Currency PriceCurrency => Row.PriceCurrency;
    public int Price => Row.decoitem_value;
    public DecorationEffectData Effect => Row.EffectData;
    public bool IsDefault => Row.default_flag;
    public bool IsNew => !KSPlayerPrefs.IsDecoSeen[Row.decoitem_id];
    public AnimationType AnimationType => Row.anim_type;
    public int Priority => Row.priority;
    public int UnlockShopLevel => Row.decoitem_unlock_shop_lv;
    public bool IsLocked { get; }
    public bool IsWallDecoBringForward => Row.is_wall_deco_bring_forward;
}
