using System.Globalization;
using System.Numerics;
using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

/// <summary>
/// The cauldron's look: the recipe line, a gauge per required element (the cauldron's value, the value after the
/// pending addition and the range), the unit count, the element tabs, a page of ingredient buttons, the count
/// choice, the cauldron's content, the craft button, the craft animation and the result. It holds no game state.
/// </summary>
public sealed class AlchemyItemSelectView : View
{
    public const int ButtonsPerPage = 8;
    public const float AnimationSecs = 1.6f;

    public sealed record Gauge(GameObject Root, Text Label, Image Current, Image Preview, Image MinMark, float Width);

    public sealed record ResultPanel(GameObject Root, Text Title, Text Product, Text Counts, Text Notice, KSButton Video, TextLabel VideoLabel,
        KSButton Repeat, KSButton Return);

    public Text? RecipeText { get; set; }
    public Dictionary<Element, Gauge> Gauges { get; } = new();
    public Text? MaterialCountText { get; set; }
    public Text? ChecksText { get; set; }
    public Dictionary<Element, KSButton> Tabs { get; } = new();
    public List<AlchemyWidgets.TapRow> IngredientButtons { get; } = [];
    public KSButton? PreviousButton { get; set; }
    public KSButton? NextButton { get; set; }
    public GameObject? CountPanel { get; set; }
    public Text? CountText { get; set; }
    public KSButton? MinusButton { get; set; }
    public KSButton? PlusButton { get; set; }
    public KSButton? MaxButton { get; set; }
    public KSButton? ConfirmButton { get; set; }
    public KSButton? CancelButton { get; set; }
    public List<AlchemyWidgets.TapRow> CauldronRows { get; } = [];
    public Text? CauldronText { get; set; }
    public KSButton? CraftButton { get; set; }
    public KSButton? ReturnButton { get; set; }
    public GameObject? AnimationLayer { get; set; }
    public Text? AnimationText { get; set; }
    public KSButton? SkipButton { get; set; }
    public ResultPanel? Result { get; set; }

    public Action<AlchemyItemSelectDisplayIngredientArgs>? OnSelectItem { get; set; }
    public Action<AlchemyItemData>? OnRemoveItem { get; set; }
    public Action? OnAnimationCompleted { get; set; }

    private IReadOnlyList<AlchemyItemSelectDisplayIngredientArgs> _ingredients = [];
    private readonly List<AlchemyItemData?> _cauldronRowItems = [];
    private int _page;
    private int _animationRun;
    private bool _isAnimating;

    /// <summary>The arguments of the result shown now, none while none shows.</summary>
    public AlchemyResultDialogArgs? ShownResult { get; private set; }
    public AlchemyResultAnimationArgs? RunningAnimation { get; private set; }
    public IReadOnlyList<AlchemyItemSelectDisplayIngredientArgs> ShownIngredients => _ingredients.Skip(_page * ButtonsPerPage).Take(ButtonsPerPage).ToList();
    public bool IsCraftButtonActive => CraftButton is { IsGrayOut: false };

    public override void Init()
    {
        for (var i = 0; i < IngredientButtons.Count; i++)
        {
            var index = i;
            IngredientButtons[i].Button.OnClick.AddListener(() =>
            {
                var shown = ShownIngredients;
                if (index < shown.Count) OnSelectItem?.Invoke(shown[index]);
            });
        }
        for (var i = 0; i < CauldronRows.Count; i++)
        {
            var index = i;
            _cauldronRowItems.Add(null);
            CauldronRows[i].Button.OnClick.AddListener(() =>
            {
                if (_cauldronRowItems[index] is { } item) OnRemoveItem?.Invoke(item);
            });
        }
        PreviousButton?.OnClick.AddListener(() => ChangePage(-1));
        NextButton?.OnClick.AddListener(() => ChangePage(1));
        SkipButton?.OnClick.AddListener(FinishAnimation);
        CountPanel?.SetActive(false);
        AnimationLayer?.SetActive(false);
        Result?.Root.SetActive(false);
    }

    public void SetRecipe(AlchemyRecipeData recipe)
    {
        if (RecipeText is not null) RecipeText.Value = AlchemyRecipeData.ItemName(recipe.ResultItem.Id) + "   " + AlchemyRecipeSelectView.DifficultyText(recipe);
        foreach (var (element, gauge) in Gauges)
        {
            var bounds = recipe.Requirements.Bounds(element);
            gauge.Root.SetActive(bounds.Max != 0);
            Tabs[element].GameObject.SetActive(bounds.Max != 0);
            if (bounds.Max == 0) continue;
            var mark = gauge.MinMark.RectTransform;
            mark.AnchoredPosition = new Vector2(gauge.Width * GetGaugeFill(bounds.Min, bounds.Max), mark.AnchoredPosition.Y);
        }
    }

    /// <summary>0 for nothing, else a tenth of the gauge plus the rest in proportion to the maximum.</summary>
    public static float GetGaugeFill(int value, int max) => value == 0 || max == 0 ? 0f : Math.Min(1f, value / (float)max * 0.9f + 0.1f);

    public void UpdateStatus(AlchemyRules.Balance current, AlchemyRules.Balance preview, bool isCraftingPossible, AlchemyRecipeData recipe)
    {
        var requirements = recipe.Requirements;
        foreach (var (element, gauge) in Gauges)
        {
            var bounds = requirements.Bounds(element);
            if (bounds.Max == 0) continue;
            var now = current.Value(element);
            var after = preview.Value(element);
            SetFill(gauge.Current, gauge.Width, GetGaugeFill(now, bounds.Max));
            SetFill(gauge.Preview, gauge.Width, GetGaugeFill(after, bounds.Max));
            var value = now == after ? now.ToString(CultureInfo.InvariantCulture) : $"{now.ToString(CultureInfo.InvariantCulture)} → {after.ToString(CultureInfo.InvariantCulture)}";
            gauge.Label.Value = Texts.Format("ui_alchemy_gauge_format", Texts.Get(AlchemyWidgets.ElementKey(element)), value,
                AlchemyItemService.GetElementBoundsString(bounds)) + (bounds.IsInBounds(after) ? "  ✓" : "");
            gauge.Label.Color = bounds.IsInBounds(after) ? new Color(0.176f, 0.69f, 0.576f) : new Color(0.349f, 0.2f, 0.105f);
        }
        if (MaterialCountText is not null)
        {
            var limit = requirements.IsLimited ? requirements.MaterialCountLimit : 0;
            MaterialCountText.Value = !requirements.IsLimited
                ? Texts.Format("ui_alchemy_cauldron_format", preview.MaterialCount)
                : preview.MaterialCount != current.MaterialCount
                    ? Texts.Format("alchemy_material_count_change_format", current.MaterialCount, preview.MaterialCount, limit)
                    : Texts.Format("alchemy_material_count_format", current.MaterialCount, limit);
        }
        if (ChecksText is not null)
        {
            var parts = new List<string>();
            if (requirements.RecipeKeyItem != 0)
            {
                parts.Add(Texts.Get("ui_alchemy_key_item") + ": " + AlchemyRecipeData.ItemName(requirements.RecipeKeyItem) + (preview.KeyItemPresent ? " ✓" : ""));
            }
            if (requirements.RecipeGrade != 0) parts.Add(Texts.Format("alchemy_detail_grade_format", requirements.RecipeGrade) + (preview.KeyGradePresent ? " ✓" : ""));
            ChecksText.Value = string.Join("   ", parts);
        }
        CraftButton?.SetIsGrayOut(!isCraftingPossible);
    }

    private static void SetFill(Image image, float width, float fill)
    {
        var rect = image.RectTransform;
        rect.SizeDelta = new Vector2(width * fill, rect.SizeDelta.Y);
        rect.AnchoredPosition = new Vector2(width * fill / 2f, rect.AnchoredPosition.Y);
    }

    public void SelectElement(Element element)
    {
        foreach (var (e, tab) in Tabs) tab.SetIsGrayOut(e != element);
    }

    public void UpdateListData(IReadOnlyList<AlchemyItemSelectDisplayIngredientArgs> ingredients)
    {
        var sameList = _ingredients.Count == ingredients.Count && _ingredients.Zip(ingredients).All(p => ReferenceEquals(p.First.AlchemyItem, p.Second.AlchemyItem));
        _ingredients = ingredients;
        if (!sameList) _page = 0;
        ShowPage();
    }

    private int PageCount => Math.Max(1, (_ingredients.Count + ButtonsPerPage - 1) / ButtonsPerPage);

    private void ChangePage(int delta)
    {
        _page = Math.Clamp(_page + delta, 0, PageCount - 1);
        ShowPage();
    }

    private void ShowPage()
    {
        _page = Math.Clamp(_page, 0, PageCount - 1);
        var shown = ShownIngredients;
        for (var i = 0; i < IngredientButtons.Count; i++)
        {
            var row = IngredientButtons[i];
            var args = i < shown.Count ? shown[i] : null;
            row.Root.SetActive(args is not null);
            if (args is null) continue;
            var item = args.AlchemyItem;
            row.Main.Value = AlchemyRecipeData.ItemName(item.Id);
            row.Main.Color = args.IsTarget ? Theme.Ink : Theme.SoftInk;
            row.Detail.Value = Texts.Get(AlchemyWidgets.ElementKey(item.ElementType)) + " " + item.ElementValue.ToString(CultureInfo.InvariantCulture)
                               + "  " + Texts.Format("ui_alchemy_grade_format", item.Grade) + "  " + Texts.Format("ui_alchemy_count_format", item.OwnedItemCount);
            row.Detail.Color = args.IsInCauldron ? new Color(0.05f, 0.5f, 0.65f) : Theme.SoftInk;
            row.Badge.Value = args.IsKeyItem ? "★" : "";
            row.Fill.Color = args.IsTarget ? Color.Lerp(Theme.RowFill, AlchemyWidgets.ElementColor(item.ElementType), 0.35f) : Theme.RowFillDimmed;
        }
        PreviousButton?.GameObject.SetActive(PageCount > 1);
        NextButton?.GameObject.SetActive(PageCount > 1);
        PreviousButton?.SetIsGrayOut(_page == 0);
        NextButton?.SetIsGrayOut(_page >= PageCount - 1);
    }

    public void UpdateSelection(CauldronCountSelection? selection)
    {
        CountPanel?.SetActive(selection is not null);
        if (selection is null || CountText is null) return;
        CountText.Value = AlchemyRecipeData.ItemName(selection.Item.Id) + "  " + Texts.Format("ui_alchemy_count_format", selection.Count) + "\n"
                          + Texts.Format("ui_alchemy_owned_change_format", selection.Item.OwnedItemCount, selection.Item.OwnedItemCount - selection.Count);
        MinusButton?.SetIsGrayOut(selection.Count <= 0);
        PlusButton?.SetIsGrayOut(selection.Count >= selection.Max);
    }

    public void UpdateCauldron(IReadOnlyList<KeyValuePair<AlchemyItemData, int>> content)
    {
        for (var i = 0; i < CauldronRows.Count; i++)
        {
            var row = CauldronRows[i];
            var entry = i < content.Count ? content[i] : default;
            _cauldronRowItems[i] = entry.Key;
            row.Root.SetActive(entry.Key is not null);
            if (entry.Key is null) continue;
            row.Main.Value = Texts.Format("ui_alchemy_result_count_format", AlchemyRecipeData.ItemName(entry.Key.Id), entry.Value);
            row.Detail.Value = Texts.Get(AlchemyWidgets.ElementKey(entry.Key.ElementType)) + " " + (entry.Value * entry.Key.ElementValue).ToString(CultureInfo.InvariantCulture)
                               + "  " + Texts.Get("ui_alchemy_take_out");
        }
        if (CauldronText is not null) CauldronText.Value = content.Count == 0 ? Texts.Get("ui_alchemy_cauldron_empty") : "";
    }

    public void StartAlchemyAnimation(AlchemyResultAnimationArgs args)
    {
        Result?.Root.SetActive(false);
        ShownResult = null;
        RunningAnimation = args;
        AnimationLayer?.SetActive(true);
        if (AnimationText is not null) AnimationText.Value = Texts.Get("ui_alchemy_crafting");
        _isAnimating = true;
        var run = ++_animationRun;
        EndAnimationLater(run).LogExceptionsFromTaskAsync();
    }

    private async Task EndAnimationLater(int run)
    {
        await GameDelay.Seconds(AnimationSecs);
        if (run == _animationRun && EngineObject.IsAlive(this)) FinishAnimation();
    }

    /// <summary>Ends the animation (also by the skip tap): the completion is raised once.</summary>
    public void FinishAnimation()
    {
        if (!_isAnimating) return;
        _isAnimating = false;
        AnimationLayer?.SetActive(false);
        RunningAnimation = null;
        OnAnimationCompleted?.Invoke();
    }

    public void OpenAlchemyResultDialog(AlchemyResultDialogArgs args)
    {
        if (Result is not { } panel) return;
        ShownResult = args;
        var result = args.ResultData;
        panel.Root.SetActive(true);
        panel.Title.Value = Texts.Get(result.ResultType switch
        {
            AlchemyResultType.Fail => "ui_alchemy_result_fail",
            AlchemyResultType.SuperSuccess => "ui_alchemy_result_super_success",
            _ => "ui_alchemy_result_success",
        });
        panel.Title.Color = result.ResultType == AlchemyResultType.Fail ? Theme.SoftInk : Theme.Accent;
        if (result.ResultType == AlchemyResultType.Fail)
        {
            panel.Product.Value = AlchemyRecipeData.ItemName(result.ResultItemId);
            panel.Counts.Value = "";
        }
        else
        {
            var multiplier = result.ItemCountMultiplier > 1 ? "  x" + result.ItemCountMultiplier.ToString(CultureInfo.InvariantCulture) : "";
            panel.Product.Value = Texts.Format("ui_alchemy_result_count_format", AlchemyRecipeData.ItemName(result.ResultItemId), result.ResultItemCountWithMultiplierApplied) + multiplier;
            panel.Counts.Value = Texts.Format("ui_alchemy_owned_change_format", result.OwnedItemCountBefore, result.OwnedItemCountAfter);
        }
        panel.Notice.Value = args.ShelfFillResult switch
        {
            AlchemyShelfFillResult.RefillItems => Texts.Get("alchemy_refill"),
            AlchemyShelfFillResult.PlaceOnEmptyShelf => Texts.Get("alchemy_display"),
            _ => "",
        };
        panel.Video.GameObject.SetActive(args.IsVideoAdAvailable);
        panel.VideoLabel.Key = result.ResultType == AlchemyResultType.Fail ? "alchemy_ad_button_fail" : "alchemy_ad_button_success";
        panel.Repeat.SetIsGrayOut(!args.IsCanBeRepeated);
    }

    public void CloseAlchemyResultDialog()
    {
        Result?.Root.SetActive(false);
        ShownResult = null;
    }
}
