namespace Kestrune.Common.Header;

/// <summary>The header's values from the player's stored state; nothing stored reads as 0.</summary>
public sealed class UserDataHeaderSource : IHeaderDataSource
{
    private static UserDatas.User? User => UserDatas.UserData.Instance?.user;

    public int ShopExp => User?.shop_exp ?? 0;
    public int AlchemyExp => User?.alchemy_exp ?? 0;
    public int FreeGem => User?.free_gem ?? 0;
    public int PaidGem => User?.paid_gem ?? 0;
    public long FreeGold => User?.free_gold ?? 0;
    public int DisplayItemRating => UserDatas.UserData.Instance?.display_item_rank?.rating ?? 0;
}
