/*
 * Offers a video after a successful craft and describes what it would add. AlchemyResultHandler
 * creates it for the current result and attaches the callbacks that request the bonus.
 * IsVideoAdButtonAvailable decides by remaining tries and a roll whether the dialog gets a button,
 * and DisplayOfferDialog then builds the offer and hands it to ShowOffer.
 */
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

    /// <summary>
    /// Without tries left nothing is rolled, and missing master data counts as a chance of 0. The
    /// roll is the retry processor's static hook, so replacing that one affects both offers.
    /// </summary>
    public override bool IsVideoAdButtonAvailable() =>
        IsVideoAdAvailable() && AlchemyRetryVideoAdProcessor.DetermineSuccess(MasterData.Instance?.SystemProperties.AlchemyBonusChance ?? 0);

    public override void DisplayOfferDialog(Action onConfirm, Action onDecline)
    {
        // The watch button comes from the Cancel factory but carries onConfirm; declining goes
        // through the separate onDecline given to ShowOffer.
        var button = CommonDialogButtonData.Cancel(Texts.Get("video_ad_watch"), onConfirm)
            .AddTopBubbleText(Texts.Format("video_ad_tries_left", GetTriesLeftCount()));
        var body = OfferBody(ResultData, CurrentRecipe);
        Tutorials.TutorialCardService.ShowIfNotSeenDelayed(TutorialCardId, () => ShowOffer(body, button, onDecline));
    }

    /// <summary>The offer: the units this craft gained, and twice that with the bonus.</summary>
    public static CommonDialogAlchemyBonusData OfferBody(AlchemyResultData result, AlchemyRecipeData recipe)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(recipe);
        // The difference of the owned counts already contains the craft's multiplier, so it is not
        // applied again: 10 owned before and 16 after gives 6, and the offer shows 6 and 12.
        var gained = result.ResultItemCountWithMultiplierApplied;
        return new CommonDialogAlchemyBonusData(recipe.ResultItem, gained, gained * 2);
    }

    private static void DefaultShowOffer(CommonDialogAlchemyBonusData body, CommonDialogButtonData button, Action onDecline) =>
        CommonDialogAlchemyBonusModel.Display(body, button, onDecline);
}
