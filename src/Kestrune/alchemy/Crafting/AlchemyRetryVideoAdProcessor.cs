using System.Globalization;
using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;

namespace Kestrune;

/// <summary>
/// The retry offer after a failed craft: a video for another try with a higher chance. A chain begun stays on
/// offer without tries left (the server decides); past the third retry it declines without a dialog.
/// </summary>
public sealed class AlchemyRetryVideoAdProcessor : VideoAdProcessor
{
    public const int FinishedRetryCountMax = 2;
    public const int TutorialCardId = 119;

    private readonly int _finishedRetryCount;
    private readonly AlchemyRecipeDifficulty _difficulty;

    public AlchemyRetryVideoAdProcessor(int finishedRetryCount, AlchemyRecipeDifficulty difficulty)
    {
        _finishedRetryCount = finishedRetryCount;
        _difficulty = difficulty;
    }

    /// <summary>Shows the offer (title, body, the watch button, the return action); the message dialog by default.</summary>
    public static Action<string, string, CommonDialogButtonData, Action> ShowOffer { get; set; } = DefaultShowOffer;

    /// <summary>The roll of a chance in ten-thousandths.</summary>
    public static Func<int, bool> DetermineSuccess { get; set; } = chance => RandomUtils.DetermineSuccess(chance);

    [ResetOnRun]
    private static void ResetRunState()
    {
        ShowOffer = DefaultShowOffer;
        DetermineSuccess = chance => RandomUtils.DetermineSuccess(chance);
    }

    public override MovieRewardCategory VideoCategory => MovieRewardCategory.AlchemyRetryFail;
    public override string PlacementName => "ALCHEMY_FAIL_RETRY";

    public override bool IsVideoAdAvailable() => _finishedRetryCount > 0 || GetTriesLeftCount() > 0;

    public override bool IsVideoAdButtonAvailable() =>
        IsVideoAdAvailable() && DetermineSuccess(MasterData.Instance?.SystemProperties.AlchemyRetryChance ?? 0);

    public override void DisplayOfferDialog(Action onConfirm, Action onDecline)
    {
        if (_finishedRetryCount > FinishedRetryCountMax)
        {
            onDecline();
            return;
        }
        var bonus = MasterData.Instance?.SystemProperties.AlchemyRetryBonus ?? 10000;
        var button = CommonDialogButtonData.Cancel(Texts.Get("video_ad_watch"), onConfirm);
        if (_finishedRetryCount == 0) button.AddTopBubbleText(Texts.Format("video_ad_tries_left", GetTriesLeftCount()));
        button.AddBottomText(BottomText(_difficulty, bonus, _finishedRetryCount));
        Tutorials.TutorialCardService.ShowIfNotSeenDelayed(TutorialCardId,
            () => ShowOffer(Texts.Get("alchemy_result_bonus_chance"), Texts.Get("alchemy_result_retry_chance_text"), button, onDecline));
    }

    /// <summary>The factor with one decimal, a trailing ".0" dropped: 1.5 stays "1.5", 2.0 becomes "2".</summary>
    public static string FactorText(int retryBonus) =>
        (retryBonus / 10000f).ToString("0.0", CultureInfo.InvariantCulture).Replace(".0", "", StringComparison.Ordinal);

    /// <summary>"guaranteed" at 100 or more, otherwise the first-retry or the repeat format with the factor.</summary>
    public static string BottomText(AlchemyRecipeDifficulty difficulty, int retryBonus, int finishedRetryCount)
    {
        if (AlchemyRules.RetryChanceUncapped(difficulty, retryBonus, finishedRetryCount + 1) >= 100) return Texts.Get("alchemy_result_retry_guaranteed");
        var key = finishedRetryCount == 0 ? "alchemy_result_retry_chance_format" : "alchemy_result_retry_repeat_chance_format";
        return Texts.Format(key, FactorText(retryBonus));
    }

    private static void DefaultShowOffer(string title, string body, CommonDialogButtonData button, Action onDecline) =>
        Model.DisplaySimpleDialog(title, body, [button], displayReturnButton: true, onDecline);
}
