/*
 * Fills a panel with a name and effect text and runs its timed appearance. One of the
 * UpdateDescription overloads sets the texts and background, then DisplayThenFadeOut starts the
 * sequence; the two steps are independent, so the texts should be set first. The running sequence
 * and the resting height are kept between calls so that a repeated display restarts cleanly.
 */
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>A panel with a decoration's (or a shelf level's) name and effect, shown for six seconds and faded out.</summary>
public sealed class DecoItemDescriptionView : ScriptBehaviour
{
    public const float FadeInSecs = 0.125f;
    public const float ShowSecs = 6f;
    public const float FadeOutSecs = 1f;
    public const float SlideFrom = 24f;

    private Sequence? _fadeSequence;
    /// <summary>
    /// Set on the first display and not cleared again, which is why the slide happens once.
    /// </summary>
    private bool _isShown;
    /// <summary>
    /// Valid only once _isShown is true; the first display reads it from the panel's place.
    /// </summary>
    private float _originalPosition;

    public CanvasGroup? CanvasGroup { get; set; }
    public Text? NameLabel { get; set; }
    public Text? EffectLabel { get; set; }
    public Image? Background { get; set; }

    public string ShownName => NameLabel?.Value ?? "";
    /// <summary>
    /// A hidden label may still hold the text of an earlier decoration, so it counts as empty.
    /// </summary>
    public string ShownEffect => EffectLabel?.GameObject.ActiveSelf == true ? EffectLabel.Value : "";

    public void UpdateDescription(int itemId, DecorationEffectCategoryId effectId, int effectStrength)
    {
        if (NameLabel is not null) NameLabel.Value = Texts.Get("decoitem_" + itemId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var hasEffect = effectId.Type != DecorationEffectType.None;
        if (Background is not null) Background.Color = hasEffect ? Theme.Decoration.EffectBackground : Theme.Decoration.NoEffectBackground;
        // Without an effect the label is hidden and its old text left alone.
        EffectLabel?.GameObject.SetActive(hasEffect);
        if (hasEffect && EffectLabel is not null)
        {
            EffectLabel.Value = DecorationEffectService.GetCategoryDescription(effectId.Type, effectId.Target,
                DecorationEffectService.GetEffectStrengthString(effectId.Type, effectStrength));
        }
    }

    public void UpdateDescription(ShelfUpgradeBaseData upgrade)
    {
        if (Background is not null) Background.Color = Theme.Decoration.EffectBackground;
        // The other overload may have hidden the label, so it is turned on again here.
        EffectLabel?.GameObject.SetActive(true);
        var (name, effect) = upgrade switch
        {
            ShelfLvUpgradeData shelf => (Texts.Get("deco_shelf_lv_upgrade_item_name"), Texts.Format("deco_shelf_lv_upgrade_effect_format", shelf.ShelfNumber)),
            CapacityLvUpgradeData capacity => (Texts.Get("deco_capacity_lv_upgrade_item_name"), Texts.Format("deco_capacity_lv_upgrade_effect_format", capacity.ShelfCapacity)),
            _ => ("", ""),
        };
        if (NameLabel is not null) NameLabel.Value = name;
        if (EffectLabel is not null) EffectLabel.Value = effect;
    }

    /// <summary>Fades in (sliding down the first time only), waits, fades out; a new call starts the wait again.</summary>
    public void DisplayThenFadeOut()
    {
        GameObject.SetActive(true);
        // Stops the earlier sequence, whose fade-out would otherwise hide the newly shown text.
        _fadeSequence?.Kill();
        var rect = GameObject.Transform;
        // The killed sequence may have stopped in the middle of the slide, so the panel is put at
        // its resting height.
        if (_isShown) rect.AnchoredPosition = rect.AnchoredPosition with { Y = _originalPosition };
        var sequence = Tweens.Sequence().SetLink(GameObject);
        if (CanvasGroup is not null) sequence.Append(CanvasGroup.FadeTo(1f, FadeInSecs));
        if (!_isShown)
        {
            _isShown = true;
            _originalPosition = rect.AnchoredPosition.Y;
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = _originalPosition - SlideFrom };
            // Joined to the fade, so both end after 0.125 seconds; with the wait and the fade-out
            // a full run lasts 7.125 seconds.
            sequence.Join(rect.AnchorPosYTo(_originalPosition, FadeInSecs));
        }
        sequence.AppendInterval(ShowSecs);
        if (CanvasGroup is not null) sequence.Append(CanvasGroup.FadeTo(0f, FadeOutSecs));
        _fadeSequence = sequence;
    }
}
