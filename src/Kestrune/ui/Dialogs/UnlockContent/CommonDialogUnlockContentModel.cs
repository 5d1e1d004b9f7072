using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The unlock dialog: what an answer or a shop level-up unlocked, one kind at a time, each kind with its own icon
/// view. The player reads it for half a second before it fades.
/// </summary>
public sealed class CommonDialogUnlockContentModel : CommonDialogModel<UnlockedContentData>, IDialogUnlockContentModel
{
    public override string UnloadSceneName => SceneName.CommonDialogUnlockContentSceneName;

    public override CommonDialogDisappearTimer FadeOutTimer => new(0.5f, 0.3f);

    /// <summary>Marks a package sale as seen; the shop's marks by default.</summary>
    public static Action<int> SetPackageSaleViewed { get; set; } = id => Api.ApiResponseHandler.Services.Marks.SetPackageSaleViewed(id);

    [ResetOnRun]
    private static void ResetRunState() => SetPackageSaleViewed = id => Api.ApiResponseHandler.Services.Marks.SetPackageSaleViewed(id);

    protected override void Init()
    {
        if (Body?.Type == UnlockContentType.PackageSale)
        {
            foreach (var content in Body.UnlockableContentList)
            {
                SetPackageSaleViewed(content.UnlockableId);
            }
        }
    }
}
