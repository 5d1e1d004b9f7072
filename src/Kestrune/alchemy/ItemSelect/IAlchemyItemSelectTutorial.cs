namespace Kestrune.Alchemy;

/// <summary>The hooks through which the first-run tutorial guides the cauldron.</summary>
public interface IAlchemyItemSelectTutorial
{
    void EnableRowLayout(bool isEnabled);
    IButtonDescription? RequestFirstItemButton();
    IButtonDescription? RequestConfirmButton();
    IButtonDescription? RequestStartAlchemyButton();
    IButtonDescription? RequestIncreaseItemsButton();
    void DisableBackButtonForTutorial();
    void EnableTutorialArrows(bool isEnabled);
    /// <summary>Completes with true at the first confirmed addition after which the craft is possible.</summary>
    Task<bool> WaitUntilAlchemyIsPossible();
}
