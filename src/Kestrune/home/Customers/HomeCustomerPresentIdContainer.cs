using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// The character ids of the customers in the shop (repeats allowed), shared by the customers and the delivery
/// orders. A character in the shop is drawn with weight 1 for the next customer, so it seldom comes in twice at once;
/// every other character of the player's shop level is drawn by its own weight.
/// </summary>
public sealed class HomeCustomerPresentIdContainer(IRandomValueProvider? random = null)
{
    private readonly List<int> _presentCustomerIds = [];

    public IReadOnlyList<int> PresentCustomerIds => _presentCustomerIds;

    public void Add(int id) => _presentCustomerIds.Add(id);

    /// <summary>Removes one occurrence.</summary>
    public void Remove(int id) => _presentCustomerIds.Remove(id);

    public Customer GetRandomCustomer()
    {
        var master = MasterData.Instance ?? throw new InvalidOperationException("Customers need the master data.");
        var level = UserData.Instance?.user?.shop_level ?? 0;
        var candidates = master.customerList.Where(c => c.unlock_shop_level <= level).ToList();
        return RandomUtils.PickUsingWeights(candidates, c => _presentCustomerIds.Contains(c.character_id) ? 1 : c.customer_weight, random);
    }
}
