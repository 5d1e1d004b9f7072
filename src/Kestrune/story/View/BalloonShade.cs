namespace Kestrune.StoryScene;

/// <summary>A balloon's darkening: while this object is active the balloon's picture is tinted dark, the look of a
/// dark veil over it without drawing one.</summary>
public sealed class BalloonShade : ScriptBehaviour
{
    public static readonly Color ShadeColor = new(0.72f, 0.72f, 0.72f);

    public List<Graphic> Targets { get; } = new();

    protected override void OnEnable() => Apply(ShadeColor);

    protected override void OnDisable() => Apply(Color.White);

    private void Apply(Color tint)
    {
        foreach (var target in Targets)
        {
            target.TintColor = tint;
        }
    }
}
