using Kestrune.Engine.Tweening;

namespace Kestrune.StoryScene;

/// <summary>The story views' one rule for timed work: when the step's token is cancelled (a tap), the tween
/// jumps to its end values and runs its completion.</summary>
public static class TweenTokens
{
    public static T CompleteOn<T>(this T tween, CancellationToken token) where T : Tween => tween.SetCancellation(token, completeOnCancel: true);
}
