/*
 * Shows one risen item: its icon and name, the old interval, an arrow, the new interval and the
 * trophies. Build lays out the parts with empty texts, and Init then fills them from the data and
 * starts the trophy animation through SalesLevelTrophyView.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

public sealed class SalesLevelUpEntryView : ScriptBehaviour
{
    public ItemWithNameView? ItemView { get; set; }
    public Text? PreviousIntervalText { get; set; }
    public Text? NewIntervalText { get; set; }
    public SalesLevelTrophyView? TrophyView { get; set; }

    public void Init(SalesLevelUpData value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ItemView?.Init(value.Item, 0);
        // Only alchemy items get the long press that opens the item detail dialog; other items
        // show without it.
        if (value.Item is AlchemyItemData alchemy)
        {
            ItemView?.ItemDetailButton?.AddLongPressListener(() => CommonDialogItemDetailModel.Display(alchemy));
        }
        if (PreviousIntervalText is not null) PreviousIntervalText.Value = Popularity(value.PreviousIntervalSeconds);
        if (NewIntervalText is not null) NewIntervalText.Value = Popularity(value.NewIntervalSeconds);
        TrophyView?.Init(value.IntervalLevel);
    }

    /// <summary>
    /// Without a Localization instance the plain time span stands in, so 90 seconds reads 00:01:30.
    /// </summary>
    private static string Popularity(float seconds) =>
        Localization.Instance is null ? TimeSpan.FromSeconds(seconds).ToString() : ItemsHelper.BuildPopularityString(seconds);

    internal static SalesLevelUpEntryView Build(GameObject parent, Vector2 centre)
    {
        // At 190 high the entry leaves a gap of 10 within the dialog's 200-high row.
        var root = Ui.Rect(parent, "Entry", centre, new Vector2(800, 190));
        var entry = root.AddComponent<SalesLevelUpEntryView>();
        entry.ItemView = ItemViewBuilder.Build<ItemWithNameView>(root, "Item", new Vector2(100, 95), 120f);
        var ink = new Color(0.25f, 0.17f, 0.1f);
        var before = Ui.Rect(root, "Before", new Vector2(330, 60), new Vector2(200, 60));
        entry.PreviousIntervalText = Ui.Label(before, "Text", "", 36, ink);
        // The arrow sits midway between the intervals centred at 330 and 570, and the trophies are
        // centred under it.
        var arrow = Ui.Rect(root, "Arrow", new Vector2(450, 60), new Vector2(60, 60));
        Ui.Label(arrow, "Text", "→", 40, ink);
        var after = Ui.Rect(root, "After", new Vector2(570, 60), new Vector2(200, 60));
        entry.NewIntervalText = Ui.Label(after, "Text", "", 36, new Color(0.2f, 0.55f, 0.25f));
        entry.NewIntervalText.Bold = true;
        // The width of 330 must fit the three slots that SalesLevelTrophyView places at fixed
        // positions.
        var trophies = Ui.Rect(root, "Trophies", new Vector2(450, 140), new Vector2(330, 80));
        entry.TrophyView = SalesLevelTrophyView.Build(trophies);
        return entry;
    }
}
