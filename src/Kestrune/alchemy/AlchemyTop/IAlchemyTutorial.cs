namespace Kestrune.Alchemy;

/// <summary>The hooks through which the first-run tutorial guides the Alchemy tab.</summary>
public interface IAlchemyTutorial
{
    /// <summary>The tutorial's two characters come in with the assistant; completes two seconds later.</summary>
    Task EnterCharactersForTutorial();
    IButtonDescription? RequestRecipesButton();
}
