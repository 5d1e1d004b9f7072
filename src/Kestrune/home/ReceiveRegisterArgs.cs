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

/// <summary>The hint texts taken from the localization store.</summary>
public static class HintTextService
{
    public static int ResetCount { get; private set; }

    [ResetOnRun]
    private static void ResetRunState() => ResetCount = 0;

    /// <summary>Drops the texts taken from the old store so the next use takes them from the new one.</summary>
    public static void ResetLocalizationValues() => ResetCount++;
}
