using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>The decoration selection: the room, the category tabs in their fixed order, the paged list, the
/// description panel, the ticket count, the effect overview and the reset, return and confirm buttons.</summary>
public sealed class DecorationSelectUpgradeView : View
{
    /// <summary>The tabs' order: shelves first, then the entrance, the floor coverings, the ornaments and the walls.</summary>
    public static readonly IReadOnlyList<DecorationItemCategory> DecorationItemCategoryDisplayOrder =
    [
        DecorationItemCategory.Shelf, DecorationItemCategory.Entrance, DecorationItemCategory.Carpet, DecorationItemCategory.Floor,
        DecorationItemCategory.SmallDecoItem, DecorationItemCategory.Wallpaper, DecorationItemCategory.WallDeco, DecorationItemCategory.Window,
        DecorationItemCategory.Counter,
    ];

    private readonly Dictionary<DecorationItemCategory, DecorationUpgradeCategoryButtonView> _displayedCategories = new();

    /// <summary>Makes the tab at a place of the bar (0 the first), its width <see cref="TabStride"/> less the gap.</summary>
    public Func<GameObject, int, DecorationUpgradeCategoryButtonView>? TabTemplate { get; set; }

    /// <summary>The tab bar's content: the tabs in a row, wider than the bar when they do not all fit.</summary>
    public GameObject? CategoryViewGrid { get; set; }

    /// <summary>Scrolls the tab bar sideways; the shown category's tab is brought to the bar's middle.</summary>
    public ScrollRect? CategoryScroll { get; set; }

    /// <summary>The distance from one tab's start to the next.</summary>
    public float TabStride { get; set; } = 1f;

    /// <summary>The space before the first tab and after the last.</summary>
    public float TabBarPadding { get; set; }
    public DecorationSelectPagingView? PagingView { get; set; }
    public DecorationDragger? DecorationDragger { get; set; }
    public HomeDecorationsView? HomeDecorationsView { get; set; }
    public KSButton? DisplayEffectOverviewButton { get; set; }
    public DecorationEffectOverviewView? EffectOverview { get; set; }
    public UserOwnedTicketDisplayView? TicketDisplay { get; set; }
    public DecoItemDescriptionView? DecoItemDescription { get; set; }
    public KSButton? ResetDecorationsButton { get; set; }
    public KSButton? ReturnButton { get; set; }
    public KSButton? ConfirmButton { get; set; }

    public Action<DecorationItemCategory>? OnClickCategory { get; set; }
    public Action? OnDisplayEffectOverviewDataOnce { get; set; }
    public Action? OnResetDecorations { get; set; }
    public Action<DecorationBaseData>? OnSelectDecoration { get; set; }

    public IReadOnlyDictionary<DecorationItemCategory, DecorationUpgradeCategoryButtonView> DisplayedCategories => _displayedCategories;

    public override void Init()
    {
        HomeDecorationsView?.InitDecorationItemDictionary();
        DisplayEffectOverviewButton?.OnClick.AddListener(() => OnDisplayEffectOverviewDataOnce?.Invoke());
        ResetDecorationsButton?.OnClick.AddListener(() => OnResetDecorations?.Invoke());
        DecoItemDescription?.GameObject.SetActive(false);
        EffectOverview?.GameObject.SetActive(false);
        if (DecorationDragger is not null) DecorationDragger.OnReportVerticalDrag = delta => HomeDecorationsView?.DragVertical(delta);
        if (PagingView is not null)
        {
            PagingView.OnSelectDecoration.Subscribe(GameObject, data => OnSelectDecoration?.Invoke(data));
            PagingView.OnPageChanged.Subscribe(GameObject, _ => UpdateDecorationCategoryNewItemCounts());
        }
    }

    public void ClearCategoryMenu()
    {
        if (CategoryViewGrid is not null)
        {
            foreach (var child in CategoryViewGrid.Transform.Children.ToList()) EngineObject.Destroy(child.GameObject);
        }
        _displayedCategories.Clear();
    }

    /// <summary>One tab per category in the fixed order, each placed by its own place in that order: the old tabs,
    /// destroyed only at the end of the frame, still count as children until then.</summary>
    public void AddCategories(IReadOnlyList<DecorationItemCategory> categories)
    {
        if (CategoryViewGrid is null || TabTemplate is null) return;
        int place = 0;
        foreach (var category in DecorationItemCategoryDisplayOrder.Where(categories.Contains))
        {
            var tab = TabTemplate(CategoryViewGrid, place++);
            tab.Init(category);
            tab.Button?.OnClick.AddListener(() => OnClickCategory?.Invoke(category));
            _displayedCategories[category] = tab;
        }
        var content = CategoryViewGrid.Transform;
        var bar = CategoryScroll?.RectTransform.SizeDelta ?? content.SizeDelta;
        content.SizeDelta = new System.Numerics.Vector2(MathF.Max(bar.X, 2 * TabBarPadding + place * TabStride), content.SizeDelta.Y);
    }

    public void SelectCategory(DecorationItemCategory category)
    {
        HomeDecorationsView?.SelectCategory(category);
        foreach (var tab in _displayedCategories.Values) tab.Unselect();
        if (_displayedCategories.TryGetValue(category, out var selected))
        {
            selected.Select();
            CenterScrollViewOnCategory(category);
        }
    }

    /// <summary>Scrolls the bar so the category's tab sits in its middle, as far as the row of tabs reaches.</summary>
    public void CenterScrollViewOnCategory(DecorationItemCategory category)
    {
        if (CategoryViewGrid is null || CategoryScroll is null || !_displayedCategories.TryGetValue(category, out var tab)) return;
        var content = CategoryViewGrid.Transform;
        float barWidth = CategoryScroll.RectTransform.SizeDelta.X;
        float x = barWidth / 2f - tab.RectTransform.AnchoredPosition.X;
        CategoryScroll.StopMovement();
        content.AnchoredPosition = content.AnchoredPosition with { X = Math.Clamp(x, MathF.Min(0f, barWidth - content.SizeDelta.X), 0f) };
    }

    public void SelectUpgrade(DecorationBaseData data)
    {
        if (data is DecorationData decoration) HomeDecorationsView?.SetDecoItemDesign(decoration);
        PagingView?.Reload();
    }

    public void UnselectUpgrade(DecorationBaseData data)
    {
        HomeDecorationsView?.HideDecorationItem(data.Category);
        PagingView?.Reload();
    }

    public void UpdateShelfDisplay(ShelfDisplayData data) => HomeDecorationsView?.DisplayShelves(data);

    public void ShowItemDescription(DecorationData data)
    {
        if (DecoItemDescription is null) return;
        DecoItemDescription.UpdateDescription(data.Id, data.Effect.CategoryId, data.Effect.Strength);
        DecoItemDescription.DisplayThenFadeOut();
    }

    public void SetDecorationEffectOverviewButtonVisible(bool isVisible) => DisplayEffectOverviewButton?.GameObject.SetActive(isVisible);

    /// <summary>"Undo Changes" takes a tap, and looks it, only while there is a change to put back.</summary>
    public void SetResetAvailable(bool isAvailable) => ResetDecorationsButton?.SetIsInteractable(isAvailable);

    public void DisplayDecorationEffectDialog(DisplayDecorationEffectDialogArgs args) => EffectOverview?.DisplayData(args);

    public void UpdateDecorationCategoryNewItemCounts()
    {
        if (_displayedCategories.Count == 0) return;
        foreach (var (category, count) in DecorationNotificationHelper.GetNewDecorationCountPerCategory())
        {
            if (_displayedCategories.TryGetValue(category, out var tab)) tab.SetNewDecorationsCount(count);
        }
    }

    public void UpdateList(IReadOnlyList<DecorationBaseData> list) => PagingView?.UpdateData(list);

    public void OnReloadData()
    {
        HomeDecorationsView?.SetIsHighlightEnabled(false);
        if (CategoryViewGrid is not null) CategoryViewGrid.Transform.AnchoredPosition = CategoryViewGrid.Transform.AnchoredPosition with { X = 0f };
    }
}
