using Kestrune.Alchemy;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Masterdata;

namespace Kestrune.Tests.Alchemy;

/// <summary>Every item of the sample data, in both languages, shows its name and numbers inside their boxes where a
/// screen fills them itself: the storeroom's cells (a long Japanese name wrapped its last letter onto the count) and
/// the shelf editor's details (the English selling time ran past the panel's edge).</summary>
public sealed class ItemTextFitTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    public void Dispose()
    {
        _host.Dispose();
        MasterData.Instance = null;
        Localization.Instance = null;
    }

    private static void UseLanguage(LanguageType language)
    {
        GameDataHooks.DeviceLanguage = () => language;
        var file = language == LanguageType.Japanese ? "localization_jp.json" : "localization_en.json";
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", file))));
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
    }

    private T Open<T>(string scene) where T : Component
    {
        SceneLoader.TransitionToScene(scene, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        return EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);
    }

    /// <summary>Where <paramref name="text"/> shows more than its box holds: lines past its bottom, a line past its
    /// side, or a Latin word wider than the box (it cannot wrap).</summary>
    private static string? Overflow(Text text)
    {
        var box = text.RectTransform.Rect;
        var words = text.Value.Split(' ', '\n').Where(w => w.Length > 0 && !w.Any(c => c >= '\u2E80'));
        bool fits = text.Wrap
            ? text.GetPreferredHeight(box.Width) <= box.Height + 1f && words.All(w => text.MeasureLineWidth(w) <= box.Width + 1f)
            : text.PreferredWidth <= box.Width + 1f;
        return fits ? null : $"\"{text.Value}\" at {text.FontSize} in {box.Width}x{box.Height}";
    }

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void EveryItemsNameAndCountFitItsStoreroomCell(LanguageType language)
    {
        UseLanguage(language);
        var view = Open<AlchemyItemStorageView>(AlchemySceneNames.AlchemyItemStorage);
        var items = MasterData.Instance!.itemList.Select(i => AlchemyItemService.GetAlchemyItemById(i.item_id)).ToList();
        foreach (var item in items) item.AddOwnedItems(999);
        var cut = new List<string>();
        for (int start = 0; start < items.Count; start += view.Cells.Count)
        {
            view.UpdateList(items.Skip(start).Take(view.Cells.Count).ToList(), 0, 1);
            _host.Host.Step(0.1f);
            foreach (var cell in view.Cells.Where(c => c.Root.ActiveSelf))
            {
                if (Overflow(cell.Main) is { } main) cut.Add(main);
                if (Overflow(cell.Detail) is { } detail) cut.Add(detail);
            }
        }
        Assert.True(cut.Count == 0, string.Join("\n", cut));
        _host.Screenshot($"item-fit-storeroom-{language}");
    }

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void EveryItemsDetailsFitTheShelfEditorsPanel(LanguageType language)
    {
        UseLanguage(language);
        var view = Open<HomeShelfEditorView>(HomeSceneNames.HomeShelfEditor);
        var cut = new List<string>();
        // The items a shelf can hold: those of a selling category.
        var categories = MasterData.Instance!.sellIntervalList.Select(r => r.item_category).ToHashSet();
        foreach (var row in MasterData.Instance.itemList.Where(i => categories.Contains((AlchemizedItemCategory)i.item_category)))
        {
            view.DisplayShelfItemInfo(new ShelfItemInfo(row.item_id, Localization.Instance!.GetItemName(row.item_id), AlchemyItemService.GetSellIntervalSecs(row)));
            foreach (var text in view.ItemDetails!.GetComponentsInChildren<Text>().Where(t => t.Value.Length > 0))
            {
                if (Overflow(text) is { } overflow) cut.Add(overflow);
            }
        }
        _host.Host.Step(1f);
        Assert.True(cut.Count == 0, string.Join("\n", cut));
    }

    /// <summary>The item dialog of every crafted product: its sales level's words beside the stars ran past the
    /// dialog's edge in Japanese, and a long name took a second line onto the price line.</summary>
    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void EveryProductsDetailsFitTheItemDialog(LanguageType language)
    {
        UseLanguage(language);
        var cut = new List<string>();
        foreach (var row in MasterData.Instance!.itemList.Where(i => i.item_type == ItemType.AlchemizedItem))
        {
            CommonDialogItemDetailModel.Display(row.item_id);
            _host.Host.Step(0.5f);
            var scene = SceneManager.GetSceneByName(SharedUiSceneNames.CommonDialogItemDetail)!;
            foreach (var text in scene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<Text>())
                         .Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0))
            {
                if (Overflow(text) is { } overflow) cut.Add(overflow);
            }
            if (row.item_id == 2203) _host.Screenshot($"item-fit-dialog-{language}");
            SceneManager.UnloadSceneAsync(SharedUiSceneNames.CommonDialogItemDetail);
            _host.Host.Step(0.1f);
        }
        Assert.True(cut.Count == 0, string.Join("\n", cut));
    }
}
