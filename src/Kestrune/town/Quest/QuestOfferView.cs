using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>One quest row: description, progress with its bar, the first reward, the claim button and the new,
/// complete and claimed marks.</summary>
public sealed class QuestOfferView : ScriptBehaviour
{
    public KSButton? ClaimButton { get; set; }
    public GameObject? NewMark { get; set; }
    public RichText? DescriptionText { get; set; }
    public Text? ProgressText { get; set; }
    public Image? ProgressBar { get; set; }
    public GameObject? CompleteMarker { get; set; }
    public GameObject? ClaimedOverlay { get; set; }
    public QuestRewardIconView? RewardIcon { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>What the appear animation sizes and moves: the row's fill and its parts, hung from the row's top.</summary>
    public RectTransform? Body { get; set; }
    public QuestOfferData? Row { get; private set; }

    private Tween? _appear;

    public void Init(QuestOfferData row, Action onClaim)
    {
        ArgumentNullException.ThrowIfNull(row);
        Row = row;
        ClaimButton?.GameObject.SetActive(true);
        NewMark?.SetActive(row.IsNew);
        ClaimButton?.OnClick.RemoveAllListeners();
        ClaimButton?.OnClick.AddListener(() => onClaim());
        if (DescriptionText is not null) DescriptionText.Value = Localization.Quest.BuildDescription(row.Id);
        DisplayProgress(row);
        if (row.RewardList.Count > 0) RewardIcon?.Init(row.RewardList[0]);
        RewardIcon?.GameObject.SetActive(row.RewardList.Count > 0);
    }

    private void DisplayProgress(QuestOfferData row)
    {
        var (progress, goal) = QuestHelper.GetQuestProgressDisplay(row);
        if (ProgressText is not null) ProgressText.Value = Texts.Format("quest_story_progress_format", Texts.Grouped(progress), Texts.Grouped(goal));
        if (ProgressBar is not null) ProgressBar.FillAmount = progress < goal ? progress / (float)goal : 1f;
        CompleteMarker?.SetActive(row.IsClaimable);
        // During the tutorial no account exists to claim for: the button reads as closed rather than doing nothing.
        var claimable = row.IsClaimable && !Kestrune.Tutorials.TutorialService.IsTutorialRunning;
        ClaimButton?.SetIsInteractable(claimable);
        ClaimButton?.SetIsGrayOut(!claimable);
        ClaimButton?.SetPlaySoundOnClick(claimable ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.InactiveSound);
        ClaimedOverlay?.SetActive(row.IsRewardClaimed);
    }

    /// <summary>The row opens taller by the difference of the animation's sizes and lower by as much, then settles
    /// to its height and place while it fades in; the delay grows with <paramref name="delayOrder"/>.</summary>
    public void AnimateAppear(int delayOrder)
    {
        _appear?.Kill();
        var data = QuestVerticalLayoutAnimationDataProvider.Default;
        float start = delayOrder * data.DelayPerOrderSecs;
        var sequence = Tweens.Sequence();
        if (CanvasGroup is { } group)
        {
            group.Alpha = 0f;
            sequence.Insert(start, group.FadeTo(1f, data.FadeInDuration).SetEase(Ease.OutQuad));
        }
        if (Body is { } body)
        {
            var rest = body.AnchoredPosition with { Y = 0f };
            float extra = data.ElementSizeInitial.Y - data.ElementSizeFinal.Y;
            body.SizeDelta = data.ElementSizeInitial;
            body.AnchoredPosition = rest + new Vector2(0f, extra);
            sequence.Insert(start,
                Tweens.To(() => body.SizeDelta, v => body.SizeDelta = v, data.ElementSizeFinal, data.MoveDurationSecs).SetEase(Ease.OutQuad));
            sequence.Insert(start,
                Tweens.To(() => body.AnchoredPosition, v => body.AnchoredPosition = v, rest, data.MoveDurationSecs).SetEase(Ease.OutQuad));
        }
        _appear = sequence.SetLink(GameObject);
    }

    /// <summary>Whether the row is at its resting size, place and opacity.</summary>
    public bool IsAtRest =>
        (CanvasGroup?.Alpha ?? 1f) >= 1f && (Body is null || (Body.SizeDelta == QuestVerticalLayoutAnimationDataProvider.Default.ElementSizeFinal && Body.AnchoredPosition.Y == 0f));
}
