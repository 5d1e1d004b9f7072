using Kestrune.Alchemy;
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.Sandbox;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Alchemy;

/// <summary>
/// The cauldron beside the recipe details with the count dialog open, its count moved back and forth as the plus and
/// minus move it: the texts that follow the count (the gauges, the unit count, the checks, the owned count's change,
/// the count and the confirm button) are kept for the values shown before, so they must read as a screen opened
/// afresh reads them, in the language of the moment, and a steady back and forth makes next to no garbage.
/// </summary>
[Collection(GameDataCollection.Name)]
public sealed class CauldronCountTextTests : IDisposable
{
    // The language hooks set here are reset by the next start, as every run's are.
    private readonly GameHost _shell = new();

    public CauldronCountTextTests()
    {
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        SetLanguage(LanguageType.English);
        SharedUiPages.EnsureSampleData();
        ServerTime.SetTime(Time.RealtimeSinceStartupAsDouble, Time.RealtimeSinceStartupAsDouble, 1_800_000_000);
    }

    public void Dispose()
    {
        _shell.Dispose();
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
    }

    private static void SetLanguage(LanguageType language)
    {
        var culture = System.Globalization.CultureInfo.GetCultureInfo(language == LanguageType.Japanese ? "ja-JP" : "en-US");
        GameSetting.OperatingSystemCulture = () => culture;
        GameDataHooks.DeviceLanguage = () => language;
    }

    private static Localization SampleTexts(LanguageType language)
    {
        using var reader = new StreamReader(Path.Combine(AppContext.BaseDirectory, "data",
            language == LanguageType.Japanese ? "localization_jp.json" : "localization_en.json"));
        return new Localization(reader);
    }

    private static AlchemyItemSelectModel Cauldron => EngineObject.FindObjectOfType<AlchemyItemSelectModel>()!;

    /// <summary>The recipe details and the cauldron of the sample player's first recipe, the first ingredient's
    /// count dialog open.</summary>
    private void Open()
    {
        var recipe = AlchemyRecipeDataConverter.GetUserRecipes().First(r => r.Id == 1);
        AlchemyRecipeDetailsModel? details = null;
        SceneLoader.TransitionToScene(AlchemySceneNames.AlchemyRecipeDetails, LoadSceneMode.Additive, model =>
        {
            details = (AlchemyRecipeDetailsModel)model;
            details.RecipeData = recipe;
        });
        _shell.WaitUntil(() => details is not null, "the recipe details");
        SceneLoader.TransitionToScene(AlchemySceneNames.AlchemyItemSelect, LoadSceneMode.Additive, model =>
        {
            var cauldron = (AlchemyItemSelectModel)model;
            cauldron.CurrentRecipeData = recipe;
            cauldron.RecipeDetailsModel = details;
            details!.SetViewType(RecipeDetailViewType.SelectItemType);
        });
        _shell.WaitUntil(() => EngineObject.FindObjectOfType<AlchemyItemSelectView>()?.ShownIngredients.Count > 0, "the cauldron's ingredients");
        _shell.Host.Step(1f);
        var view = EngineObject.FindObjectOfType<AlchemyItemSelectView>()!;
        _shell.Host.Invoke(() => Cauldron.SelectItemToAddToCauldron(view.ShownIngredients[0]));
        _shell.Host.StepFrames(2);
        Assert.NotNull(Cauldron.Selection);
    }

    private void Close()
    {
        SceneLoader.UnloadScene(AlchemySceneNames.AlchemyItemSelect);
        SceneLoader.UnloadScene(AlchemySceneNames.AlchemyRecipeDetails);
        _shell.Host.StepFrames(2);
    }

    /// <summary>The count's texts at each count from the most down to none and up again, each after a frame.</summary>
    private List<string> TextsOverTheCounts()
    {
        var shown = new List<string>();
        var selection = Cauldron.Selection!;
        _shell.Host.Invoke(() => Cauldron.ChangeCount(-selection.Count));
        var max = selection.Max;
        Assert.True(max >= 1, "the first ingredient can be put in");
        foreach (var delta in Enumerable.Repeat(1, max).Concat(Enumerable.Repeat(-1, max)).Concat(Enumerable.Repeat(1, max)))
        {
            _shell.Host.Invoke(() => Cauldron.ChangeCount(delta));
            _shell.Host.StepFrame();
            shown.Add(string.Join(" | ", CountTexts()));
        }
        return shown;
    }

    private static IEnumerable<string> CountTexts()
    {
        var details = EngineObject.FindObjectOfType<AlchemyRecipeDetailsView>()!;
        var dialog = EngineObject.FindObjectOfType<AlchemyItemSelectView>()!.CountDialog!;
        foreach (var gauge in details.CauldronGauges.Values)
            yield return gauge.Label.Value;
        yield return details.MaterialCountText!.Value;
        yield return details.ChecksText!.Value;
        yield return dialog.ItemCountChangeText!.Value;
        yield return dialog.ItemCountSelectedText!.Value;
        yield return dialog.ConfirmButtonLabel!.GetComponent<Text>()!.Value;
    }

    [Fact]
    public void The_count_texts_shown_again_read_as_a_screen_opened_afresh_reads_them_in_the_language_of_the_moment()
    {
        Open();
        var english = TextsOverTheCounts();
        Assert.Equal(english, TextsOverTheCounts());

        // The language changes with the screen open: the texts kept for these counts are made anew.
        SetLanguage(LanguageType.Japanese);
        Localization.Instance = SampleTexts(LanguageType.Japanese);
        var japanese = TextsOverTheCounts();
        Assert.All(english.Zip(japanese), pair => Assert.NotEqual(pair.First, pair.Second));
        Close();
        Open();
        Assert.Equal(japanese, TextsOverTheCounts());

        // Back to English with the screen open: as shown first.
        SetLanguage(LanguageType.English);
        Localization.Instance = SampleTexts(LanguageType.English);
        Assert.Equal(english, TextsOverTheCounts());
    }

    [Fact]
    public void A_count_moved_back_and_forth_makes_next_to_no_garbage_a_frame()
    {
        Open();
        var cauldron = Cauldron;
        _shell.Host.Invoke(() => cauldron.ChangeCount(-cauldron.Selection!.Count));
        var up = true;
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // Plus and minus in turn, as the dialog's buttons call it (with nothing of the test's own made).
                cauldron.ChangeCount(up ? 1 : -1);
                up = !up;
                _shell.Host.StepFrame();
                _shell.Host.RenderNow();
            }
        }
        // Every count's texts, layouts and device copies are made in the first rounds.
        Frames(300);
        const int frames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        // The model's status records of a count (under a hundred bytes) and room for what the frames do now and then
        // (70-180 B a frame here); the texts made and laid out again at every change were 2.6 KB a frame.
        Assert.True(perFrame < 512, $"{perFrame} B a frame");
    }
}
