using System.Globalization;
using System.Text.Json.Nodes;
using Kestrune.Alchemy;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Protocol;
using Kestrune.UserDatas;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "cauldron" argument: the cauldron screen of the sample player's first recipe, started through the game's
/// own start hooks, beside the recipe details overlay, with the count dialog open and the count changing every
/// frame (so the overlay's gauges, the unit count and the ingredient list are redrawn as the player sees them). Target: under 6 ms per frame at 540 x 960.
/// </summary>
public static class CauldronFrame
{
    public static HeadlessHost Create(int width, int height)
    {
        GameRun.Reset();
        var host = new HeadlessHost(width, height);
        EngineStartup.RunHooks(GameAssemblies.All, StartStage.BeforeFirstScene);
        EngineStartup.RunHooks(GameAssemblies.All, StartStage.AfterFirstScene);
        host.StepFrames(2);
        var data = DataFolder();
        MasterData.Instance = KestruneJson.Deserialize<MasterData>(File.ReadAllText(Path.Combine(data, "masterdata.json")));
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(data, "localization_en.json"))));
        var player = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "sample_player.json")))!;
        UserData.UpdateUserData(KestruneJson.Deserialize<UserData>(player["user_data"]!.ToJsonString()));
        ServerTime.SetTime(0, 0, (long)player["base_time"]!);
        var recipe = AlchemyRecipeDataConverter.GetUserRecipes().First(r => r.Id == 1);
        AlchemyRecipeDetailsModel? details = null;
        SceneLoader.TransitionToScene(AlchemySceneNames.AlchemyRecipeDetails, LoadSceneMode.Additive, model =>
        {
            details = (AlchemyRecipeDetailsModel)model;
            details.RecipeData = recipe;
        });
        host.StepUntil(() => details is not null, 600);
        SceneLoader.TransitionToScene(AlchemySceneNames.AlchemyItemSelect, LoadSceneMode.Additive, model =>
        {
            var cauldron = (AlchemyItemSelectModel)model;
            cauldron.CurrentRecipeData = recipe;
            cauldron.RecipeDetailsModel = details;
            details!.SetViewType(RecipeDetailViewType.SelectItemType);
        });
        host.StepUntil(() => EngineObject.FindObjectOfType<AlchemyItemSelectView>()?.ShownIngredients.Count > 0, 600);
        host.Step(1f);
        var view = EngineObject.FindObjectOfType<AlchemyItemSelectView>()!;
        var model = EngineObject.FindObjectOfType<AlchemyItemSelectModel>()!;
        host.Invoke(() => model.SelectItemToAddToCauldron(view.ShownIngredients[0]));
        host.StepFrames(2);
        host.RenderNow();
        return host;
    }

    public static void Frame(HeadlessHost host, int frame)
    {
        var model = EngineObject.FindObjectOfType<AlchemyItemSelectModel>()!;
        if (model.Selection is { } s) model.ChangeCount(s.Count >= s.Max ? -s.Count : 1);
        host.StepFrames(1);
        host.RenderNow();
    }

    private static string DataFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.slnx"))) return Path.Combine(dir.FullName, "data");
        }
        throw new DirectoryNotFoundException("No Kestrune.slnx above " + AppContext.BaseDirectory);
    }

    public static void Run(TextWriter output)
    {
        using var host = Create(540, 960);
        var samples = FrameTiming.Measure(i => Frame(host, i));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"540x960: the cauldron with a changing count, {FrameTiming.Summary(samples)}"));
        Shots(host);
    }

    private static void Shots(HeadlessHost host) => host.SaveScreenshot(Path.Combine(Path.GetTempPath(), "cauldron-bench.png"));
}
