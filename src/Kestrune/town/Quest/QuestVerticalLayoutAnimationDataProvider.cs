using System.Numerics;

namespace Kestrune;

/// <summary>The quest rows' appear animation: a row comes in taller than it rests and settles to its height while it
/// moves up into its place and fades in, each row a little after the one above.</summary>
public sealed class QuestVerticalLayoutAnimationDataProvider : IVerticalLayoutAnimationDataProvider
{
    public static readonly QuestVerticalLayoutAnimationDataProvider Default = new();

    public Vector2 ElementSizeInitial => new(QuestScene.RowWidth, QuestScene.RowHeight + 50f);
    public Vector2 ElementSizeFinal => new(QuestScene.RowWidth, QuestScene.RowHeight);
    public float DelayPerOrderSecs => 0.1f;
    public float FadeInDuration => 0.2f;
    public float MoveDurationSecs => 0.2f;
}
