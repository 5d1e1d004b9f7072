using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Server.Features.Story;

/// <summary>
/// Story events. "scenario/events/achieve" records that the session's player has played an event of the master
/// table: the event is appended to <c>events</c> (once; a repeated report changes nothing) and the answer carries
/// the whole <c>events</c> section, from which the game derives the played events, its locked features and the
/// end of the story. It also carries what the event unlocks (<see cref="EventUnlocks"/>): the recipes and quests
/// it teaches are added to the player's state (and their sections sent), the explorations, markets, market offers,
/// extended exploration finds and package sales it opens are listed for the game's unlock dialogs. The unlock
/// lists follow from the master data alone, so a repeated report answers the same lists. The event that unlocks
/// delivery quests lets the first one start at once (its <c>delivery_quest</c> section is then sent too).
/// </summary>
internal static class StoryEndpoints
{
    /// <summary>Case of an event id that is no row of the master table.</summary>
    public const int CaseUnknownEvent = 10;
    /// <summary>Case of an event whose start conditions the player has not met.</summary>
    public const int CaseConditionNotMet = 11;

    private static readonly string[] ConditionSections = ["user", "quests", "events", "explorations", "recipes", "markets", "decoitem_purchase"];

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("scenario/events/achieve", ApiNumbers.EventAchieve, Achieve),
    ];

    private static ApiAnswer Achieve(ApiCall call)
    {
        var request = call.Read<EventAchieveRequest>();
        int eventId = request.event_id;
        var row = call.Master.eventList.FirstOrDefault(e => e.event_id == eventId)
            ?? throw call.Fail(CaseUnknownEvent, $"no event {eventId}");
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var events = state.Events ?? [];
        if (!events.Any(e => e.event_id == eventId))
        {
            if (EventConditionRules.FirstLastingConditionNotMet(row, state.Only(ConditionSections)) is { } unmet)
            {
                throw call.Fail(CaseConditionNotMet, $"event {eventId} needs {unmet.Category} {unmet.Id} {unmet.Number}");
            }
            events.Add(new Event(eventId));
            state.Events = events;
        }

        var unlocks = EventUnlocks.For(call.Master, eventId, call.Account.UserCode, GameDay.ToJapanTime(call.Now));
        var sections = new List<string> { "events" };
        var recipes = state.Get<List<UserRecipe>>("recipes") ?? [];
        var newRecipes = unlocks.RecipeIds.Where(id => !recipes.Any(r => r.recipe_id == id)).ToList();
        if (newRecipes.Count > 0)
        {
            recipes.AddRange(newRecipes.Select(id => new UserRecipe(id, 0, 0)));
            state.Set("recipes", recipes);
        }
        sections.Add("recipes");
        var quests = state.Quests ?? [];
        var newQuests = unlocks.QuestIds.Where(id => !quests.Any(q => q.quest_id == id)).ToList();
        if (newQuests.Count > 0)
        {
            quests.AddRange(newQuests.Select(id => Quests.QuestProgress.Given(call.Master, state.User, id, call.NowSeconds)));
            state.Quests = quests;
        }
        sections.Add("quests");
        if (Delivery.DeliveryEndpoints.OpenAfterUnlock(call.Master, state, eventId, call.NowSeconds))
        {
            sections.Add(Delivery.DeliveryEndpoints.QuestSection);
        }
        state.Save();
        return new ApiAnswer(new EventAchieveResponse
        {
            user_data = state.Only([.. sections]),
            unlock = unlocks.Content,
        }, call.Success());
    }
}
