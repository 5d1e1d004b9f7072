namespace Kestrune.Alchemy;

/// <summary>The hooks through which the first-run tutorial guides the recipe list.</summary>
public interface IAlchemyRecipesTutorial
{
    IButtonDescription? RequestFirstRecipeButton();
    IButtonDescription? RequestMakeRecipeButton();
    /// <summary>Completes when the player next comes back from the cauldron.</summary>
    Task WaitUntilAlchemyComplete();
    IButtonDescription? RequestReturnButton();
}
