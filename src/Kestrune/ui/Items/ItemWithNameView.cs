/*
 * Adds a name and a grade badge to the base item view. Init hides the badge and hands over to the
 * base, which calls back into the Display overrides here by item type; each writes the name and
 * then lets the base set icon and count. Names and counts come from the two provider properties,
 * which subclasses may override.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>An item with its name and grade badge; a long press on it can open the item's details.</summary>
public class ItemWithNameView : ItemBaseView
{
    private readonly IReceivedItemCountTextProvider _countTextProvider = new BaseReceivedItemCountTextProvider();
    private readonly IReceivedItemNameTextProvider _nameTextProvider = new BaseReceivedItemNameProvider();

    public Text? ItemNameText { get; set; }
    public KSButton? ItemDetailButton { get; set; }
    public GradeView? GradeView { get; set; }

    public override IReceivedItemCountTextProvider CountTextProvider => _countTextProvider;
    public virtual IReceivedItemNameTextProvider NameTextProvider => _nameTextProvider;

    /// <summary>
    /// The badge must be hidden before the base call, since that call may show it again for the new
    /// item.
    /// </summary>
    public override void Init(BaseItemData itemData, long count)
    {
        GradeView?.GameObject.SetActive(false);
        base.Init(itemData, count);
    }

    public override void DisplayGems(long count)
    {
        SetName(NameTextProvider.GetGemNameText());
        base.DisplayGems(count);
    }

    public override void DisplayGold(long count)
    {
        SetName(NameTextProvider.GetGoldNameText());
        base.DisplayGold(count);
    }

    public override void DisplayExperience(long count)
    {
        SetName(NameTextProvider.GetExperienceNameText());
        base.DisplayExperience(count);
    }

    public override void DisplayDecoItem(int id)
    {
        SetName(NameTextProvider.GetDecoItemNameText(id));
        base.DisplayDecoItem(id);
    }

    public override void DisplayAlchemyItem(AlchemyItemData itemData, long count)
    {
        DisplayName(itemData);
        if (itemData.ItemType != ItemType.Important)
        {
            // Reached for grade 0 too, where SetGrade hides the badge.
            DisplayGrade(itemData.Grade);
        }
        base.DisplayAlchemyItem(itemData, count);
    }

    /// <summary>
    /// Separate from DisplayAlchemyItem so that a subclass can change an item's name without
    /// repeating the rest.
    /// </summary>
    public virtual void DisplayName(AlchemyItemData itemData) => SetName(NameTextProvider.GetAlchemyItemNameText(itemData.Id));

    public virtual void DisplayGrade(int grade)
    {
        if (GradeView is null) return;
        GradeView.GameObject.SetActive(true);
        GradeView.SetGrade(grade, true);
    }

    private void SetName(string name)
    {
        if (ItemNameText is not null) ItemNameText.Value = name;
    }
}
