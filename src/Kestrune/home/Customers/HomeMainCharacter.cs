using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>
/// The shopkeeper behind the counter: a tap, a customer at the register and the event character's visit each make
/// her play one animation once, then idle again. A request while one plays is dropped, never queued.
/// </summary>
public sealed class HomeMainCharacter : ScriptBehaviour
{
    public const int CharacterId = 1;

    internal KSButton CharacterTapButton { get; set; } = null!;
    internal SkeletonCharacter SkeletonCharacter { get; set; } = null!;

    private bool _isAnimating;

    public IRandomValueProvider? Random { get; set; }

    public bool IsAnimating => _isAnimating;

    /// <summary>The animation played last (for the window's tests).</summary>
    public HomeCharacterAnimationType? LastPlayed { get; private set; }

    public void Init()
    {
        HomeCharacterFigure.ApplySkin(SkeletonCharacter, CharacterId);
        SkeletonCharacter.Display();
        SkeletonCharacter.PlayAnimationLoop(HomeCharacterAnimationType.idle.Name());
        CharacterTapButton.OnClick.AddListener(PlayAnimationTap);
    }

    public void PlayAnimationTap() => PlayAnimation(RandomUtils.Pick(HomeCharacterAnimations.TapAnimations, Random));

    public void PlayAnimationGreet() => PlayAnimation(RandomUtils.Pick(HomeCharacterAnimations.GreetAnimationsMainCharacter, Random));

    public void PlayAnimationThank() => PlayAnimation(RandomUtils.Pick(HomeCharacterAnimations.GratitudeAnimations, Random));

    public void PlayAnimation(HomeCharacterAnimationType type) => AnimateOnceAsync(type).LogExceptionsFromTaskAsync();

    /// <summary>Builds the skins of these characters now, so the first visit of each does not pause a frame.</summary>
    public void CacheSkeleton(IEnumerable<int> characterIds) => SkeletonCharacter.CreateAndCacheSkins(characterIds);

    private async Task AnimateOnceAsync(HomeCharacterAnimationType type)
    {
        if (_isAnimating)
        {
            return;
        }
        _isAnimating = true;
        LastPlayed = type;
        try
        {
            await SkeletonCharacter.PlayAnimationOnce(type.Name());
        }
        finally
        {
            _isAnimating = false;
            if (!IsDestroyed)
            {
                SkeletonCharacter.PlayAnimationLoop(HomeCharacterAnimationType.idle.Name());
            }
        }
    }
}
