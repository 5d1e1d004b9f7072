using Kestrune.Engine;

namespace Kestrune;

/// <summary>"CommonDialogAchievedItems": the rewards just received, two to a row, a separator before every later row.</summary>
public sealed class CommonDialogAchievedItemsModel : CommonDialogModel<CommonDialogAchievedItemsArgs>
{
    public const float TutorialWaitSecs = 0.5f;

    public Action? OnClose { get; set; }

    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogAchievedItems;

    protected override void Init()
    {
        // Fixed "OK" in every language.
        ButtonArray = [new CommonDialogButtonData(CommonDialogButtonStyle.Ok, "OK", () => OnClose?.Invoke())];
    }

    /// <summary>The tutorial's pointing guide waits for the rows to show, then takes the OK button.</summary>
    public async Task<IButtonDescription> WaitForAnimationCompleteAsync()
    {
        await GameDelay.Seconds(TutorialWaitSecs);
        return RequestButton(0);
    }

    public static void DisplayDialog(Api.ResponseSchema.Reward reward, IEnumerable<UserDatas.Item>? oldItems, Action? onClose) =>
        DisplayDialog(CommonDialogAchievedItemsArgs.FromReward(reward, oldItems), onClose);

    public static void DisplayDialog(IEnumerable<AcquiredItemInfo> acquiredItemInfos, Action? onClose, string? title = null) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogAchievedItems, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogAchievedItemsModel)model;
            dialog.Body = new CommonDialogAchievedItemsArgs(acquiredItemInfos, title);
            dialog.OnClose = onClose;
            dialog.OnReturn = onClose;
        });
}
