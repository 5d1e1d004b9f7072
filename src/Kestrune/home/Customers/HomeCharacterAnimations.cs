namespace Kestrune.Home;

/// <summary>The act kinds of the act tables.</summary>
public enum ActionType
{
    Move = 1,
    PlayMotionAnimation = 2,
    AwaitClick = 3,
}

/// <summary>How a character greets when it walks in.</summary>
public enum GreetOnEnterStyle
{
    NoAnimation = 0,
    ChooseByGender = 1,
    AlwaysWaveHand = 2,
}

/// <summary>The shop characters' animations; each name is the animation's name in the skeleton.</summary>
public enum HomeCharacterAnimationType
{
    idle = 0,
    idle_smile = 1,
    bow = 2,
    welcomeback = 3,
    nod = 4,
    nod2 = 5,
    talk = 6,
    gratitude = 7,
    wavehand = 8,
}

/// <summary>The animation sets the shop's characters pick from.</summary>
public static class HomeCharacterAnimations
{
    public static readonly IReadOnlyList<HomeCharacterAnimationType> TapAnimations =
        [HomeCharacterAnimationType.idle_smile, HomeCharacterAnimationType.welcomeback, HomeCharacterAnimationType.bow];

    public static readonly IReadOnlyList<HomeCharacterAnimationType> GreetAnimationsMainCharacter =
        [HomeCharacterAnimationType.welcomeback, HomeCharacterAnimationType.nod2];

    public static readonly IReadOnlyList<HomeCharacterAnimationType> GreetAnimationsMasculine =
        [HomeCharacterAnimationType.gratitude, HomeCharacterAnimationType.nod];

    public static readonly IReadOnlyList<HomeCharacterAnimationType> GreetAnimationsFeminine =
        [HomeCharacterAnimationType.bow, HomeCharacterAnimationType.wavehand, HomeCharacterAnimationType.nod2];

    public static readonly IReadOnlyList<HomeCharacterAnimationType> GratitudeAnimations =
        [HomeCharacterAnimationType.bow, HomeCharacterAnimationType.talk, HomeCharacterAnimationType.nod, HomeCharacterAnimationType.nod2];

    public static string Name(this HomeCharacterAnimationType type) => type.ToString();
}
