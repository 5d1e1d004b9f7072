/*
 * Builds the damaged-data screen entirely in code and registers the builder under the screen's
 * scene name, so nothing is drawn until that scene is loaded. Build creates the canvas, backdrop
 * and panel, hands the labels and buttons to the view, then joins view and model through the
 * presenter. No click handlers are attached here.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Platform;

/// <summary>Builds the damaged-database screen and registers it; it draws above the loading curtain.</summary>
public static class DamagedServerDataScene
{
    [StartHook(StartStage.BeforeFirstScene, order: 40)]
    public static void Register() => SceneManager.RegisterScene(DamagedServerData.SceneName, Build);

    public static void Build(Scene scene)
    {
        // The consent panel sorts 50 above this order, so it covers this screen if both are up.
        var root = Ui.Canvas("DamagedServerData", ShellPrefabs.AboveCurtainOrder);
        Ui.Image(Ui.Stretched(root, "Backdrop"), new Color(0.12f, 0.09f, 0.14f));
        var panel = Ui.Rect(root, "Panel", new Vector2(540f, 960f), new Vector2(960f, 1100f));
        Ui.Panel(panel, new Color(0.99f, 0.96f, 0.9f));
        var view = root.AddComponent<DamagedServerDataView>();
        // Title and body start empty, while the buttons get their texts at once.
        view.Title = Ui.Label(Ui.Rect(panel, "Title", new Vector2(480f, 90f), new Vector2(880f, 110f)), "Text", "", 52, new Color(0.35f, 0.2f, 0.1f));
        view.Title.Bold = true;
        view.Body = Ui.Label(Ui.Rect(panel, "Body", new Vector2(480f, 520f), new Vector2(860f, 700f)), "Text", "", 38,
            new Color(0.2f, 0.15f, 0.1f), TextAnchor.UpperLeft);
        view.Body.Wrap = true;
        // Positions are centres within the 960 wide panel: with 400 wide buttons, Quit spans 50 to
        // 450 and Restore 510 to 910, leaving equal margins of 50.
        view.QuitButton = Button(panel, "Quit", new Vector2(250f, 980f), new Color(0.55f, 0.55f, 0.58f), DamagedServerDataTexts.Quit);
        view.RestoreButton = Button(panel, "Restore", new Vector2(710f, 980f), new Color(0.36f, 0.68f, 0.38f), DamagedServerDataTexts.Restore);
        var model = root.AddComponent<DamagedServerDataModel>();
        var presenter = root.AddComponent<DamagedServerDataPresenter>();
        presenter.Model = model;
        presenter.View = view;
    }

    private static KSButton Button(GameObject parent, string name, Vector2 centre, Color color, string text)
    {
        var go = Ui.Rect(parent, name, centre, new Vector2(400f, 130f));
        Ui.Panel(go, color);
        Ui.Label(go, "Text", text, 42, Color.White).Bold = true;
        return go.AddComponent<KSButton>();
    }
}
