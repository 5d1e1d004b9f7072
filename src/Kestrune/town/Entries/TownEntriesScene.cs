using System.Globalization;
using System.Numerics;

namespace Kestrune;

/// <summary>The town tab until the town hub replaces it: the tab's frame with one entry per market shop and the
/// quest board.</summary>
public static class TownEntriesScene
{
    public static void Build()
    {
        var mover = MainSceneBuilder.Build<TownModel, TownView, TownPresenter>(MainScenes.Town);
        var entries = mover.GameObject.AddComponent<TownEntries>();
        var column = Ui.Column(mover.GameObject, "Entries", new Vector2(540, 960), new Vector2(760, 760), 36f);
        foreach (var shop in new[] { ShopType.Water, ShopType.Fire, ShopType.Wood })
        {
            var button = Ui.StackedButton(column.GameObject, "Shop" + shop, ButtonStyle.Secondary,
                "market_" + ((int)shop).ToString(CultureInfo.InvariantCulture), 150f).WithGreyOut();
            entries.Shops[shop] = (button, TownBadge.Build(button.GameObject, new Vector2(730, 20)));
        }
        entries.QuestButton = Ui.StackedButton(column.GameObject, "Quest", ButtonStyle.Primary, "ui_town_castle", 150f);
        entries.QuestBadge = TownBadge.Build(entries.QuestButton.GameObject, new Vector2(730, 20));
    }
}
