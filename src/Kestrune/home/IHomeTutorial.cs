/*
 * Lets a tutorial script drive the shop: steps that return a Task can be awaited before the next
 * one starts, while the others return at once.
 */
namespace Kestrune.Home;

/// <summary>The hooks the tutorials drive on the home shop.</summary>
public interface IHomeTutorial
{
    Task EnterMerevinForTutorial();
    Task EnterQuennaForTutorial();
    Task EnterMerevinAndQuennaForTutorial();
    Task EnterDaskelForTutorial();
    Task ReturnCharactersFromAlchemy();
    /// <summary>
    /// Null while the booth has no tables, so check before pointing at it.
    /// </summary>
    IButtonDescription? RequestLeftMostShelf();
    Task GoodByeQuenna();
    void SetupRegisterForRetrieve();
    Task WaitUntilRegisterIsReady();
    IButtonDescription? RequestRegisterRetrieveButton();
    Task WaitForRegisterReceiveAnimationComplete();
    Task EnterOrwenna();
    IButtonDescription? RequestOrwennaAsButton();
    Func<IShopSaleApi> ShopSaleApiFactory { set; }
    void EnableMerevinInCounterIfNotVisible();
    void UpdateHeader();
}
