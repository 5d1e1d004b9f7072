using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Stands in for the gem shop until the shop brings its own scene "PurchaseGems": it says what the shop will hold
/// and closes (then its close callback runs).
/// </summary>
public sealed class PurchaseGemsPlaceholderModel : CommonDialogModel<string>, IPurchaseGemsModel
{
    public Action? OnClose { get; set; }

    public override string UnloadSceneName => SceneName.PurchaseGems;

    protected override void Init()
    {
        TitleText = Texts.Get("ui_purchasegems_title");
        Body = Texts.Get("ui_purchasegems_placeholder");
        var onClose = OnClose;
        OnReturn = onClose;
        ButtonArray = [CommonDialogButtonData.Ok(Texts.Get("close"), onClose)];
    }
}
