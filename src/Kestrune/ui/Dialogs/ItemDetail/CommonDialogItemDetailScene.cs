using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogItemDetailModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogItemDetailScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogItemDetailModel, CommonDialogItemDetailView, CommonDialogItemDetailPresenter>(SharedUiSceneNames.CommonDialogItemDetail,
            (view, body) => view.BodyTransform = body, new Vector2(900, 900));
}
