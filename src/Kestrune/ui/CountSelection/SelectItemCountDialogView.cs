using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The count panel embedded in a screen: the item, its owned count before and after, and a confirm button. Each
/// opening binds one set of listeners when its fade-in ends; every close removes them all.
/// </summary>
public abstract class EmbeddedItemCountChangeDialog<TArgs> : ScriptBehaviour where TArgs : ItemCountChangeDialogArgs
{
    public Image? ItemIcon { get; set; }
    public Text? ItemNameText { get; set; }
    public GradeView? GradeView { get; set; }
    public GameObject? ElementDisplay { get; set; }
    public Image? ElementIcon { get; set; }
    public Text? ElementValueText { get; set; }
    public Text? ItemCountTotalText { get; set; }
    public Text? ItemCountChangeText { get; set; }
    public GameObject? RareItemAnimation { get; set; }
    public Sprite? GoldIcon { get; set; }
    public KSButton? ConfirmButton { get; set; }
    public KSButton? BackgroundAreaButton { get; set; }
    public KSButton? ReturnButton { get; set; }
    public DialogAnimation? FadeAnimation { get; set; }

    public Action? OnClickConfirmButton { get; set; }
    public Action? OnFadeInDarkOverlay { get; set; }
    public Action? OnFadeOutDarkOverlay { get; set; }

    protected BaseItemData? ItemData { get; private set; }

    public void Open(Action<bool> onClose)
    {
        GameObject.SetActive(true);
        if (FadeAnimation is null)
        {
            BindClickEvents(onClose);
        }
        else
        {
            FadeAnimation.FadeIn(playFast: true, () => BindClickEvents(onClose));
        }
        OnFadeInDarkOverlay?.Invoke();
    }

    protected virtual void BindClickEvents(Action<bool> closeCallback)
    {
        foreach (var button in new[] { BackgroundAreaButton, ReturnButton, ConfirmButton })
        {
            button?.OnClick.RemoveAllListeners();
        }
        BackgroundAreaButton?.OnClick.AddListener(() => FadeOut(() => closeCallback(true)));
        ReturnButton?.OnClick.AddListener(() => FadeOut(() => closeCallback(true)));
        ConfirmButton?.OnClick.AddListener(() => FadeOut(() => OnClickConfirmButton?.Invoke()));
    }

    public virtual void UpdateInformation(TArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        ItemData = args.ItemData;
        RareItemAnimation?.SetActive(false);
        switch (args.ItemData)
        {
            case AlchemyItemData item:
                SetText(ItemNameText, Localization.Instance?.GetItemName(item.Id) ?? $"item_name_{item.Id}");
                GradeView?.GameObject.SetActive(item.Grade != 0);
                if (item.Grade != 0) GradeView?.SetGrade(item.Grade, true);
                RareItemAnimation?.SetActive(item.IsRare);
                var showElement = item.ElementType != Element.None && item.ElementValue > 0;
                ElementDisplay?.SetActive(showElement);
                if (showElement)
                {
                    ElementIcon?.SetSpriteFromSpriteAtlas(Constant.CommonSpriteAtlasFileName, ElementTextIconService.SmallElementIconFileName(item.ElementType));
                    SetText(ElementValueText, item.ElementValue.ToString(CultureInfo.InvariantCulture));
                }
                if (ItemIcon is not null) ItemIcon.Sprite = ItemIconService.GetItemIcon(item.Id);
                break;
            case { Type: BaseItemType.Gold }:
                SetText(ItemNameText, Localization.Instance?.GetCurrencyName(Currency.Gold) ?? "currency_1");
                GradeView?.GameObject.SetActive(false);
                ElementDisplay?.SetActive(false);
                if (ItemIcon is not null) ItemIcon.Sprite = GoldIcon ?? ItemIconService.GetCurrencyIcon(Currency.Gold);
                break;
            default:
                throw new ArgumentException($"Item type {args.ItemData.Type} not supported", nameof(args));
        }
        SetText(ItemCountTotalText, GetFormattedCountString(args.AvailableItemCount, args.ItemData));
    }

    public void UpdateOwnedItemCountChange(long havingBefore, long havingAfter)
    {
        if (ItemData is null) return;
        var format = Texts.Get("owned_item_count_change_format", "{0} → {1}");
        SetText(ItemCountChangeText, Localization.SafeFormat(format, GetFormattedCountString(havingBefore, ItemData), GetFormattedCountString(havingAfter, ItemData)));
    }

    public void FadeOut(Action? onComplete)
    {
        foreach (var button in new[] { BackgroundAreaButton, ReturnButton, ConfirmButton })
        {
            button?.OnClick.RemoveAllListeners();
        }
        RemoveOwnListeners();
        if (FadeAnimation is null)
        {
            GameObject.SetActive(false);
            onComplete?.Invoke();
        }
        else
        {
            FadeAnimation.FadeOut(() =>
            {
                GameObject.SetActive(false);
                onComplete?.Invoke();
            });
        }
        OnFadeOutDarkOverlay?.Invoke();
    }

    /// <summary>Removes the listeners a subclass added.</summary>
    protected virtual void RemoveOwnListeners()
    {
    }

    public static string GetFormattedCountString(long value, BaseItemData itemData) => itemData switch
    {
        AlchemyItemData => value.ToString(CultureInfo.InvariantCulture),
        { Type: BaseItemType.Gold } => DigitLimiter.TrimDigits(value),
        _ => throw new InvalidOperationException($"Item Type {itemData.Type} not supported!"),
    };

    protected static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}

/// <summary>The count panel with minimum, maximum, plus and minus; grey buttons at a limit still report, silently.</summary>
public class SelectItemCountDialogView : EmbeddedItemCountChangeDialog<SelectItemCountDialogArgs>
{
    public const string CountZeroConfirmButtonLabelKey = "close";

    public KSButton? SetCountToMinButton { get; set; }
    public KSButton? SetCountToMaxButton { get; set; }
    public KSButton? IncreaseCountButton { get; set; }
    public KSButton? DecreaseCountButton { get; set; }
    public Text? ItemCountSelectedText { get; set; }
    public TextLabel? ConfirmButtonLabel { get; set; }

    public Action? OnClickSetCountToMinButton { get; set; }
    public Action? OnClickSetCountToMaxButton { get; set; }
    public Action? OnClickIncreaseCountButton { get; set; }
    public Action? OnClickDecreaseCountButton { get; set; }

    public virtual string ConfirmButtonLabelKey => "alchemy_insert_in_pot";

    protected override void BindClickEvents(Action<bool> closeCallback)
    {
        base.BindClickEvents(closeCallback);
        RemoveOwnListeners();
        SetCountToMaxButton?.OnClick.AddListener(() => OnClickSetCountToMaxButton?.Invoke());
        SetCountToMinButton?.OnClick.AddListener(() => OnClickSetCountToMinButton?.Invoke());
        IncreaseCountButton?.OnClick.AddListener(() => OnClickIncreaseCountButton?.Invoke());
        DecreaseCountButton?.OnClick.AddListener(() => OnClickDecreaseCountButton?.Invoke());
    }

    protected override void RemoveOwnListeners()
    {
        foreach (var button in new[] { SetCountToMaxButton, SetCountToMinButton, IncreaseCountButton, DecreaseCountButton })
        {
            button?.OnClick.RemoveAllListeners();
        }
    }

    public override void UpdateInformation(SelectItemCountDialogArgs args)
    {
        base.UpdateInformation(args);
        SetText(ItemCountSelectedText, args.CurrentlySelectedCount.ToString(CultureInfo.InvariantCulture));
        UpdateSelectedItemCount(args.CurrentlySelectedCount);
    }

    public void UpdateSelectedItemCount(long currentlySelectedCount)
    {
        SetText(ItemCountSelectedText, currentlySelectedCount.ToString(CultureInfo.InvariantCulture));
        if (ConfirmButtonLabel is not null)
        {
            ConfirmButtonLabel.Key = currentlySelectedCount < 1 ? CountZeroConfirmButtonLabelKey : ConfirmButtonLabelKey;
        }
    }

    public void SetIsIncreaseItemCountPossible(bool possible)
    {
        SetState(SetCountToMaxButton, possible);
        SetState(IncreaseCountButton, possible);
    }

    public void SetIsDecreaseItemCountPossible(bool possible)
    {
        SetState(SetCountToMinButton, possible);
        SetState(DecreaseCountButton, possible);
    }

    private static void SetState(KSButton? button, bool possible)
    {
        if (button is null) return;
        button.SetIsGrayOut(!possible);
        button.SetPlaySoundOnClick(possible ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.None);
    }

    /// <summary>Wires a selection model to this panel as the screens' presenters do.</summary>
    public void Bind(SelectItemCountModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        model.OnUpdateSelectedItemCount = UpdateSelectedItemCount;
        model.OnUpdateOwnedItemCountChange = UpdateOwnedItemCountChange;
        model.OnUpdateIsIncreaseItemCountPossible = SetIsIncreaseItemCountPossible;
        model.OnUpdateIsDecreaseItemCountPossible = SetIsDecreaseItemCountPossible;
        OnClickSetCountToMaxButton = model.SetCountToMax;
        OnClickSetCountToMinButton = model.SetCountToMin;
        OnClickIncreaseCountButton = model.IncreaseCount;
        OnClickDecreaseCountButton = model.DecreaseCount;
    }

    private static readonly Color Ink = new(0.25f, 0.17f, 0.1f);

    /// <summary>The panel in the lower half of the screen, over a darkened background that closes it.</summary>
    public static T Build<T>(GameObject parent) where T : SelectItemCountDialogView, new()
    {
        var root = Ui.Stretched(parent, "SelectItemCount");
        var group = root.AddComponent<CanvasGroup>();
        var dark = Ui.Stretched(root, "Background");
        Ui.Image(dark, new Color(0f, 0f, 0f, 0.5f));
        var view = root.AddComponent<T>();
        view.BackgroundAreaButton = dark.AddComponent<KSButton>();
        var panel = Ui.Rect(root, "Panel", new Vector2(540, 1250), new Vector2(960, 820));
        Ui.Panel(panel, new Color(0.99f, 0.96f, 0.9f));
        var animation = root.AddComponent<DialogAnimation>();
        animation.CanvasGroup = group;
        animation.DialogBody = panel.Transform;
        view.FadeAnimation = animation;

        var tile = Ui.Rect(panel, "Tile", new Vector2(150, 150), new Vector2(180, 180));
        Ui.Panel(tile, new Color(0.93f, 0.88f, 0.8f), raycastTarget: false);
        view.RareItemAnimation = Ui.Stretched(tile, "Rare");
        Ui.Panel(view.RareItemAnimation, new Color(1f, 0.85f, 0.3f, 0.5f), raycastTarget: false);
        var icon = Ui.Rect(tile, "Icon", new Vector2(90, 90), new Vector2(150, 150));
        view.ItemIcon = Ui.Image(icon, Color.White, raycastTarget: false);
        view.ItemIcon.PreserveAspect = true;
        var grade = Ui.Rect(tile, "Grade", new Vector2(26, 26), new Vector2(52, 52));
        view.GradeView = grade.AddComponent<GradeView>();
        view.GradeView.GradeImage = Ui.Image(grade, Color.White, raycastTarget: false);
        view.ItemNameText = Ui.Label(Ui.Rect(panel, "Name", new Vector2(560, 90), new Vector2(560, 70)), "Text", "", 46, Ink);
        view.ItemNameText.Bold = true;
        view.ElementDisplay = Ui.Rect(panel, "Element", new Vector2(420, 170), new Vector2(200, 60));
        view.ElementIcon = Ui.Image(Ui.Rect(view.ElementDisplay, "Icon", new Vector2(30, 30), new Vector2(50, 50)), Color.White, raycastTarget: false);
        view.ElementValueText = Ui.Label(Ui.Rect(view.ElementDisplay, "Value", new Vector2(120, 30), new Vector2(120, 56)), "Text", "", 40, Ink);
        view.ItemCountTotalText = Ui.Label(Ui.Rect(panel, "Total", new Vector2(720, 170), new Vector2(260, 60)), "Text", "", 40, Ink, TextAnchor.MiddleRight);
        view.ItemCountChangeText = Ui.Label(Ui.Rect(panel, "Change", new Vector2(480, 300), new Vector2(860, 60)), "Text", "", 38, Ink);

        // Symbols, not words: nothing to translate on these four.
        KSButton Small(string name, string symbol, float x) =>
            Ui.FixedTextButton(panel, name, new Vector2(x, 450), new Vector2(150, 110), ButtonStyle.Secondary, symbol, 48);
        view.SetCountToMinButton = Small("Min", "|◀", 110);
        view.DecreaseCountButton = Small("Minus", "−", 280);
        view.IncreaseCountButton = Small("Plus", "+", 680);
        view.SetCountToMaxButton = Small("Max", "▶|", 850);
        var selected = Ui.Rect(panel, "Selected", new Vector2(480, 450), new Vector2(200, 110));
        Ui.Panel(selected, Color.White, raycastTarget: false);
        view.ItemCountSelectedText = Ui.Label(selected, "Text", "0", 60, Ink);
        view.ItemCountSelectedText.Bold = true;

        view.ConfirmButton = Ui.Button(panel, "Confirm", new Vector2(620, 680), new Vector2(420, 130), ButtonStyle.Primary, view.ConfirmButtonLabelKey);
        view.ConfirmButtonLabel = view.ConfirmButton.GameObject.GetComponentsInChildren<TextLabel>().First();
        view.ReturnButton = Ui.Button(panel, "Return", new Vector2(220, 680), new Vector2(260, 130), ButtonStyle.Neutral, "close").AsBackTarget();
        root.SetActive(false);
        return view;
    }
}

/// <summary>The market's count panel: the confirm button buys, and the price follows the count.</summary>
public sealed class SelectMarketItemCountDialogView : SelectItemCountDialogView
{
    public Text? PriceText { get; set; }

    public override string ConfirmButtonLabelKey => "market_confirm_button";

    public void UpdatePrice(int price)
    {
        SetText(PriceText, price.ToString("#,##0.", CultureInfo.InvariantCulture));
    }
}
