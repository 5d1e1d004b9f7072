/*
 * Fades and slides list elements into place, staggered by their position in the list.
 * BaseAnimation turns each part's enum value into a provider through ProviderFor; Play then has
 * the provider build a sequence, links it to the game object and hands it the cancellation token.
 * Delays, distances and eases live in small data classes that the providers read while building.
 * Starting alpha, offset and scale are set at build time, so a part waits out its delay already in
 * its start pose. VerticalLayoutAnimation works apart from the providers and animates a row's
 * layout size with data given by the caller.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The motion of a list element's button part.</summary>
public enum MainAnimationType
{
    /// <summary>
    /// ProviderFor gives null for this, so the part gets no sequence.
    /// </summary>
    None = 0,
    /// <summary>
    /// Slides down 50 units in 0.33 s, each position starting 0.05 s after the one before.
    /// </summary>
    ShelfMoveVertical = 1,
    OnTransitionMoveVertical = 2,
    /// <summary>
    /// The slide of OnTransitionMoveVertical, with growth from 0.9 to full scale.
    /// </summary>
    OnTransitionExpandAndMoveVertical = 3,
    /// <summary>
    /// Starts 24 units below the rest position and rises.
    /// </summary>
    OnTransitionMoveVerticalUp = 4,
    OnTransitionMoveListUp20px = 5,
}

/// <summary>The motion of a list element's label part.</summary>
public enum SecondaryAnimationType
{
    None = 0,
    /// <summary>
    /// Uses the label's own data (12 units in 0.13 s, no stagger), not that of the button value
    /// with the same name.
    /// </summary>
    ShelfMoveVertical = 1,
    OnlyFadeIn = 2,
}

/// <summary>
/// A part starts after BaseAnimationDelaySecs + DelayPerOrderSecs * position.
/// </summary>
public interface IAnimationDataProvider
{
    float BaseAnimationDelaySecs { get; }
    float DelayPerOrderSecs { get; }
    /// <summary>
    /// Shared by the fade, the slide and the scaling, so that motions started together also end
    /// together.
    /// </summary>
    float AnimationDurationSecs { get; }
}

public interface IVerticalMovementDataProvider : IAnimationDataProvider
{
    /// <summary>Local units; positive means the part comes from above.</summary>
    float MoveDistanceY { get; }
    /// <summary>
    /// Shapes the slide only; the fade and the scaling use OutQuad whatever is set here.
    /// </summary>
    Ease MoveVerticalEase { get; }
}

public interface IExpandAndVerticalMovementDataProvider : IVerticalMovementDataProvider
{
    /// <summary>
    /// Factor for X and Y at the start; the scaling ends at 1.
    /// </summary>
    float ExpandInitialScale { get; }
}

/// <summary>
/// Position 3 waits 0.15 s and comes to rest at 0.48 s.
/// </summary>
public sealed class ShelfItemMoveVerticalAnimationData : IVerticalMovementDataProvider
{
    public float BaseAnimationDelaySecs { get; } = 0f;
    public float DelayPerOrderSecs { get; } = 0.05f;
    public float AnimationDurationSecs { get; } = 0.33f;
    public float MoveDistanceY { get; } = 50f;
    /// <summary>
    /// OutBack runs a little past the rest position and then settles back.
    /// </summary>
    public Ease MoveVerticalEase { get; } = Ease.OutBack;
}

public class OnTransitionMoveVerticalAnimationData : IVerticalMovementDataProvider
{
    public float BaseAnimationDelaySecs { get; } = 0.05f;
    public float DelayPerOrderSecs { get; } = 0.05f;
    public float AnimationDurationSecs { get; } = 0.25f;
    /// <summary>
    /// Virtual so that a derived set can turn the direction round and keep the timing.
    /// </summary>
    public virtual float MoveDistanceY { get; } = 24f;
    public Ease MoveVerticalEase { get; } = Ease.OutBack;
}

/// <summary>
/// Timing, distance and ease are inherited; only the starting scale is added.
/// </summary>
public sealed class OnTransitionExpandAndMoveVerticalAnimationData : OnTransitionMoveVerticalAnimationData, IExpandAndVerticalMovementDataProvider
{
    public float ExpandInitialScale { get; } = 0.9f;
}

/// <summary>
/// Negative distance puts the start below the rest position: a part resting at y 100 starts at 124.
/// </summary>
public sealed class OnTransitionMoveVerticalUpAnimationData : OnTransitionMoveVerticalAnimationData
{
    private readonly float _moveDistanceY = -24f;

    public override float MoveDistanceY => _moveDistanceY;
}

/// <summary>
/// A short rise of 20 units with a wider stagger: position 3 starts at 0.3 s, when position 1 (0.1
/// to 0.25 s) is already at rest.
/// </summary>
public class OnTransitionMoveListUpAnimationData : IVerticalMovementDataProvider
{
    public float BaseAnimationDelaySecs { get; } = 0f;
    public float DelayPerOrderSecs { get; } = 0.1f;
    public float AnimationDurationSecs { get; } = 0.15f;
    public virtual float MoveDistanceY { get; } = -20f;
    public Ease MoveVerticalEase { get; } = Ease.OutBack;
}

/// <summary>
/// With no delay at all, labels at every position move at once and rest after 0.13 s.
/// </summary>
public sealed class ShelfItemLabelAnimationData : IVerticalMovementDataProvider
{
    public float BaseAnimationDelaySecs { get; } = 0f;
    public float DelayPerOrderSecs { get; } = 0f;
    public float AnimationDurationSecs { get; } = 0.13f;
    public float MoveDistanceY { get; } = 12f;
    public Ease MoveVerticalEase { get; } = Ease.OutQuad;
}

/// <summary>
/// Position plays no part here: the fade runs from 0.15 s to 0.4 s for each label.
/// </summary>
public sealed class OnlyFadeInLabelAnimationData : IAnimationDataProvider
{
    public float BaseAnimationDelaySecs { get; } = 0.15f;
    public float DelayPerOrderSecs { get; } = 0f;
    public float AnimationDurationSecs { get; } = 0.25f;
}

public interface IAnimationProvider
{
    IAnimationDataProvider AnimationDataProvider { get; }

    Sequence GetAnimationSequence(RectTransform transform, CanvasGroup? canvasGroup, int delayOrder);
}

/// <summary>Builds one part's sequence: the order delay, the fade-in and the part's own movement joined to it.</summary>
public abstract class BaseAnimationProvider : IAnimationProvider
{
    /// <summary>
    /// Read on each build by the delay and the fade, so a derived class must have it ready before a
    /// sequence is requested.
    /// </summary>
    public abstract IAnimationDataProvider AnimationDataProvider { get; }

    /// <summary>
    /// The movement is built first, as an argument, so the transform is already in its start pose
    /// when the delay is added.
    /// </summary>
    public virtual Sequence GetAnimationSequence(RectTransform transform, CanvasGroup? canvasGroup, int delayOrder) =>
        GetCompleteAnimationWithCustomSequence(canvasGroup, delayOrder, GetTransformAnimation(transform));

    /// <summary>The part's own movement, or none.</summary>
    public abstract Tween? GetTransformAnimation(RectTransform buttonTransform);

    /// <summary>
    /// Position 0 waits the base delay alone; with 0.05 s for both values, position 3 waits 0.05 +
    /// 0.05 * 3 = 0.2 s.
    /// </summary>
    public Sequence InitialDelay(int delayOrder) =>
        Tweens.Sequence().AppendInterval(AnimationDataProvider.BaseAnimationDelaySecs + AnimationDataProvider.DelayPerOrderSecs * delayOrder);

    public Tween FadeIn(CanvasGroup canvasGroup)
    {
        // Set while building rather than when the fade begins, so the part stays invisible during
        // its delay.
        canvasGroup.Alpha = 0f;
        return canvasGroup.FadeTo(1f, AnimationDataProvider.AnimationDurationSecs).SetEase(Ease.OutQuad);
    }

    /// <summary>
    /// Join starts a tween together with the last appended one, so the fade has to be appended
    /// before the movement is joined. With the OnTransition data at position 2, the delay ends at
    /// 0.15 s, then fade and slide run side by side until 0.4 s. Without a custom animation, the
    /// result is just the delay and the fade.
    /// </summary>
    public Sequence GetCompleteAnimationWithCustomSequence(CanvasGroup? canvasGroup, int delayOrder, Tween? customAnimation)
    {
        var sequence = Tweens.Sequence().Append(InitialDelay(delayOrder));
        if (canvasGroup is not null)
        {
            sequence.Append(FadeIn(canvasGroup));
        }
        if (customAnimation is not null)
        {
            // With the fade; without a canvas group, at once together with the delay.
            sequence.Join(customAnimation);
        }
        return sequence;
    }
}

/// <summary>
/// Slides a part to the Y it has when the sequence is built; the sign of the distance decides
/// whether it comes from above or below.
/// </summary>
public class MoveVerticalAnimationProvider : BaseAnimationProvider
{
    private readonly IVerticalMovementDataProvider _data;

    public MoveVerticalAnimationProvider(IVerticalMovementDataProvider data) => _data = data;

    public override IAnimationDataProvider AnimationDataProvider => _data;

    public override Tween? GetTransformAnimation(RectTransform buttonTransform) => MoveVertical(buttonTransform);

    /// <summary>
    /// The transform must stand at its rest position when this is called, since its current Y
    /// becomes the target. Resting at y 100 with distance 24, it jumps to 76 and slides down to
    /// 100; with -24 it starts at 124 and rises.
    /// </summary>
    protected Sequence MoveVertical(RectTransform t)
    {
        float y = t.LocalPosition.Y;
        // Layout space runs down the screen, so coming from above starts at a smaller y.
        t.LocalPosition = t.LocalPosition with { Y = y - _data.MoveDistanceY };
        // Each step replaces Y alone on the current position, so changes made to X or Z meanwhile
        // are kept.
        return Tweens.Sequence().Append(
            Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, _data.AnimationDurationSecs)
                .SetEase(_data.MoveVerticalEase));
    }
}

public sealed class ExpandAndMoveVerticalAnimationProvider : MoveVerticalAnimationProvider
{
    /// <summary>
    /// The same object the base class holds, kept under the wider interface to reach
    /// ExpandInitialScale.
    /// </summary>
    private readonly IExpandAndVerticalMovementDataProvider _data;

    public ExpandAndMoveVerticalAnimationProvider(IExpandAndVerticalMovementDataProvider data) : base(data) => _data = data;

    public override Tween? GetTransformAnimation(RectTransform buttonTransform)
    {
        float s = _data.ExpandInitialScale;
        // Shrunk at once, before the delay runs; Z stays 1. The target is a scale of one, whatever
        // scale the part had before.
        buttonTransform.LocalScale = new Vector3(s, s, 1f);
        return Tweens.Sequence()
            .Append(buttonTransform.ScaleTo(Vector3.One, _data.AnimationDurationSecs).SetEase(Ease.OutQuad))
            .Join(MoveVertical(buttonTransform));
    }
}

/// <summary>
/// For parts that stay in place: with no movement to join, the sequence is the delay followed by
/// the fade, and without a canvas group only the delay.
/// </summary>
public sealed class OnlyFadeInAnimationProvider : BaseAnimationProvider
{
    private readonly IAnimationDataProvider _data;

    public OnlyFadeInAnimationProvider(IAnimationDataProvider data) => _data = data;

    public override IAnimationDataProvider AnimationDataProvider => _data;

    public override Tween? GetTransformAnimation(RectTransform buttonTransform) => null;
}

/// <summary>A list element or menu button whose button part and label part fade and slide into place,
/// staggered by the element's position in its list.</summary>
public class BaseAnimation : ScriptBehaviour
{
    public const string UnsupportedTypeFormat = "Animation type {0} not supported";

    public RectTransform? ButtonTransform { get; set; }
    public CanvasGroup? ButtonCanvasGroup { get; set; }
    public RectTransform? LabelTransform { get; set; }
    public CanvasGroup? LabelCanvasGroup { get; set; }
    public MainAnimationType ButtonAnimationType { get; set; }
    public SecondaryAnimationType LabelAnimationType { get; set; }

    /// <summary>
    /// Set by Play once either part gets a sequence; it keeps Start from hiding parts that are
    /// already being animated.
    /// </summary>
    private bool _hasPlayed;

    // Scenes built in code set the parts after creation, so the parts are hidden before the first frame
    // rather than when the component is added; a part already animated is left to its animation.
    protected override void Start()
    {
        if (!_hasPlayed)
        {
            OnCreated();
        }
    }

    /// <summary>
    /// Runs from Start when nothing has played yet; derived classes override it to start by
    /// themselves.
    /// </summary>
    protected virtual void OnCreated() => HideParts();

    protected void HideParts()
    {
        if (ButtonCanvasGroup is not null) ButtonCanvasGroup.Alpha = 0f;
        if (LabelCanvasGroup is not null) LabelCanvasGroup.Alpha = 0f;
    }

    /// <summary>
    /// Both parts get the same position and token, but each has its own sequence and delay, so they
    /// can end at different times.
    /// </summary>
    public void AnimateAppear(int delayOrder, CancellationToken cancellation = default)
    {
        AnimateButton(delayOrder, cancellation);
        AnimateLabel(delayOrder, cancellation);
    }

    /// <summary>Plays the button part's motion for position <paramref name="delayOrder"/> in its list.</summary>
    public Sequence? AnimateButton(int delayOrder, CancellationToken cancellation = default) =>
        Play(ProviderFor(ButtonAnimationType), ButtonTransform, ButtonCanvasGroup, delayOrder, cancellation);

    /// <summary>Plays the label part's motion for position <paramref name="delayOrder"/> in its list.</summary>
    public Sequence? AnimateLabel(int delayOrder, CancellationToken cancellation = default) =>
        Play(ProviderFor(LabelAnimationType), LabelTransform, LabelCanvasGroup, delayOrder, cancellation);

    /// <summary>
    /// Changes opacity only; position and scale are left as they are.
    /// </summary>
    public void DisplayImmediately()
    {
        if (ButtonCanvasGroup is not null) ButtonCanvasGroup.Alpha = 1f;
        if (LabelCanvasGroup is not null) LabelCanvasGroup.Alpha = 1f;
    }

    /// <summary>
    /// Fades the button's canvas group alone, and does nothing when there is none.
    /// </summary>
    public void FadeOut(float durationSecs) => ButtonCanvasGroup?.FadeTo(0f, durationSecs).SetLink(GameObject);

    private Sequence? Play(IAnimationProvider? provider, RectTransform? transform, CanvasGroup? group, int delayOrder,
        CancellationToken cancellation)
    {
        // Type None or a missing transform: nothing plays, and the group's alpha is left
        // untouched, so a part hidden earlier remains hidden.
        if (provider is null || transform is null)
        {
            return null;
        }
        _hasPlayed = true;
        var sequence = provider.GetAnimationSequence(transform, group, delayOrder);
        // Ties the sequence to this object, so it does not go on writing to parts of a destroyed
        // one.
        sequence.SetLink(GameObject);
        // A cancelled part jumps to its end state: fully visible, at rest.
        sequence.SetCancellation(cancellation, completeOnCancel: true);
        return sequence;
    }

    /// <summary>
    /// Builds a new provider on each call. A value outside the enum throws, with the value in the
    /// message: 9 gives "Animation type 9 not supported".
    /// </summary>
    public static IAnimationProvider? ProviderFor(MainAnimationType type) => type switch
    {
        MainAnimationType.None => null,
        MainAnimationType.ShelfMoveVertical => new MoveVerticalAnimationProvider(new ShelfItemMoveVerticalAnimationData()),
        MainAnimationType.OnTransitionMoveVertical => new MoveVerticalAnimationProvider(new OnTransitionMoveVerticalAnimationData()),
        MainAnimationType.OnTransitionExpandAndMoveVertical =>
            new ExpandAndMoveVerticalAnimationProvider(new OnTransitionExpandAndMoveVerticalAnimationData()),
        MainAnimationType.OnTransitionMoveVerticalUp => new MoveVerticalAnimationProvider(new OnTransitionMoveVerticalUpAnimationData()),
        MainAnimationType.OnTransitionMoveListUp20px => new MoveVerticalAnimationProvider(new OnTransitionMoveListUpAnimationData()),
        _ => throw new NotImplementedException(string.Format(UnsupportedTypeFormat, type)),
    };

    public static IAnimationProvider? ProviderFor(SecondaryAnimationType type) => type switch
    {
        SecondaryAnimationType.None => null,
        SecondaryAnimationType.ShelfMoveVertical => new MoveVerticalAnimationProvider(new ShelfItemLabelAnimationData()),
        SecondaryAnimationType.OnlyFadeIn => new OnlyFadeInAnimationProvider(new OnlyFadeInLabelAnimationData()),
        _ => throw new NotImplementedException(string.Format(UnsupportedTypeFormat, type)),
    };
}

/// <summary>A list animation that plays by itself when its object is created, unless started by hand.</summary>
public sealed class OnTransitionAnimation : BaseAnimation
{
    public int DelayOrder { get; set; }
    /// <summary>
    /// When set, Start neither hides nor plays anything; the owner calls AnimateAppear.
    /// </summary>
    public bool IsManualStart { get; set; }

    protected override void OnCreated()
    {
        if (IsManualStart)
        {
            return;
        }
        // Also hides a part that gets no sequence, which AnimateAppear would leave visible.
        HideParts();
        AnimateAppear(DelayOrder);
    }
}

public interface IVerticalLayoutAnimationDataProvider
{
    Vector2 ElementSizeFinal { get; }
    Vector2 ElementSizeInitial { get; }
    float DelayPerOrderSecs { get; }
    float FadeInDuration { get; }
    float MoveDurationSecs { get; }
}

public interface IVerticalLayoutAnimationElement
{
    void AnimateAppear(int delayOrder, CancellationToken cancellation);
}

/// <summary>A list row that fades in while its layout height opens.</summary>
public sealed class VerticalLayoutAnimation : ScriptBehaviour
{
    /// <summary>
    /// Held only by the overload that returns a Tween, so that its next call can stop the earlier
    /// run; the cancellable overload does not use it.
    /// </summary>
    private Tween? _currentSequence;

    public CanvasGroup? CanvasGroup { get; set; }
    public LayoutElement? LayoutElement { get; set; }

    public void AnimateAppear(IVerticalLayoutAnimationDataProvider? animationData, int delayOrder, CancellationToken cancellation)
    {
        if (animationData is null)
        {
            return;
        }
        // Cancelled, the row stays as it stands.
        Build(animationData, delayOrder).SetCancellation(cancellation, completeOnCancel: false);
    }

    public Tween AnimateAppear(IVerticalLayoutAnimationDataProvider? animationData, int delayOrder)
    {
        if (animationData is null)
        {
            // An empty sequence gives the caller a tween to work with even though the row is left
            // unchanged.
            return Tweens.Sequence();
        }
        // Stopped before the new build, or two sequences would write the same alpha and size.
        _currentSequence?.Kill();
        _currentSequence = Build(animationData, delayOrder);
        return _currentSequence;
    }

    /// <summary>
    /// Sets the starting alpha and size at once, so the row holds them through its delay. The
    /// resize is joined to the fade and starts with it, and the longer of the two durations decides
    /// the end. Without a canvas group there is no fade to join, so the resize starts together with
    /// the delay.
    /// </summary>
    private Sequence Build(IVerticalLayoutAnimationDataProvider data, int delayOrder)
    {
        var sequence = Tweens.Sequence().AppendInterval(data.DelayPerOrderSecs * delayOrder);
        if (CanvasGroup is { } group)
        {
            group.Alpha = 0f;
            sequence.Append(group.FadeTo(1f, data.FadeInDuration).SetEase(Ease.OutQuad));
        }
        if (LayoutElement is { } element)
        {
            element.MinSize = data.ElementSizeInitial;
            sequence.Join(Tweens.To(() => element.MinSize, v => element.MinSize = v, data.ElementSizeFinal, data.MoveDurationSecs)
                .SetEase(Ease.OutQuad));
        }
        return sequence.SetLink(GameObject);
    }
}
