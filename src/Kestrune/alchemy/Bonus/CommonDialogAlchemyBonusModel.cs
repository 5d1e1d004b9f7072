using Kestrune.Engine;

namespace Kestrune.Alchemy;

/// <summary>"CommonDialogAlchemyBonus": the offer of a video that doubles the units a successful craft gained.</summary>
public sealed class CommonDialogAlchemyBonusModel : CommonDialogModel<CommonDialogAlchemyBonusData>
{
    public override string UnloadSceneName => AlchemySceneNames.CommonDialogAlchemyBonus;

    protected override void Init()
    {
        base.Init();
        TitleText = Texts.Get("alchemy_result_bonus_chance");
    }

    /// <summary>Opens the offer: the one button watches the video, the return button declines.</summary>
    public static void Display(CommonDialogAlchemyBonusData body, CommonDialogButtonData button, Action onDecline) =>
        SceneLoader.TransitionToScene(AlchemySceneNames.CommonDialogAlchemyBonus, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogAlchemyBonusModel)model;
            dialog.Body = body;
            dialog.IsReturnButtonActive = true;
            dialog.OnReturn = onDecline;
            dialog.ButtonArray = [button];
        });
}
