/*
 * Loads the player's quests as board rows, picks a tab, and pushes the tab, list, badges and
 * giver's lines out through callbacks that the presenter fills. AfterSubscription must run once
 * those callbacks are set, because it sends the first state straight to them. After that, a tab
 * change or a claim alters SelectedQuestType or _rows, and DisplayQuestOffers sends the board
 * again. A claim goes to the server first; local rows change only when the answer is neither null
 * nor fatal. Closing says the exit line, stops the pending tweens and completes the task the
 * tutorial may be waiting on.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>What the opener of the quest board sets before it initialises.</summary>
public interface IQuestModel
{
    QuestType SelectedQuestType { set; }
    Action? OnUnload { set; }
}

/// <summary>The hooks through which the first-run tutorial drives the quest board.</summary>
public interface IQuestTutorial
{
    void ObtainCrown(long numberOfCrowns);
    Task WaitForClose();
}

/// <summary>
/// The quest board: the player's quests in a Daily and a Main tab, claimed one at a time or all of a tab at
/// once, with the tab's quest giver talking beside the list.
/// </summary>
public sealed class QuestModel : StackedSceneModel, IQuestModel, IQuestTutorial
{
    public const float NormalTextDelaySecs = 1.5f;
    public const float ExitTextSecs = 0.5f;
    public const string DefaultEmotion = "default";

    /// <summary>
    /// Holds only rows that the master data knows and that are valid, in user data order until
    /// unlocked quests are appended. Claiming changes these same objects, so no reload is needed.
    /// </summary>
    private readonly List<QuestOfferData> _rows = new();
    private Sequence? _textSwitcher;
    /// <summary>
    /// Set only between WaitForClose and the unload callback; null means nobody is waiting.
    /// </summary>
    private TaskCompletionSource? _closeWait;
    private Sequence? _tutorialArrow;

    public override string SceneNameString => TownSceneNames.Quest;

    public QuestType SelectedQuestType { get; set; } = QuestType.Daily;
    public Action? OnUnload { get; set; }

    public Action<QuestType>? OnUpdateQuestTypeFilter { get; set; }
    public Action<IReadOnlyList<QuestOfferData>>? OnUpdateQuestOffersToDisplay { get; set; }
    public Action<bool>? OnUpdateAllClaimable { get; set; }
    public Action<(int CharacterId, string Text, string Emotion)>? OnUpdateCharacterText { get; set; }
    public Action<QuestType, NotificationBadgeData>? OnUpdateTabQuestsNotification { get; set; }
    public Action? OnEnableTutorialArrow { get; set; }

    public IReadOnlyList<QuestOfferData> Rows => _rows;

    protected override void Init()
    {
    }

    public void AfterSubscription()
    {
        LoadQuestData();
        ChooseFirstTab();
        DisplayQuestOffers();
        // An event may unlock quests, so the board is drawn before it and again only when ids come
        // back.
        TownNeighbours.TryStartEvent(EventPlace.QuestOpen, 0, unlocked =>
        {
            if (unlocked is { Length: > 0 })
            {
                UnlockQuests(unlocked);
                DisplayQuestOffers();
            }
        });
        ShowText("entrance", thenNormal: true);
    }

    private void LoadQuestData()
    {
        _rows.Clear();
        foreach (var quest in UserData.Instance?.quests ?? [])
        {
            AddRow(quest);
        }
    }

    private void AddRow(Quest quest)
    {
        var master = MasterData.Instance ?? throw new InvalidOperationException("The quest board needs the master data.");
        var row = master.FindQuest(quest.quest_id);
        if (row is null)
        {
            // A quest the master data does not know cannot be described; the rest of the board works.
            Log.Error($"No master row for quest {quest.quest_id}.");
            return;
        }
        var offer = new QuestOfferData(quest, row, master.questRewardList);
        if (!offer.IsValid)
        {
            Log.Error($"クエストID: {offer.Id} のデータが不正です(獲得済み判定で、条件クリアならず)");
            return;
        }
        _rows.Add(offer);
    }

    private void ChooseFirstTab()
    {
        var master = MasterData.Instance;
        // Ids come from the user data and not from _rows, so a quest without a usable row still
        // counts as unclaimed here.
        var unclaimed = (UserData.Instance?.quests ?? []).Where(q => !q.is_clear).Select(q => q.quest_id);
        SelectedQuestType = QuestHelper.ChooseFirstTab(SelectedQuestType, _rows,
            id => master?.FindQuest(id)?.quest_category == QuestType.Daily, unclaimed);
    }

    /// <summary>
    /// Saves the seen flag of the shown tab's rows but leaves row.IsNew alone, so new marks and
    /// badge counts stay until a claim or the end of the visit. Rows built on the next visit read
    /// the flag. Quests on the other tab stay unseen until that tab is shown.
    /// </summary>
    public void DisplayQuestOffers()
    {
        OnUpdateQuestTypeFilter?.Invoke(SelectedQuestType);
        var shown = QuestHelper.OrderForTab(_rows, SelectedQuestType);
        OnUpdateQuestOffersToDisplay?.Invoke(shown);
        foreach (var row in shown)
        {
            LocalDataWrapper.SetBool(PrefsKey.IsQuestSeenByPlayerKey(row.Id), true);
        }
        OnUpdateAllClaimable?.Invoke(shown.Any(r => r.IsClaimable) && !Kestrune.Tutorials.TutorialService.IsTutorialRunning);
        foreach (var type in new[] { QuestType.Daily, QuestType.Main })
        {
            var ofType = _rows.Where(r => r.Type == type).ToList();
            OnUpdateTabQuestsNotification?.Invoke(type, new NotificationBadgeData(ofType.Count(r => r.IsClaimable), ofType.Count(r => r.IsNew), false));
        }
    }

    public void SelectQuestType(QuestType type)
    {
        if (type == SelectedQuestType) return;
        SelectedQuestType = type;
        DisplayQuestOffers();
    }

    public Task ClaimQuestReward(QuestOfferData row) => ClaimRewardsAsync([row]);

    public Task ClaimAllRewards()
    {
        var claimable = _rows.Where(r => r.Type == SelectedQuestType && r.IsClaimable).ToList();
        return claimable.Count == 0 ? Task.CompletedTask : ClaimRewardsAsync(claimable);
    }

    private async Task ClaimRewardsAsync(IReadOnlyList<QuestOfferData> rows)
    {
        if (Kestrune.Tutorials.TutorialService.IsTutorialRunning) return;
        var response = await HttpApiService.HandleHttpRequest<QuestRewardReceiveResponse>(
            new QuestRewardReceiveRequest([.. rows.Select(r => r.Id)]));
        if (response is null) return;
        if (response.IsFatalError)
        {
            await ApiResponseHandler.HandleApiState(response);
            return;
        }
        // Copied before the update below, so the dialog receives the items as they stood before
        // the rewards.
        var itemsBefore = UserData.Instance?.items?.ToList();
        UserData.UpdateUserData(response.user_data);
        foreach (var row in rows)
        {
            row.IsNew = false;
            row.IsRewardClaimed = true;
        }
        // Must follow UpdateUserData: UnlockQuests finds the new quests by searching the updated
        // user data.
        UnlockQuests(response.unlock?.unlock_quest_ids ?? []);
        var rewards = response.rewards ?? new Api.ResponseSchema.Reward();
        CommonDialogAchievedItemsModel.DisplayDialog(rewards, itemsBefore, () =>
        {
            void AfterHeader()
            {
                TownNeighbours.TryStartEvent(EventPlace.QuestReceiveReward, 0, unlocked =>
                {
                    if (unlocked is { Length: > 0 }) UnlockQuests(unlocked);
                    DisplayQuestOffers();
                    // A refresh or date-change state still claimed; its dialog follows the rewards.
                    if (response.ResponseState != ApiResponseState.StateOk) ApiResponseHandler.HandleApiState(response).LogExceptionsFromTaskAsync();
                });
            }
            // The header is refreshed only if gold, experience or free gems came in; an item-only
            // reward goes straight to AfterHeader, so the follow-up event is tried without a
            // header change too.
            if (rewards.free_gold > 0 || rewards.shop_exp > 0 || rewards.free_gem > 0) UpdateHeader(response, AfterHeader);
            else AfterHeader();
        });
        // Runs outside the dialog's callback, so claimed rows drop to the end of the list without
        // waiting for it.
        DisplayQuestOffers();
    }

    /// <summary>
    /// Adds rows for ids that the user data holds and the board lacks; other ids are passed over.
    /// With 12 on the board, ids 12, 15, 15 add only 15, and only once.
    /// </summary>
    public void UnlockQuests(IEnumerable<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var wanted = ids.ToHashSet();
        foreach (var quest in UserData.Instance?.quests ?? [])
        {
            if (wanted.Contains(quest.quest_id) && _rows.All(r => r.Id != quest.quest_id)) AddRow(quest);
        }
    }

    /// <summary>
    /// A pending line is killed first, or the entrance's delayed normal line could overwrite the
    /// exit line. Giver and normal text are fixed at the call: on Daily the keys are
    /// quest_7_entrance, then quest_7_normal 1.5 seconds later, even if the tab changes in between.
    /// </summary>
    private void ShowText(string kind, bool thenNormal)
    {
        _textSwitcher?.Kill();
        _textSwitcher = null;
        var id = QuestHelper.GiverOf(SelectedQuestType);
        OnUpdateCharacterText?.Invoke((id, Randomized($"quest_{id}_{kind}"), DefaultEmotion));
        if (!thenNormal) return;
        var normal = Randomized($"quest_{id}_normal");
        _textSwitcher = Tweens.DelayedCall(NormalTextDelaySecs, () => OnUpdateCharacterText?.Invoke((id, normal, DefaultEmotion)));
    }

    private static string Randomized(string key) => Texts.Pick(key);

    public async Task CloseQuestScene()
    {
        if (IsUnloading) return;
        await ShopkeeperGoodbye.SayThenUnloadAsync(this, () => ShowText("exit", thenNormal: false), ExitTextSecs, () =>
        {
            _textSwitcher?.Kill();
            _tutorialArrow?.Kill();
            OnUnload?.Invoke();
            var wait = _closeWait;
            // Cleared before the result is set, because the waiting code may resume inside
            // TrySetResult and ask for a new wait, which a later clear would drop.
            _closeWait = null;
            wait?.TrySetResult();
        });
    }

    // ---- Tutorial ----

    public void ObtainCrown(long numberOfCrowns)
    {
        // Passes the number as the free gold value itself, with no sum made here. Without a user
        // only the header is refreshed.
        if (UserData.Instance?.user is { } user)
        {
            UserData.UpdateUserData(new UserData(user.CloneWith(freeGold: numberOfCrowns), null, null, null, null, null, null, null, null, null,
                null, null, null, null, null, null, null, null, null, null, null, null));
        }
        UpdateHeader();
    }

    public Task WaitForClose()
    {
        var delay = (MasterData.Instance?.TutorialConfig.QuestArrowDelayMs ?? TutorialConfig.DefaultQuestArrowDelayMs) / 1000f;
        _tutorialArrow = Tweens.DelayedCall(delay, () => OnEnableTutorialArrow?.Invoke());
        _closeWait = new TaskCompletionSource();
        return _closeWait.Task;
    }
}
