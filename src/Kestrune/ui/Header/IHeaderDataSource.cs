namespace Kestrune.Common.Header;

/// <summary>Where the header takes the player's values from; the player-state store plugs in here.</summary>
public interface IHeaderDataSource
{
    int ShopExp { get; }
    int AlchemyExp { get; }
    int FreeGem { get; }
    int PaidGem { get; }
    long FreeGold { get; }
    int DisplayItemRating { get; }
}
