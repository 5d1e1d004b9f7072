namespace Kestrune;

/// <summary>The three shop tabs: a tab only for an open market, and one "selected" marker.</summary>
public sealed class SelectShopTabView : ScriptBehaviour
{
    public Dictionary<ShopType, (KSButton Button, GameObject Selected)> Tabs { get; } = new();

    public void Init(Action<ShopType> onSelect)
    {
        var master = MasterData.Instance;
        var cleared = UserDatas.UserData.Instance?.events?.Select(e => e.event_id).ToList();
        foreach (var (shop, (button, _)) in Tabs)
        {
            var open = master?.marketList.FirstOrDefault(m => m.market_id == (int)shop)?.IsUnlockedFor(cleared) == true;
            button.GameObject.SetActive(open);
            button.OnClick.AddListener(() => onSelect(shop));
        }
    }

    public void MarkShop(ShopType shop)
    {
        foreach (var (type, (_, selected)) in Tabs)
        {
            selected.SetActive(type == shop);
        }
    }
}
