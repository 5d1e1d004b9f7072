using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="PurchaseGemsPlaceholderModel"/>: the common dialog frame and its body.</summary>
public static class PurchaseGemsPlaceholderScene
{
    private static readonly Color Ink = Theme.Ink;

    public static void Build() =>
        CommonDialogSceneBuilder.Build<PurchaseGemsPlaceholderModel, PurchaseGemsPlaceholderView, PurchaseGemsPlaceholderPresenter>(SceneName.PurchaseGems,
            (view, body) => view.Message = Ui.Label(body, "Message", "", 38, Ink), new Vector2(900, 760));
}
