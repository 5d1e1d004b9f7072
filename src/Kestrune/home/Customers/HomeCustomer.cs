using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Skeletal;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>A home object whose draw order can be lifted (the tutorial's pointer raises it above its overlay).</summary>
public interface ISortOrderSettable
{
    int BaseSortOrder { get; set; }
}

public enum HomeCustomerBubbleType
{
    None = 0,
    ExclamationMark = 1,
    Checkmark = 2,
}

/// <summary>
/// One character in the shop: it plays its visit's script step by step across frames. A walk first waits until
/// its target point is free in the character's container (idling where it stands, still holding its point), then
/// walks there at 100 units a second; a wait for a tap shows the tap button and a bobbing bubble until the tap's
/// work calls back or the character is sent home; leaving fades out and destroys the object. Lower characters are
/// drawn in front (<see cref="SortOrder"/>, which the view's layer follows every frame).
/// </summary>
public sealed class HomeCustomer : ScriptBehaviour, IButtonDescription, ISortOrderSettable
{
    public const float WalkUnitsPerSecond = 100f;
    public const float EnterFadeSeconds = 1f;
    public const float LeaveFadeSeconds = 0.2f;
    public const float ContainerScale = 0.75f;

    private static readonly string[] WalkAnimations = ["walk", "walk_smile"];
    private static readonly string[] IdleAnimations = ["idle", "idle_smile"];

    internal RectTransform CharacterContainer { get; set; } = null!;
    internal SkeletonCharacter Character { get; set; } = null!;
    internal KSButton TapButton { get; set; } = null!;
    internal GameObject BubbleParent { get; set; } = null!;
    internal GameObject? ExclamationBubble { get; set; }
    internal GameObject? CheckmarkBubble { get; set; }
    internal GameObject? CarriedItem { get; set; }

    private HomeCustomerWayPointAction[] _wayPoints = [];
    private int _currentIndex;
    private HomeCustomerWayPoint? _currentWayPoint;
    private HomeCustomerContainer _homeCustomerContainer = null!;
    private Action<HomeCustomer>? _onDespawn;
    private bool _despawned;
    private bool _isForceReturn;
    private bool _started;
    private CancellationTokenSource? _routine;
    private Tween? _bobbing;

    public Action? OnPlayEnterOrLeaveSound { get; set; }
    public Action? OnFaceRegister { get; set; }
    public Action? OnAwaitableActionCompleted { get; set; }
    public Action? DidEnterAwaitableAction { get; set; }

    /// <summary>The random source of idle and walk picks; the shared one unless a test gives its own.</summary>
    public IRandomValueProvider? Random { get; set; }

    public int CharacterId { get; private set; }
    public int BaseSortOrder { get; set; }
    public int SortOrder { get; private set; }
    public HomeCustomerWayPoint? CurrentWayPoint => _currentWayPoint;
    public bool IsDespawned => _despawned;
    public bool IsWaitingForClick { get; private set; }
    public bool IsScriptFinished => _currentIndex >= _wayPoints.Length;
    public int StepIndex => _currentIndex;
    public HomeCustomerBubbleType BubbleType { get; private set; }

    /// <summary>The customer has stood facing the register (and paid for what it carried).</summary>
    public bool HasFacedRegister { get; internal set; }

    /// <summary>The item the customer took from a shelf and pays for at the register (0: none).</summary>
    public int CarriedItemId { get; private set; }
    public int CarriedItemPrice { get; private set; }

    /// <summary>Where the customer stands, in the booth's units.</summary>
    public Vector2 BoothPosition => ToBooth(RectTransform.AnchoredPosition);

    public KSButton Button => TapButton;
    public RectTransform BaseTransform => RectTransform;

    public static Vector2 ToScreen(Vector2 booth) => HomeView.BoothToScreen(booth);

    public static Vector2 ToBooth(Vector2 screen) => new(screen.X - HomeView.BoothOrigin.X, HomeView.BoothOrigin.Y - screen.Y);

    /// <summary>The draw order at a height: lower is in front.</summary>
    public static int SortOrderAt(float boothY, int baseSortOrder = 0) =>
        baseSortOrder + (int)MathF.Round((boothY - 178f) * -0.1152f + 1f, MidpointRounding.ToEven);

    public void Init(HomeCustomerContainer container, int characterId, IReadOnlyList<HomeCustomerWayPointAction> waypointsActions, Action<HomeCustomer>? onDespawn)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(waypointsActions);
        _currentIndex = 0;
        _despawned = false;
        _currentWayPoint = null;
        _homeCustomerContainer = container;
        _wayPoints = waypointsActions.ToArray();
        _onDespawn = onDespawn;
        CharacterId = characterId;
        Character.Hide();
        HomeCharacterFigure.ApplySkin(Character, characterId);
        SetBubbleType(HomeCustomerBubbleType.None);
        BubbleParent.SetActive(false);
        TapButton.GameObject.SetActive(false);
        CarriedItem?.SetActive(false);
    }

    protected override void Start()
    {
        _started = true;
        if (_wayPoints.Length == 0)
        {
            // The template's path: nothing to play.
            GameObject.SetActive(false);
            return;
        }
        StartRoutine();
    }

    protected override void Update() => UpdateSortOrder();

    protected override void OnDestroy() => StopRoutine();

    public void UpdateSortOrder()
    {
        if (!_despawned)
        {
            SortOrder = SortOrderAt(BoothPosition.Y, BaseSortOrder);
        }
    }

    public void AddWayPoints(IReadOnlyList<HomeCustomerWayPointAction> waypointsActions)
    {
        ArgumentNullException.ThrowIfNull(waypointsActions);
        if (_currentIndex < _wayPoints.Length)
        {
            throw new InvalidOperationException("Active waypoints exists. Implement here to enable additional waypoints");
        }
        _currentIndex = 0;
        _wayPoints = waypointsActions.ToArray();
        if (_started) StartRoutine();
    }

    public void SetBubbleType(HomeCustomerBubbleType type)
    {
        BubbleType = type;
        CheckmarkBubble?.SetActive(type == HomeCustomerBubbleType.Checkmark);
        ExclamationBubble?.SetActive(type == HomeCustomerBubbleType.ExclamationMark);
    }

    public void SetFlip(bool isFlipped)
    {
        var scale = CharacterContainer.LocalScale;
        CharacterContainer.LocalScale = new Vector3(isFlipped ? -ContainerScale : ContainerScale, scale.Y, scale.Z);
    }

    public bool IsFlipped => CharacterContainer.LocalScale.X < 0;

    public void PlayGratitudeAnimation() =>
        Character.PlayAnimationOnce(RandomUtils.Pick(HomeCharacterAnimations.GratitudeAnimations, Random).Name()).LogExceptionsFromTaskAsync();

    public void SendHome() => _isForceReturn = true;

    /// <summary>Leaves at once without the leave's event (no sound, no despawn callback), as the shop clears up.</summary>
    public void Unload()
    {
        StopRoutine();
        LeaveAsync(withEvent: false, onComplete: null).LogExceptionsFromTaskAsync();
    }

    /// <summary>The customer takes a unit that just sold and carries it to the register.</summary>
    public void Carry(int itemId, int price, Sprite? icon)
    {
        CarriedItemId = itemId;
        CarriedItemPrice = price;
        if (CarriedItem is { } carried)
        {
            carried.SetActive(true);
            if (carried.GetComponent<Image>() is { } image && icon is not null) image.Sprite = icon;
        }
    }

    /// <summary>Hands the carried unit over at the register: the price rises from the customer.</summary>
    public void Pay()
    {
        if (CarriedItemId == 0) return;
        CarriedItem?.SetActive(false);
        HomeViewBuyEffect.Show(GameObject, CarriedItemPrice);
        CarriedItemId = 0;
        CarriedItemPrice = 0;
    }

    private void StartRoutine()
    {
        StopRoutine();
        _routine = new CancellationTokenSource();
        RunScriptAsync(_routine.Token).Forget();
    }

    private void StopRoutine()
    {
        _routine?.Cancel();
        _routine = null;
    }

    private async Task RunScriptAsync(CancellationToken token)
    {
        while (_currentIndex < _wayPoints.Length)
        {
            await PlayAsync(_wayPoints[_currentIndex], token);
            token.ThrowIfCancellationRequested();
            _currentIndex++;
        }
    }

    private Task PlayAsync(HomeCustomerWayPointAction step, CancellationToken token) => step switch
    {
        HomeCustomerWayPointActionAppear appear => AppearAsync(appear, token),
        HomeCustomerWayPointActionMoveTo move => MoveToAsync(move, token),
        HomeCustomerWayPointActionPlayAnimation play => PlayAnimationAsync(play, token),
        HomeCustomerWayPointActionWaitForClick wait => WaitForClickAsync(wait, token),
        HomeCustomerWayPointActionDisappear disappear => LeaveAsync(true, disappear.OnComplete),
        HomeCustomerWayPointActionCallback callback => Run(callback.Callback),
        _ => throw new ArgumentOutOfRangeException(nameof(step), step.GetType().Name, "unknown customer step"),
    };

    private static Task Run(Action action)
    {
        action();
        return Task.CompletedTask;
    }

    private async Task WaitForWayPointAsync(HomeCustomerWayPoint target, Action? didWait, CancellationToken token)
    {
        // Standing on the target already counts as having it (a move table may lead a point to itself).
        if (_currentWayPoint is { } held && held.WayPointId == target.WayPointId)
        {
            return;
        }
        var waited = false;
        while (!_homeCustomerContainer.Occupy(target))
        {
            if (!waited)
            {
                waited = true;
                didWait?.Invoke();
            }
            // Woken when a point is freed (then the first in line for this one takes it), not every frame.
            await _homeCustomerContainer.WhenAnyReleased().WaitAsync(token);
        }
    }

    private async Task AppearAsync(HomeCustomerWayPointActionAppear step, CancellationToken token)
    {
        var fade = step.FadeIn ? EnterFadeSeconds : 0f;
        SetFlip(step.EnterFlipped);
        Character.PlayAnimationLoop(HomeCharacterAnimationType.idle.Name());
        await WaitForWayPointAsync(step.WayPoint, null, token);
        RectTransform.AnchoredPosition = ToScreen(step.WayPoint.Position);
        UpdateSortOrder();
        if (fade > 0) _ = Character.FadeIn(fade);
        else Character.Display();
        _currentWayPoint = step.WayPoint;
        if (step.WayPoint.WayPointId == HomeCustomerContainer.EntranceWayPointId)
        {
            OnPlayEnterOrLeaveSound?.Invoke();
        }
        await GameDelay.Seconds(fade, token);
    }

    private async Task MoveToAsync(HomeCustomerWayPointActionMoveTo step, CancellationToken token)
    {
        var target = step.WayPoint;
        await WaitForWayPointAsync(target, () => Character.PlayAnimationLoop(RandomUtils.Pick(IdleAnimations, Random)), token);
        var from = _currentWayPoint?.Position ?? BoothPosition;
        if (_currentWayPoint is { } current && current.WayPointId != target.WayPointId)
        {
            _homeCustomerContainer.Release(current);
        }
        SetFlip(target.Position.X < from.X);
        var walk = step.UseDefaultAnimation ? WalkAnimations[0] : RandomUtils.Pick(WalkAnimations, Random);
        var duration = Vector2.Distance(from, target.Position) / WalkUnitsPerSecond;
        Character.PlayAnimationLoop(walk);
        _ = RectTransform.AnchorPosTo(ToScreen(target.Position), duration).SetEase(Ease.Linear).SetLink(GameObject);
        _currentWayPoint = target;
        await GameDelay.Seconds(duration, token);
        if (target.WayPointId == HomeCustomerWayPoint.FacingRegisterWayPointId)
        {
            OnFaceRegister?.Invoke();
        }
    }

    private async Task PlayAnimationAsync(HomeCustomerWayPointActionPlayAnimation step, CancellationToken token)
    {
        if (step.PlaySeconds is { } seconds)
        {
            Character.PlayAnimationLoop(step.AnimationName);
            await GameDelay.Seconds(seconds, token);
        }
        else
        {
            await Character.PlayAnimationOnce(step.AnimationName);
        }
    }

    private async Task WaitForClickAsync(HomeCustomerWayPointActionWaitForClick step, CancellationToken token)
    {
        Character.PlayAnimationLoop(HomeCharacterAnimationType.idle.Name());
        BubbleParent.SetActive(true);
        _bobbing?.Kill();
        // Up is -y on the screen.
        _bobbing = BubbleParent.Transform.LocalMoveBy(new Vector3(0, -10, 0), 0.67f).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
        var returned = false;
        TapButton.GameObject.SetActive(true);
        TapButton.OnClick.RemoveAllListeners();
        TapButton.OnClick.AddListener(() => step.OnClick(() =>
        {
            returned = true;
            TapButton.GameObject.SetActive(false);
            ExclamationBubble?.SetActive(false);
            _bobbing?.Kill();
        }));
        IsWaitingForClick = true;
        DidEnterAwaitableAction?.Invoke();
        while (!returned && !_isForceReturn)
        {
            await GameDelay.NextFrame(token);
        }
        IsWaitingForClick = false;
        TapButton.GameObject.SetActive(false);
        BubbleParent.SetActive(false);
        _bobbing?.Kill();
        _bobbing = null;
        OnAwaitableActionCompleted?.Invoke();
    }

    private async Task LeaveAsync(bool withEvent, Action? onComplete)
    {
        if (_despawned)
        {
            return;
        }
        _despawned = true;
        if (withEvent)
        {
            OnPlayEnterOrLeaveSound?.Invoke();
            _onDespawn?.Invoke(this);
        }
        if (_currentWayPoint is { } held)
        {
            _homeCustomerContainer.Release(held);
            _ = Character.FadeOut(LeaveFadeSeconds);
            _currentWayPoint = null;
            // Not cancelled with the script: an unload still fades out before it goes.
            await GameDelay.Seconds(LeaveFadeSeconds);
        }
        else
        {
            Log.Warning("currentWayPoint is null");
        }
        onComplete?.Invoke();
        if (IsAlive(GameObject)) Destroy(GameObject);
    }
}
