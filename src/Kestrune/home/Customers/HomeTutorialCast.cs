using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>
/// The shop's people in the first-run tutorial, played with the customers' own walking machinery: the shopkeeper
/// fades in behind her counter; Quenna and Daskel come in at the door and stand on the free floor below the tables;
/// back from the workshop they come round the counter's end from the right; Quenna waves goodbye and leaves by the
/// door. Each walk calls back when it has ended, so the chapters await the animation itself.
/// </summary>
public sealed class HomeTutorialCast
{
    public const int MerevinId = 1;
    public const int DaskelId = 2;
    public const int QuennaId = 3;

    /// <summary>The idle after an arrival before the walk counts as done (the story starts after it).</summary>
    public const float SettleSecs = 1f;

    // Booth units (centre origin, y up). The door is the customers' entrance; the spots lie under the centre row,
    // where the tutorial's shop (four shelves) has no tables.
    public static readonly HomeCustomerWayPoint Door = new(HomeCustomerContainer.EntranceWayPointId, new Vector2(470, -560));
    public static readonly HomeCustomerWayPoint QuennaSpot = new(3, new Vector2(60, -330));
    public static readonly HomeCustomerWayPoint DaskelSpot = new(4, new Vector2(260, -330));
    // Back from the workshop they come one after the other on two lines, so the two figures do not walk as one.
    public static readonly HomeCustomerWayPoint WorkshopSideQuenna = new(5, new Vector2(560, -370));
    public static readonly HomeCustomerWayPoint WorkshopSideDaskel = new(6, new Vector2(560, -290));
    public const float DaskelFollowsSecs = 1f;

    private readonly HomeView _view;
    private readonly HomeCustomersView _layer;
    private readonly CancellationToken _token;

    public HomeCustomer? Quenna { get; private set; }
    public HomeCustomer? Daskel { get; private set; }

    private HomeTutorialCast(HomeView view, HomeCustomersView layer, CancellationToken token)
    {
        _view = view;
        _layer = layer;
        _token = token;
    }

    /// <summary>Binds the model's tutorial walks to this shop's layer; the cast lives as long as the home scene.</summary>
    public static HomeTutorialCast Bind(HomeModel model, HomeView view, HomeCustomersView layer, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(model);
        var cast = new HomeTutorialCast(view, layer, token);
        model.OnEnterMerevin = done => cast.ShowShopkeeperAsync(done).LogExceptionsFromTaskAsync();
        model.OnEnterQuenna = cast.EnterQuenna;
        model.OnEnterMerevinAndQuenna = done =>
        {
            cast.ShowShopkeeperAsync(null).LogExceptionsFromTaskAsync();
            cast.EnterQuenna(done);
        };
        model.OnEnterDaskel = cast.EnterDaskel;
        model.OnReturnCharactersFromAlchemy = cast.ReturnFromWorkshop;
        model.OnGoodByeQuenna = cast.GoodByeQuenna;
        return cast;
    }

    private static HomeCustomerWayPointAction Appear(HomeCustomerWayPoint at, bool flipped) => new HomeCustomerWayPointActionAppear(at, true, flipped);
    private static HomeCustomerWayPointAction Walk(HomeCustomerWayPoint to) => new HomeCustomerWayPointActionMoveTo(to, true);
    private static HomeCustomerWayPointAction Idle() => new HomeCustomerWayPointActionPlayAnimation(HomeCharacterAnimationType.idle.Name(), SettleSecs);
    private static HomeCustomerWayPointAction Then(Action action) => new HomeCustomerWayPointActionCallback(action);

    /// <summary>The shopkeeper takes her place: she fades in behind the counter (at once when she stands there already).</summary>
    private async Task ShowShopkeeperAsync(Action? done)
    {
        var figure = _view.MainCharacterView.SkeletonCharacter;
        if (!_view.MainCharacter.ActiveSelf)
        {
            figure.Hide();
            _view.SetMerevinEnabled(true);
            _ = figure.FadeIn(HomeCustomer.EnterFadeSeconds);
            await GameDelay.Seconds(HomeCustomer.EnterFadeSeconds + SettleSecs, _token);
        }
        done?.Invoke();
    }

    private void EnterQuenna(Action done)
    {
        HomeCustomer? quenna = null;
        // She turns to the counter when she has arrived.
        quenna = _layer.SpawnTutorialCharacter(QuennaId, [Appear(Door, false), Walk(QuennaSpot), Then(() => quenna!.SetFlip(false)), Idle(), Then(done)]);
        Quenna = quenna;
    }

    private void EnterDaskel(Action done)
    {
        // Quenna turns to the newcomer, who comes in from her right.
        if (Quenna is { IsDespawned: false } quenna && EngineObject.IsAlive(quenna)) quenna.SetFlip(false);
        Daskel = _layer.SpawnTutorialCharacter(DaskelId, [Appear(Door, false), Walk(DaskelSpot), Idle(), Then(done)]);
    }

    /// <summary>Back from the workshop: the shopkeeper behind the counter again, the two others round its end; done
    /// when all three are in place.</summary>
    private void ReturnFromWorkshop(Action done)
    {
        var left = 3;
        void One()
        {
            if (--left == 0) done();
        }
        ShowShopkeeperAsync(One).LogExceptionsFromTaskAsync();
        HomeCustomer? quenna = null;
        HomeCustomer? daskel = null;
        quenna = _layer.SpawnTutorialCharacter(QuennaId,
            [Appear(WorkshopSideQuenna, true), Walk(QuennaSpot), Then(() => quenna!.SetFlip(false)), Idle(), Then(One)]);
        daskel = _layer.SpawnTutorialCharacter(DaskelId,
            [new HomeCustomerWayPointActionPlayAnimation(HomeCharacterAnimationType.idle.Name(), DaskelFollowsSecs), Appear(WorkshopSideDaskel, true),
                Walk(DaskelSpot), Then(() => daskel!.SetFlip(false)), Idle(), Then(One)]);
        Quenna = quenna;
        Daskel = daskel;
    }

    /// <summary>The shopkeeper waves, Quenna waves back and leaves by the door; done when she has gone.</summary>
    private void GoodByeQuenna(Action done)
    {
        if (_view.MainCharacter.ActiveSelf) _view.MainCharacterView.PlayAnimation(HomeCharacterAnimationType.wavehand);
        if (Quenna is not { IsDespawned: false } quenna || !EngineObject.IsAlive(quenna) || !quenna.IsScriptFinished)
        {
            Log.Warning("Quenna is not in the shop to say goodbye.");
            done();
            return;
        }
        quenna.AddWayPoints([new HomeCustomerWayPointActionPlayAnimation(HomeCharacterAnimationType.wavehand.Name(), null), Walk(Door),
            new HomeCustomerWayPointActionDisappear(done)]);
    }
}
