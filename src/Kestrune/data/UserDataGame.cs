using System.Runtime.CompilerServices;
using Kestrune.Masterdata;
using UserItem = Kestrune.UserDatas.Item;

namespace Kestrune.UserDatas;

/// <summary>
/// What the game does around a merge of player state: marks shelf upgrades a level-up unlocked, recomputes
/// the decoration effects when decorations arrive, announces newly claimable quests and refreshes the footer
/// badges. The screens that own those install the last two.
/// </summary>
public sealed class UserDataMergeHooks : IUserDataMergeHooks
{
    private static readonly ConditionalWeakTable<UserData, IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>> EffectMaps = new();

    /// <summary>Announces the claimable quests of a merged section set (the in-app banner installs it).</summary>
    public static Action<UserData> CheckQuestComplete { get; set; } = _ => { };

    /// <summary>Refreshes the town, alchemy and exploration badges of the footer (the footer installs it).</summary>
    public static Action RefreshFooterBadges { get; set; } = () => { };

    [ResetOnRun]
    private static void ResetRunState()
    {
        CheckQuestComplete = _ => { };
        RefreshFooterBadges = () => { };
        // The player state and its merge hooks live with the wire types, which know nothing of runs.
        UserData.ResetInstance();
        UserData.MergeHooks = null;
    }

    public void BeforeMerge(User storedUser, User incomingUser) =>
        KSPlayerPrefs.NotSeenShelfUpgrades.SetNewlyUnlockedShelfUpgradesAsNotSeen(storedUser.shop_level, incomingUser.shop_level);

    public void AfterSectionsMerged(UserData stored, UserData updated)
    {
        if (updated.decoitems is not null)
        {
            UpdateDecoItemEffectArray(stored);
        }
        if (updated.quests is not null)
        {
            CheckQuestComplete(updated);
        }
    }

    public void AfterMerge(UserData stored) => RefreshFooterBadges();

    internal static IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>? GetEffectMap(UserData data) =>
        EffectMaps.TryGetValue(data, out var map) ? map : null;

    /// <summary>The effects of the owned decorations (placed or not), from the master rows.</summary>
    internal static void UpdateDecoItemEffectArray(UserData stored)
    {
        var master = MasterData.Instance;
        if (master is null || stored.decoitems is null)
        {
            return;
        }
        EffectMaps.AddOrUpdate(stored, DecorationEffectRules.CalculateOwnedEffects(master, stored.decoitems.Select(d => d.decoitem_id)));
    }
}

/// <summary>The player-state rules that need the game's stores (master data, preferences, server clock).</summary>
public static class UserDataGameExtensions
{
    extension(UserData data)
    {
        /// <summary>The summed decoration effects per category; none until decorations have been merged.</summary>
        public IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>? DecorationEffectStrengthDictionary =>
            UserDataMergeHooks.GetEffectMap(data);

        /// <summary>The placed decorations, once each, in master table order; each walk builds new records.</summary>
        public IEnumerable<DecorationData> GetPlacedDecorationData()
        {
            var placed = data.GetPlacedDecorationIds();
            var master = MasterData.Instance ?? throw new InvalidOperationException("Placed decorations need the master data.");
            var level = data.user?.shop_level ?? 0;
            return master.DecoItems.Where(row => placed.Contains(row.decoitem_id)).Select(row => new DecorationData(row, level));
        }
    }

    extension(Shelf shelf)
    {
        /// <summary>The stock left now, by the server clock.</summary>
        public int CalculateCurrentStock() =>
            shelf.CalculateStock(ServerTime.CurrentTimeUtcSecs
                                 ?? throw new InvalidOperationException("The shelf stock needs the server clock."));
    }

    extension(Quest quest)
    {
        /// <summary>Not cleared and at its target; false when the master data lacks the quest.</summary>
        public bool CanBeClaimed => MasterData.Instance is { } master && quest.CanBeClaimedIn(master);

        public bool IsDailyQuest => MasterData.Instance is { } master && quest.IsDailyQuestIn(master);

        public bool IsSeenByPlayer => LocalDataWrapper.GetBool(PrefsKey.IsQuestSeenByPlayerKey(quest.quest_id));
    }

    extension(UserItem item)
    {
        public bool IsAlchemized => MasterData.Instance is { } master && item.IsAlchemizedIn(master);

        public bool IsIngredient => MasterData.Instance is { } master && item.IsIngredientIn(master);
    }
}
