using System.Numerics;

namespace Kestrune.Home;

/// <summary>What the register receive animation flies to the header.</summary>
public sealed record ReceiveRegisterArgs(
    int GoldAmount,
    int ExpAmount,
    int GemAmount,
    Action? OnAnimationComplete,
    bool IsBonus,
    Vector2 InitialPosition,
    float StaticDurationSecs);
