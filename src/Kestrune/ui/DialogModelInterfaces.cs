using Kestrune.Common.Header;

namespace Kestrune;

/// <summary>The model of the missing-gems dialog scene "CommonDialogOrbsMissing".</summary>
public interface IDialogOrbsMissingModel : IDialogModel<CommonDialogOrbsMissingData>
{
    Action? OnCompletePurchase { set; }
}

/// <summary>The model of the unlock dialog scene "CommonDialogUnlockContent".</summary>
public interface IDialogUnlockContentModel : IDialogModel<UnlockedContentData>
{
}

/// <summary>The unlock dialog. Its least form names the kind and count of what was unlocked; the item
/// pictures per kind come with the shared game UI.</summary>
public sealed class CommonDialogUnlockContentModel : CommonDialogModel<UnlockedContentData>, IDialogUnlockContentModel
{
    public override string UnloadSceneName => SceneName.CommonDialogUnlockContentSceneName;

    /// <summary>The player reads the unlocked items for half a second before the dialog fades.</summary>
    public override CommonDialogDisappearTimer FadeOutTimer => new(0.5f, 0.3f);
}

public sealed class CommonDialogUnlockContentView : CommonDialogView<UnlockedContentData>
{
    public Text? Summary { get; set; }

    public override void DisplayBody(UnlockedContentData? body)
    {
        if (Summary is not null && body is not null)
        {
            Summary.Value = $"{body.Type} ×{body.UnlockableContentList.Count}";
        }
    }
}

public sealed class CommonDialogUnlockContentPresenter
    : CommonDialogPresenter<CommonDialogUnlockContentModel, CommonDialogUnlockContentView, UnlockedContentData>
{
}
