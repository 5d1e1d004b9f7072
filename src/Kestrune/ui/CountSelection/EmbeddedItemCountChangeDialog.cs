/*
 * Shows one item with its counts and lets the player confirm or leave. UpdateInformation stores
 * the item, and UpdateOwnedItemCountChange does nothing until it has. Open and FadeOut mirror each
 * other: the buttons get their listeners through BindClickEvents and lose them before the fade-out
 * starts. A subclass with more buttons overrides BindClickEvents and RemoveOwnListeners as a pair.
 * UI parts may be null, and a missing part is skipped.
 */
using System.Globalization;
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
        // Clearing first keeps one listener per button even if this runs twice without a close
        // between; two would start two fade-outs from one click.
        foreach (var button in new[] { BackgroundAreaButton, ReturnButton, ConfirmButton })
        {
            button?.OnClick.RemoveAllListeners();
        }
        BackgroundAreaButton?.OnClick.AddListener(() => FadeOut(() => closeCallback(true)));
        ReturnButton?.OnClick.AddListener(() => FadeOut(() => closeCallback(true)));
        // Confirming does not call closeCallback; it is reported only through
        // OnClickConfirmButton, which is read when the fade-out completes, so a handler assigned
        // after opening still counts.
        ConfirmButton?.OnClick.AddListener(() => FadeOut(() => OnClickConfirmButton?.Invoke()));
    }

    public virtual void UpdateInformation(TArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        ItemData = args.ItemData;
        // Hidden first because only the alchemy case turns it on; gold shown after a rare item
        // would otherwise keep the effect.
        RareItemAnimation?.SetActive(false);
        switch (args.ItemData)
        {
            case AlchemyItemData item:
                SetText(ItemNameText, Localization.Instance?.GetItemName(item.Id) ?? $"item_name_{item.Id}");
                GradeView?.GameObject.SetActive(item.Grade != 0);
                if (item.Grade != 0) GradeView?.SetGrade(item.Grade, true);
                RareItemAnimation?.SetActive(item.IsRare);
                // Both conditions must hold: an item with an element but a value of 0 shows no
                // element block.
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
                // A sprite set on the panel wins over the currency icon from the service.
                if (ItemIcon is not null) ItemIcon.Sprite = GoldIcon ?? ItemIconService.GetCurrencyIcon(Currency.Gold);
                break;
            default:
                throw new ArgumentException($"Item type {args.ItemData.Type} not supported", nameof(args));
        }
        SetText(ItemCountTotalText, GetFormattedCountString(args.AvailableItemCount, args.ItemData));
    }

    // The lines made for counts shown before: the plus and minus move back and forth over a few.
    private readonly KeptTexts<(long Before, long After, bool Gold)> _countChangeLines = new();

    public void UpdateOwnedItemCountChange(long havingBefore, long havingAfter)
    {
        if (ItemData is null) return;
        // The key holds both counts and the gold flag, and the static lambda can capture nothing
        // else, so a new value in the line must join the key. With the fallback format, 12 and 15
        // of an alchemy item give "12 → 15".
        SetText(ItemCountChangeText, _countChangeLines.Get((havingBefore, havingAfter, IsGold(ItemData)), static k =>
            Localization.SafeFormat(Texts.Get("owned_item_count_change_format", "{0} → {1}"), CountString(k.Before, k.Gold), CountString(k.After, k.Gold))));
    }

    private static string CountString(long value, bool gold) =>
        gold ? DigitLimiter.TrimDigits(value) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Listeners go before the fade begins, so a second click during it cannot start another close.
    /// The object is switched off before onComplete runs, so a callback that opens the panel again
    /// is not undone afterwards.
    /// </summary>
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
        // Without a FadeAnimation, onComplete has already run by this point, so it cannot count on
        // the overlay action having been raised.
        OnFadeOutDarkOverlay?.Invoke();
    }

    /// <summary>Removes the listeners a subclass added.</summary>
    protected virtual void RemoveOwnListeners()
    {
    }

    public static string GetFormattedCountString(long value, BaseItemData itemData) => CountString(value, IsGold(itemData));

    /// <summary>
    /// The class is tested before the Type value, as in UpdateInformation, so an AlchemyItemData
    /// counts as not gold whatever its Type says.
    /// </summary>
    private static bool IsGold(BaseItemData itemData) => itemData switch
    {
        AlchemyItemData => false,
        { Type: BaseItemType.Gold } => true,
        _ => throw new InvalidOperationException($"Item Type {itemData.Type} not supported!"),
    };

    protected static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
