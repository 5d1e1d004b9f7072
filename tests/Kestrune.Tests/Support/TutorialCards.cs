using Kestrune.Engine;
using Kestrune.Tutorials;

namespace Kestrune.Tests;

/// <summary>Reads a tutorial card set to its end as a player does: next on each page, then close.</summary>
public static class TutorialCards
{
    public static void PageThrough(GameHost game, TutorialCardDialog card)
    {
        for (int page = 0; page < 12 && EngineObject.IsAlive(card); page++)
        {
            game.WaitUntil(() => !EngineObject.IsAlive(card) || card.CloseButton.GameObject.ActiveInHierarchy
                || card.NextButton.GameObject.ActiveInHierarchy, "a button of the card set");
            if (!EngineObject.IsAlive(card)) return;
            var button = card.CloseButton.GameObject.ActiveInHierarchy ? card.CloseButton : card.NextButton;
            game.WaitUntil(() => GameHost.TakesTaps(button), "the card's button to take taps");
            game.TapAndSettle(button, 0.5f);
        }
    }
}
