using Kestrune.Api.ResponseSchema;
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Masterdata;
using Kestrune.Tutorials;

namespace Kestrune.Home;

/// <summary>The reasons the home holds its hints back; each is released when its cause has settled.</summary>
public enum HomeInterruptType
{
    EventCharacter = 0,
    DeliveryCharacter = 1,
    Gacha = 2,
    HomeStateMachine = 3,
}

/// <summary>One step of a customer's walk through the shop; the customers feature defines the steps.</summary>
public interface ICustomerAction
{
}

/// <summary>A customer to bring into the shop: the character and its walk.</summary>
public sealed record AddCustomerArgs(int CustomerId, IReadOnlyList<ICustomerAction> Actions);

/// <summary>
/// What the home shop asks of the features around it (customers, delivery orders, hints, instant sell-out, login
/// bonus, story, tutorials, news). Each feature installs its own answer at start-up; until then every step is done
/// at once, so the shop opens and sells without them. <see cref="AttachSubModels"/> is where the customers, the
/// delivery orders, the hints and the gacha bind themselves to a new <see cref="HomeModel"/>: its events
/// (<c>OnAddEventCustomer</c>, <c>OnReceiveRegister</c>, ...) and operations (<c>SetShopPooling</c>,
/// <c>ReceiveRegister</c>, <c>UpdateHeaderOnReceiveExp</c>, ...).
/// </summary>
public static class HomeNeighbours
{
    static HomeNeighbours() => Reset();

    /// <summary>Binds the shop's sub-models to a new home model; the token ends with the scene.</summary>
    public static Action<HomeModel, CancellationToken> AttachSubModels { get; set; } = null!;

    /// <summary>Refreshes delivery orders, customers, gacha and badges; must call back (or give nothing to call).</summary>
    public static Action<Action?> UpdateCustomerAndNotifications { get; set; } = null!;

    /// <summary>Every frame of the shop (the delivery order's expiry check).</summary>
    public static Action FrameTick { get; set; } = null!;

    /// <summary>After the shelves sold or were refilled (whether an order can be delivered now).</summary>
    public static Action ShelvesChanged { get; set; } = null!;

    /// <summary>After every recount with the shelves as shown (whether the instant sell-out is offered).</summary>
    public static Action<IReadOnlyList<HomeShelfInfo>> ShelvesRecounted { get; set; } = null!;

    /// <summary>After a collected sale (the hints remember when the register was last emptied).</summary>
    public static Action SaleCollected { get; set; } = null!;

    public static Action<HomeInterruptType> AddHintInterruption { get; set; } = null!;

    public static Action<HomeInterruptType> ReleaseHintInterruption { get; set; } = null!;

    /// <summary>Shows the day's login bonuses one after another; must call the action when none is left.</summary>
    public static Action<UserLoginResponse.LoginBonusData[], HomeModelStateDisplayLoginBonus, Action> EvaluateLoginBonus { get; set; } = null!;

    /// <summary>Opens the news page; must call the action when the page is closed.</summary>
    public static Action<Action> DisplayNews { get; set; } = null!;

    /// <summary>The items whose sales level rose; must call the action when the dialog is closed.</summary>
    public static Action<IReadOnlyList<SalesLevelUpData>, Action> DisplaySalesLevelDialog { get; set; } = null!;

    /// <summary>Shows a tutorial card set once: the action runs after it closes, at once when it was seen, never while
    /// the first-run tutorial runs.</summary>
    public static Action<int, Action?> ShowTutorialCardIfNotSeenDelayed { get; set; } = null!;

    /// <summary>Plays the story event waiting at a place; must call back, with or without a story.</summary>
    public static Action<EventPlace, int, Action> TryStartEvent { get; set; } = null!;

    public static Action<EventPlace, int> SetAllLevelUpEventsUntilTargetEventAsReadyToPlay { get; set; } = null!;

    /// <summary>Starts the decoration-shop tour when the shop level calls for it.</summary>
    public static Action<int> StartDecorationShopTutorialIfPossible { get; set; } = null!;

    /// <summary>Tells the decoration-shop tour the home has loaded.</summary>
    public static Action DidTransitionToHome { get; set; } = null!;

    public static Func<bool> IsTutorialRunning { get; set; } = null!;

    /// <summary>Daily quests may announce themselves again; the town's shops count as not visited today.</summary>
    public static Action ResetDailyState { get; set; } = null!;

    /// <summary>The walk of an event customer for a character (the customers feature builds it).</summary>
    public static Func<int, IReadOnlyList<ICustomerAction>> CreateEventCustomerActions { get; set; } = null!;

    /// <summary>The news page opens once the loader is free (the shop itself may still be loading); a page that
    /// cannot open counts as closed at once, so the opening never waits on it.</summary>
    private static void OpenNews(Action done) =>
        SceneLoader.TransitionToSceneWhenFree(LoginSceneNames.WebView, LoadSceneMode.Additive, model =>
        {
            var webView = (IWebViewModel)model;
            webView.WebViewData = new WebViewData(Texts.Get("settings_news_header", "News"), Constant.WebViewUrl.Notice);
            webView.OnCloseCallback = done;
        }, onFailed: done);

    [ResetOnRun]
    public static void Reset()
    {
        AttachSubModels = (_, _) => { };
        UpdateCustomerAndNotifications = done => done?.Invoke();
        FrameTick = () => { };
        ShelvesChanged = () => { };
        ShelvesRecounted = _ => { };
        SaleCollected = () => { };
        AddHintInterruption = _ => { };
        ReleaseHintInterruption = _ => { };
        EvaluateLoginBonus = (_, _, done) => done();
        DisplayNews = OpenNews;
        DisplaySalesLevelDialog = (list, done) => CommonDialogSalesLevelUpdateModel.DisplayDialog(list, done);
        ShowTutorialCardIfNotSeenDelayed = (id, then) =>
        {
            if (!HeaderNeighbours.ShowTutorialCardIfNotSeen(id, then ?? (() => { })) && !IsTutorialRunning())
            {
                then?.Invoke();
            }
        };
        TryStartEvent = (place, target, done) => HeaderNeighbours.TryStartEvent(place, target, done);
        SetAllLevelUpEventsUntilTargetEventAsReadyToPlay = (place, level) => HeaderNeighbours.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay(place, level);
        StartDecorationShopTutorialIfPossible = _ => { };
        DidTransitionToHome = () => { };
        IsTutorialRunning = () => TutorialService.IsTutorialRunning;
        ResetDailyState = () =>
        {
            InAppNotification.Instance?.ResetDailyQuest();
            foreach (var shop in Enum.GetValues<ShopType>())
            {
                KSPlayerPrefs.TownState.SetVisitedToday(shop, false);
            }
        };
        CreateEventCustomerActions = _ => [];
    }
}
