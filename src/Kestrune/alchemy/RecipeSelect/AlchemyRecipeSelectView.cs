/*
 * Shows one page of recipes, the grade filter and the state of the paging and create buttons, and
 * reports taps through OnSelectRecipe and OnSelectRecipeGrade. The rows are fixed widgets that get
 * reused: Init gives each a slot in RowRecipes and a listener that reads the slot when tapped, so
 * UpdateList changes what a tap selects just by rewriting the slots. Grade buttons are instead
 * destroyed and rebuilt by SetRecipeGrades, and UpdateGrade then marks the chosen one among them.
 */
using System.Globalization;
using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

public sealed class AlchemyRecipeSelectView : View
{
    public List<(int Grade, KSButton Button)> GradeButtons { get; } = [];
    public GameObject? GradeRow { get; set; }
    /// <summary>Makes one grade button in the grade row (the grade, its centre and size).</summary>
    public Func<int, System.Numerics.Vector2, System.Numerics.Vector2, KSButton>? GradeButtonPrefab { get; set; }
    public Action<int>? OnSelectRecipeGrade { get; set; }
    public List<AlchemyWidgets.TapRow> Rows { get; } = [];
    public KSButton? PreviousButton { get; set; }
    public KSButton? NextButton { get; set; }
    public Text? PageText { get; set; }
    public KSButton? CreateButton { get; set; }
    public KSButton? ReturnButton { get; set; }

    /// <summary>The recipe each row shows now.</summary>
    public AlchemyRecipeData?[] RowRecipes { get; private set; } = [];

    public Action<AlchemyRecipeData>? OnSelectRecipe { get; set; }

    public override void Init()
    {
        // Needs the full set of rows: UpdateList writes this array by row index, so a row added
        // later would have no slot and no listener.
        RowRecipes = new AlchemyRecipeData?[Rows.Count];
        for (var i = 0; i < Rows.Count; i++)
        {
            // A copy for each pass, since the lambda would otherwise capture the loop's single i,
            // which ends at Rows.Count.
            var index = i;
            Rows[i].Button.OnClick.AddListener(() =>
            {
                if (RowRecipes[index] is { } recipe) OnSelectRecipe?.Invoke(recipe);
            });
        }
    }

    /// <summary>One button per grade, in the given order, from the row's left; a row of more than four shares its width.</summary>
    public void SetRecipeGrades(IReadOnlyList<int> grades)
    {
        ArgumentNullException.ThrowIfNull(grades);
        // The old buttons go before the checks below, so an empty grade list leaves the filter row
        // empty.
        foreach (var (_, old) in GradeButtons) Destroy(old.GameObject);
        GradeButtons.Clear();
        if (GradeRow is null || GradeButtonPrefab is null || grades.Count == 0) return;
        var rowWidth = GradeRow.Transform.SizeDelta.X;
        var full = AlchemyRecipeSelectScene.GradeButtonSize;
        var gap = AlchemyRecipeSelectScene.GradeButtonGap;
        // Gaps are taken off before the width is shared. In a row 900 wide, four grades could have
        // (900 − 48) / 4 = 213 each and are held to 210, while six get (900 − 80) / 6, about 137.
        var width = Math.Min(full.X, (rowWidth - gap * (grades.Count - 1)) / grades.Count);
        for (var i = 0; i < grades.Count; i++)
        {
            var grade = grades[i];
            var button = GradeButtonPrefab(grade, new System.Numerics.Vector2(width / 2f + i * (width + gap), full.Y / 2f), new System.Numerics.Vector2(width, full.Y));
            button.OnClick.AddListener(() => OnSelectRecipeGrade?.Invoke(grade));
            GradeButtons.Add((grade, button));
        }
    }

    public void UpdateGrade(int grade)
    {
        // Only buttons that exist now are marked, so this has to follow SetRecipeGrades; a grade
        // without a button leaves none chosen.
        foreach (var (g, button) in GradeButtons) button.ShowChosen(g == grade);
    }

    public void UpdateList(IReadOnlyList<AlchemyRecipeData> page, int pageIndex, int pages, AlchemyRecipeData? selected)
    {
        // Runs over the rows, not the page, so that a short last page clears the slots and hides
        // the rows it doesn't fill.
        for (var i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            var recipe = i < page.Count ? page[i] : null;
            RowRecipes[i] = recipe;
            row.Root.SetActive(recipe is not null);
            if (recipe is null) continue;
            row.Main.Value = AlchemyRecipeData.ItemName(recipe.ResultItem.Id);
            row.ShowItem(recipe.ResultItem.Id, dimmed: recipe.IsRecipeImpossible);
            row.Main.Color = recipe.IsRecipeImpossible ? Theme.SoftInk : Theme.Ink;
            var marks = MarksText(recipe);
            row.Detail.Value = Texts.Format("recipe_number_format", recipe.RecipeNumber) + "  " + DifficultyText(recipe)
                               + "  " + Texts.Format("ui_alchemy_grade_format", recipe.ResultItem.Grade) + (marks.Length > 0 ? "  · " + marks : "");
            row.Badge.Value = recipe.IsNew ? Texts.Get("ui_alchemy_new") : "";
            // The selected colour wins over the dimmed one, so a selected recipe that can't be
            // made still stands out. Selection is by reference: an equal copy of the recipe would
            // not be highlighted.
            row.Fill.Color = ReferenceEquals(recipe, selected) ? new Color(0.98f, 0.85f, 0.6f) : recipe.IsRecipeImpossible ? Theme.RowFillDimmed : Theme.RowFill;
            row.FitTexts();
        }
        if (PageText is not null) PageText.Value = Texts.Format("ui_alchemy_page_format", pageIndex + 1, pages);
        // The page index counts from 0, hence the + 1 in the text above. With a single page, or
        // none, both buttons are grey.
        PreviousButton?.SetIsGrayOut(pageIndex == 0);
        NextButton?.SetIsGrayOut(pageIndex >= pages - 1);
    }

    /// <summary>The create button is grey (and silent) for a recipe that can't be made; a press still tells why.</summary>
    public void DisplayDetails(AlchemyRecipeData? recipe)
    {
        // False for null too, so the button is grey and silent while no recipe is selected.
        var possible = recipe is { IsRecipeImpossible: false };
        CreateButton?.SetIsGrayOut(!possible);
        CreateButton?.SetPlaySoundOnClick(possible ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.None);
    }

    /// <summary>The recipe's marks besides "new" (which has its badge): story, on a shelf or sold out, and what a delivery order asks of it.</summary>
    public static string MarksText(AlchemyRecipeData recipe)
    {
        var marks = new List<string>();
        if (recipe.IsStoryRecipe) marks.Add(Texts.Get("ui_alchemy_mark_story"));
        if (recipe.IsOnShelf) marks.Add(Texts.Get("ui_alchemy_mark_on_shelf"));
        if (recipe.IsSoldOut) marks.Add(Texts.Get("ui_alchemy_mark_sold_out"));
        if (recipe.DeliveryQuestStatus == AlchemyRecipeData.DeliveryQuestItemStatus.ItemRequestedCanBeDelivered) marks.Add(Texts.Get("ui_alchemy_mark_delivery_ready"));
        if (recipe.DeliveryQuestStatus == AlchemyRecipeData.DeliveryQuestItemStatus.ItemRequestedOwnedItemCountMissing) marks.Add(Texts.Get("ui_alchemy_mark_delivery_missing"));
        return string.Join(" · ", marks);
    }

    /// <summary>
    /// The text key ends in the enum's numeric value, so renumbering the difficulties would point
    /// them at other texts.
    /// </summary>
    public static string DifficultyText(AlchemyRecipeData recipe) =>
        Texts.Get("alchemy_recipe_difficulty_" + ((int)recipe.Difficulty).ToString(CultureInfo.InvariantCulture));
}
