/*
 * Joins the quest board's model and view by pointing the model's callbacks at view methods and the
 * view's buttons at model methods, whose tasks are not awaited but have their exceptions logged.
 */
using Kestrune.Masterdata;
namespace Kestrune;

public sealed class QuestPresenter : StackedScenePresenter<QuestModel, QuestView>
{
    protected override void BindModelStacked()
    {
        Model.OnUpdateQuestTypeFilter = View.OnSelectQuestTypeFilter;
        Model.OnUpdateQuestOffersToDisplay = View.DisplayOfferList;
        Model.OnUpdateAllClaimable = View.EnableClaimAll;
        Model.OnUpdateCharacterText = t => View.SetTextAndEmotion(t.CharacterId, t.Text, t.Emotion);
        Model.OnUpdateTabQuestsNotification = View.SetQuestTabNotification;
        Model.OnEnableTutorialArrow = View.EnableBackButtonArrow;
    }

    protected override void BindView()
    {
        View.DailyTab?.OnClick.AddListener(() => Model.SelectQuestType(QuestType.Daily));
        View.MainTab?.OnClick.AddListener(() => Model.SelectQuestType(QuestType.Main));
        View.OnClaimSingleQuestReward = row => Model.ClaimQuestReward(row).LogExceptionsFromTaskAsync();
        View.ClaimAllButton?.OnClick.AddListener(() => Model.ClaimAllRewards().LogExceptionsFromTaskAsync());
        View.ReturnButton?.OnClick.AddListener(() => Model.CloseQuestScene().LogExceptionsFromTaskAsync());
    }

    /// <summary>
    /// Starts the model only here, since its first calls skip callbacks that are still null, and
    /// the first list and the giver's entrance line would be lost.
    /// </summary>
    protected override Task PostBindStackedAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
