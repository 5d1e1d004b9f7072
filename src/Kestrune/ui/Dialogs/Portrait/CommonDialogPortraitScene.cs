using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogPortraitModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogPortraitScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogPortraitModel, CommonDialogPortraitView, CommonDialogPortraitPresenter>(SharedUiSceneNames.CommonDialogPortrait,
            (view, body) =>
            {
                var text = Ui.Rect(body, "TextTop", new Vector2(400, 80), new Vector2(780, 140));
                view.TextTop = Ui.Label(text, "Text", "", 38, Theme.Ink);
                var picture = Ui.Rect(body, "Portrait", new Vector2(400, 300), new Vector2(260, 260));
                Ui.Image(picture, Color.White, raycastTarget: false).Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>("home_gacha") ?? KitArt.Panel;
            }, new Vector2(900, 900));
}
