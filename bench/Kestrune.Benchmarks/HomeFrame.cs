using System.Globalization;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Home;
using Kestrune.UserDatas;
using HomeModel = Kestrune.Home.HomeModel;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "home-frame" argument: the home shop at its largest booth (twelve shelves), every shelf selling one unit a
/// second with the sales staggered over the second, so tables jump and prices rise in most frames; each frame recounts,
/// updates and draws. Target: under 2 ms per frame at 540 x 960.
/// </summary>
public static class HomeFrame
{
    public const int Shelves = 12;

    public static HeadlessHost Create(int width, int height)
    {
        var data = FindDataFolder();
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(File.ReadAllText(Path.Combine(data, "masterdata.json"))))
                              ?? throw new InvalidOperationException("The sample master data did not load.");
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(data, "localization_en.json"))));
        var host = new HeadlessHost(width, height);
        ServerTime.RealTimeSource = () => Time.RealtimeSinceStartupAsDouble;
        ServerTime.SetTime(0, 0, 1_800_000_000);
        var now = 1_800_000_000L;
        var goods = MasterData.Instance.itemList.Where(i => i.item_type == ItemType.AlchemizedItem).Select(i => i.item_id).ToList();
        // A unit a second on every shelf, for longer than any run.
        var shelves = Enumerable.Range(1, Shelves).Select(id => new Shelf(goods[id % goods.Count], 9999, id, 1, now + 9999)).ToList();
        UserData.UpdateUserData(new UserData(new User("bench", 1000, 0, 0, 20, 0, 1, 0, Shelves, 1, 1), new Kestrune.UserDatas.Shop(), null, null,
            [], [new UserOwnedDecorationData(90001, 1)], [new DecoItemData(Masterdata.DecorationItemCategory.Shelf, 90001)], shelves,
            null, null, null, null, null, null, null, new SaleRecord(), null, null, null, null, null, null));
        HomeNeighbours.IsTutorialRunning = () => true;
        SceneManager.RegisterScene("HomeBench", _ => HomeScene.Build());
        SceneManager.LoadSceneAsync("HomeBench");
        host.StepFrames(3);
        host.RenderNow();
        return host;
    }

    /// <summary>The repository's sample data, found upwards from the program.</summary>
    private static string FindDataFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data");
            if (File.Exists(Path.Combine(candidate, "masterdata.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("No data/masterdata.json above " + AppContext.BaseDirectory);
    }

    public static void Frame(HeadlessHost host)
    {
        host.StepFrame();
        host.RenderNow();
    }

    public static void Run(TextWriter output)
    {
        using var host = Create(540, 960);
        var model = EngineObject.FindObjectOfType<HomeModel>()!;
        var sold = 0;
        var previous = model.OnItemSold;
        model.OnItemSold = s =>
        {
            sold++;
            previous?.Invoke(s);
        };
        var samples = FrameTiming.Measure(_ => Frame(host));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"540x960 home: {model.ShelfInfos.Count} shelves selling, {sold} sales shown, {FrameTiming.Summary(samples)}"));
    }
}
