using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>
/// The widgets of the home shop: the room, the booth of shelf tables, the register with its icon, the rising
/// prices, the count / time switch, the refill notice, the daily report and the dim layer behind the opening
/// dialogs. It shows only what the model reports and raises the player's taps.
/// </summary>
public sealed class HomeView : MainSceneView
{
    /// <summary>Where a point of the booth's layer (centre origin, y up) lies on the reference screen.</summary>
    public static readonly Vector2 BoothOrigin = new(540, 960);

    public Action<int>? OnClickShelf { get; set; }
    public Action? OnClickRegister { get; set; }
    public Action? OnReturnControlToModel { get; set; }

    internal Func<GameObject, int, HomeTable> TablePrefab { get; set; } = null!;
    internal GameObject UpperBoothContainer { get; set; } = null!;
    internal GameObject CenterBoothContainer { get; set; } = null!;
    internal GameObject LowerBoothContainer { get; set; } = null!;
    internal GameObject RegisterIconParent { get; set; } = null!;
    public KSButton RegisterButtonWidget { get; set; } = null!;
    internal GameObject RegisterParent { get; set; } = null!;
    internal GameObject Decorations { get; set; } = null!;
    public Kestrune.Decoration.HomeDecorationsView? Room { get; set; }
    internal GameObject MainCharacter { get; set; } = null!;
    public HomeMainCharacter MainCharacterView { get; internal set; } = null!;
    public GameObject CustomerLayer { get; internal set; } = null!;
    public GachaView GachaCharacter { get; internal set; } = null!;
    public HomeHintView HintView { get; internal set; } = null!;
    internal GameObject BlurCanvas { get; set; } = null!;

    public SalesRecordView SalesRecordView { get; internal set; } = null!;
    public ShelfRemainingDisplayToggle ShelfDisplayToggle { get; internal set; } = null!;
    public HomeShelfAutoRefillNotificationView HomeShelfRefillNotification { get; internal set; } = null!;

    private BoothCreator _boothCreator = null!;
    private HomeRegisterIcon? _registerIconInstance;
    private List<HomeTable>? _homeShelves;

    public IReadOnlyList<HomeTable> Tables => _homeShelves ?? [];
    public bool IsRegisterShown => RegisterButtonWidget.GameObject.ActiveSelf;
    public HomeRegisterIcon? RegisterIcon => _registerIconInstance;
    public bool IsBlurShown => BlurCanvas.ActiveSelf;

    public override void Init()
    {
        SalesRecordView.Init();
        HomeShelfRefillNotification.Init();
        _boothCreator = new BoothCreator(TablePrefab, UpperBoothContainer, CenterBoothContainer, LowerBoothContainer);
        RegisterButtonWidget.OnClick.AddListener(() => OnClickRegister?.Invoke());
        ShelfDisplayToggle.Init();
        ShelfDisplayToggle.OnSetTimeRemainingDisplayActive = SetIsRemainingTimeDisplayActive;
        EnableItemInRegisterIcon(false);
        BlurCanvas.SetActive(false);
        MainCharacterView.Init();
        GachaCharacter.Init();
        HintView.Init(HomeHintModel.DidDisplayHintComplete);
    }

    public void CreateTables(int count)
    {
        _homeShelves = _boothCreator.CreateShelves(count);
        for (var i = 0; i < _homeShelves.Count; i++)
        {
            var index = i;
            _homeShelves[i].OnClick = () => OnClickShelf?.Invoke(index);
            _homeShelves[i].SetIsRemainingTimeDisplayEnabled(ShelfDisplayToggle.IsTimeDisplay);
        }
    }

    public void UpdateShelf(HomeShelfInfo info)
    {
        if (_homeShelves is null || info.ShelfIndex >= _homeShelves.Count)
        {
            return;
        }
        var table = _homeShelves[info.ShelfIndex];
        if (info.ItemId == 0)
        {
            table.ResetValues();
        }
        else
        {
            table.UpdateShelf(info);
        }
    }

    public void ShowBuyEffect(int shelfIndex, int itemPrice)
    {
        if (_homeShelves is null || shelfIndex >= _homeShelves.Count)
        {
            return;
        }
        var table = _homeShelves[shelfIndex];
        table.PlayBuyEffect();
        HomeViewBuyEffect.Show(table.GameObject, itemPrice);
    }

    /// <summary>The register can be tapped exactly while sales wait; its icon bobs over it meanwhile.</summary>
    public void EnableItemInRegisterIcon(bool isEnabled)
    {
        RegisterButtonWidget.GameObject.SetActive(isEnabled);
        if (isEnabled && _registerIconInstance is null)
        {
            _registerIconInstance = HomeRegisterIcon.Create(RegisterIconParent);
            _registerIconInstance.Init();
        }
        else if (!isEnabled && _registerIconInstance is not null)
        {
            Destroy(_registerIconInstance.GameObject);
            _registerIconInstance = null;
        }
    }

    /// <summary>The flight starts at its booth point, on the overlay above every scene.</summary>
    public void ShowRegisterReceived(ReceiveRegisterArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        PersistentView.Instance.ShowRegisterReceived(args with { InitialPosition = BoothToScreen(args.InitialPosition) });
    }

    public static Vector2 BoothToScreen(Vector2 booth) => new(BoothOrigin.X + booth.X, BoothOrigin.Y - booth.Y);

    public void ShowSaleReport(SaleInfo saleInfo)
    {
        SalesRecordView.OnClose = () => OnReturnControlToModel?.Invoke();
        SalesRecordView.Show(saleInfo);
    }

    /// <summary>The room shows the placed decorations; the booth's tables take the placed shelf's design.</summary>
    public void SetDecoItemDesignAll(IEnumerable<DecorationData> placed)
    {
        Room?.SetDecoItemDesignAll(placed);
        BoothCreator.UpdateDesigns(_homeShelves);
    }

    public void SetIsRemainingTimeToggleInteractable(bool isInteractable) => ShelfDisplayToggle.SetIsAnyShelfOccupied(isInteractable);

    /// <summary>The tutorial card on the time display comes first, once; the tables change after it closes.</summary>
    public const int RemainingTimeTutorialCardId = 111;

    public void SetIsRemainingTimeDisplayActive(bool isActive) =>
        HomeNeighbours.ShowTutorialCardIfNotSeenDelayed(RemainingTimeTutorialCardId, () =>
        {
            foreach (var table in Tables)
            {
                table.SetIsRemainingTimeDisplayEnabled(isActive);
            }
        });

    public void DeactivateShelfButtonsSoundEffect()
    {
        foreach (var table in Tables)
        {
            table.DeactivateButtonSoundEffect();
        }
    }

    public void DisplayHomeShelfAutoRefillNotification() => HomeShelfRefillNotification.Display();

    public void SetIsBlurCanvasActive(bool isActive) => BlurCanvas.SetActive(isActive);

    public void SetHomeDecorationsVisible(bool isVisible) => Decorations.SetActive(isVisible);

    public void SetMerevinEnabled(bool isEnabled) => MainCharacter.SetActive(isEnabled);

    /// <summary>The leftmost table of the centre row, for the tutorial's pointer.</summary>
    public IButtonDescription? LeftMostShelf() => _homeShelves is { Count: > 0 } tables ? tables[0] : null;

    public IButtonDescription RegisterButton() => new ButtonDescription(RegisterButtonWidget, RegisterParent.Transform);
}
