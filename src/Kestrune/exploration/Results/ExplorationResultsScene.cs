/*
 * Assembles the results scene in code: a canvas with the model and view on its root, a tappable
 * backdrop, and a panel holding the stage, the item grid and the receive button. Build hands the
 * view each object it later animates or listens to, and leaves the grid without items and the
 * figures without a character chosen. ExplorationResultsView fills both in once the presenter
 * passes it the result.
 */
using Kestrune.Engine.Assets;
using Kestrune.Api;
using System.Numerics;
using Kestrune.Engine.Skeletal;

namespace Kestrune;

/// <summary>Builds "ExplorationResults": the two figures, the item grid, the receive button and the outside area.</summary>
public static class ExplorationResultsScene
{
    public static void Build()
    {
        var screenCanvas = ScreenCanvas.Build(ExplorationSceneNames.ExplorationResults, Theme.Order.StackedScreen + 10);
        var root = screenCanvas.Root;
        var group = screenCanvas.Group;
        root.AddComponent<ExplorationResultsModel>();
        var view = root.AddComponent<ExplorationResultsView>();
        view.RootCanvasGroup = group;

        // The backdrop is created before the panel and so lies behind it: only taps beside the
        // panel can reach the outside button.
        var outside = Ui.Stretched(root, "Outside");
        Ui.Image(outside, Theme.Backdrop);
        view.OutsideArea = outside.AddComponent<KSButton>();

        var panel = Ui.Rect(root, "Panel", new Vector2(540, 960), new Vector2(980, 1240));
        Ui.Panel(panel, Theme.Paper);
        Ui.Header(panel, 980, "ui_exploration_result_header");

        var stage = Ui.Rect(panel, "Stage", new Vector2(490, 380), new Vector2(900, 360));
        stage.AddComponent<RectMask>();
        foreach (var layer in new[] { "1_back", "1_middle2", "1_middle1", "1_front" })
        {
            Ui.Image(Ui.Stretched(stage, layer), Color.White, raycastTarget: false).Sprite = ExplorationArt.Layer(layer);
        }
        // Both stand on the ground, placed from the stage centre: the walk ends 105 units left of it, beside
        // the shop's main character.
        view.HomeCharacter = Figure(stage, "Home", -300f);
        view.ExplorationCharacter = Figure(stage, "Explorer", 330f);

        var grid = Ui.Rect(panel, "Items", new Vector2(490, 800), new Vector2(900, 420));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = ExplorationResultItemView.CellSize;
        layout.Spacing = new Vector2(20, 20);
        layout.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        // Five cells of 150 with four gaps of 20 take 830 of the grid's 900 units; a sixth column
        // would not fit.
        layout.ConstraintCount = 5;
        view.ItemsParent = grid;
        // The block is a child of the grid, so without IgnoreLayout the layout would treat it as
        // the first item and shift the real ones by a cell.
        var block = Ui.Stretched(grid, "TapBlock");
        block.AddComponent<LayoutElement>().IgnoreLayout = true;
        Ui.Image(block, new Color(0f, 0f, 0f, 0f));
        view.ItemScrollTapBlock = block;

        var receive = Ui.Rect(panel, "Receive", new Vector2(490, 1130), new Vector2(560, 120));
        view.ReceiveButtonGroup = receive.AddComponent<CanvasGroup>();
        // The back key receives too: the results have no other way on.
        view.AcquireItemsButton = Ui.Button(receive, "ReceiveButton", new Vector2(280, 60), new Vector2(560, 120), ButtonStyle.Primary, "ui_exploration_receive")
            .AsBackTarget();
        // The presenter comes last because it binds the model and view added above, and the view's
        // references are filled by then.
        root.AddComponent<ExplorationResultsPresenter>();
    }

    /// <summary>
    /// Anchor and pivot are both at the top centre, so x counts from the middle of the stage and
    /// the figure's top edge lies 20 units below the stage's.
    /// </summary>
    private static SkeletonCharacter Figure(GameObject parent, string name, float x)
    {
        var go = Ui.Child(parent, name);
        var t = go.Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0.5f, 1f);
        t.Pivot = new Vector2(0.5f, 1f);
        t.SizeDelta = new Vector2(200, 300);
        t.AnchoredPosition = new Vector2(x, -20f);
        var figure = go.AddComponent<SkeletonCharacter>();
        figure.SkeletonGraphic = go.AddComponent<SkeletonGraphic>();
        figure.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        figure.SkeletonGraphic.Scale = 0.6f;
        return figure;
    }
}
