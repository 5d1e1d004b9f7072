using System.Numerics;

namespace Kestrune;

/// <summary>Builds the footer tabs' scenes: a canvas with a wipe, a mover that slides in, a background and the
/// tab's title. The features of each tab are added to its mover by their own screens.</summary>
public static class MainSceneBuilder
{
    /// <summary>Draw order of a main scene's canvas: below the persistent bars and every dialog.</summary>
    public const int MainSceneSortingOrder = 0;

    public static readonly Vector2 TitleCenter = new(540, 330);

    private static readonly Dictionary<MainScenes, List<Action<RectTransform>>> Contents = new();

    [ResetOnRun]
    private static void ResetRunState() => Contents.Clear();

    /// <summary>Adds <paramref name="build"/> to the bare scene of <paramref name="tab"/>: it runs on every load
    /// with the scene's mover, so a feature can fill a tab before it has a screen of its own.</summary>
    public static void AddContent(MainScenes tab, Action<RectTransform> build)
    {
        if (!Contents.TryGetValue(tab, out var list))
        {
            Contents[tab] = list = new List<Action<RectTransform>>();
        }
        if (!list.Contains(build)) list.Add(build);
    }

    private static readonly IReadOnlyDictionary<MainScenes, Color> Backgrounds = new Dictionary<MainScenes, Color>
    {
        [MainScenes.Town] = Color.FromHex("#CFE3D0"),
        [MainScenes.Exploration] = Color.FromHex("#D5DCEF"),
        [MainScenes.Home] = Color.FromHex("#F3E6CC"),
        [MainScenes.Alchemy] = Color.FromHex("#E6D6EE"),
        [MainScenes.Settings] = Color.FromHex("#E2DDD6"),
    };

    /// <summary>Registers the five bare main scenes (a feature registers its own builder under the same name
    /// afterwards to replace one).</summary>
    public static void RegisterAll()
    {
        Register<TownModel, TownView, TownPresenter>(MainScenes.Town);
        Register<ExplorationModel, ExplorationView, ExplorationPresenter>(MainScenes.Exploration);
        Register<HomeModel, HomeView, HomePresenter>(MainScenes.Home);
        Register<AlchemyTopModel, AlchemyTopView, AlchemyTopPresenter>(MainScenes.Alchemy);
    }

    private static void Register<TModel, TView, TPresenter>(MainScenes tab)
        where TModel : MainSceneModel, new()
        where TView : MainSceneView, new()
        where TPresenter : ScriptBehaviour, new()
    {
        string name = tab.ToSceneName();
        if (!SceneManager.IsRegistered(name))
        {
            SceneManager.RegisterScene(name, _ => Build<TModel, TView, TPresenter>(tab));
        }
    }

    /// <summary>Builds one tab's scene and returns its mover, the parent of the scene's contents.</summary>
    public static RectTransform Build<TModel, TView, TPresenter>(MainScenes tab)
        where TModel : MainSceneModel, new()
        where TView : MainSceneView, new()
        where TPresenter : ScriptBehaviour, new()
    {
        var root = Ui.Canvas(tab.ToSceneName() + "Canvas", MainSceneSortingOrder);
        var maskHolder = Ui.Stretched(root, "Mask");
        var mask = maskHolder.AddComponent<RectMask>();
        var moverObject = Ui.Stretched(maskHolder, "CanvasMover");
        var mover = moverObject.AddComponent<CanvasGroup>();
        Ui.Image(Ui.Stretched(moverObject, "Background"), Backgrounds[tab], raycastTarget: false);

        var titleBox = Ui.Rect(moverObject, "Title", TitleCenter, new Vector2(900, 110));
        var title = titleBox.AddComponent<Text>();
        title.FontSize = 64;
        title.Bold = true;
        title.Color = Color.FromHex("#4A2E1A");
        title.Alignment = TextAnchor.MiddleCenter;
        title.RaycastTarget = false;
        titleBox.AddComponent<LocalizationText>().Key = FooterButton.TitleKey(tab);

        var wipe = root.AddComponent<WipeTransition>();
        wipe.CanvasMover = moverObject.Transform;
        wipe.RectMask = mask;
        wipe.Canvas = root.GetComponent<Canvas>();

        var model = root.AddComponent<TModel>();
        // Every tab shows the player's currencies above and the footer below.
        model.PreserveHeader = false;
        model.ShowHeaderSetting = true;
        model.PreserveFooter = false;
        model.ShowFooterSetting = true;
        var view = root.AddComponent<TView>();
        view.CanvasMover = mover;
        view.WipeTransition = wipe;
        root.AddComponent<TPresenter>();
        if (Contents.TryGetValue(tab, out var contents))
        {
            foreach (var build in contents) build(moverObject.Transform);
        }
        return moverObject.Transform;
    }
}
