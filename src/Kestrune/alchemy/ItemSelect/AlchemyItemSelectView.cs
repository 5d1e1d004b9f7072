using System.Globalization;
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;
using AudioClip = Kestrune.Engine.Audio.AudioClip;

namespace Kestrune.Alchemy;

/// <summary>
/// The cauldron's look under the recipe details overlay (which draws the gauges and the checks): the element
/// tabs, a page of ingredient buttons, the count dialog, the cauldron's content, the craft button, the craft
/// animation and the result. It holds no game state.
/// </summary>
public sealed class AlchemyItemSelectView : View
{
    public const int ButtonsPerPage = 8;
    public const float ArrowBobDistance = 20f;
    public const float ArrowBobSecs = 0.5f;
    public const float CountUpSecs = 0.3f;
    public const float FailSoundDelaySecs = 0.5f;
    /// <summary>The badges the result has art for; another multiplier shows the next lower one.</summary>
    public static readonly IReadOnlyList<int> MultiplierBadges = [2, 3, 4, 6, 8];

    public sealed record ResultPanel(GameObject Root, Text Title, Text Product, Text Counts, Text Notice, KSButton Video, TextLabel VideoLabel,
        KSButton Repeat, KSButton Return, GameObject Bubble, Text BubbleText, Text DoubleItemText, KSButton ProductDetail)
    {
        /// <summary>The heading's ribbon: its picture follows the result.</summary>
        public Image? Header { get; init; }
        public Image? ProductIcon { get; init; }
        /// <summary>What a success shows: the product's picture and line and the owned counts.</summary>
        public GameObject? SuccessGroup { get; init; }
        /// <summary>What a failure shows: the hurt assistant in the smoke and the product that was not made.</summary>
        public GameObject? FailureGroup { get; init; }
        public GameObject? SuccessEffect { get; init; }
        public GameObject? FailEffect { get; init; }
        public SkeletonCharacter? FailedCharacter { get; init; }
        public Text? FailProduct { get; init; }
    }

    /// <summary>The assistant who stands in the failure's smoke.</summary>
    public const int FailedCharacterId = 1;

    public Dictionary<Element, KSButton> Tabs { get; } = new();
    public List<AlchemyWidgets.TapRow> IngredientButtons { get; } = [];
    public KSButton? PreviousButton { get; set; }
    public KSButton? NextButton { get; set; }
    /// <summary>The shared count dialog, embedded; its confirm label is "alchemy_insert_in_pot".</summary>
    public SelectItemCountDialogView? CountDialog { get; set; }
    public KSButton? CauldronButton { get; set; }
    public TextLabel? CauldronButtonLabel { get; set; }
    public NotificationBadge? CauldronKindsBadge { get; set; }
    public CauldronContentView? CauldronContent { get; set; }
    public KSButton? CraftButton { get; set; }
    public KSButton? ReturnButton { get; set; }
    public AlchemyAnimation? Animation { get; set; }
    /// <summary>Takes every tap from the start of the animation to the closing of the result.</summary>
    public GameObject? TapBlock { get; set; }
    public ResultPanel? Result { get; set; }
    public RectTransform? TutorialItemArrow { get; set; }
    public RectTransform? TutorialConfirmArrow { get; set; }
    public RectTransform? TutorialReturnArrow { get; set; }
    public AudioClip? SuccessSound { get; set; }
    public AudioClip? FailSound { get; set; }

    public Action<AlchemyItemSelectDisplayIngredientArgs>? OnSelectItem { get; set; }
    public Action<AlchemyItemData>? OnRemoveItem { get; set; }
    public Action? OnClickOpenCauldronContentButton { get; set; }
    public Action? OnAnimationCompleted { get; set; }
    public Action? OnCloseAddItemToCauldron { get; set; }
    public Action? OnConfirmAddItem { get; set; }

    /// <summary>The tutorial's words over its result, and how long the result takes no tap before they show.</summary>
    public const int TutorialResultGuideId = 370;
    public const float TutorialResultBlockSecs = 1f;
    /// <summary>The words stand under the result's panel, clear of what it shows, next to its way back.</summary>
    public const float TutorialResultGuideOffsetY = -640f;

    private IReadOnlyList<AlchemyItemSelectDisplayIngredientArgs> _ingredients = [];
    private Action? _closeTutorialGuide;
    private int _page;
    private int _resultRun;

    /// <summary>The arguments of the result shown now, none while none shows.</summary>
    public AlchemyResultDialogArgs? ShownResult { get; private set; }
    public AlchemyResultAnimationArgs? RunningAnimation { get; private set; }
    /// <summary>What the result's count line shows now (it counts up to the gain of a multiplied result).</summary>
    public int ShownResultCount { get; private set; }
    public bool IsCountDialogOpen => CountDialog is { GameObject.ActiveSelf: true };
    public AlchemyItemData? LongPressedItem { get; private set; }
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
            // A long press shows the ingredient's details instead of choosing it.
            IngredientButtons[i].Button.AddLongPressListener(() =>
            {
                var shown = ShownIngredients;
                if (index >= shown.Count) return;
                LongPressedItem = shown[index].AlchemyItem;
                CommonDialogItemDetailModel.Display(shown[index].AlchemyItem);
            });
        }
        CauldronButton?.OnClick.AddListener(() => OnClickOpenCauldronContentButton?.Invoke());
        if (CauldronContent is { } content)
        {
            content.Init(() => { });
            content.OnClickAlchemyItem = item => OnRemoveItem?.Invoke(item);
        }
        UpdateCauldronItemCount(0, 0);
        PreviousButton?.OnClick.AddListener(() => ChangePage(-1));
        NextButton?.OnClick.AddListener(() => ChangePage(1));
        TapBlock?.SetActive(false);
        Animation?.Init();
        if (Animation is not null) Animation.OnFinish = AnimationFinished;
        CountDialog?.GameObject.SetActive(false);
        Result?.Root.SetActive(false);
        if (Result is { } result)
        {
            result.ProductDetail.AddLongPressListener(() =>
            {
                if (ShownResult is { } args) CommonDialogItemDetailModel.Display(args.ResultData.ResultItemId);
            });
            result.Return.OnClick.AddListener(CloseTutorialGuide);
        }
        TutorialItemArrow?.GameObject.SetActive(false);
        TutorialConfirmArrow?.GameObject.SetActive(false);
        TutorialReturnArrow?.GameObject.SetActive(false);
    }

    /// <summary>Only the tabs of the elements the recipe asks for show.</summary>
    public void SetVisibleElementTabs(AlchemyRequirements requirements)
    {
        var shown = AlchemyRules.Elements.Where(e => Tabs.ContainsKey(e) && requirements.Bounds(e).Max != 0).ToList();
        foreach (var (element, tab) in Tabs) tab.GameObject.SetActive(shown.Contains(element));
        // The tabs shown share the row evenly.
        for (var i = 0; i < shown.Count; i++)
        {
            var rect = Tabs[shown[i]].RectTransform;
            var width = rect.Parent?.SizeDelta.X ?? 0f;
            rect.AnchoredPosition = new Vector2(width * (i + 0.5f) / shown.Count, rect.AnchoredPosition.Y);
        }
    }

    /// <summary>0 for nothing, else a tenth of the gauge plus the rest in proportion to the maximum.</summary>
    public static float GetGaugeFill(int value, int max) => value == 0 || max == 0 ? 0f : Math.Min(1f, value / (float)max * 0.9f + 0.1f);

    /// <summary>The craft button is grey while the cauldron can't craft; a press still reaches the model, which tells why.</summary>
    public void SetCraftButtonActive(bool isActive)
    {
        CraftButton?.SetIsGrayOut(!isActive);
        CraftButton?.SetPlaySoundOnClick(isActive ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.None);
    }

    public void SelectElement(Element element)
    {
        foreach (var (e, tab) in Tabs) tab.ShowChosen(e == element);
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
            row.ShowItem(item.Id, dimmed: !args.IsTarget);
            row.Main.Color = args.IsTarget ? Theme.Ink : Theme.SoftInk;
            row.Detail.Value = Texts.Get(AlchemyWidgets.ElementKey(item.ElementType)) + " " + item.ElementValue.ToString(CultureInfo.InvariantCulture)
                               + "  " + Texts.Format("ui_alchemy_grade_format", item.Grade) + "  " + Texts.Format("ui_alchemy_count_format", item.OwnedItemCount);
            row.Detail.Color = args.IsInCauldron ? new Color(0.05f, 0.5f, 0.65f) : Theme.SoftInk;
            row.Badge.Value = args.IsKeyItem ? "★" : "";
            row.Fill.Color = args.IsTarget ? Color.Lerp(Theme.RowFill, AlchemyWidgets.ElementColor(item.ElementType), 0.35f) : Theme.RowFillDimmed;
            row.FitTexts();
        }
        PreviousButton?.GameObject.SetActive(PageCount > 1);
        NextButton?.GameObject.SetActive(PageCount > 1);
        PreviousButton?.SetIsGrayOut(_page == 0);
        NextButton?.SetIsGrayOut(_page >= PageCount - 1);
    }

    public void OpenAddItemToCauldronDialog(SelectItemCountDialogArgs args)
    {
        if (CountDialog is null) return;
        CountDialog.OnClickConfirmButton = () =>
        {
            CloseAddItemDialog(false);
            OnConfirmAddItem?.Invoke();
        };
        CountDialog.Open(_ => CloseAddItemDialog(true));
        CountDialog.UpdateInformation(args);
    }

    /// <summary>Hides the count dialog; a cancel (background or return) reports back, a confirmed addition does not.</summary>
    public void CloseAddItemDialog(bool notify)
    {
        if (notify) OnCloseAddItemToCauldron?.Invoke();
        CountDialog?.GameObject.SetActive(false);
    }

    public void UpdateCauldron(IReadOnlyList<KeyValuePair<AlchemyItemData, int>> content)
    {
        ArgumentNullException.ThrowIfNull(content);
        UpdateCauldronItemCount(content.Sum(p => p.Value), content.Count);
    }

    /// <summary>The cauldron button acts, and looks it, only with something in the cauldron; its badge counts the kinds.</summary>
    public void UpdateCauldronItemCount(int units, int kinds)
    {
        if (CauldronButton is null) return;
        CauldronButton.SetIsGrayOut(units <= 0);
        CauldronButton.Interactable = units > 0;
        CauldronButtonLabel?.SetArgs(units);
        CauldronKindsBadge?.DisplayBadge(new NotificationBadgeData(kinds, 0, false), NotificationBadge.DisplayOption.DisplayHighlightedCountOrExclamation);
    }

    /// <summary>The list of the cauldron's content, built afresh.</summary>
    public void OpenCauldronView(IReadOnlyList<KeyValuePair<AlchemyItemData, int>> content) => CauldronContent?.ResetDisplayAndAddAlchemyItems(content);

    /// <summary>An ingredient left the cauldron: its row goes from the open list (the last one closes it).</summary>
    public void RemoveItemFromCauldronView(AlchemyItemData item) => CauldronContent?.RemoveItem(item.Id);

    public bool IsCauldronContentOpen => CauldronContent?.IsDialogOpen == true;

    public void StartAlchemyAnimation(AlchemyResultAnimationArgs args)
    {
        TapBlock?.SetActive(true);
        Result?.Root.SetActive(false);
        ShownResult = null;
        RunningAnimation = args;
        Animation?.StartAnimation(args.ResultType, args.ItemCountMultiplier, args.IsVideoAdOnSuccess);
    }

    /// <summary>A tap on the running animation: it jumps to its end, which finishes it once.</summary>
    public void SkipAnimation() => Animation?.SkipAlchemyAnimation();

    private void AnimationFinished()
    {
        RunningAnimation = null;
        OnAnimationCompleted?.Invoke();
    }

    /// <summary>The badge of a multiplier: the largest one with art not above it.</summary>
    public static int BadgeFor(int multiplier) => MultiplierBadges.LastOrDefault(b => b <= multiplier, 0);

    public void OpenAlchemyResultDialog(AlchemyResultDialogArgs args)
    {
        if (Result is not { } panel) return;
        ShownResult = args;
        var run = ++_resultRun;
        var result = args.ResultData;
        var fail = result.ResultType == AlchemyResultType.Fail;
        TapBlock?.SetActive(true);
        panel.Root.SetActive(true);
        if (args.IsTutorial) ShowTutorialGuideAsync(run).LogExceptionsFromTaskAsync();
        panel.Title.Value = Texts.Get(result.ResultType switch
        {
            AlchemyResultType.Fail => "ui_alchemy_result_fail",
            AlchemyResultType.SuperSuccess => "ui_alchemy_result_super_success",
            _ => "ui_alchemy_result_success",
        });
        panel.Title.Color = Color.White;
        if (panel.Header is { } header) header.Sprite = AlchemyArt.ResultHeader(result.ResultType);
        panel.SuccessGroup?.SetActive(!fail);
        panel.FailureGroup?.SetActive(fail);
        panel.SuccessEffect?.SetActive(!fail);
        panel.FailEffect?.SetActive(fail);
        if (fail) ShowFailedCharacter(panel.FailedCharacter);
        Tweens.Kill(panel.Notice.RectTransform);
        panel.Notice.Color = panel.Notice.Color with { A = 1f };
        panel.Notice.Value = "";
        panel.Notice.RectTransform.LocalScale = Vector3.One;
        panel.Repeat.SetIsGrayOut(!args.IsCanBeRepeated);
        panel.Repeat.SetPlaySoundOnClick(args.IsCanBeRepeated ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.None);
        panel.Video.GameObject.SetActive(args.IsVideoAdAvailable);
        panel.VideoLabel.Key = fail ? "alchemy_ad_button_fail" : "alchemy_ad_button_success";
        panel.DoubleItemText.GameObject.SetActive(!fail);
        var badge = fail ? 0 : BadgeFor(result.ItemCountMultiplier);
        panel.Bubble.SetActive(badge > 0);
        panel.BubbleText.Value = "x" + badge.ToString(CultureInfo.InvariantCulture);
        Tweens.Kill(panel.Product);
        if (fail)
        {
            panel.Product.Value = "";
            if (panel.FailProduct is { } failProduct) failProduct.Value = AlchemyRecipeData.ItemName(result.ResultItemId);
            panel.Counts.Value = "";
            ShownResultCount = 0;
            PlayLater(FailSound, FailSoundDelaySecs, run).LogExceptionsFromTaskAsync();
            return;
        }
        if (SuccessSound is not null) SoundManager.Instance.PlaySoundEffect(SuccessSound);
        if (panel.ProductIcon is { } icon)
        {
            icon.Sprite = ItemIconService.GetItemIcon(result.ResultItemId);
            icon.Color = icon.Sprite is null ? Color.Clear : Color.White;
        }
        DisplayShelfFill(panel.Notice, args.ShelfFillResult);
        panel.Counts.Value = Texts.Format("ui_alchemy_owned_change_format", result.OwnedItemCountBefore, result.OwnedItemCountAfter);
        ShowResultCount(panel.Product, result.ResultItemId, result.ResultItemCount);
        var gained = result.ResultItemCountWithMultiplierApplied;
        if (result.ItemCountMultiplier > 1 && gained != result.ResultItemCount)
        {
            Tweens.To(() => ShownResultCount, c => ShowResultCount(panel.Product, result.ResultItemId, c), gained, CountUpSecs)
                .SetTarget(panel.Product).SetLink(panel.Root);
        }
        else
        {
            ShowResultCount(panel.Product, result.ResultItemId, gained);
        }
    }

    private static void ShowFailedCharacter(SkeletonCharacter? character)
    {
        if (character is null) return;
        try
        {
            character.SetSkeletonGraphicOnce(FailedCharacterId);
            character.PlayAnimationLoop("idle");
            // A loop resets the face: the hurt face goes on over it.
            character.SetEmotion(SkeletonCharacter.Emotion.Damage, force: true);
        }
        catch (KeyNotFoundException exception)
        {
            // Master data without the assistant: the failure shows its smoke and the product's name alone.
            Log.Exception(exception);
            character.GameObject.SetActive(false);
        }
    }

    private void ShowResultCount(Text product, int itemId, int count)
    {
        ShownResultCount = count;
        product.Value = Texts.Format("ui_alchemy_result_count_format", AlchemyRecipeData.ItemName(itemId), count);
    }

    private async Task PlayLater(AudioClip? clip, float secs, int run)
    {
        await GameDelay.Seconds(secs);
        if (clip is not null && run == _resultRun && EngineObject.IsAlive(this) && ShownResult is not null) SoundManager.Instance.PlaySoundEffect(clip);
    }

    /// <summary>The shelf notice pops in, holds and shrinks away; nothing for a product that went on no shelf.</summary>
    private static void DisplayShelfFill(Text notice, AlchemyShelfFillResult fill)
    {
        if (fill == AlchemyShelfFillResult.None) return;
        notice.Value = Texts.Get(fill == AlchemyShelfFillResult.RefillItems ? "alchemy_refill" : "alchemy_display");
        var rect = notice.RectTransform;
        Tweens.Kill(rect);
        rect.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        notice.Color = notice.Color with { A = 0f };
        Tweens.Sequence()
            .Append(rect.ScaleTo(new Vector3(1.05f, 1.05f, 1f), 0.13f)).Join(notice.FadeTo(1f, 0.13f))
            .Append(rect.ScaleTo(Vector3.One, 0.26f))
            .AppendInterval(1.8f)
            .Append(rect.ScaleTo(new Vector3(0.8f, 0.8f, 1f), 0.2f)).Join(notice.FadeTo(0f, 0.2f))
            .SetTarget(rect).SetLink(notice.GameObject);
    }

    public void EnableItemArrow(bool enable) => EnableArrow(TutorialItemArrow, enable, new Vector2(-ArrowBobDistance, 0f));

    public void EnableConfirmArrow(bool enable) => EnableArrow(TutorialConfirmArrow, enable, new Vector2(-ArrowBobDistance, 0f));

    public void EnableReturnArrow(bool enable) => EnableArrow(TutorialReturnArrow, enable, new Vector2(ArrowBobDistance, 0f));

    private static void EnableArrow(RectTransform? arrow, bool enable, Vector2 offset)
    {
        if (arrow is null) return;
        arrow.GameObject.SetActive(enable);
        if (!enable || Tweens.IsTweening(arrow)) return;
        arrow.AnchorPosTo(arrow.AnchoredPosition + offset, ArrowBobSecs).SetLoops(-1, LoopType.Yoyo).SetTarget(arrow).SetLink(arrow.GameObject);
    }

    /// <summary>The row layout of the ingredient page: off while a tutorial holds the buttons in place.</summary>
    public bool IsRowLayoutEnabled { get; private set; } = true;

    public void EnableRowLayout(bool isEnabled) => IsRowLayoutEnabled = isEnabled;

    public IButtonDescription? FirstItem() => IngredientButtons.Count > 0 && ShownIngredients.Count > 0 ? new KSButtonDescription(IngredientButtons[0].Button) : null;

    public IButtonDescription? ConfirmButton() => CountDialog?.ConfirmButton is { } b ? new KSButtonDescription(b) : null;

    public IButtonDescription? StartAlchemyButton() => CraftButton is { } b ? new KSButtonDescription(b) : null;

    /// <summary>The tutorial's result: no tap for a second, then the arrow at the way back and the guide's words over the
    /// result, until the way back is pressed.</summary>
    private async Task ShowTutorialGuideAsync(int run)
    {
        using (TapBlocker.CreateScope())
        {
            await GameDelay.Seconds(TutorialResultBlockSecs);
        }
        if (IsDestroyed || run != _resultRun || ShownResult is null) return;
        EnableReturnArrow(true);
        CloseTutorialGuide();
        _closeTutorialGuide = Tutorials.TutorialGuideModel.JustShowGuide(TutorialResultGuideId, TutorialResultGuideOffsetY);
    }

    private void CloseTutorialGuide()
    {
        var close = _closeTutorialGuide;
        _closeTutorialGuide = null;
        close?.Invoke();
    }

    protected override void OnDestroy()
    {
        CloseTutorialGuide();
        base.OnDestroy();
    }

    public void CloseAlchemyResultDialog()
    {
        CloseTutorialGuide();
        EnableReturnArrow(false);
        Result?.Root.SetActive(false);
        TapBlock?.SetActive(false);
        ShownResult = null;
        _resultRun++;
    }
}
