/*
 * Assembles the recipe list screen inside a stacked frame and hands each widget to the view
 * through its properties. The rows have to be in view.Rows before the view's Init runs, because
 * Init sizes its recipe array and adds its tap listeners from that list. Grade buttons are not
 * made here: the view gets a factory and calls it once the model supplies the grades. The
 * presenter is added last, when the widgets it binds are in place.
 */
using System.Numerics;

namespace Kestrune.Alchemy;

/// <summary>Builds "AlchemyRecipeSelect": grade filter, a page of recipe rows, the selected recipe's details and the create button.</summary>
public static class AlchemyRecipeSelectScene
{
    public static readonly Vector2 PanelSize = new(1000f, 1540f);

    public static void Build()
    {
        var frame = StackedScreenFrame.Build(AlchemySceneNames.AlchemyRecipeSelect, "ui_alchemy_recipe_select_header", PanelSize);
        frame.Root.AddComponent<AlchemyRecipeSelectModel>();
        var view = frame.Root.AddComponent<AlchemyRecipeSelectView>();
        var body = frame.Body;
        var width = body.Transform.SizeDelta.X;
        view.GradeRow = Ui.Rect(body, "Grades", new Vector2(width / 2f, 45f), new Vector2(width, GradeButtonSize.Y));
        // The entry for all grades has a fixed text, while a numbered grade goes through
        // GradeButton to get its number into the text. Both are wrapped by WithGreyOut.
        view.GradeButtonPrefab = (grade, centre, size) => (grade == AlchemyItemService.RecipeGradeAll
            ? Ui.Button(view.GradeRow, "GradeAll", centre, size, ButtonStyle.Secondary, "ui_alchemy_grade_all", Theme.FontSize.Caption)
            : GradeButton(view.GradeRow, grade, centre, size)).WithGreyOut();
        for (var i = 0; i < AlchemyRecipeSelectModel.PageSize; i++)
        {
            view.Rows.Add(AlchemyWidgets.Row(body, "Recipe" + i, new Vector2(width / 2f, 160f + i * 128f), new Vector2(width, 116f), icon: AlchemyWidgets.RowIcon.Left));
        }
        var pageY = 160f + AlchemyRecipeSelectModel.PageSize * 128f - 20f;
        view.PreviousButton = Ui.Button(body, "Previous", new Vector2(130f, pageY), new Vector2(240f, 80f), ButtonStyle.Neutral, "ui_alchemy_previous_page", Theme.FontSize.Caption).WithGreyOut();
        view.NextButton = Ui.Button(body, "Next", new Vector2(width - 130f, pageY), new Vector2(240f, 80f), ButtonStyle.Neutral, "ui_alchemy_next_page", Theme.FontSize.Caption).WithGreyOut();
        view.PageText = Ui.Label(Ui.Rect(body, "Page", new Vector2(width / 2f, pageY), new Vector2(300f, 80f)), "Text", "", Theme.FontSize.Caption, Theme.Ink);

        // Under the rows, the recipe details overlay shows the selected recipe (body y 830 to 1110).
        view.CreateButton = Ui.Button(body, "Create", new Vector2(width / 2f, body.Transform.SizeDelta.Y - 55f), new Vector2(560f, 110f), ButtonStyle.Primary, "ui_alchemy_make").WithGreyOut();
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        frame.Root.AddComponent<AlchemyRecipeSelectPresenter>();
    }

    /// <summary>A grade button at its widest; more grades than four share the row's width.</summary>
    public static readonly Vector2 GradeButtonSize = new(210f, 80f);
    public const float GradeButtonGap = 16f;

    private static KSButton GradeButton(GameObject parent, int grade, Vector2 centre, Vector2 size)
    {
        var button = Ui.Button(parent, "Grade" + grade, centre, size, ButtonStyle.Secondary, "ui_alchemy_grade_format", Theme.FontSize.Caption);
        // The text key is a format, so the grade is passed as its argument.
        button.GetComponentInChildren<TextLabel>()!.SetArgs(grade);
        return button;
    }
}
