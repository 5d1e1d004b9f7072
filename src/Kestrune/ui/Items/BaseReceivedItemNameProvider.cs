/*
 * Names rewards through Localization and falls back to a key built from the id, such as
 * "item_name_7", while no instance exists.
 */
using Kestrune.Engine;

namespace Kestrune;

public class BaseReceivedItemNameProvider : IReceivedItemNameTextProvider
{
    private static Localization? Texts => Localization.Instance;

    public virtual string GetGemNameText() => Texts?.GetCurrencyName(Currency.Gems) ?? "currency_2";
    public virtual string GetGoldNameText() => Texts?.GetCurrencyName(Currency.Gold) ?? "currency_1";
    public virtual string GetExperienceNameText() => Texts?.GetShopExpName() ?? "shop_exp";
    /// <summary>
    /// Localization.Deco is static, so the instance is checked first rather than through a
    /// null-conditional call.
    /// </summary>
    public virtual string GetDecoItemNameText(int id) => Texts is null ? $"decoitem_{id}" : Localization.Deco.GetItemName(id);
    public virtual string GetAlchemyItemNameText(int id) => Texts?.GetItemName(id) ?? $"item_name_{id}";
}
