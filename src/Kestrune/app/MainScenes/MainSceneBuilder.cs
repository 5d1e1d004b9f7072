using System.Numerics;

namespace Kestrune;

/// <summary>Builds the footer tabs' scenes: a canvas with a wipe, a mover that slides in, a background and the
/// tab's title. A feature's tab screen builds on the same frame and adds its contents to the mover.</summary>
public static class MainSceneBuilder
{
    /// <summary>Draw order of a main scene's canvas: below the persistent bars and every dialog.</summary>
    public const int MainSceneSortingOrder = 0;

    public static readonly Vector2 TitleCenter = new(540, 330);
    private const float TitleFontSize = 64f;

    private static readonly IReadOnlyDictionary<MainScenes, Color> Backgrounds = new Dictionary<MainScenes, Color>
    {
        [MainScenes.Town] = Color.FromHex("#CFE3D0"),
        [MainScenes.Exploration] = Color.FromHex("#D5DCEF"),
        [MainScenes.Home] = Color.FromHex("#F3E6CC"),
        [MainScenes.Alchemy] = Color.FromHex("#E6D6EE"),
        [MainScenes.Settings] = Color.FromHex("#E2DDD6"),
    };

    /// <summary>The tabs whose real content a feature has registered.</summary>
    private static readonly HashSet<MainScenes> FeatureTabs = new();

    [ResetOnRun]
    private static void ResetRunState() => FeatureTabs.Clear();

    /// <summary>
    /// The one way a feature puts its screen on a footer tab: from its own start hook, it registers the tab's
    /// scene here. This replaces the bare scene the shell's start hook registered (or comes first, if the
    /// feature's hook runs earlier: the shell then leaves the tab alone). A second feature claiming the same
    /// tab is an error, so two screens never silently fight over one tab.
    /// </summary>
    public static void RegisterTab(MainScenes tab, Action<Scene> build)
    {
        if (!FeatureTabs.Add(tab))
        {
            throw new InvalidOperationException($"The {tab} tab already has a feature's screen.");
        }
        SceneManager.RegisterScene(tab.ToSceneName(), build);
    }

    /// <summary>Whether a feature has registered the real content of <paramref name="tab"/>.</summary>
    public static bool HasFeatureScreen(MainScenes tab) => FeatureTabs.Contains(tab);

    /// <summary>Registers the bare scene of every tab without a feature yet: the frame, its background and the
    /// tab's title (Settings has its feature from the start).</summary>
    public static void RegisterBareTabs()
    {
        RegisterBare<TownModel, TownView, TownPresenter>(MainScenes.Town);
    }

    private static void RegisterBare<TModel, TView, TPresenter>(MainScenes tab)
        where TModel : MainSceneModel, new()
        where TView : MainSceneView, new()
        where TPresenter : ScriptBehaviour, new()
    {
        if (!FeatureTabs.Contains(tab))
        {
            SceneManager.RegisterScene(tab.ToSceneName(), _ => Build<TModel, TView, TPresenter>(tab));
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
        Ui.TextLabel(titleBox, FooterButton.TitleKey(tab), TitleFontSize, Theme.Ink, wrap: false).Bold = true;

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
        return moverObject.Transform;
    }
}
