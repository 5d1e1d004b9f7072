using Kestrune.Api.ResponseSchema;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// The daily report of the first visit of a game day: the previous day's totals from post-login and, beside them,
/// the best figures as the player's state held them before this report (the post-login state is merged later).
/// </summary>
public sealed class SaleInfo
{
    public SaleInfo(int loginDayNum, PostLoginResponse.LoginDayInfo? loginDayInfo)
        : this(loginDayNum, loginDayInfo, UserData.Instance?.sales_record)
    {
    }

    public SaleInfo(int loginDayNum, PostLoginResponse.LoginDayInfo? loginDayInfo, SaleRecord? before)
    {
        LoginDayNum = loginDayNum;
        TotalSales = loginDayInfo?.total_sales?.sales ?? 0;
        IsTotalSalesNewRecord = loginDayInfo?.total_sales?.is_new_record ?? false;
        TotalSaleNum = loginDayInfo?.total_sale_num?.num ?? 0;
        IsTotalSaleNumNewRecord = loginDayInfo?.total_sale_num?.is_new_record ?? false;
        MostExpensiveItemPrice = loginDayInfo?.most_expensive_item?.price ?? 0;
        MostExpensiveItemId = loginDayInfo?.most_expensive_item?.item_id ?? 0;
        IsMostExpensiveItemNewRecord = loginDayInfo?.most_expensive_item?.is_new_record ?? false;
        TotalSalesBefore = before?.total_sales_record ?? 0;
        TotalSaleNumBefore = before?.total_sale_num_record ?? 0;
        MostExpensiveItemPriceBefore = before?.most_expensive_item_price ?? 0;
        MostExpensiveItemIdBefore = before?.most_expensive_item_id ?? 0;
    }

    public int LoginDayNum { get; }
    public long TotalSales { get; }
    public long TotalSalesBefore { get; }
    public bool IsTotalSalesNewRecord { get; }
    public long TotalSaleNum { get; }
    public long TotalSaleNumBefore { get; }
    public bool IsTotalSaleNumNewRecord { get; }
    public long MostExpensiveItemPrice { get; }
    public int MostExpensiveItemId { get; }
    public long MostExpensiveItemPriceBefore { get; }
    public int MostExpensiveItemIdBefore { get; }
    public bool IsMostExpensiveItemNewRecord { get; }
}
