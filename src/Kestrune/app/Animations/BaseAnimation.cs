using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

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

    protected virtual void OnCreated() => HideParts();

    protected void HideParts()
    {
        if (ButtonCanvasGroup is not null) ButtonCanvasGroup.Alpha = 0f;
        if (LabelCanvasGroup is not null) LabelCanvasGroup.Alpha = 0f;
    }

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

    public void DisplayImmediately()
    {
        if (ButtonCanvasGroup is not null) ButtonCanvasGroup.Alpha = 1f;
        if (LabelCanvasGroup is not null) LabelCanvasGroup.Alpha = 1f;
    }

    public void FadeOut(float durationSecs) => ButtonCanvasGroup?.FadeTo(0f, durationSecs).SetLink(GameObject);

    private Sequence? Play(IAnimationProvider? provider, RectTransform? transform, CanvasGroup? group, int delayOrder,
        CancellationToken cancellation)
    {
        if (provider is null || transform is null)
        {
            return null;
        }
        _hasPlayed = true;
        var sequence = provider.GetAnimationSequence(transform, group, delayOrder);
        sequence.SetLink(GameObject);
        // A cancelled part jumps to its end state: fully visible, at rest.
        sequence.SetCancellation(cancellation, completeOnCancel: true);
        return sequence;
    }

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
