/*
 * Builds the body of the instant sell-out dialog: a picture area with a counter, customers and
 * their items, and labels for the gold and experience received. Each element the view has to fill
 * is stored on it. The picture area starts hidden, and CommonDialogInstantSellView.DisplayBody
 * turns it on.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogInstantSellModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogInstantSellScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogInstantSellModel, CommonDialogInstantSellView, CommonDialogInstantSellPresenter>(SharedUiSceneNames.CommonDialogInstantSell,
            BuildBody, new Vector2(900, 1000));

    private static void BuildBody(CommonDialogInstantSellView view, GameObject body)
    {
        var scene = Ui.Rect(body, "Animation", new Vector2(400, 250), new Vector2(800, 500));
        Ui.Panel(scene, new Color(0.85f, 0.76f, 0.62f), raycastTarget: false);
        view.AnimationObject = scene;
        var counter = Ui.Rect(scene, "Counter", new Vector2(400, 380), new Vector2(360, 180));
        view.CounterDecorationImage = Ui.Image(counter, Color.White, raycastTarget: false);
        view.CounterDecorationImage.PreserveAspect = true;
        // Sized by the constant that also sizes the id arrays in the args, so image i pairs with
        // customer i and item i.
        var customers = new Image[CommonDialogInstantSellArgs.CustomerCount];
        var items = new Image[CommonDialogInstantSellArgs.CustomerCount];
        for (var i = 0; i < customers.Length; i++)
        {
            // The columns stand 193 apart: 110, 303, 496 and 689. A customer and its item share
            // the same x.
            var x = 110 + i * 193;
            var customer = Ui.Rect(scene, "Customer" + i, new Vector2(x, 170), new Vector2(150, 220));
            customers[i] = Ui.Image(customer, Color.White, raycastTarget: false);
            customers[i].PreserveAspect = true;
            var item = Ui.Rect(scene, "Item" + i, new Vector2(x, 40), new Vector2(70, 70));
            items[i] = Ui.Image(item, Color.White, raycastTarget: false);
            items[i].PreserveAspect = true;
        }
        view.CustomerImageArray = customers;
        view.ItemImageArray = items;
        // Hidden until DisplayBody has set the sprites, so the images are not seen without them.
        scene.SetActive(false);
        // The two labels hang on the body and not on the picture area, so hiding that area leaves
        // them active.
        var gold = Ui.Rect(body, "Gold", new Vector2(220, 560), new Vector2(340, 70));
        view.GoldCountText = SharedUiArt.RichLabel(gold, 48, Theme.Ink);
        var exp = Ui.Rect(body, "Exp", new Vector2(580, 560), new Vector2(340, 70));
        view.ExpCountText = SharedUiArt.RichLabel(exp, 48, Theme.Ink);
    }
}
