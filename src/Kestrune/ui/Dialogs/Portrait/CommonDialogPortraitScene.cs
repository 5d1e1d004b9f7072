using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogPortraitModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogPortraitScene
{
    /// <summary>The lottery's picture: a portrait in a gilt frame.</summary>
    public const string PictureName = "home_gacha";

    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogPortraitModel, CommonDialogPortraitView, CommonDialogPortraitPresenter>(SharedUiSceneNames.CommonDialogPortrait,
            (view, body) =>
            {
                var text = Ui.Rect(body, "TextTop", new Vector2(400, 80), new Vector2(780, 140));
                view.TextTop = Ui.Label(text, "Text", "", 38, Theme.Ink);
                var picture = Ui.Rect(body, "Portrait", new Vector2(400, 300), new Vector2(330, 270));
                var image = Ui.Image(picture, Color.White, raycastTarget: false);
                image.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>(PictureName) ?? KitArt.Panel;
                image.PreserveAspect = true;
            }, new Vector2(900, 900));
}
