/*
 * Fills and animates the widgets of the recipe details overlay, which reach it through settable
 * properties; an unset one is skipped. DisplayRecipeData has to run first for a recipe, because it
 * writes both forms, hides the gauges of elements the recipe does not use and places the minimum
 * marks. UpdateAlchemyStatusDisplay then rewrites only the cauldron form as the balance changes,
 * and renews a text only when its values differ from those last shown. Form fades, isolator fades
 * and recipe gauge fills first kill the tween running on the same target, so the latest call
 * decides the end state.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

/// <summary>
/// The overlay's two forms on one canvas, cross-faded: the recipe form (header, owned count, difficulty, category,
/// price, popularity, a gauge per required element with its range, the conditions strip) and the cauldron form
/// (header, a gauge per element with the cauldron's value, the pending addition and the range, the strip with the
/// unit count and the checks). It draws nothing that takes taps, so the screens below stay usable.
/// </summary>
public sealed class AlchemyRecipeDetailsView : View
{
    public const float FormFadeSecs = 0.3f;
    public const float UpdateFillAnimationDurationSecs = 0.2f;
    /// <summary>
    /// Stretches the scale of the recipe gauges by a tenth, so a minimum equal to the largest
    /// maximum still stops short of the full width.
    /// </summary>
    public const float GaugeMaxRevision = 1.1f;
    public const float IsolatorFadeSecs = 0.1f;
    public const float IsolatorAlpha = 0.4f;

    /// <summary>
    /// Width is the full length of the bar. It is kept apart because the fill image's own size
    /// changes with the value and can't serve as the reference.
    /// </summary>
    public sealed record RecipeGauge(GameObject Root, Image Fill, Text Text, float Width);

    /// <summary>
    /// Current and Preview are two bars over the same Width, and MinMark is placed along it too, so
    /// the three can be read against each other.
    /// </summary>
    public sealed record CauldronGauge(GameObject Root, Text Label, Image Current, Image Preview, Image MinMark, float Width);

    public sealed record Strip(Text Limit, Text KeyItem, Text Grade, Text None);

    public CanvasGroup? DialogGroup { get; set; }
    public CanvasGroup? RecipeForm { get; set; }
    public CanvasGroup? CauldronForm { get; set; }
    /// <summary>The overlay's canvas: raised to the foreground layer while the tutorial isolates it.</summary>
    public Canvas? Canvas { get; set; }

    public Text? NameText { get; set; }
    public Text? OwnedText { get; set; }
    public Text? DifficultyText { get; set; }
    public AlchemizedItemDetailCategoryView? CategoryView { get; set; }
    public AlchemizedItemSalesLevelView? SalesLevelView { get; set; }
    public Text? PriceText { get; set; }
    public Text? PopularityText { get; set; }
    public Dictionary<Element, RecipeGauge> RecipeGauges { get; } = new();
    public Strip? RecipeStrip { get; set; }

    public Text? CauldronNameText { get; set; }
    public Dictionary<Element, CauldronGauge> CauldronGauges { get; } = new();
    public Text? MaterialCountText { get; set; }
    public Text? ChecksText { get; set; }

    public Image? Isolator { get; set; }
    public Image? SecondIsolator { get; set; }
    public RectTransform? ProbabilityArrow { get; set; }
    public GameObject? PriceUnmask { get; set; }
    public GameObject? ElementsUnmask { get; set; }
    public GameObject? KeyItemsUnmask { get; set; }
    public GameObject? RecipeElementsUnmask { get; set; }
    public RectTransform? WaterGaugeArrow { get; set; }

    /// <summary>
    /// Set as soon as a cross-fade starts, so it names the target form while both are still
    /// visible. Its default, SelectRecipeType, agrees with Init switching the cauldron form off.
    /// </summary>
    public RecipeDetailViewType ShownForm { get; private set; }
    public AlchemyRecipeData? ShownRecipe { get; private set; }

    /// <summary>
    /// Leaves the cauldron form transparent as well as inactive, so its first fade-in starts from
    /// alpha 0. The tutorial's arrows, isolators and cut-outs stay off until their Enable methods
    /// switch them on.
    /// </summary>
    public override void Init()
    {
        WaterGaugeArrow?.GameObject.SetActive(false);
        ProbabilityArrow?.GameObject.SetActive(false);
        Isolator?.GameObject.SetActive(false);
        SecondIsolator?.GameObject.SetActive(false);
        foreach (var cut in new[] { PriceUnmask, ElementsUnmask, KeyItemsUnmask, RecipeElementsUnmask }) cut?.SetActive(false);
        if (CauldronForm is not null)
        {
            CauldronForm.Alpha = 0f;
            CauldronForm.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Writes what depends on the recipe alone, into both forms whichever is showing, so a later
    /// cross-fade needs no refresh. The cauldron's own values are left to
    /// UpdateAlchemyStatusDisplay.
    /// </summary>
    public void DisplayRecipeData(AlchemyRecipeData recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ShownRecipe = recipe;
        var header = Texts.Format("alchemy_recipe_name_count_format", AlchemyRecipeData.ItemName(recipe.ResultItem.Id), recipe.ResultItemCount);
        SetText(NameText, header);
        SetText(CauldronNameText, header + "   " + AlchemyRecipeSelectView.DifficultyText(recipe));
        SetText(OwnedText, Texts.Get("ui_alchemy_owned") + " " + recipe.CurrentlyOwnedItemCount().ToString(CultureInfo.InvariantCulture));
        if (DifficultyText is not null)
        {
            DifficultyText.Value = DifficultyLabel(recipe.Difficulty);
            DifficultyText.Color = DifficultyColor(recipe.Difficulty);
        }
        CategoryView?.DisplayCategory(recipe.ResultItem.Category);
        SalesLevelView?.DisplayLevel(recipe.ResultItem.SalesLevel);
        SetText(PriceText, Texts.Get("ui_item_price") + " " + Texts.Grouped(recipe.ResultItemPrice));
        SetText(PopularityText, Texts.Get("ui_alchemy_popularity") + " " + ItemsHelper.BuildPopularityString(recipe.ResultItem.SellIntervalSecs));
        var requirements = recipe.Requirements;
        // One scale for all recipe gauges, the largest maximum of any element, so bar lengths can
        // be compared between elements.
        var maxValue = AlchemyRules.Elements.Max(e => requirements.Bounds(e).Max);
        foreach (var (element, gauge) in RecipeGauges)
        {
            var bounds = requirements.Bounds(element);
            gauge.Root.SetActive(bounds.Max != 0);
            if (bounds.Max == 0) continue;
            gauge.Text.Value = Texts.Get(AlchemyWidgets.ElementKey(element)) + "  " + AlchemyItemService.GetElementBoundsString(bounds);
            // With a minimum of 50 and a largest maximum of 100 the scale is 110, and the fill is
            // 50 / 110 * 0.9 + 0.1, about 0.51. A minimum of 0 still shows a tenth of the bar.
            TweenFill(gauge.Fill, gauge.Width, GetGaugeFill(bounds.Min, maxValue * GaugeMaxRevision));
        }
        foreach (var (element, gauge) in CauldronGauges)
        {
            var bounds = requirements.Bounds(element);
            gauge.Root.SetActive(bounds.Max != 0);
            if (bounds.Max == 0) continue;
            var mark = gauge.MinMark.RectTransform;
            // The scale here is the element's own maximum, not the shared one, and the fraction
            // comes from the function that UpdateAlchemyStatusDisplay uses for the bars. Both must
            // keep using the same one, or the mark and the bars no longer line up.
            mark.AnchoredPosition = new Vector2(gauge.Width * AlchemyItemSelectView.GetGaugeFill(bounds.Min, bounds.Max), mark.AnchoredPosition.Y);
        }
        UpdateInformation(recipe);
    }

    /// <summary>The recipe form's fill of a range's minimum: a tenth of the gauge plus the rest in proportion.</summary>
    public static float GetGaugeFill(float min, float max) => max <= 0 ? 0f : min / max * 0.9f + 0.1f;

    /// <summary>
    /// Builds the text key from the enum's number, so 3 reads alchemy_recipe_difficulty_3. Only 1
    /// to 6 are accepted: a new difficulty needs its text and a wider range here, or displaying
    /// such a recipe throws.
    /// </summary>
    public static string DifficultyLabel(AlchemyRecipeDifficulty difficulty)
    {
        var n = (int)difficulty;
        if (n is < 1 or > 6) throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "no label for this difficulty");
        return Texts.Get("alchemy_recipe_difficulty_" + n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Difficulties without an arm of their own share the unavailable colour, and a newly added one
    /// would too.
    /// </summary>
    private static Color DifficultyColor(AlchemyRecipeDifficulty difficulty) => difficulty switch
    {
        AlchemyRecipeDifficulty.SuperEasy or AlchemyRecipeDifficulty.Easy => new Color(0.176f, 0.6f, 0.4f),
        AlchemyRecipeDifficulty.Normal => new Color(0.3f, 0.45f, 0.75f),
        AlchemyRecipeDifficulty.Possible => new Color(0.85f, 0.55f, 0.15f),
        _ => Constant.UnavailableColor,
    };

    /// <summary>The conditions: the unit limit, the key item (red while none is held), the grade, or "none".</summary>
    private void UpdateInformation(AlchemyRecipeData recipe)
    {
        if (RecipeStrip is not { } strip) return;
        var r = recipe.Requirements;
        var limited = r.MaterialCountLimit > 0;
        strip.Limit.GameObject.SetActive(limited);
        if (limited) strip.Limit.Value = Texts.Format("alchemy_recipe_ingredient_count_limit_format", r.MaterialCountLimit);
        strip.KeyItem.GameObject.SetActive(r.RecipeKeyItem != 0);
        if (r.RecipeKeyItem != 0)
        {
            strip.KeyItem.Value = Texts.Get("ui_alchemy_key_item") + ": " + AlchemyRecipeData.ItemName(r.RecipeKeyItem);
            // Missing user data, a missing item list and no entry for the item all count as 0
            // held.
            var held = UserDatas.UserData.Instance?.items?.FirstOrDefault(i => i.item_id == r.RecipeKeyItem)?.item_num ?? 0;
            strip.KeyItem.Color = held > 0 ? Theme.Ink : Constant.UnavailableColor;
        }
        strip.Grade.GameObject.SetActive(r.RecipeGrade != 0);
        if (r.RecipeGrade != 0) strip.Grade.Value = Texts.Format("alchemy_detail_grade_format", r.RecipeGrade);
        strip.None.GameObject.SetActive(!limited && r.RecipeKeyItem == 0 && r.RecipeGrade == 0);
    }

    // What each line of the cauldron form was last written from: a count change moves one gauge and the unit count,
    // and the lines whose values held keep their texts (formatting them again was most of the change's garbage).
    private readonly Dictionary<Element, (int Now, int After, AlchemyElementBounds Bounds, Localization? Texts)> _shownGauges = new();
    /// <summary>
    /// Null until the first write, so the first comparison differs and the line gets its text. The
    /// Localization instance is part of the value, so another instance causes a rewrite even when
    /// the counts are equal.
    /// </summary>
    private (int Current, int Preview, int Limit, bool Limited, Localization? Texts)? _shownMaterialCount;
    private (int KeyItem, bool KeyItemPresent, int Grade, bool GradePresent, Localization? Texts)? _shownChecks;

    // The lines made for values shown before: a count moved back and forth shows them again without formatting.
    private readonly Dictionary<Element, KeptTexts<(Element Element, int Now, int After, AlchemyElementBounds Bounds)>> _gaugeLines = new();
    private readonly KeptTexts<(int Current, int Preview, int Limit, bool Limited)> _materialCountLines = new();
    private readonly KeptTexts<(int KeyItem, bool KeyItemPresent, int Grade, bool GradePresent)> _checksLines = new();

    /// <summary>
    /// Resizes the bars on every call, directly and without a tween, and touches a text only when
    /// something it shows has changed.
    /// </summary>
    public void UpdateAlchemyStatusDisplay(AlchemyStatusData status)
    {
        ArgumentNullException.ThrowIfNull(status);
        var requirements = status.Requirements;
        var (current, preview) = (status.CurrentBalance, status.PreviewBalance);
        var texts = Localization.Instance;
        foreach (var (element, gauge) in CauldronGauges)
        {
            var bounds = requirements.Bounds(element);
            // DisplayRecipeData has already hidden this gauge; skipping it also keeps a maximum of
            // 0 out of the fill calculation.
            if (bounds.Max == 0) continue;
            var now = current.Value(element);
            var after = preview.Value(element);
            SetFill(gauge.Current, gauge.Width, AlchemyItemSelectView.GetGaugeFill(now, bounds.Max));
            SetFill(gauge.Preview, gauge.Width, AlchemyItemSelectView.GetGaugeFill(after, bounds.Max));
            var shown = (now, after, bounds, texts);
            // The tuple holds everything the label's text and colour depend on, so an equal one
            // can leave both untouched. A new input to either has to join the tuple, or the label
            // goes stale.
            if (_shownGauges.TryGetValue(element, out var last) && last == shown) continue;
            _shownGauges[element] = shown;
            if (!_gaugeLines.TryGetValue(element, out var lines)) _gaugeLines[element] = lines = new();
            // A static lambda captures nothing, so no closure is allocated per call. The line must
            // therefore be built from the key alone, and whatever it shows belongs in the key.
            gauge.Label.Value = lines.Get((element, now, after, bounds), static k => GaugeLine(k.Element, k.Now, k.After, k.Bounds));
            gauge.Label.Color = bounds.IsInBounds(after) ? new Color(0.176f, 0.69f, 0.576f) : new Color(0.349f, 0.2f, 0.105f);
        }
        var materialCount = (current.MaterialCount, preview.MaterialCount, requirements.MaterialCountLimit, requirements.IsLimited, texts);
        if (MaterialCountText is not null && _shownMaterialCount != materialCount)
        {
            _shownMaterialCount = materialCount;
            MaterialCountText.Value = _materialCountLines.Get((current.MaterialCount, preview.MaterialCount, requirements.MaterialCountLimit, requirements.IsLimited),
                static k => MaterialCountLine(k.Current, k.Preview, k.Limit, k.Limited));
        }
        var checks = (requirements.RecipeKeyItem, preview.KeyItemPresent, requirements.RecipeGrade, preview.KeyGradePresent, texts);
        if (ChecksText is not null && _shownChecks != checks)
        {
            _shownChecks = checks;
            ChecksText.Value = _checksLines.Get((requirements.RecipeKeyItem, preview.KeyItemPresent, requirements.RecipeGrade, preview.KeyGradePresent),
                static k => ChecksLine(k.KeyItem, k.KeyItemPresent, k.Grade, k.GradePresent));
        }
    }

    /// <summary>A gauge's line: the element, its value in the cauldron (with the addition being chosen), the range,
    /// and a check when the value lies in it.</summary>
    private static string GaugeLine(Element element, int now, int after, AlchemyElementBounds bounds)
    {
        // Without a pending addition one number is shown, such as 12; with one, both are, such as
        // 12 → 17. The range check below takes the second number, so the mark appears while the
        // addition is still being chosen.
        var value = now == after ? now.ToString(CultureInfo.InvariantCulture) : $"{now.ToString(CultureInfo.InvariantCulture)} → {after.ToString(CultureInfo.InvariantCulture)}";
        return Texts.Format("ui_alchemy_gauge_format", Texts.Get(AlchemyWidgets.ElementKey(element)), value,
            AlchemyItemService.GetElementBoundsString(bounds)) + (bounds.IsInBounds(after) ? "  ✓" : "");
    }

    /// <summary>
    /// Without a limit only the previewed count is given. With a limit of 10, a pending change from
    /// 3 to 5 passes 3, 5 and 10 to the text, and no change passes just 3 and 10.
    /// </summary>
    private static string MaterialCountLine(int current, int preview, int limit, bool limited) =>
        !limited
            ? Texts.Format("ui_alchemy_cauldron_format", preview)
            : preview != current
                ? Texts.Format("alchemy_material_count_change_format", current, preview, limit)
                : Texts.Format("alchemy_material_count_format", current, limit);

    /// <summary>
    /// A key item or grade of 0 means the recipe does not ask for it. When it asks for neither, the
    /// join of no parts is an empty string, which blanks the line.
    /// </summary>
    private static string ChecksLine(int keyItem, bool keyItemPresent, int grade, bool gradePresent)
    {
        var parts = new List<string>();
        if (keyItem != 0)
        {
            parts.Add(Texts.Get("ui_alchemy_key_item") + ": " + AlchemyRecipeData.ItemName(keyItem) + (keyItemPresent ? " ✓" : ""));
        }
        if (grade != 0) parts.Add(Texts.Format("alchemy_detail_grade_format", grade) + (gradePresent ? " ✓" : ""));
        return string.Join("   ", parts);
    }

    /// <summary>
    /// Shifts the bar by half its length as it resizes, which holds the left edge still for an
    /// image with a centred pivot: width 200 and fill 0.5 give a length of 100 placed at 50,
    /// spanning 0 to 100.
    /// </summary>
    private static void SetFill(Image image, float width, float fill)
    {
        var rect = image.RectTransform;
        rect.SizeDelta = new Vector2(width * fill, rect.SizeDelta.Y);
        rect.AnchoredPosition = new Vector2(width * fill / 2f, rect.AnchoredPosition.Y);
    }

    private static void TweenFill(Image image, float width, float fill)
    {
        var rect = image.RectTransform;
        // The rect is the target set on the tween below, so this finds the previous one. Without
        // the kill, two tweens would write the same size when recipes are picked in quick
        // succession.
        Tweens.Kill(rect);
        // Starts from the length the bar has now, so an interrupted animation carries on from
        // there instead of jumping. A width of 0 or less starts at 0, which avoids the division.
        var from = width <= 0 ? 0f : rect.SizeDelta.X / width;
        Tweens.Value(from, fill, UpdateFillAnimationDurationSecs, f => SetFill(image, width, f)).SetTarget(rect).SetLink(image.GameObject);
    }

    public void OnTransitionToItemSelect() => CrossFade(RecipeDetailViewType.SelectItemType);

    public void OnTransitionToRecipeSelect() => CrossFade(RecipeDetailViewType.SelectRecipeType);

    private void CrossFade(RecipeDetailViewType to)
    {
        ShownForm = to;
        var (show, hide) = to == RecipeDetailViewType.SelectItemType ? (CauldronForm, RecipeForm) : (RecipeForm, CauldronForm);
        if (show is not null)
        {
            // Stops a fade-out still running on this form. Its completion would otherwise switch
            // the form off just after it was brought back.
            Tweens.Kill(show);
            show.GameObject.SetActive(true);
            show.FadeTo(1f, FormFadeSecs).SetTarget(show).SetLink(GameObject);
        }
        if (hide is not null)
        {
            Tweens.Kill(hide);
            // Hidden once faded, so the form left behind takes up no room over the screen below.
            hide.FadeTo(0f, FormFadeSecs).SetTarget(hide).OnComplete(() => hide.GameObject.SetActive(false)).SetLink(GameObject);
        }
    }

    /// <summary>
    /// Calls onComplete after the fade, or at once when there is no group to fade, so the caller's
    /// unloading goes ahead either way.
    /// </summary>
    public void OnUnload(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (DialogGroup is null)
        {
            onComplete();
            return;
        }
        DialogGroup.FadeTo(0f, FormFadeSecs).OnComplete(onComplete).SetLink(GameObject);
    }

    /// <summary>
    /// The canvas order changes at once in both directions, while the image takes IsolatorFadeSecs
    /// to fade. It changes even when no isolator image is set.
    /// </summary>
    public void EnableIsolator(bool on)
    {
        FadeIsolator(Isolator, on);
        if (Canvas is not null) Canvas.SortingOrder = on ? (int)CanvasOrder.Layer.Foreground : AlchemyRecipeDetailsScene.SortingOrder;
    }

    /// <summary>
    /// Unlike EnableIsolator, this leaves the canvas order alone.
    /// </summary>
    public void EnableSecondIsolator(bool on) => FadeIsolator(SecondIsolator, on);

    private void FadeIsolator(Image? isolator, bool on)
    {
        if (isolator is null) return;
        // Drops a pending fade-out, whose completion would deactivate an isolator that has just
        // been switched on again.
        Tweens.Kill(isolator);
        if (on)
        {
            isolator.GameObject.SetActive(true);
            isolator.Color = isolator.Color with { A = 0f };
            isolator.FadeTo(IsolatorAlpha, IsolatorFadeSecs).SetTarget(isolator).SetLink(GameObject);
        }
        else
        {
            isolator.FadeTo(0f, IsolatorFadeSecs).SetTarget(isolator).OnComplete(() => isolator.GameObject.SetActive(false)).SetLink(GameObject);
        }
    }

    public void EnableProbabilityArrow(bool on) => Bob(ProbabilityArrow, on, -10f);

    public void EnableArrowAtEndOfWaterGauge(bool on) => Bob(WaterGaugeArrow, on, -20f);

    private void Bob(RectTransform? arrow, bool on, float dy)
    {
        if (arrow is null) return;
        arrow.GameObject.SetActive(on);
        // Hiding the arrow does not kill its endless tween, so showing it again must not add
        // another: that one would take a position in mid-swing as its start, and the arrow would
        // drift. With dy -10, an arrow at height -100 swings between -100 and -110.
        if (!on || Tweens.IsTweening(arrow)) return;
        arrow.AnchorPosTo(arrow.AnchoredPosition + new Vector2(0f, dy), 0.5f).SetLoops(-1, LoopType.Yoyo).SetTarget(arrow).SetLink(GameObject);
    }

    public void EnablePriceUnmask(bool on) => PriceUnmask?.SetActive(on);

    /// <summary>
    /// Shares KeyItemsUnmask with EnableAdditionalConditionsUnmask, so for that cut-out the later
    /// call of the two wins.
    /// </summary>
    public void EnableItemUnmask(bool on)
    {
        ElementsUnmask?.SetActive(on);
        KeyItemsUnmask?.SetActive(on);
    }

    public void EnableElementUnmask(bool on) => RecipeElementsUnmask?.SetActive(on);

    public void EnableAdditionalConditionsUnmask(bool on) => KeyItemsUnmask?.SetActive(on);

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
