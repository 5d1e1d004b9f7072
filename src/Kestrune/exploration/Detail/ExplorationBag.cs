/*
 * Shows the result bag in the colour of its grade: Init hides it, and Apply activates it and fades
 * it in over 0.2 s.
 */
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The result bag; its look follows the grade.</summary>
public sealed class ExplorationBag : ScriptBehaviour
{
    public Image? Image { get; set; }
    public ExplorationGrade? Shown { get; private set; }

    public void Init()
    {
        GameObject.SetActive(false);
        if (Image is not null) Image.Color = new Color(1f, 1f, 1f, 0f);
    }

    public void Apply(ExplorationGrade grade)
    {
        // An unknown grade throws here, before Shown or the object's state has changed.
        var colour = grade switch
        {
            ExplorationGrade.Good => Theme.Exploration.BagGood,
            ExplorationGrade.Ok => Theme.Exploration.BagOk,
            ExplorationGrade.Poor => Theme.Exploration.BagPoor,
            _ => throw new ArgumentOutOfRangeException(nameof(grade)),
        };
        Shown = grade;
        GameObject.SetActive(true);
        if (Image is null) return;
        // Starts transparent so that the fade has something to show, even on a repeated Apply.
        Image.Color = colour with { A = 0f };
        Image.FadeTo(1f, 0.2f).SetLink(GameObject);
    }
}
