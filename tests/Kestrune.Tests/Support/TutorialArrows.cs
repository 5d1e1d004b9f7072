using System.Numerics;
using Kestrune.Engine;
using Kestrune.Tutorials;

namespace Kestrune.Tests;

/// <summary>
/// Every arrow the tutorial shows, and what it touches anywhere along its bob: words the player reads and buttons on
/// screen but the one it points at (it reaches that one, not that one's words). The guide's arrow lies over the
/// whole dimmed screen, so everything drawn beneath it counts; a screen's own arrow counts its screen's words.
/// </summary>
public static class TutorialArrows
{
    /// <summary>The arrows on screen now, by name, with what each touches.</summary>
    public static List<(string Arrow, List<string> Covers)> OnScreen()
    {
        var found = new List<(string, List<string>)>();
        if (EngineObject.FindObjectOfType<TutorialGuideView>() is { Arrow: { } guideArrow } guide && ControlOverlaps.IsShown(guideArrow.GameObject)
            && guide.ArrowStand is { } stand)
        {
            found.Add(("the guide's arrow", GuideArrowCovers(guide, stand).ToList()));
        }
        foreach (var (arrow, pointed, bob) in ScreenArrows())
        {
            if (arrow is null || !ControlOverlaps.IsShown(arrow.GameObject)) continue;
            found.Add((arrow.GameObject.Name, GlyphArrowCovers(arrow, pointed, bob).ToList()));
        }
        return found;
    }

    /// <summary>The screens' own arrows: the mark, what it points at and its bob.</summary>
    private static IEnumerable<(RectTransform? Arrow, GameObject? Pointed, Vector2 Bob)> ScreenArrows()
    {
        if (EngineObject.FindObjectOfType<Kestrune.Alchemy.AlchemyItemSelectView>() is { } cauldron)
        {
            var bob = Kestrune.Alchemy.AlchemyItemSelectView.ArrowBobDistance;
            yield return (cauldron.TutorialItemArrow, cauldron.IngredientButtons.FirstOrDefault()?.Button.GameObject, new Vector2(-bob, 0));
            yield return (cauldron.TutorialConfirmArrow, cauldron.CountDialog?.ConfirmButton?.GameObject, new Vector2(-bob, 0));
            yield return (cauldron.TutorialReturnArrow, cauldron.Result?.Return?.GameObject, new Vector2(bob, 0));
        }
        if (EngineObject.FindObjectOfType<Kestrune.Alchemy.AlchemyRecipeDetailsView>() is { } details)
        {
            yield return (details.ProbabilityArrow, details.PriceText?.Transform.Parent?.GameObject, new Vector2(0, -10));
            yield return (details.WaterGaugeArrow, details.WaterGaugeArrow?.Parent?.GameObject, new Vector2(0, -20));
        }
        if (EngineObject.FindObjectOfType<MarketView>() is { TutorialArrows: { } market } marketView)
        {
            var cell = EngineObject.FindObjectsOfType<MarketItemButtonView>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy);
            yield return (market.ItemIconArrow, cell?.GameObject, new Vector2(0, MarketTutorialArrows.BobDistance));
            yield return (market.PurchaseArrow, marketView.CountDialog?.ConfirmButton?.GameObject, new Vector2(-MarketTutorialArrows.BobDistance, 0));
        }
        if (EngineObject.FindObjectOfType<QuestView>() is { } quest)
        {
            yield return (quest.BackButtonArrow, quest.ReturnButton?.GameObject, new Vector2(0, 10));
        }
        if (EngineObject.FindObjectOfType<Kestrune.Home.HomeShelfEditorView>() is { } editor)
        {
            var first = editor.InventoryCells.FirstOrDefault(c => c.GameObject.ActiveInHierarchy && !c.IsRemoveCell);
            yield return (editor.TutorialArrow, first?.GameObject, new Vector2(0, -Kestrune.Home.HomeShelfEditorView.TutorialArrowBob));
        }
    }

    /// <summary>The guide's arrow from where it stands along its whole bob, against every shown word and every button
    /// drawn on screen, the dimmed ones beneath included.</summary>
    private static IEnumerable<string> GuideArrowCovers(TutorialGuideView guide, GuideArrowPlacement.Pose stand)
    {
        var pointed = guide.Options?.ButtonDescription?.Button;
        var sweep = GuideArrowPlacement.Sweep(stand, TutorialGuideView.ArrowBob).ToList();
        foreach (var (name, box) in Beneath.Parts(guide.Transform, go => go.Transform.IsChildOf(guide.Arrow.Transform) || go == pointed?.GameObject))
        {
            if (sweep.Any(outline => GuideArrowPlacement.Touches(outline, box))) yield return name;
        }
    }

    /// <summary>A glyph arrow's mark moved by its bob (from where it stands now or back): the shown words of its
    /// screen part, and the buttons on screen but the one it points at and the arrow itself.</summary>
    private static IEnumerable<string> GlyphArrowCovers(RectTransform arrow, GameObject? pointed, Vector2 move)
    {
        var mark = DrawnText.Extent(arrow.GetComponentInChildren<Text>()!);
        var (dx, dy) = (Math.Abs(move.X), Math.Abs(move.Y));
        var reach = new Rect(mark.X - dx, mark.Y - dy, mark.Width + 2 * dx, mark.Height + 2 * dy);
        foreach (var text in arrow.Parent!.GameObject.GetComponentsInChildren<Text>())
        {
            if (text.Transform.IsChildOf(arrow) || string.IsNullOrWhiteSpace(text.Value) || !ControlOverlaps.IsShown(text.GameObject)) continue;
            if (DrawnText.Extent(text).Overlaps(reach)) yield return $"the text \"{text.Value}\"";
        }
        foreach (var button in EngineObject.FindObjectsOfType<KSButton>())
        {
            var box = button.RectTransform.WorldRect;
            if ((pointed is not null && button.GameObject == pointed) || button.Transform.IsChildOf(arrow) || !ControlOverlaps.IsShown(button.GameObject)
                || box.Width >= 1000f || !ControlLooks.IsOnScreen(button)) continue;
            if (box.Overlaps(reach)) yield return "the button " + button.GameObject.Name;
        }
    }
}
