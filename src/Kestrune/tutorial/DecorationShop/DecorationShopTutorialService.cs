using Kestrune.Masterdata;

namespace Kestrune.Tutorials;

/// <summary>
/// The one-time tour of the decoration shop, played when the shop first reaches the configured level
/// (`TutorialConfig.DecoTutorialLevel`; without one, at the first chance). It is done once the preference
/// "DecorationShopTutorialService_DidSee" holds 1; only the developer tools or a wipe of all preferences clear it.
/// </summary>
public sealed partial class DecorationShopTutorialService
{
    public const string IsTutorialCompletePrefsKey = PrefsKey.DecorationShopTutorialDidSeeKey;

    /// <summary>The run in progress; it blocks a second (non-forced) start.</summary>
    private static DecorationShopTutorialService? _instance;

    private DecorationShopTutorialService()
    {
    }

    private static int? TourLevel =>
        MasterData.Instance is { tutorialConfigList.Count: > 0 } master ? master.TutorialConfig.DecoTutorialLevel : null;

    /// <summary>On a level change: the tour is due when the change crosses its level (or no level is set).</summary>
    public static bool ShouldStartTutorial(int previousLevel, int newLevel)
    {
        if (previousLevel == newLevel || _instance is not null || s_failedThisRun || IsTutorialCompleted()) return false;
        return TourLevel is not { } level || (previousLevel < level && level <= newLevel);
    }

    /// <summary>On opening the shop: the tour is due from its level on (or at once without one).</summary>
    public static bool ShouldStartTutorial(int level)
    {
        if (_instance is not null || s_failedThisRun || IsTutorialCompleted()) return false;
        return TourLevel is not { } tourLevel || level >= tourLevel;
    }

    public static bool IsTutorialCompleted() => LocalDataWrapper.GetInt(IsTutorialCompletePrefsKey, 0) == 1;

    public static void SetTutorialCompleted() => LocalDataWrapper.SetInt(IsTutorialCompletePrefsKey, 1);

    [ResetOnRun]
    private static void ResetRunState()
    {
        _instance = null;
        s_failedThisRun = false;
        CurrentRun = null;
        _transitionToHomeTcs = _transitionToTownTcs = _transitionToDecorationSelectTcs = null;
    }
}
