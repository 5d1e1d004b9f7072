using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>One quest row: description, progress with its bar, the first reward, the claim button and the new,
/// complete and claimed marks.</summary>
public sealed class QuestOfferView : ScriptBehaviour
{
    public const float FadeInDuration = 0.2f;
    public const float DelayPerOrderSecs = 0.1f;

    public KSButton? ClaimButton { get; set; }
    public GameObject? NewMark { get; set; }
    public RichText? DescriptionText { get; set; }
    public Text? ProgressText { get; set; }
    public Image? ProgressBar { get; set; }
    public GameObject? CompleteMarker { get; set; }
    public GameObject? ClaimedOverlay { get; set; }
    public QuestRewardIconView? RewardIcon { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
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
        var claimable = row.IsClaimable;
        CompleteMarker?.SetActive(claimable);
        ClaimButton?.SetIsInteractable(claimable);
        ClaimButton?.SetIsGrayOut(!claimable);
        ClaimButton?.SetPlaySoundOnClick(claimable ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.InactiveSound);
        ClaimedOverlay?.SetActive(row.IsRewardClaimed);
    }

    public void AnimateAppear(int delayOrder)
    {
        _appear?.Kill();
        if (CanvasGroup is null) return;
        CanvasGroup.Alpha = 0f;
        _appear = CanvasGroup.FadeTo(1f, FadeInDuration).SetDelay(delayOrder * DelayPerOrderSecs).SetLink(GameObject);
    }
}
