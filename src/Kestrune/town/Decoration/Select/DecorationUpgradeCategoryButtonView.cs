/*
 * Ties a tab to one category and switches its look between selected and neutral, with the active
 * state of SelectedTab as the record of which look is on.
 */
using System.Globalization;
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>One category tab: its name, its highlight while shown, and the count of its new decorations.</summary>
public sealed class DecorationUpgradeCategoryButtonView : ScriptBehaviour
{
    public KSButton? Button { get; set; }
    public GameObject? SelectedTab { get; set; }
    public Image? Background { get; set; }
    public NotificationBadge? NotificationBadge { get; set; }
    public TextLabel? NameLabel { get; set; }
    public DecorationItemCategory Id { get; private set; }
    /// <summary>
    /// Read from the object itself, so without a SelectedTab this stays false even after Select.
    /// </summary>
    public bool IsSelected => SelectedTab?.ActiveSelf == true;

    public void Init(DecorationItemCategory id)
    {
        Id = id;
        // The key is built from the enum's number, not its name: a category of value 3 looks up
        // "decoitem_category_3", so renumbering the enum changes the label.
        if (NameLabel is not null) NameLabel.Key = "decoitem_category_" + ((int)id).ToString(CultureInfo.InvariantCulture);
        Unselect();
    }

    public void Select()
    {
        SelectedTab?.SetActive(true);
        if (Background is not null) Background.Color = Theme.Accent;
    }

    public void Unselect()
    {
        SelectedTab?.SetActive(false);
        if (Background is not null) Background.Color = Theme.ButtonColor(ButtonStyle.Neutral);
    }

    public void SetNewDecorationsCount(int count) =>
        NotificationBadge?.DisplayBadge(new NotificationBadgeData(0, count, false), NotificationBadge.DisplayOption.DisplayHighlightedCountOrNewIcon);
}
