/*
 * Compares the item levels in the login answer with those in the post-login answer and turns each
 * valid rise into a dialog entry with the sell interval before and after it. Init hands Finish to
 * the dialog as its callback, or calls it directly when the list is empty. Both answers must be on
 * the model beforehand; if one is missing, an exception is logged, not thrown, and the step ends
 * without a dialog.
 */
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune.Home;

/// <summary>Lists the items whose sales level rose since the login answer and shows them in one dialog.</summary>
public sealed class HomeModelSalesLevelCheckState(IHomeModelStateHandle model) : HomeModelBaseState(model)
{
    public const string LevelWarningFormat = "{0} is 0 or below ({1}) for item id: {2}";

    public override Task Init()
    {
        var list = BuildLevelUpData();
        if (list.Count > 0)
        {
            HomeNeighbours.DisplaySalesLevelDialog(list, Finish);
        }
        else
        {
            Finish();
        }
        return Task.CompletedTask;
    }

    /// <summary>The whole seconds between sales of an item at a sales level, with the decoration effects.</summary>
    public static int GetIntervalSeconds(Item item, int intervalLevel) =>
        ShelfRules.GetSellIntervalSeconds(DecorationEffectService.Current, MasterData.Instance
            ?? throw new InvalidOperationException("Sell intervals need the master data."), item, intervalLevel);

    public List<SalesLevelUpData> BuildLevelUpData()
    {
        var result = new List<SalesLevelUpData>();
        if (Model.UserLoginResponse is null)
        {
            Log.Exception(new InvalidOperationException("UserLoginResponse was null"));
            return result;
        }
        if (Model.PostLoginResponse is null)
        {
            Log.Exception(new InvalidOperationException("PostLoginResponse was null"));
            return result;
        }
        var before = new Dictionary<int, UserDatas.Item>();
        foreach (var item in Model.UserLoginResponse.user_data?.items ?? [])
        {
            // TryAdd keeps the first entry when an item_id repeats, where Add would throw.
            before.TryAdd(item.item_id, item);
        }
        var master = MasterData.Instance ?? throw new InvalidOperationException("Sales levels need the master data.");
        foreach (var item in Model.PostLoginResponse.user_data?.items ?? [])
        {
            // Without an earlier level there is no rise to show, so a newly gained item is left
            // out.
            if (!before.TryGetValue(item.item_id, out var old))
            {
                continue;
            }
            var previous = old.interval_level;
            var now = item.interval_level;
            // Runs before the range checks: 0 to 0 is dropped silently, 0 to 3 reaches the
            // previousLevel warning, and 2 to 4 becomes an entry.
            if (previous >= now)
            {
                continue;
            }
            // Since previous is lower here, this catches pairs such as -1 to 0.
            if (now <= 0)
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelWarningFormat, "newLevel", now, item.item_id));
                continue;
            }
            if (previous <= 0)
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelWarningFormat, "previousLevel", previous, item.item_id));
                continue;
            }
            var row = master.GetItem(item.item_id);
            result.Add(new SalesLevelUpData(BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.Item, item.item_id),
                GetIntervalSeconds(row, previous), GetIntervalSeconds(row, now), now));
        }
        return result;
    }
}
