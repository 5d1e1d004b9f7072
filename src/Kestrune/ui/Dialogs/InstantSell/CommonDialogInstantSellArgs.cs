using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>
/// The instant sell-out's result: four customers (the first always picture 5) buying from the stocked shelves at
/// random, the placed counter, and what the sell-out paid. The random picks are made once, here.
/// </summary>
public sealed class CommonDialogInstantSellArgs
{
    public const int CustomerCount = 4;
    public const int FirstCustomer = 5;
    public const int CustomerPictures = 10;

    public CommonDialogInstantSellArgs(IEnumerable<HomeShelfInfo> shelfInfoCollection, int receiveGoldCount, int receiveExpCount,
        Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(shelfInfoCollection);
        random ??= new Random(DateTime.Now.Millisecond);
        CustomerIdArray[0] = FirstCustomer;
        for (var i = 1; i < CustomerCount; i++)
        {
            CustomerIdArray[i] = random.Next(0, CustomerPictures);
        }
        var stocked = shelfInfoCollection.Where(s => s.Stock != 0).ToList();
        if (stocked.Count == 0)
        {
            throw new ArgumentException("an instant sell-out needs at least one stocked shelf", nameof(shelfInfoCollection));
        }
        for (var i = 0; i < CustomerCount; i++)
        {
            ItemIdArray[i] = stocked[random.Next(stocked.Count)].ItemId;
        }
        CounterDecoId = UserDatas.UserData.Instance?.placed_decoitems?
            .FirstOrDefault(d => d.decoitem_category == DecorationItemCategory.Counter)?.decoitem_id ?? 0;
        ReceiveGoldCount = receiveGoldCount;
        ReceiveExpCount = receiveExpCount;
    }

    public int[] ItemIdArray { get; } = new int[CustomerCount];
    public int[] CustomerIdArray { get; } = new int[CustomerCount];
    public int CounterDecoId { get; }
    public int ReceiveGoldCount { get; }
    public int ReceiveExpCount { get; }
}
