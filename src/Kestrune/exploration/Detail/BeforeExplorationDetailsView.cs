/*
 * Shows a location's details before the start and plays the departure. Init wires the buttons,
 * Apply fills the fields, and Show and HideInstant switch the panel through its CanvasGroup.
 * HideWithStart runs the stamp and fade as one sequence and reports its end through a callback.
 * Parts left null are skipped.
 */
using System.Globalization;
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;
using AudioClip = Kestrune.Engine.Audio.AudioClip;

namespace Kestrune;

/// <summary>The before panel: findable items, duration, cost, description and the start button with its stamp.</summary>
public sealed class BeforeExplorationDetailsView : ScriptBehaviour
{
    public Text? AvailableItems { get; set; }
    public Text? Cost { get; set; }
    public Text? TimeText { get; set; }
    public Text? Description { get; set; }
    public KSButton? ShowDetailsButton { get; set; }
    public KSButton? StartExploreButton { get; set; }
    public Image? CostTypeImage { get; set; }
    public Image? Stamp { get; set; }
    public AudioClip? StampSoundEffect { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
    public Action? OnShowAvailableItems { get; set; }
    public Action? OnStartExploration { get; set; }

    public KSButton? StartExplorationButton => StartExploreButton;

    /// <summary>
    /// Call it once: each call adds further listeners, so a second would raise every action twice
    /// per press. The actions are looked up at press time and may be assigned later.
    /// </summary>
    public void Init()
    {
        ShowDetailsButton?.OnClick.AddListener(() => OnShowAvailableItems?.Invoke());
        StartExploreButton?.OnClick.AddListener(() => OnStartExploration?.Invoke());
        StartExploreButton?.SetIsInteractable(true);
        Stamp?.GameObject.SetActive(false);
    }

    public void Apply(BeforeExplorationData data)
    {
        if (AvailableItems is not null) AvailableItems.Value = data.AvailableItemsText;
        if (Cost is not null)
        {
            // A cost of zero shows the free text instead of a number.
            Cost.Value = data.Cost.Value != 0 ? Texts.Grouped(data.Cost.Value) : Localization.Exploration.FreeCostText;
        }
        if (TimeText is not null) TimeText.Value = Localization.Instance?.GetFormattedTime(data.CompletionTime) ?? data.CompletionTime.ToString();
        if (Description is not null) Description.Value = data.Description;
        // Colour and size are chosen together by cost type; a type without a case throws rather
        // than showing a wrong icon.
        if (CostTypeImage is not null)
        {
            (CostTypeImage.Color, CostTypeImage.RectTransform.SizeDelta) = data.Cost.ValueType switch
            {
                ExplorationCostType.Ticket => (Theme.Exploration.CostTicket, new System.Numerics.Vector2(60, 60)),
                ExplorationCostType.Gold => (Theme.Exploration.CostCoin, new System.Numerics.Vector2(39, 39)),
                _ => throw new ArgumentOutOfRangeException(nameof(data), data.Cost.ValueType, "cost type"),
            };
        }
        if (data.ExplorationImpossibleReason is not null && StartExploreButton is not null)
        {
            // Grey and silent, but still pressable: the press shows the reason.
            StartExploreButton.SetIsGrayOut(true);
            StartExploreButton.SetPlaySoundOnClick(KSButton.KSButtonSoundType.None);
        }
    }

    /// <summary>
    /// Writes to the same text as Apply, so the later of the two calls decides what is shown.
    /// </summary>
    public void SetFlavorText(string text)
    {
        if (Description is not null) Description.Value = text;
    }

    /// <summary>
    /// The object must be active before it can be seen fading; the fade starts from the current
    /// alpha, which HideInstant leaves at 0.
    /// </summary>
    public void Show()
    {
        if (CanvasGroup is null) return;
        CanvasGroup.GameObject.SetActive(true);
        CanvasGroup.FadeTo(1f, 0.2f).SetLink(GameObject);
    }

    /// <summary>
    /// With stamp and group present, the callback comes after about 0.5 + 1 + 0.5 = 2 seconds. The
    /// start button goes first, so it cannot be pressed again meanwhile.
    /// </summary>
    public void HideWithStart(Action onComplete)
    {
        StartExploreButton?.GameObject.SetActive(false);
        SoundManager.Instance.PlaySoundEffect(StampSoundEffect);
        var sequence = Tweens.Sequence().SetLink(GameObject);
        if (Stamp is not null)
        {
            Stamp.GameObject.SetActive(true);
            // Starting enlarged and transparent, the stamp shrinks to normal size while it fades
            // in; Join runs the two together.
            Stamp.RectTransform.LocalScale = new System.Numerics.Vector3(2.5f, 2.5f, 1f);
            Stamp.Color = Stamp.Color with { A = 0f };
            sequence.Append(Stamp.RectTransform.ScaleTo(1f, 0.5f)).Join(Stamp.FadeTo(1f, 0.5f));
        }
        sequence.AppendInterval(1f);
        if (CanvasGroup is not null)
        {
            // The local keeps the group that passed the null check for callbacks that run later.
            var group = CanvasGroup;
            sequence.AppendCallback(() => group.Interactable = false)
                .Append(group.FadeTo(0f, 0.5f))
                .AppendCallback(() => group.GameObject.SetActive(false));
        }
        // Appended outside both null checks, so the caller is told even when there is no stamp or
        // group.
        sequence.AppendCallback(onComplete);
    }

    public void HideInstant()
    {
        if (CanvasGroup is null) return;
        CanvasGroup.GameObject.SetActive(false);
        CanvasGroup.Alpha = 0f;
    }
}
