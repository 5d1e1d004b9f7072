/*
 * Builds the shelf editor's object tree in code and hands the view each widget it drives. Build
 * gets a stacked frame, adds the model and view to its root, then lays out the body from top to
 * bottom with positions derived mostly from the body's width. The view's Init reads the table
 * factory, row containers, buttons and cells set here, so they must be assigned before it runs.
 */
using System.Numerics;

namespace Kestrune.Home;

/// <summary>Builds "HomeShelfEditor" in the stacked-screen frame: the booth's three rows of tables, the details and
/// rating lines, a page of inventory cells with its page buttons, and the refill, automatic fill and done buttons.</summary>
public static class HomeShelfEditorScene
{
    public static readonly Vector2 PanelSize = new(1040f, 1800f);
    private const float TableScale = 0.8f;

    public static void Build()
    {
        var frame = StackedScreenFrame.Build(HomeSceneNames.HomeShelfEditor, "ui_shelf_editor_header", PanelSize);
        frame.Root.AddComponent<HomeShelfEditorModel>();
        var view = frame.Root.AddComponent<HomeShelfEditorView>();
        var body = frame.Body;
        var width = body.Transform.SizeDelta.X;

        GameObject Row(string name, float y)
        {
            var row = Ui.Rect(body, name, new Vector2(width / 2f, y), new Vector2(width, HomeTable.Size.Y));
            // Scaling the row also scales the spacing of the tables in it: centres width / 4 apart
            // inside the row appear width / 5 apart in the body.
            row.Transform.LocalScale = new Vector3(TableScale, TableScale, 1f);
            return row;
        }
        view.UpperBoothContainer = Row("UpperBooth", 100f);
        view.CenterBoothContainer = Row("CenterBooth", 290f);
        view.LowerBoothContainer = Row("LowerBooth", 480f);
        var step = width / 4f;
        // A factory, not a table: the view passes it to its BoothCreator, which makes tables once
        // the shelf count is known. Indexes 0 to 3 are centred at 1/8, 3/8, 5/8 and 7/8 of the
        // row's width.
        view.TablePrefab = (row, index) => HomeTable.Create(row, new Vector2(step * (index + 0.5f), HomeTable.Size.Y / 2f));

        // Under the booth: the selected item's details on the left, the rating at the opening and now on the right.
        view.ItemDetailsSize = new Vector2(width * 0.56f, 130f);
        view.ItemDetailsParent = Ui.Rect(body, "Details", new Vector2(view.ItemDetailsSize.X / 2f, 650f), view.ItemDetailsSize);
        var ratingLeft = view.ItemDetailsSize.X + 16f;
        var ratingWidth = width - ratingLeft;
        var ratings = Ui.Rect(body, "Ratings", new Vector2(ratingLeft + ratingWidth / 2f, 650f), new Vector2(ratingWidth, 130f));
        Ui.Panel(ratings, Theme.Shop.RatingPanel, raycastTarget: false);
        Ui.TextLabel(Ui.Rect(ratings, "Caption", new Vector2(ratingWidth / 2f, 24f), new Vector2(ratingWidth - 20f, 40f)), "ui_shelf_editor_rating",
            Theme.FontSize.Tiny, Color.White);
        // The 60 units taken off are a 10 unit margin at each side and the 40 unit arrow. With a
        // rating width of 420 each box is 180 wide: before spans 10 to 190, the arrow 190 to 230
        // and after 230 to 410.
        var boxWidth = (ratingWidth - 60f) / 2f;
        view.RankViewBefore = HomeItemRatingView.Build(Ui.Rect(ratings, "Before", new Vector2(10f + boxWidth / 2f, 88f), new Vector2(boxWidth, 70f)), boxWidth, 70f);
        Ui.Label(Ui.Rect(ratings, "Arrow", new Vector2(ratingWidth / 2f, 88f), new Vector2(40f, 70f)), "Text", "→", Theme.FontSize.Body, Color.White);
        view.RankViewAfter = HomeItemRatingView.Build(Ui.Rect(ratings, "After", new Vector2(ratingWidth - 10f - boxWidth / 2f, 88f), new Vector2(boxWidth, 70f)), boxWidth, 70f);

        var cells = new List<HomeShelfEditorInventoryCell>();
        var cellStep = width / 4f;
        for (var i = 0; i < HomeShelfEditorView.CellsPerPage; i++)
        {
            // Integer division picks the row and the remainder the column, so cell 5 sits in
            // column 1 of the second row, at y 1070.
            var centre = new Vector2(cellStep * (i % 4 + 0.5f), 850f + (i / 4) * 220f);
            cells.Add(HomeShelfEditorInventoryCell.Create(body, centre));
        }
        // A cell's place in this list is the slot number the view adds to page * CellsPerPage to
        // find its item, so order and count must match that constant.
        view.InventoryCells = cells;
        // Over the first item's cell (the one after the remove cell), pointing down at it.
        var arrow = Ui.Rect(body, "TutorialArrow", new Vector2(cellStep * 1.5f, 850f - HomeShelfEditorInventoryCell.Size.Y / 2f - 40f), new Vector2(90f, 80f));
        Ui.Label(arrow, "Text", "▼", 72, Theme.Danger).Bold = true;
        view.TutorialArrow = arrow.Transform;
        view.PreviousPageButton = Ui.Button(body, "PreviousPage", new Vector2(120f, 1290f), new Vector2(200f, 90f), ButtonStyle.Secondary, "ui_page_previous");
        view.NextPageButton = Ui.Button(body, "NextPage", new Vector2(width - 120f, 1290f), new Vector2(200f, 90f), ButtonStyle.Secondary, "ui_page_next");
        view.PageText = Ui.FormattedLabel(Ui.Rect(body, "Page", new Vector2(width / 2f, 1290f), new Vector2(300f, 60f)), "ui_page_format",
            Theme.FontSize.Body, Theme.SoftInk);
        // Fills the format until the first inventory update, since Init does not call ShowPage.
        view.PageText.SetArgs(1, 1);

        // Measured from the body's bottom edge, so the 110 high buttons end 5 units above it
        // whatever the body's height.
        var buttonY = body.Transform.SizeDelta.Y - 60f;
        view.RefillButton = Ui.Button(body, "Refill", new Vector2(width / 6f, buttonY), new Vector2(300f, 110f), ButtonStyle.Secondary, "ui_shelf_editor_refill");
        view.AutoFillAllButton = Ui.Button(body, "AutoFill", new Vector2(width / 2f, buttonY), new Vector2(300f, 110f), ButtonStyle.Secondary, "ui_shelf_editor_auto");
        view.OkButton = Ui.Button(body, "Done", new Vector2(width * 5f / 6f, buttonY), new Vector2(300f, 110f), ButtonStyle.Primary, "ui_shelf_editor_done");
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        frame.Root.AddComponent<HomeShelfEditorPresenter>();
    }
}
