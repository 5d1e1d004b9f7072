using System.Numerics;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// Builds the script of one visit from the act and move tables of one kind of character, over the shop's points:
/// every step is drawn at once, before the character comes in, by the tables' weights. A visit walks from point to
/// point, may play a motion at a point (never two in a row there), and ends either with the move of the tables' last
/// row (the way out) or with a wait for a tap, after which the character thanks (when asked), walks out and leaves.
/// The tables are filtered once, by the shelf level of the moment the provider is built.
/// </summary>
public class CharacterActionsProvider
{
    private readonly IReadOnlyList<CustomerPoint> _points;
    private readonly IReadOnlyList<CustomerMove> _moves;
    private readonly IReadOnlyList<CustomerMotion> _motions;
    private readonly CustomerMove _endDestination;
    private readonly Action<int>? _onCharacterDisappeared;
    private readonly GreetOnEnterStyle _greetOnEnterStyle;
    private readonly bool _thankOnComplete;
    private readonly Action<Action>? _awaitableAction;
    private readonly IRandomValueProvider? _random;

    /// <summary>The usable acts, in table order.</summary>
    public IReadOnlyList<CustomerAct> Acts { get; }

    /// <summary>The move that ends a visit: the last usable row of the move table.</summary>
    public CustomerMove EndDestination => _endDestination;

    private CharacterActionsProvider(IReadOnlyList<CustomerPoint> points, IReadOnlyList<CustomerAct> acts, IReadOnlyList<CustomerMove> moves,
        IReadOnlyList<CustomerMotion> motions, GreetOnEnterStyle greetOnEnterStyle, bool thankOnComplete, Action<int>? onCharacterDisappeared,
        Action<Action>? awaitableAction, IRandomValueProvider? random)
    {
        _points = points;
        Acts = acts;
        _moves = moves;
        _motions = motions;
        // An empty move table leaves a visit no way out: refuse it here rather than mid-walk.
        _endDestination = moves.Count > 0 ? moves[^1] : throw new InvalidOperationException("customer_move テーブルが空です");
        _greetOnEnterStyle = greetOnEnterStyle;
        _thankOnComplete = thankOnComplete;
        _onCharacterDisappeared = onCharacterDisappeared;
        _awaitableAction = awaitableAction;
        _random = random;
    }

    /// <summary>A provider over the tables, filtered by the player's shelf level (or the one given).</summary>
    public static CharacterActionsProvider Create(IReadOnlyList<CustomerAct> acts, IReadOnlyList<CustomerMove> moves, GreetOnEnterStyle greetOnEnterStyle,
        bool thankOnComplete, Action<int>? onCharacterDisappeared, Action<Action>? awaitableAction, int? shelfLevel = null,
        IRandomValueProvider? random = null)
    {
        ArgumentNullException.ThrowIfNull(acts);
        ArgumentNullException.ThrowIfNull(moves);
        var master = MasterData.Instance ?? throw new InvalidOperationException("Customer scripts need the master data.");
        var level = shelfLevel ?? UserData.Instance?.user?.shelf_level ?? 0;
        var points = master.customerPointList;
        var usable = points.Where(p => p.unlock_shelf_lv <= level).Select(p => p.customer_point_id).ToHashSet();
        return new CharacterActionsProvider(points,
            acts.Where(a => usable.Contains(a.customer_point_id)).ToList(),
            moves.Where(m => usable.Contains(m.customer_point_id) && usable.Contains(m.customer_move_point_id)).ToList(),
            master.customerMotionList, greetOnEnterStyle, thankOnComplete, onCharacterDisappeared, awaitableAction, random);
    }

    /// <summary>A new script for one visit starting at <paramref name="initialPointId"/>; a character that is not
    /// entering is put there standing, without fade or greeting.</summary>
    public virtual IReadOnlyList<HomeCustomerWayPointAction> GetActions(int characterId, CustomerGender gender, int initialPointId, bool isEntering)
    {
        var actions = new List<HomeCustomerWayPointAction>();
        var current = initialPointId;
        actions.Add(new HomeCustomerWayPointActionAppear(ToWayPoint(GetPoint(current)), isEntering, false));
        if (isEntering && _greetOnEnterStyle != GreetOnEnterStyle.NoAnimation)
        {
            var greet = PickGreetMotion(_greetOnEnterStyle, gender, _random).Name();
            var row = _motions.First(m => m.motion_name == greet);
            actions.Add(new HomeCustomerWayPointActionPlayAnimation(greet, row.MotionSeconds));
        }
        var didPickMotion = false;
        while (true)
        {
            var act = PickAct(current, Acts, didPickMotion, _random);
            switch ((ActionType)act.customer_act_type)
            {
                case ActionType.PlayMotionAnimation:
                    var motion = PickMotion(_motions, act.customer_act_type_column1, _random);
                    actions.Add(new HomeCustomerWayPointActionPlayAnimation(motion.motion_name, motion.MotionSeconds));
                    didPickMotion = true;
                    break;
                case ActionType.Move:
                    var move = PickMoveDestination(current, _moves, _random);
                    actions.Add(new HomeCustomerWayPointActionMoveTo(ToWayPoint(GetPoint(move.customer_move_point_id)), true));
                    current = move.customer_move_point_id;
                    didPickMotion = false;
                    // The end is the row, not its point: another row into the same point walks on.
                    if (move.customer_move_serial == _endDestination.customer_move_serial)
                    {
                        actions.Add(new HomeCustomerWayPointActionDisappear(null));
                        return actions;
                    }
                    break;
                case ActionType.AwaitClick:
                    var awaitable = _awaitableAction;
                    actions.Add(new HomeCustomerWayPointActionWaitForClick(done => awaitable?.Invoke(done)));
                    if (_thankOnComplete)
                    {
                        actions.Add(new HomeCustomerWayPointActionPlayAnimation(RandomUtils.Pick(HomeCharacterAnimations.GratitudeAnimations, _random).Name(), null));
                    }
                    actions.Add(new HomeCustomerWayPointActionMoveTo(ToWayPoint(GetPoint(_endDestination.customer_move_point_id)), true));
                    var disappeared = _onCharacterDisappeared;
                    actions.Add(new HomeCustomerWayPointActionDisappear(() => disappeared?.Invoke(characterId)));
                    return actions;
                default:
                    throw new ArgumentOutOfRangeException(nameof(act), act.customer_act_type, "unknown customer_act_type");
            }
        }
    }

    internal CustomerPoint GetPoint(int pointId) => _points.First(p => p.customer_point_id == pointId);

    internal static HomeCustomerWayPoint ToWayPoint(CustomerPoint point) => new(point.customer_point_id, new Vector2(point.point_x, point.point_y));

    internal static CustomerAct PickAct(int currentPointId, IReadOnlyList<CustomerAct> acts, bool didPickMotion, IRandomValueProvider? random = null)
    {
        var candidates = acts.Where(a => a.customer_point_id == currentPointId
                                         && !(didPickMotion && a.customer_act_type == (int)ActionType.PlayMotionAnimation)).ToList();
        return RandomUtils.PickUsingWeights(candidates, a => a.weight, random);
    }

    internal static CustomerMove PickMoveDestination(int currentPointId, IReadOnlyList<CustomerMove> moves, IRandomValueProvider? random = null)
    {
        var candidates = moves.Where(m => m.customer_point_id == currentPointId).ToList();
        if (candidates.Count == 0)
        {
            throw new InvalidOperationException($"customer_move テーブルから、customer_point_id: {currentPointId} が見つかりませんでした");
        }
        return RandomUtils.PickUsingWeights(candidates, m => m.weight, random);
    }

    internal static CustomerMotion PickMotion(IReadOnlyList<CustomerMotion> motions, int groupId, IRandomValueProvider? random = null)
    {
        var candidates = motions.Where(m => m.customer_motion_group_id == groupId).ToList();
        if (candidates.Count == 0)
        {
            throw new InvalidOperationException($"customer_motion テーブルから、customer_motion_group_id: {groupId} が見つかりませんでした");
        }
        return RandomUtils.PickUsingWeights(candidates, m => m.weight, random);
    }

    internal static HomeCharacterAnimationType PickGreetMotion(GreetOnEnterStyle style, CustomerGender gender, IRandomValueProvider? random = null) => style switch
    {
        GreetOnEnterStyle.ChooseByGender => RandomUtils.Pick(gender == CustomerGender.Masculine
            ? HomeCharacterAnimations.GreetAnimationsMasculine
            : HomeCharacterAnimations.GreetAnimationsFeminine, random),
        GreetOnEnterStyle.AlwaysWaveHand => HomeCharacterAnimationType.wavehand,
        _ => throw new InvalidOperationException($"Cannot pick animation for {style}"),
    };
}

/// <summary>The script builder of a character that can still stand in the shop when the home opens again (the
/// event and the delivery-order characters): entering starts at the point of the first act, coming back at the point
/// of the last act, where it stood.</summary>
public sealed class PersistentCharacterActionsProvider
{
    private readonly CharacterActionsProvider _actionsProvider;

    private PersistentCharacterActionsProvider(CharacterActionsProvider provider) => _actionsProvider = provider;

    public CharacterActionsProvider Inner => _actionsProvider;

    public static PersistentCharacterActionsProvider Create(IReadOnlyList<CustomerAct> acts, IReadOnlyList<CustomerMove> moves,
        GreetOnEnterStyle greetOnEnterStyle, bool thankOnComplete, Action<int>? onCharacterDisappeared, Action<Action>? awaitableAction,
        int? shelfLevel = null, IRandomValueProvider? random = null) =>
        new(CharacterActionsProvider.Create(acts, moves, greetOnEnterStyle, thankOnComplete, onCharacterDisappeared, awaitableAction, shelfLevel, random));

    public static PersistentCharacterActionsProvider CreateForEventCustomer(GreetOnEnterStyle greetOnEnter, bool thankOnComplete,
        Action<int>? onCharacterDisappeared, Action<Action>? awaitableAction)
    {
        var master = MasterData.Instance ?? throw new InvalidOperationException("Customer scripts need the master data.");
        return Create(master.eventCharacterActList, master.eventCharacterMoveList, greetOnEnter, thankOnComplete, onCharacterDisappeared, awaitableAction);
    }

    public int GetFirstActionId() => _actionsProvider.Acts[0].customer_point_id;

    public int GetEndActionId() => _actionsProvider.Acts[^1].customer_point_id;

    public IReadOnlyList<HomeCustomerWayPointAction> GetActions(int characterId, CustomerGender gender, bool isEntering) =>
        _actionsProvider.GetActions(characterId, gender, isEntering ? GetFirstActionId() : GetEndActionId(), isEntering);
}
