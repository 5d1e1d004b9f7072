using Kestrune.Engine;

namespace Kestrune.Alchemy;

/// <summary>
/// "CommonDialogAlchemyUseItems": the ingredients a craft will use. Before a repeat it only tells (OK); on the
/// recipe list it offers the remembered set (use it, or choose myself). A button's action runs when it is
/// pressed, before the dialog fades out.
/// </summary>
public sealed class CommonDialogAlchemyUseItemsModel : CommonDialogModel<CommonDialogAlchemyUseItemsArgs>
{
    public override string UnloadSceneName => AlchemySceneNames.CommonDialogAlchemyUseItems;

    public Action? OnClose { get; set; }

    protected override void CloseDialog(Action? onClose)
    {
        onClose?.Invoke();
        OnClose?.Invoke();
        base.CloseDialog(null);
    }

    public static void DisplayDialogRepeatPreviousAlchemy(IEnumerable<KeyValuePair<AlchemyItemData, int>> itemUse, Action onClose) =>
        DisplayDialog(itemUse, Texts.Get("alchemy_item_use_header"), [CommonDialogButtonData.Ok(null, onClose)]);

    public static void DisplayDialogChooseWhetherToRepeatRecipeHistory(IEnumerable<KeyValuePair<AlchemyItemData, int>> itemUse, Action onConfirm, Action onDismiss) =>
        DisplayDialog(itemUse, Texts.Get("alchemy_recipe_history_text"),
        [
            CommonDialogButtonData.Cancel(Texts.Get("alchemy_recipe_history_do_not_use"), onDismiss),
            CommonDialogButtonData.Ok(null, onConfirm),
        ]);

    public static void DisplayDialog(IEnumerable<KeyValuePair<AlchemyItemData, int>> itemUse, string title, IReadOnlyList<CommonDialogButtonData> buttons)
    {
        var body = CommonDialogAlchemyUseItemsArgs.From(itemUse);
        SceneLoader.TransitionToScene(AlchemySceneNames.CommonDialogAlchemyUseItems, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogAlchemyUseItemsModel)model;
            dialog.TitleText = title;
            dialog.Body = body;
            dialog.ButtonArray = buttons;
        });
    }
}
