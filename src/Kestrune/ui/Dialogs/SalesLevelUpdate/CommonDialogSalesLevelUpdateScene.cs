using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogSalesLevelUpdateModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogSalesLevelUpdateScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogSalesLevelUpdateModel, CommonDialogSalesLevelUpdateView, CommonDialogSalesLevelUpdatePresenter>(SharedUiSceneNames.CommonDialogSalesLevelUpdate,
            (view, body) => view.RowParent = Ui.Rect(body, "Rows", new Vector2(400, 300), new Vector2(800, 600)), new Vector2(900, 1000));
}
