using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The result bag; its look follows the grade.</summary>
public sealed class ExplorationBag : ScriptBehaviour
{
    public static readonly Color PoorColour = Color.FromHex("#A68A64");
    public static readonly Color OkColour = Color.FromHex("#5B9BD5");
    public static readonly Color GoodColour = Color.FromHex("#E8B83A");

    public Image? Image { get; set; }
    public ExplorationGrade? Shown { get; private set; }

    public void Init()
    {
        GameObject.SetActive(false);
        if (Image is not null) Image.Color = new Color(1f, 1f, 1f, 0f);
    }

    public void Apply(ExplorationGrade grade)
    {
        var colour = grade switch
        {
            ExplorationGrade.Good => GoodColour,
            ExplorationGrade.Ok => OkColour,
            ExplorationGrade.Poor => PoorColour,
            _ => throw new ArgumentOutOfRangeException(nameof(grade)),
        };
        Shown = grade;
        GameObject.SetActive(true);
        if (Image is null) return;
        Image.Color = colour with { A = 0f };
        Image.FadeTo(1f, 0.2f).SetLink(GameObject);
    }
}
