using Kestrune.Engine;

namespace Kestrune;

/// <summary>"CommonDialogCurrencyMissing": what a decoration purchase lacks and the gems that cover all of it.</summary>
public sealed class CommonDialogCurrencyMissingModel : CommonDialogModel<CommonDialogCurrencyMissingData>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogCurrencyMissing;

    /// <summary>Cancel, and OK labelled with the gems the conversion costs, continuing with the converted use.</summary>
    public static void Display(CommonDialogCurrencyMissingData data, Action<CurrencyUseData> onConvert) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogCurrencyMissing, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogCurrencyMissingModel)model;
            dialog.Body = data;
            var okText = Localization.SafeFormat(Texts.Get("complete_use_gems"), data.AmountOfGemsNeededToConvert);
            dialog.ButtonArray = [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(okText, () => onConvert(data.CurrencyUseWithGems))];
        });
}
