using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>
/// The layer of the shop's walking characters: it makes a <see cref="HomeCustomer"/> for every script the spawner
/// hands over (ordinary customers, the event character and the delivery character each with their own point
/// occupancy), keeps them drawn lowest-in-front, and shows the shop's sales through them: a unit that sells is
/// taken by the customer nearest its table, who carries it to the register and pays there.
/// </summary>
public sealed class HomeCustomersView : ScriptBehaviour
{
    public const float NearTableDistance = 220f;
    public const float TableFrontOffset = 210f;
    public const float BubbleHeight = 250f;

    private readonly HomeCustomerContainer _customerContainer = new();
    private readonly HomeCustomerContainer _eventCustomerContainer = new();
    private readonly HomeCustomerContainer _deliveryQuestCustomerContainer = new();
    private readonly HomeCustomerContainer _tutorialContainer = new();
    private readonly HashSet<HomeCustomer> _tutorialCast = [];
    private readonly List<HomeCustomer> _customers = [];
    private readonly List<HomeCustomer> _order = [];

    public HomeCustomer? EventCustomer { get; private set; }
    public HomeCustomer? DeliveryQuestCustomer { get; private set; }

    public IReadOnlyList<HomeCustomer> Customers => _customers;
    public HomeCustomerContainer CustomerContainer => _customerContainer;

    /// <summary>The ordinary customer reached the register (the spawner thanks through the main character).</summary>
    public Action? OnCustomerFacedRegister { get; set; }
    /// <summary>An ordinary customer left, with its character id.</summary>
    public Action<int>? OnCustomerLeft { get; set; }
    public Action? OnEventCharacterArrived { get; set; }
    public Action? OnEventCharacterTapCompleted { get; set; }
    public Action? OnDeliveryCharacterArrived { get; set; }
    public Action? OnDeliveryCharacterLeft { get; set; }
    public Action? OnPlayEnterOrLeaveSound { get; set; } = SoundManager.SoundEffects.PlayCustomerEnterOrLeave;

    /// <summary>The booth point in front of a shelf table, by shelf index (the view knows the booth's layout).</summary>
    public Func<int, Vector2?> TableFront { get; set; } = _ => null;

    public void SpawnCustomer(AddCustomerArgs args)
    {
        var customer = Create(args, _customerContainer, "Customer", c => OnCustomerLeft?.Invoke(c.CharacterId));
        customer.OnFaceRegister = () =>
        {
            customer.HasFacedRegister = true;
            customer.Pay();
            OnCustomerFacedRegister?.Invoke();
        };
    }

    public void SpawnEventCustomer(AddCustomerArgs args)
    {
        var customer = Create(args, _eventCustomerContainer, "EventCustomer", null);
        customer.SetBubbleType(HomeCustomerBubbleType.ExclamationMark);
        customer.DidEnterAwaitableAction = () => OnEventCharacterArrived?.Invoke();
        customer.OnAwaitableActionCompleted = () => OnEventCharacterTapCompleted?.Invoke();
        EventCustomer = customer;
    }

    public void SpawnDeliveryQuestCustomer(AddCustomerArgs args)
    {
        var customer = Create(args, _deliveryQuestCustomerContainer, "DeliveryCustomer", _ => OnDeliveryCharacterLeft?.Invoke());
        customer.SetBubbleType(HomeCustomerBubbleType.ExclamationMark);
        customer.DidEnterAwaitableAction = () => OnDeliveryCharacterArrived?.Invoke();
        DeliveryQuestCustomer = customer;
    }

    /// <summary>One of the tutorial's people (<see cref="HomeTutorialCast"/>): walks its script on points of its own and
    /// never takes a sale.</summary>
    public HomeCustomer SpawnTutorialCharacter(int characterId, IReadOnlyList<HomeCustomerWayPointAction> actions)
    {
        var customer = Create(new AddCustomerArgs(characterId, actions), _tutorialContainer, "TutorialCharacter", c => _tutorialCast.Remove(c));
        _tutorialCast.Add(customer);
        return customer;
    }

    public bool IsDeliveryQuestCustomerInShop => DeliveryQuestCustomer is { IsDespawned: false } c && IsAlive(c);

    public void SendDeliveryQuestCustomerHome()
    {
        if (IsDeliveryQuestCustomerInShop) DeliveryQuestCustomer!.SendHome();
    }

    private HomeCustomer Create(AddCustomerArgs args, HomeCustomerContainer container, string name, Action<HomeCustomer>? onLeft)
    {
        var actions = args.Actions.OfType<HomeCustomerWayPointAction>().ToList();
        var customer = HomeCustomerFactory.Create(GameObject, name + args.CustomerId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        customer.OnPlayEnterOrLeaveSound = () => OnPlayEnterOrLeaveSound?.Invoke();
        customer.Init(container, args.CustomerId, actions, c =>
        {
            _customers.Remove(c);
            onLeft?.Invoke(c);
        });
        _customers.Add(customer);
        return customer;
    }

    /// <summary>A unit sold on a shelf: the nearest customer who has not paid yet takes it, preferring one at the table.</summary>
    public HomeCustomer? TakeSale(int shelfIndex, int itemId, int price)
    {
        if (TableFront(shelfIndex) is not { } front) return null;
        HomeCustomer? best = null;
        var bestDistance = float.MaxValue;
        foreach (var customer in _customers)
        {
            if (customer.IsDespawned || customer.HasFacedRegister || customer.CarriedItemId != 0 || customer.CurrentWayPoint is null
                || customer == EventCustomer || customer == DeliveryQuestCustomer || _tutorialCast.Contains(customer))
            {
                continue;
            }
            var distance = Vector2.Distance(customer.BoothPosition, front);
            if (distance < bestDistance)
            {
                best = customer;
                bestDistance = distance;
            }
        }
        if (best is null) return null;
        best.Carry(itemId, price, ItemIconService.GetItemIcon(itemId));
        if (bestDistance > NearTableDistance)
        {
            // Taken from afar: the unit flies from its table to the customer's hands.
            var fly = Ui.Rect(GameObject, "SoldUnit", HomeCustomer.ToScreen(front + new Vector2(0, TableFrontOffset)), new Vector2(70, 70));
            var image = Ui.Image(fly, Color.White, raycastTarget: false);
            image.Sprite = ItemIconService.GetItemIcon(itemId);
            _ = fly.Transform.AnchorPosTo(HomeCustomer.ToScreen(best.BoothPosition + new Vector2(0, 120)), 0.4f)
                .OnComplete(() => Destroy(fly)).SetLink(fly);
        }
        return best;
    }

    /// <summary>Leaves every character at once, without their leaving events (the shop is closing).</summary>
    public void ClearCustomers()
    {
        foreach (var customer in _customers.ToList())
        {
            if (IsAlive(customer)) customer.Unload();
        }
        _customers.Clear();
    }

    protected override void LateUpdate()
    {
        // Lowest in front: children draw in sibling order, so order them by the customers' sort orders.
        _order.Clear();
        foreach (var customer in _customers)
        {
            if (IsAlive(customer) && customer.RectTransform.Parent == RectTransform) _order.Add(customer);
        }
        if (_order.Count < 2) return;
        if (InOrder()) return;
        _order.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RectTransform.GetSiblingIndex().CompareTo(b.RectTransform.GetSiblingIndex()));
        Reorder();
    }

    // Whether the customers are drawn in their order: they are the layer's first children, their sort orders never
    // falling from one to the next; what else the layer holds (a unit flying to a customer's hands) is drawn over them,
    // however it came after them. Each move restructures the drawn tree, so the layer is reordered only when a customer
    // walked past another or came after another child (the list of customers is in spawn order, not in drawing order).
    private bool InOrder()
    {
        var children = RectTransform.Children;
        if (children.Count < _order.Count) return false;
        var last = int.MinValue;
        for (var i = 0; i < _order.Count; i++)
        {
            var customer = children[i].GameObject.GetComponent<HomeCustomer>();
            if (customer is null || customer.SortOrder < last || !_order.Contains(customer)) return false;
            last = customer.SortOrder;
        }
        return true;
    }

    // The sorted customers take the first places, each moved only where it is not at its place yet; the other children
    // follow them in their own order. (The customers were moved after everything else, which put a unit flying to a
    // customer's hands under the customers: it landed hidden in the body of the one who took it.)
    private void Reorder()
    {
        var children = RectTransform.Children;
        for (var i = 0; i < _order.Count; i++)
        {
            var customer = _order[i].RectTransform;
            if (!ReferenceEquals(children[i], customer)) customer.SetSiblingIndex(i);
        }
    }
}

/// <summary>Builds one shop character's object: the mirrored figure, its tap target and its bubbles.</summary>
public static class HomeCustomerFactory
{
    public static HomeCustomer Create(GameObject layer, string name)
    {
        var root = Ui.Rect(layer, name, Vector2.Zero, Vector2.Zero);
        var container = Ui.Rect(root, "CharacterContainer", Vector2.Zero, Vector2.Zero);
        container.Transform.LocalScale = new Vector3(HomeCustomer.ContainerScale, HomeCustomer.ContainerScale, 1f);
        var character = HomeCharacterFigure.Build(container, "Character", Vector2.Zero);
        var carried = Ui.Rect(root, "Carried", new Vector2(34, -95), new Vector2(64, 64));
        Ui.Image(carried, Color.White, raycastTarget: false);
        var tap = Ui.Rect(root, "Tap", new Vector2(0, -110), new Vector2(150, 230));
        Ui.Image(tap, new Color(1, 1, 1, 0f));
        var bubbles = Ui.Rect(root, "Bubbles", new Vector2(0, -HomeCustomersView.BubbleHeight), new Vector2(72, 72));
        // The tap area is there only while a bubble asks for the tap.
        var button = tap.AddComponent<KSButton>().WithDimmedLook(container, carried, bubbles);
        var exclamation = Ui.Stretched(bubbles, "Exclamation");
        Ui.Panel(exclamation, Theme.Primary, raycastTarget: false);
        Ui.Label(exclamation, "Mark", "!", Theme.FontSize.Title, Color.White).Bold = true;
        var check = Ui.Stretched(bubbles, "Checkmark");
        Ui.Panel(check, Theme.Accent, raycastTarget: false);
        Ui.Label(check, "Mark", "✓", Theme.FontSize.Title, Color.White).Bold = true;
        var customer = root.AddComponent<HomeCustomer>();
        customer.CharacterContainer = container.Transform;
        customer.Character = character;
        customer.TapButton = button;
        customer.BubbleParent = bubbles;
        customer.ExclamationBubble = exclamation;
        customer.CheckmarkBubble = check;
        customer.CarriedItem = carried;
        return customer;
    }
}
