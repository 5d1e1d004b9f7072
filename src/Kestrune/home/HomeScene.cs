using System.Numerics;
using Kestrune.Engine;
using Kestrune.Decoration;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>Builds the home shop on the footer tab's frame: room, counter and register, the three booth rows,
/// the count / time switch, the refill notice, the dim layer and the daily report.</summary>
public static class HomeScene
{
    /// <summary>Row centres of the booth (upper, centre, lower) and the tables' x positions.</summary>
    public const float UpperRowY = 800f;
    public const float CenterRowY = 1040f;
    public const float LowerRowY = 1280f;
    public static readonly float[] TableX = [150f, 410f, 670f, 930f];

    /// <summary>The refill notice stands under the booth, clear of the footer's package-sale banner.</summary>
    public static readonly Vector2 RefillNoticeCentre = new(540f, 1480f);

    public static void Build()
    {
        var mover = MainSceneBuilder.Build<HomeModel, HomeView, HomePresenter>(MainScenes.Home).GameObject;
        var root = mover.Transform.Parent!.Parent!.GameObject;
        var view = root.GetComponent<HomeView>()!;
        // The shop is its own title: the frame's heading gives way to the room.
        mover.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "Title")?.GameObject.SetActive(false);

        // The room with the placed decorations behind everything; the counter and its ornament in front of the
        // main character, who stands behind the counter.
        var register = HomeView.BoothToScreen(HomeModel.RegisterFlightStart);
        var decorations = Ui.Stretched(mover, "Decorations");
        Ui.Image(Ui.Rect(decorations, "Wall", new Vector2(540, 445), new Vector2(1080, 510)), Theme.Shop.Wall, raycastTarget: false);
        Ui.Image(Ui.Rect(decorations, "Floor", new Vector2(540, 1220), new Vector2(1080, 1040)), Theme.Shop.Floor, raycastTarget: false);
        var layout = RoomLayout.Home
            .WithSlot(DecorationItemCategory.Counter, new Vector2(register.X + 40, 640))
            .WithSlot(DecorationItemCategory.SmallDecoItem, new Vector2(register.X - 150, 515));
        var counterGroup = new GameObject("CounterDecorations");
        view.Room = HomeDecorationsScene.Build(decorations, "Room", new Vector2(540, 960), new Vector2(1080, 1920), layout, withShelves: false,
            front: counterGroup);
        Ui.Image(Ui.Rect(decorations, "Skirting", new Vector2(540, 705), new Vector2(1080, 16)), Theme.Shop.Counter, raycastTarget: false);
        view.Decorations = decorations;

        var character = Ui.Rect(mover, "MainCharacter", new Vector2(register.X + 150, 520), new Vector2(150, 230));
        var figure = HomeCharacterFigure.Build(character, "Figure", new Vector2(75, 230), 0.62f);
        var characterTap = Ui.Stretched(character, "Tap");
        // The register stands in front of the character's left side: the character takes taps beside it, not under it.
        characterTap.Transform.OffsetMin = new Vector2(40f, 0f);
        Ui.Image(characterTap, new Color(1, 1, 1, 0f));
        var mainCharacter = character.AddComponent<HomeMainCharacter>();
        mainCharacter.SkeletonCharacter = figure;
        mainCharacter.CharacterTapButton = characterTap.AddComponent<KSButton>().WithDimmedLook(figure.GameObject);
        view.MainCharacter = character;
        view.MainCharacterView = mainCharacter;
        var counter = Ui.Rect(mover, "Counter", new Vector2(register.X + 40, 640), new Vector2(500, 150));
        Ui.Panel(counter, Theme.Shop.Counter, raycastTarget: false);
        counterGroup.Transform.SetParent(decorations.Transform.Parent!, false);
        counterGroup.Transform.Stretch();
        var registerParent = Ui.Rect(mover, "Register", register, new Vector2(220, 150));
        Ui.Panel(Ui.Rect(registerParent, "Till", new Vector2(110, 85), new Vector2(200, 120)), Color.FromHex("#D9B44A"), raycastTarget: false);
        Ui.TextLabel(Ui.Rect(registerParent, "Caption", new Vector2(110, 100), new Vector2(190, 60)), "ui_home_register", Theme.FontSize.Small,
            Theme.Ink).Bold = true;
        view.RegisterParent = registerParent;
        var tap = Ui.Stretched(registerParent, "Tap");
        Ui.Image(tap, new Color(1, 1, 1, 0f));
        view.RegisterIconParent = Ui.Rect(mover, "RegisterIcon", register - new Vector2(0, 130), new Vector2(220, 80));
        view.RegisterButtonWidget = tap.AddComponent<KSButton>().WithDimmedLook(registerParent, view.RegisterIconParent);

        GameObject Row(string name, float y) => Ui.Rect(mover, name, new Vector2(540, y), new Vector2(1080, HomeTable.Size.Y));
        view.UpperBoothContainer = Row("UpperBooth", UpperRowY);
        view.CenterBoothContainer = Row("CenterBooth", CenterRowY);
        view.LowerBoothContainer = Row("LowerBooth", LowerRowY);
        view.TablePrefab = (row, index) => HomeTable.Create(row, new Vector2(TableX[index], HomeTable.Size.Y / 2));

        // The walking characters stand on the floor in front of the tables, under the shop's own controls.
        view.CustomerLayer = Ui.Stretched(mover, "Customers");
        view.GachaCharacter = BuildGachaCharacter(mover);
        view.HintView = BuildHintBubble(mover);

        view.ShelfDisplayToggle = ShelfRemainingDisplayToggle.Create(mover, new Vector2(190, 1500));
        view.HomeShelfRefillNotification = HomeShelfAutoRefillNotificationView.Create(mover, RefillNoticeCentre);
        view.BlurCanvas = Ui.Stretched(mover, "Blur");
        Ui.Image(view.BlurCanvas, Theme.Dim);
        view.SalesRecordView = SalesRecordView.Create("SalesRecord");
    }

    /// <summary>Where the gacha character stands (booth height) and where the assistant's bubble is.</summary>
    public const float GachaBoothY = 30f;
    public static readonly Vector2 HintBubbleCentre = new(560, 290);
    public static readonly Vector2 HintBubbleSize = new(580, 170);

    private static GachaView BuildGachaCharacter(GameObject mover)
    {
        var root = Ui.Rect(mover, "GachaCharacter", HomeView.BoothToScreen(new Vector2(GachaView.OutsideX, GachaBoothY)), Vector2.Zero);
        var scaler = Ui.Rect(root, "Scaler", Vector2.Zero, Vector2.Zero);
        var figure = HomeCharacterFigure.Build(scaler, "Figure", Vector2.Zero);
        var icon = Ui.Rect(root, "GachaIcon", new Vector2(95, -170), new Vector2(80, 80));
        Ui.Panel(icon, Color.FromHex("#D9B44A"), raycastTarget: false);
        Ui.Label(icon, "Mark", "?", Theme.FontSize.Title, Theme.Ink).Bold = true;
        var tap = Ui.Rect(root, "Tap", new Vector2(0, -110), new Vector2(150, 230));
        Ui.Image(tap, new Color(1, 1, 1, 0f));
        var view = root.AddComponent<GachaView>();
        view.SkeletonCharacter = figure;
        view.CharacterScaler = scaler.Transform;
        view.GachaIcon = icon;
        view.ButtonWidget = tap.AddComponent<KSButton>().WithDimmedLook(figure.GameObject, icon);
        view.BoothY = GachaBoothY;
        return view;
    }

    private static HomeHintView BuildHintBubble(GameObject mover)
    {
        var bubble = Ui.Rect(mover, "HintBubble", HintBubbleCentre, HintBubbleSize);
        Ui.Panel(bubble, Theme.Paper, raycastTarget: false);
        var text = Ui.Label(Ui.Rect(bubble, "Text", HintBubbleSize / 2, HintBubbleSize - new Vector2(40, 24)), "Text", "", Theme.FontSize.Small, Theme.Ink);
        var view = bubble.AddComponent<HomeHintView>();
        view.Bubble = bubble.Transform;
        view.TextLabel = text;
        return view;
    }
}
