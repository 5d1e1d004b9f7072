using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>The shop's record of one decoration, made from its master row (or known only by its id). Its new mark
/// is taken when the record is made, so it stays for the rest of a visit after the decoration has been seen.</summary>
public sealed class DecorationData : DecorationBaseData
{
    private bool _isOwnedByUser;
    private readonly bool _isNew;

    public DecorationData(DecoItem row, int playerShopLevel)
    {
        ArgumentNullException.ThrowIfNull(row);
        Row = row;
        IsLocked = playerShopLevel < row.decoitem_unlock_shop_lv;
        _isNew = !row.default_flag && !IsLocked && !MasterdataRules.SeenMarks.IsDecoSeen(row.decoitem_id);
    }

    /// <summary>A decoration known by id, as rewards name them; the master row when there is one.</summary>
    public DecorationData(int id)
    {
        Row = MasterData.Instance?.decoitemList.FirstOrDefault(d => d.decoitem_id == id) ?? new DecoItem { decoitem_id = id };
        _isNew = !KSPlayerPrefs.IsDecoSeen[Row.decoitem_id];
    }

    public DecoItem Row { get; }
    public override int Id => Row.decoitem_id;
    public override DecorationItemCategory Category => Row.decoitem_category;
    public Currency PriceCurrency => Row.PriceCurrency;
    public int Price => Row.decoitem_value;
    public override PriceData PriceData => new(PriceCurrency, Price);
    public DecorationEffectData Effect => Row.EffectData;
    public bool IsDefault => Row.default_flag;
    public override bool DefaultFlag => Row.default_flag;
    public override bool IsNew => _isNew;
    public override bool IsOwnedByUser => _isOwnedByUser;
    public AnimationType AnimationType => Row.anim_type;
    public override long Priority => Row.priority;
    public override int UnlockShopLevel => Row.decoitem_unlock_shop_lv;
    public override bool IsLocked { get; init; }
    public bool IsWallDecoBringForward => Row.is_wall_deco_bring_forward;

    public void SetIsOwned(bool isOwned) => _isOwnedByUser = isOwned;
}

/// <summary>The choice of emptying a category: the decoration placed there is taken away. It costs nothing.</summary>
public sealed class DecorationUnselectCommandData(DecorationItemCategory category) : DecorationBaseData, IDecorationUnselectCommand
{
    public override int Id => 0;
    public override DecorationItemCategory Category => category;
    public override PriceData PriceData => new(Currency.Gold, 0);
}
