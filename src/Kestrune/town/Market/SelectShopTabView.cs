namespace Kestrune;

/// <summary>The three shop tabs: a tab only for an open market, and one "selected" marker.</summary>
public sealed class SelectShopTabView : ScriptBehaviour
{
    public Dictionary<ShopType, (KSButton Button, GameObject Selected)> Tabs { get; } = new();

    public void Init(Action<ShopType> onSelect)
    {
        foreach (var (shop, (button, _)) in Tabs)
        {
            button.OnClick.AddListener(() => onSelect(shop));
        }
        ShowOpenShops();
    }

    /// <summary>Shows the tab of every open market: at the start, and again when an event opened one meanwhile.</summary>
    public void ShowOpenShops()
    {
        var master = MasterData.Instance;
        var cleared = UserDatas.UserData.Instance?.events?.Select(e => e.event_id).ToList();
        foreach (var (shop, (button, _)) in Tabs)
        {
            var open = master?.marketList.FirstOrDefault(m => m.market_id == (int)shop)?.IsUnlockedFor(cleared) == true;
            button.GameObject.SetActive(open);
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
