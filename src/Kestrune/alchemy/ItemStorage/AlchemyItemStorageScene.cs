/*
 * Lays out the storeroom screen from code: a row of category buttons, a grid with one cell for
 * each item of a page, and a pager below it. The view is filled before the presenter is added,
 * because the presenter's binding walks the category buttons and hooks the pager buttons.
 */
using System.Numerics;

namespace Kestrune.Alchemy;

/// <summary>Builds "AlchemyItemStorage": a grid of the held items with their counts and a pager.</summary>
public static class AlchemyItemStorageScene
{
    public static void Build()
    {
        var frame = StackedScreenFrame.Build(AlchemySceneNames.AlchemyItemStorage, "ui_alchemy_storage_header", AlchemyRecipeSelectScene.PanelSize);
        frame.Root.AddComponent<AlchemyItemStorageModel>();
        var view = frame.Root.AddComponent<AlchemyItemStorageView>();
        var body = frame.Body;
        var width = body.Transform.SizeDelta.X;
        // Four equal columns with the button centres in their middles: a width of 800 gives 100,
        // 300, 500 and 700. The divisor 4 must match the number of Filters.
        var x = width / 8f;
        foreach (var filter in AlchemyItemStorageModel.Filters)
        {
            view.CategoryButtons.Add((filter, Ui.Button(body, "Category" + filter, new Vector2(x, 45f), new Vector2(width / 4f - 12f, 80f), ButtonStyle.Secondary,
                CategoryKey(filter), Theme.FontSize.Caption).WithGreyOut()));
            x += width / 4f;
        }
        for (var i = 0; i < AlchemyItemStorageModel.PageSize; i++)
        {
            // Three cells to a row, so index 7 lands in column 1, row 2, with its centre at y 590.
            var column = i % 3;
            var row = i / 3;
            view.Cells.Add(AlchemyWidgets.Row(body, "Item" + i, new Vector2(width / 6f + column * width / 3f, 190f + row * 200f),
                new Vector2(width / 3f - 14f, 184f), Theme.FontSize.Small, AlchemyWidgets.RowIcon.Top));
        }
        // One row step below the last of the 4 grid rows, at 990; the 4 is PageSize / 3 and must
        // follow it.
        var pageY = 190f + 4 * 200f;
        view.PreviousButton = Ui.Button(body, "Previous", new Vector2(130f, pageY), new Vector2(240f, 80f), ButtonStyle.Neutral, "ui_alchemy_previous_page", Theme.FontSize.Caption).WithGreyOut();
        view.NextButton = Ui.Button(body, "Next", new Vector2(width - 130f, pageY), new Vector2(240f, 80f), ButtonStyle.Neutral, "ui_alchemy_next_page", Theme.FontSize.Caption).WithGreyOut();
        view.PageText = Ui.Label(Ui.Rect(body, "Page", new Vector2(width / 2f, pageY), new Vector2(300f, 80f)), "Text", "", Theme.FontSize.Caption, Theme.Ink);
        view.EmptyText = Ui.TextLabel(Ui.Rect(body, "Empty", new Vector2(width / 2f, 300f), new Vector2(width, 80f)), "ui_alchemy_storage_empty", Theme.FontSize.Body, Theme.SoftInk);
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        frame.Root.AddComponent<AlchemyItemStoragePresenter>();
    }

    private static string CategoryKey(ItemType filter) => filter switch
    {
        ItemType.Important => "ui_alchemy_storage_category_important",
        ItemType.Ingredient => "ui_alchemy_storage_category_ingredient",
        ItemType.AlchemizedItem => "ui_alchemy_storage_category_crafted",
        _ => "ui_alchemy_storage_category_all",
    };
}
