using Kestrune.Alchemy;
using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;

namespace Kestrune;

/// <summary>The bonus offer after a success: a video for the units gained once more.</summary>
public sealed class AlchemyVideoBonusAdProcessor : VideoAdProcessor
{
    public AlchemyVideoBonusAdProcessor(AlchemyResultData resultData, AlchemyRecipeData currentRecipe)
    {
        ResultData = resultData ?? throw new ArgumentNullException(nameof(resultData));
        CurrentRecipe = currentRecipe ?? throw new ArgumentNullException(nameof(currentRecipe));
    }

    public AlchemyResultData ResultData { get; }
    public AlchemyRecipeData CurrentRecipe { get; }

    public const int TutorialCardId = 118;

    /// <summary>Shows the offer (body, the watch button, the return action); the bonus dialog by default.</summary>
    public static Action<CommonDialogAlchemyBonusData, CommonDialogButtonData, Action> ShowOffer { get; set; } = DefaultShowOffer;

    [ResetOnRun]
    private static void ResetRunState() => ShowOffer = DefaultShowOffer;

    public override MovieRewardCategory VideoCategory => MovieRewardCategory.AlchemySuccessBonus;
    public override string PlacementName => "ALCHEMY_SUCCESS_RETRY";

    public override bool IsVideoAdAvailable() => GetTriesLeftCount() > 0;

    public override bool IsVideoAdButtonAvailable() =>
        IsVideoAdAvailable() && AlchemyRetryVideoAdProcessor.DetermineSuccess(MasterData.Instance?.SystemProperties.AlchemyBonusChance ?? 0);

    public override void DisplayOfferDialog(Action onConfirm, Action onDecline)
    {
        var button = CommonDialogButtonData.Ok(Texts.Get("video_ad_watch"), onConfirm)
            .AddTopBubbleText(Texts.Format("video_ad_tries_left", GetTriesLeftCount()));
        var gained = ResultData.ResultItemCountWithMultiplierApplied;
        var body = new CommonDialogAlchemyBonusData(CurrentRecipe.ResultItem, gained, gained * 2);
        Tutorials.TutorialCardService.ShowIfNotSeenDelayed(TutorialCardId, () => ShowOffer(body, button, onDecline));
    }

    private static void DefaultShowOffer(CommonDialogAlchemyBonusData body, CommonDialogButtonData button, Action onDecline) =>
        CommonDialogAlchemyBonusModel.Display(body, button, onDecline);
}
