namespace Kestrune;

/// <summary>The hooks through which the first-run tutorial drives the market.</summary>
public interface IMarketTutorial
{
    IButtonDescription? RequestBackButtonForTutorial();
    Task WaitForPlayerToClickItemIcon();
    Task WaitForPlayerToClickBuyIcon();
    Task WaitForPlayerToCloseBuyDialog();
}
