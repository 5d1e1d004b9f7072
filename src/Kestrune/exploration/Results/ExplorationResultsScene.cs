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
        var root = Ui.Canvas(ExplorationSceneNames.ExplorationResults, Theme.Order.StackedScreen + 10);
        var group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        root.AddComponent<ExplorationResultsModel>();
        var view = root.AddComponent<ExplorationResultsView>();
        view.RootCanvasGroup = group;

        var outside = Ui.Stretched(root, "Outside");
        Ui.Image(outside, Theme.Backdrop);
        view.OutsideArea = outside.AddComponent<KSButton>();

        var panel = Ui.Rect(root, "Panel", new Vector2(540, 960), new Vector2(980, 1240));
        Ui.Panel(panel, Theme.Paper);
        Ui.Header(panel, 980, "ui_exploration_result_header");

        var stage = Ui.Rect(panel, "Stage", new Vector2(490, 380), new Vector2(900, 360));
        Ui.Image(stage, Color.FromHex("#E9DFC8"), raycastTarget: false).Sprite = ResourceLoader.Default.Load<Sprite>("bg_exploration_home");
        view.HomeCharacter = Figure(stage, "Home", new Vector2(240, 320));
        view.HomeCharacter.GameObject.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        view.ExplorationCharacter = Figure(stage, "Explorer", new Vector2(780, 320));
        var explorer = view.ExplorationCharacter.GameObject.Transform;
        // The walk ends 105 units left of the stage centre, beside the shop's main character.
        explorer.AnchorMin = explorer.AnchorMax = new Vector2(0.5f, 0f);
        explorer.AnchoredPosition = new Vector2(330f, -40f);

        var grid = Ui.Rect(panel, "Items", new Vector2(490, 800), new Vector2(900, 420));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = ExplorationResultItemView.CellSize;
        layout.Spacing = new Vector2(20, 20);
        layout.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        layout.ConstraintCount = 5;
        view.ItemsParent = grid;
        var block = Ui.Stretched(grid, "TapBlock");
        block.AddComponent<LayoutElement>().IgnoreLayout = true;
        Ui.Image(block, new Color(0f, 0f, 0f, 0f));
        view.ItemScrollTapBlock = block;

        var receive = Ui.Rect(panel, "Receive", new Vector2(490, 1130), new Vector2(560, 120));
        view.ReceiveButtonGroup = receive.AddComponent<CanvasGroup>();
        view.AcquireItemsButton = Ui.Button(receive, "ReceiveButton", new Vector2(280, 60), new Vector2(560, 120), ButtonStyle.Primary, "ui_exploration_receive");
        root.AddComponent<ExplorationResultsPresenter>();
    }

    private static SkeletonCharacter Figure(GameObject parent, string name, Vector2 at)
    {
        var go = Ui.Rect(parent, name, at, new Vector2(200, 300));
        var figure = go.AddComponent<SkeletonCharacter>();
        figure.SkeletonGraphic = go.AddComponent<SkeletonGraphic>();
        figure.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        figure.SkeletonGraphic.Scale = 0.8f;
        return figure;
    }
}
