using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Registers the shared game UI's scenes (names in <see cref="SharedUiSceneNames"/>).</summary>
public static class SharedUiScenes
{
    private static readonly Color Ink = Theme.Ink;

    /// <summary>After the shell's scenes: the real unlock and gems-missing dialogs replace the least ones.</summary>
    [StartHook(StartStage.BeforeFirstScene, order: StartOrder.SharedUi)]
    public static void RegisterAll()
    {
        SceneManager.RegisterScene(SharedUiSceneNames.LevelUpScene, _ => LevelUpLayer.BuildScene());
        Register<CommonDialogAchievedItemsModel, CommonDialogAchievedItemsView, CommonDialogAchievedItemsPresenter>(SharedUiSceneNames.CommonDialogAchievedItems,
            (view, body) =>
            {
                var title = Ui.Rect(body, "Heading", new Vector2(400, 30), new Vector2(780, 56));
                view.ItemAchievedText = Ui.Label(title, "Text", "", 36, Ink);
                view.RowParent = Ui.Rect(body, "Rows", new Vector2(400, 60 + 350), new Vector2(800, 700));
            }, new Vector2(900, 1100));
        Register<CommonDialogSalesLevelUpdateModel, CommonDialogSalesLevelUpdateView, CommonDialogSalesLevelUpdatePresenter>(SharedUiSceneNames.CommonDialogSalesLevelUpdate,
            (view, body) => view.RowParent = Ui.Rect(body, "Rows", new Vector2(400, 300), new Vector2(800, 600)), new Vector2(900, 1000));
        Register<CommonDialogCurrencyUseModel, CommonDialogCurrencyUseView, CommonDialogCurrencyUsePresenter>(SharedUiSceneNames.CommonDialogCurrencyUse,
            (view, body) =>
            {
                var text = Ui.Rect(body, "Text", new Vector2(400, 40), new Vector2(780, 80));
                view.DialogText = Ui.Label(text, "Text", "", 38, Ink);
                view.Rows = CurrencyRowView.BuildRows(body, 120);
            }, new Vector2(900, 900));
        Register<CommonDialogCurrencyMissingModel, CommonDialogCurrencyMissingView, CommonDialogCurrencyMissingPresenter>(SharedUiSceneNames.CommonDialogCurrencyMissing,
            (view, body) =>
            {
                var text = Ui.Rect(body, "Text", new Vector2(400, 40), new Vector2(780, 80));
                Ui.TextLabel(text, "currency_missing_text", Theme.FontSize.Caption, Ink);
                view.Rows = CurrencyRowView.BuildRows(body, 110);
                var gems = Ui.Rect(body, "GemUse", new Vector2(400, 520), new Vector2(400, 70));
                view.GemUseText = SharedUiArt.RichLabel(gems, 48, Ink);
            }, new Vector2(900, 1000));
        Register<CommonDialogOrbsMissingModel, CommonDialogOrbsMissingView, CommonDialogOrbsMissingPresenter>(SceneName.CommonDialogOrbsMissingSceneName,
            (view, body) =>
            {
                var text = Ui.Rect(body, "Text", new Vector2(400, 60), new Vector2(780, 100));
                view.Message = Ui.TextLabel(text, "orbs_missing_text", Theme.FontSize.Caption, Ink);
                view.MissingOrbsDisplay = CurrencyRowView.BuildRows(body, 150)[1];
                foreach (var row in body.Transform.Children.Select(c => c.GameObject).Where(g => g.Name.StartsWith("Row", StringComparison.Ordinal) && g.Name != "Row1").ToList())
                {
                    row.SetActive(false);
                }
            });
        Register<CommonDialogItemDetailModel, CommonDialogItemDetailView, CommonDialogItemDetailPresenter>(SharedUiSceneNames.CommonDialogItemDetail,
            (view, body) => view.BodyTransform = body, new Vector2(900, 900));
        Register<CommonDialogItemUseModel, CommonDialogItemUseView, CommonDialogItemUsePresenter>(SharedUiSceneNames.CommonDialogItemUse,
            (view, body) =>
            {
                var message = Ui.Rect(body, "Message", new Vector2(400, 50), new Vector2(780, 90));
                view.Message = Ui.Label(message, "Text", "", 36, Ink);
                var icon = Ui.Rect(body, "Item", new Vector2(400, 170), new Vector2(130, 130));
                view.Item = Ui.Image(icon, Color.White, raycastTarget: false);
                view.Item.PreserveAspect = true;
                var from = Ui.Rect(body, "From", new Vector2(250, 300), new Vector2(220, 70));
                view.From = Ui.Label(from, "Text", "", 48, Ink);
                var arrow = Ui.Rect(body, "Arrow", new Vector2(400, 300), new Vector2(80, 70));
                Ui.Label(arrow, "Text", "→", 48, Ink);
                var to = Ui.Rect(body, "To", new Vector2(550, 300), new Vector2(220, 70));
                view.To = Ui.Label(to, "Text", "", 48, Ink);
                view.To.Bold = true;
            }, new Vector2(900, 820));
        Register<CommonDialogItemRatingChangeModel, CommonDialogItemRatingChangeView, CommonDialogItemRatingChangePresenter>(SharedUiSceneNames.CommonDialogItemRatingChange,
            (view, body) =>
            {
                var before = Ui.Rect(body, "Before", new Vector2(220, 190), new Vector2(260, 90));
                Ui.Panel(before, new Color(0.3f, 0.22f, 0.3f), raycastTarget: false);
                view.ItemRankViewBefore = HomeItemRatingView.Build(before, 260, 90);
                var arrow = Ui.Rect(body, "Arrow", new Vector2(400, 190), new Vector2(80, 90));
                Ui.Label(arrow, "Text", "→", 56, Ink);
                var after = Ui.Rect(body, "After", new Vector2(580, 190), new Vector2(260, 90));
                Ui.Panel(after, new Color(0.3f, 0.22f, 0.3f), raycastTarget: false);
                view.ItemRankViewAfter = HomeItemRatingView.Build(after, 260, 90);
            });
        Register<CommonDialogInstantSellModel, CommonDialogInstantSellView, CommonDialogInstantSellPresenter>(SharedUiSceneNames.CommonDialogInstantSell,
            BuildInstantSellBody, new Vector2(900, 1000));
        Register<CommonDialogPortraitModel, CommonDialogPortraitView, CommonDialogPortraitPresenter>(SharedUiSceneNames.CommonDialogPortrait,
            (view, body) =>
            {
                var text = Ui.Rect(body, "TextTop", new Vector2(400, 80), new Vector2(780, 140));
                view.TextTop = Ui.Label(text, "Text", "", 38, Ink);
                var picture = Ui.Rect(body, "Portrait", new Vector2(400, 300), new Vector2(260, 260));
                Ui.Image(picture, Color.White, raycastTarget: false).Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>("home_gacha") ?? KitArt.Panel;
            }, new Vector2(900, 900));
        Register<CommonDialogUnlockContentModel, CommonDialogUnlockContentView, CommonDialogUnlockContentPresenter>(SceneName.CommonDialogUnlockContentSceneName,
            (view, body) =>
            {
                var label = Ui.Rect(body, "Label", new Vector2(400, 40), new Vector2(780, 70));
                view.Summary = Ui.Label(label, "Text", "", 40, Ink);
                view.HorizontalGrid = Ui.Rect(body, "Grid", new Vector2(400, 90 + 150), new Vector2(800, 300));
                view.ScrollViewGrid = Ui.Rect(body, "Scroll", new Vector2(400, 90 + 300), new Vector2(800, 600));
                view.BannerParent = Ui.Rect(body, "Banners", new Vector2(400, 90 + 300), new Vector2(800, 600));
            }, new Vector2(900, 1056));
        if (!SceneManager.IsRegistered(SceneName.PurchaseGems))
        {
            Register<PurchaseGemsPlaceholderModel, PurchaseGemsPlaceholderView, PurchaseGemsPlaceholderPresenter>(SceneName.PurchaseGems,
                (view, body) => view.Message = Ui.Label(body, "Message", "", 38, Ink), new Vector2(900, 760));
        }
    }

    private static void Register<TModel, TView, TPresenter>(string name, Action<TView, GameObject> fillBody, Vector2? size = null)
        where TModel : Model, new()
        where TView : View, new()
        where TPresenter : ScriptBehaviour, new() =>
        SceneManager.RegisterScene(name, _ => CommonDialogSceneBuilder.Build<TModel, TView, TPresenter>(name, fillBody, size));

    private static void BuildInstantSellBody(CommonDialogInstantSellView view, GameObject body)
    {
        var scene = Ui.Rect(body, "Animation", new Vector2(400, 250), new Vector2(800, 500));
        Ui.Panel(scene, new Color(0.85f, 0.76f, 0.62f), raycastTarget: false);
        view.AnimationObject = scene;
        var counter = Ui.Rect(scene, "Counter", new Vector2(400, 380), new Vector2(360, 180));
        view.CounterDecorationImage = Ui.Image(counter, Color.White, raycastTarget: false);
        view.CounterDecorationImage.PreserveAspect = true;
        var customers = new Image[CommonDialogInstantSellArgs.CustomerCount];
        var items = new Image[CommonDialogInstantSellArgs.CustomerCount];
        for (var i = 0; i < customers.Length; i++)
        {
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
        scene.SetActive(false);
        var gold = Ui.Rect(body, "Gold", new Vector2(220, 560), new Vector2(340, 70));
        view.GoldCountText = SharedUiArt.RichLabel(gold, 48, Ink);
        var exp = Ui.Rect(body, "Exp", new Vector2(580, 560), new Vector2(340, 70));
        view.ExpCountText = SharedUiArt.RichLabel(exp, 48, Ink);
    }
}

/// <summary>Pieces the shared dialogs draw with.</summary>
public static class SharedUiArt
{
    /// <summary>Inline icons of the texts: "currency_1/2" are the currency icons, other names our generated pictures.</summary>
    public static IInlineSpriteSource InlineIcons { get; } = InlineSprites.FromLookup(name =>
        Engine.Assets.ResourceLoader.Default.Load<Sprite>(name.StartsWith(Constant.CurrencyIconPrefix, StringComparison.Ordinal)
            ? "receive_" + name
            : name));

    public static RichText RichLabel(GameObject parent, float fontSize, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Ui.Stretched(parent, "Text");
        var text = go.AddComponent<RichText>();
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = alignment;
        text.SpriteSource = InlineIcons;
        text.RaycastTarget = false;
        return text;
    }
}

/// <summary>The gem shop's model as the screens that open it see it: its close callback.</summary>
public interface IPurchaseGemsModel
{
    Action? OnClose { set; }
}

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
        TitleText = CommonDialogCurrencyUseModel.Text("ui_purchasegems_title");
        Body = CommonDialogCurrencyUseModel.Text("ui_purchasegems_placeholder");
        var onClose = OnClose;
        OnReturn = onClose;
        ButtonArray = [CommonDialogButtonData.Ok(CommonDialogCurrencyUseModel.Text("close"), onClose)];
    }
}

public sealed class PurchaseGemsPlaceholderView : CommonDialogView<string>
{
    public Text? Message { get; set; }

    public override void DisplayBody(string? body)
    {
        if (Message is not null) Message.Value = body ?? "";
    }
}

public sealed class PurchaseGemsPlaceholderPresenter : CommonDialogPresenter<PurchaseGemsPlaceholderModel, PurchaseGemsPlaceholderView, string>
{
}
