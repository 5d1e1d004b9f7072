using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Tutorials;

/// <summary>A player-state update holding only the named sections; the merge keeps every other section as it is.</summary>
public static class UserDataSections
{
    public static UserData Of(User? user = null, List<UserRecipe>? recipes = null, List<Item>? items = null,
        List<UserOwnedDecorationData>? decoitems = null, List<DecoItemData>? placedDecoitems = null,
        List<Shelf>? shelves = null, List<Exploration>? explorations = null, List<Event>? events = null,
        List<Quest>? quests = null, DeliveryQuest? deliveryQuest = null) =>
        new(user, null, null, recipes, items, decoitems, placedDecoitems, shelves, explorations, null, null, events, null,
            null, quests, null, null, deliveryQuest, null, null, null, null);

    /// <summary>Merges an update holding only the stored user record, changed by <paramref name="change"/>.</summary>
    public static void UpdateUser(Func<User, User> change)
    {
        var user = UserData.Instance?.user ?? throw new InvalidOperationException("The tutorial's player state is missing.");
        UserData.UpdateUserData(Of(user: change(user)));
    }
}
