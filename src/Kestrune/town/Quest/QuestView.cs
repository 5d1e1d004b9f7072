/*
 * Holds the quest board's widgets and shows what its caller decides: the marked tab, the listed
 * rows, the badges and the speech. Init must run after the widget properties are set, because it
 * builds Tabs and Characters from them and the tab and character methods work from those two
 * tables. Marking a tab and filling the list are separate calls, so a caller that changes the type
 * also hands over the matching rows. A widget left null is skipped.
 */
using Kestrune.Masterdata;
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The quest board's screen: Daily and Main tabs with badges, the list of quests, claim all, the return
/// button with the tutorial's arrow, and the two quest givers beside one speech bubble.</summary>
public sealed class QuestView : View
{
    public KSButton? DailyTab { get; set; }
    public KSButton? MainTab { get; set; }
    public GameObject? DailyLine { get; set; }
    public GameObject? MainLine { get; set; }
    public NotificationBadge? DailyBadge { get; set; }
    public NotificationBadge? MainBadge { get; set; }
    public QuestScrollView? List { get; set; }
    public KSButton? ReturnButton { get; set; }
    public KSButton? ClaimAllButton { get; set; }
    public MarketTextBubble? Bubble { get; set; }
    public SkeletonCharacter? LeftCharacter { get; set; }
    public SkeletonCharacter? RightCharacter { get; set; }
    public string LeftSkinName { get; set; } = "bustup_7";
    public string RightSkinName { get; set; } = "bustup_8";
    public RectTransform? BackButtonArrow { get; set; }

    public Action<QuestOfferData>? OnClaimSingleQuestReward { get; set; }

    public Dictionary<QuestType, (KSButton Tab, GameObject Line)> Tabs { get; } = new();
    public Dictionary<int, SkeletonCharacter> Characters { get; } = new();
    public string LastEmotion { get; private set; } = "";

    public override void Init()
    {
        BackButtonArrow?.GameObject.SetActive(false);
        // The lambda reads OnClaimSingleQuestReward when a row is claimed, not now, so the handler
        // may be set or replaced after Init.
        List?.Init(row => OnClaimSingleQuestReward?.Invoke(row));
        if (DailyTab is not null && DailyLine is not null) Tabs[QuestType.Daily] = (DailyTab, DailyLine);
        if (MainTab is not null && MainLine is not null) Tabs[QuestType.Main] = (MainTab, MainLine);
        Key(LeftCharacter, LeftSkinName);
        Key(RightCharacter, RightSkinName);
    }

    /// <summary>
    /// Files a character under the number left once the skin prefix is cut off. That rest must be
    /// an integer, or int.Parse throws and Init ends there; a second character with the same number
    /// replaces the first in the table.
    /// </summary>
    private void Key(SkeletonCharacter? character, string skin)
    {
        if (character is null) return;
        var id = int.Parse(skin.AsSpan(MarketInterior.SkinPrefix.Length), System.Globalization.CultureInfo.InvariantCulture);
        Characters[id] = character;
        character.SetSkeletonGraphicOnce(id, SkeletonCharacter.Emotion.Default);
    }

    /// <summary>
    /// A type with no entry in Tabs leaves every registered line hidden.
    /// </summary>
    public void OnSelectQuestTypeFilter(QuestType type)
    {
        foreach (var (t, (_, line)) in Tabs) line.SetActive(t == type);
    }

    public void DisplayOfferList(IReadOnlyList<QuestOfferData> rows) => List?.UpdateData(rows);

    public void EnableClaimAll(bool enable)
    {
        if (ClaimAllButton is null) return;
        ClaimAllButton.SetIsInteractable(enable);
        ClaimAllButton.SetIsGrayOut(!enable);
        ClaimAllButton.SetPlaySoundOnClick(enable ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.InactiveSound);
    }

    public void SetQuestTabNotification(QuestType type, NotificationBadgeData data) =>
        (type == QuestType.Daily ? DailyBadge : MainBadge)?.DisplayBadge(data, NotificationBadge.DisplayOption.DisplayHighlightedCountAndNewIcon);

    public void SetTextAndEmotion(int characterId, string text, string emotion)
    {
        Bubble?.UpdateText(text);
        LastEmotion = emotion;
        // The animation is not awaited, so its task goes to the exception logger. An id with no
        // character still changes the bubble and LastEmotion.
        if (Characters.TryGetValue(characterId, out var character)) character.PlayAnimationOnce(emotion).LogExceptionsFromTaskAsync();
    }

    public void EnableBackButtonArrow()
    {
        if (BackButtonArrow is null) return;
        BackButtonArrow.GameObject.SetActive(true);
        // A loop count of -1 never ends, so the link to the view's object is what stops the
        // bobbing when the view is destroyed.
        BackButtonArrow.AnchorPosTo(BackButtonArrow.AnchoredPosition + new Vector2(0f, 10f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
    }
}
