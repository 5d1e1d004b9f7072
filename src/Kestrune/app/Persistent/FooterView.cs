/*
 * Runs the footer's tab bar: it tracks the current page, lights that page's tab, hands scene
 * switches to a replaceable callback and keeps the tab badges up to date. Build creates the tabs
 * and stores them, and Initialize then wires taps and the default scene loader, so it must come
 * second. A tap goes through TapButton, which applies the tutorial rule, to ClickButton, which
 * moves the page before asking for the load; CancelSwitch moves it back if the load is refused.
 * Update refreshes the home and exploration badges each frame outside tutorials, while the town
 * and alchemy badges change only when their update methods are called.
 */
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Tweening;
using Kestrune.Tutorials;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>The five-tab navigation of the persistent layer: switches the main scenes and shows the home
/// sold-out, exploration, town and alchemy badges.</summary>
public sealed class FooterView : ScriptBehaviour
{
    public const string ServerTimeNotSetMessage = "server time not set";

    /// <summary>Height of the bar at the bottom of the reference screen.</summary>
    public const float Height = 160f;

    /// <summary>
    /// Also the step between tab centres: scene value n sits at 108 + 216 * n, so five tabs
    /// numbered 0 to 4 span 1080.
    /// </summary>
    public const float ButtonWidth = 216f;

    private FooterButton? _homeButton, _alchemyButton, _townButton, _explorationButton, _settingsButton;
    private NotificationBadge? _homeSoldOutNotificationBadge, _alchemyNotificationBadge, _townNotificationBadge,
        _explorationNotificationBadge;
    /// <summary>
    /// Sold-out moment in server seconds, compared with ServerTime; null means no sold-out time is
    /// known and the badge stays off.
    /// </summary>
    private double? _shopSoldOutAtRealWorldTime;
    private MainScenes _currentPage = MainScenes.Town;
    private bool _isServerTimeErrorLogged;
    /// <summary>
    /// Held as one delegate instance because TapButton compares it by reference to tell whether a
    /// tutorial has replaced the loader.
    /// </summary>
    private readonly Action<FooterSceneLoadRequest> _defaultSceneLoad = MainSceneService.LoadSceneFromFooter;

    /// <summary>Runs a switch; tutorials replace it for a while and put it back.</summary>
    public Action<FooterSceneLoadRequest>? OnRequestSceneLoad { get; set; }

    /// <summary>Asked to push the current main scene below the next one while it slides in.</summary>
    public Action? OnRequestBuryCurrentScene { get; set; }

    /// <summary>Asked to bring the current main scene back up when a switch was refused.</summary>
    public Action? OnRequestRestoreCurrentScene { get; set; }

    /// <summary>The rotating package sale banner above the bar.</summary>
    public PackageSaleWindow.PackageSaleBannerView? PackageSaleBanner { get; set; }

    public MainScenes CurrentPage => _currentPage;

    public FooterButton? TownButton => _townButton;
    public FooterButton? HomeButton => _homeButton;
    public FooterButton? AlchemyButton => _alchemyButton;
    public FooterButton? ExplorationButton => _explorationButton;
    public FooterButton? SettingsButton => _settingsButton;

    public NotificationBadge? HomeSoldOutNotificationBadge => _homeSoldOutNotificationBadge;
    public NotificationBadge? AlchemyNotificationBadge => _alchemyNotificationBadge;
    public NotificationBadge? TownNotificationBadge => _townNotificationBadge;
    public NotificationBadge? ExplorationNotificationBadge => _explorationNotificationBadge;

    private IEnumerable<FooterButton> Buttons
    {
        get
        {
            foreach (var button in new[] { _homeButton, _alchemyButton, _townButton, _explorationButton, _settingsButton })
            {
                if (button is not null) yield return button;
            }
        }
    }

    /// <summary>
    /// Tabs that Build has not set are skipped and get no tap handler. The merge hook is a single
    /// static slot, so the view initialized last receives the refreshes.
    /// </summary>
    public void Initialize()
    {
        OnRequestSceneLoad = _defaultSceneLoad;
        _homeButton?.Initialize(() => TapButton(MainScenes.Home, _homeButton));
        _alchemyButton?.Initialize(() => TapButton(MainScenes.Alchemy, _alchemyButton));
        _townButton?.Initialize(() => TapButton(MainScenes.Town, _townButton));
        _explorationButton?.Initialize(() => TapButton(MainScenes.Exploration, _explorationButton));
        _settingsButton?.Initialize(() => TapButton(MainScenes.Settings, _settingsButton));
        UserDataMergeHooks.RefreshFooterBadges = RefreshBadgesAfterMerge;
        PackageSaleBanner?.Init();
    }

    /// <summary>
    /// Sets the page and the highlight only; no scene load is requested.
    /// </summary>
    public void ResetFooter()
    {
        _currentPage = MainScenes.Home;
        if (_homeButton is not null)
        {
            HighlightSingleButton(_homeButton);
        }
    }

    /// <summary>
    /// Goes straight to ClickButton, so unlike a player's tap it also works while a tutorial runs
    /// with the default loader.
    /// </summary>
    public void SimulateClickAlchemyButton() => ClickButton(MainScenes.Alchemy, _alchemyButton);

    public void SimulateClickTownButton() => ClickButton(MainScenes.Town, _townButton);

    public FooterButton? ButtonOf(MainScenes scene) => scene switch
    {
        MainScenes.Town => _townButton,
        MainScenes.Exploration => _explorationButton,
        MainScenes.Home => _homeButton,
        MainScenes.Alchemy => _alchemyButton,
        MainScenes.Settings => _settingsButton,
        _ => null,
    };

    /// <summary>A player's tap. While a tutorial runs, the tabs switch only once the tutorial has taken the
    /// switch over (it points the player at a tab and handles the request itself).</summary>
    private void TapButton(MainScenes type, FooterButton? target)
    {
        if (TutorialService.IsTutorialRunning && ReferenceEquals(OnRequestSceneLoad, _defaultSceneLoad))
        {
            return;
        }
        ClickButton(type, target);
    }

    /// <summary>
    /// Does nothing for the page already current, so repeated taps on one tab request a single
    /// load.
    /// </summary>
    private void ClickButton(MainScenes type, FooterButton? target)
    {
        if (type == _currentPage)
        {
            return;
        }
        var oldPage = _currentPage;
        // Must change before the callbacks run: CancelSwitch recognises a request by finding its
        // target here, even if the loader refuses it during the call.
        _currentPage = type;
        if (target is not null)
        {
            HighlightSingleButton(target);
        }
        OnRequestBuryCurrentScene?.Invoke();
        OnRequestSceneLoad?.Invoke(new FooterSceneLoadRequest(oldPage, type));
    }

    /// <summary>Lights <paramref name="tab"/> as the open one without switching anything.</summary>
    public void ShowAsCurrentPage(MainScenes tab)
    {
        // The highlight is checked too, because the page starts as Town before any tab has been
        // lit; comparing pages alone would leave Town dark.
        if (tab == _currentPage && ButtonOf(tab)?.IsHighlight == true)
        {
            return;
        }
        _currentPage = tab;
        if (ButtonOf(tab) is { } button)
        {
            HighlightSingleButton(button);
        }
    }

    /// <summary>Undoes the footer's part of a switch that could not start.</summary>
    public void CancelSwitch(FooterSceneLoadRequest request)
    {
        // A later switch has already moved on, so this refusal is out of date. For example, after
        // Home to Town and then Town to Alchemy, cancelling the first request finds Alchemy here
        // and changes nothing.
        if (_currentPage != request.TransitionTo)
        {
            return;
        }
        _currentPage = request.RequestedFrom;
        if (ButtonOf(request.RequestedFrom) is { } button)
        {
            HighlightSingleButton(button);
        }
        OnRequestRestoreCurrentScene?.Invoke();
    }

    /// <summary>
    /// Dims just the lit tabs, so idle ones do not restart their shrink animation, then lights the
    /// target. A target that was already lit is dimmed and lit again, which replays its pop.
    /// </summary>
    private void HighlightSingleButton(FooterButton target)
    {
        foreach (var button in Buttons)
        {
            if (button.IsHighlight)
            {
                button.SetHighlight(false);
            }
        }
        target.SetHighlight(true);
    }

    /// <summary>
    /// During a tutorial neither check runs, so both badges keep their last state until it ends.
    /// </summary>
    protected override void Update()
    {
        if (TutorialService.IsTutorialRunning)
        {
            return;
        }
        CheckHomeSoldOut();
        UpdateExplorationNotificationBadgeInner();
    }

    /// <summary>
    /// Applies the new time at once, without the tutorial check that Update makes.
    /// </summary>
    public void SetShopSoldOutAt(double? soldOutAt)
    {
        _shopSoldOutAtRealWorldTime = soldOutAt;
        CheckHomeSoldOut();
    }

    public void SetHomeSoldOutNotificationActive(bool isActive) =>
        _homeSoldOutNotificationBadge?.DisplayBadge(new NotificationBadgeData(0, 0, isActive),
            NotificationBadge.DisplayOption.DisplayHighlightedCountOrExclamation);

    /// <summary>
    /// Has three outcomes: no sold-out time turns the badge off, a known clock decides by
    /// comparison, and a missing clock leaves the badge as it was and logs an error.
    /// </summary>
    private void CheckHomeSoldOut()
    {
        if (_shopSoldOutAtRealWorldTime is not { } soldOutAt)
        {
            SetHomeSoldOutNotificationActive(false);
            return;
        }
        if (ServerTime.CurrentTimeUtcSecs is { } now)
        {
            _isServerTimeErrorLogged = false;
            // The exact moment counts as sold out: with a time of 500 the badge is off at 499.9
            // and on at 500.
            SetHomeSoldOutNotificationActive(now >= soldOutAt);
            ServerTime.RequestFrameAt(soldOutAt);
            return;
        }
        // Once per stretch without a clock: the check runs every frame.
        if (!_isServerTimeErrorLogged)
        {
            _isServerTimeErrorLogged = true;
            Log.Error(ServerTimeNotSetMessage);
        }
    }

    public void UpdateExplorationNotificationBadge()
    {
        if (TutorialService.IsTutorialRunning)
        {
            return;
        }
        UpdateExplorationNotificationBadgeInner();
    }

    /// <summary>
    /// Combines the number of finished explorations with a flag for unseen locations. Without a
    /// server clock or user data the count is 0, but unseen locations still show.
    /// </summary>
    private void UpdateExplorationNotificationBadgeInner()
    {
        int unseen = SeenExplorationLocations.Instance.UnseenLocations.Count;
        int finished = 0;
        if (ServerTime.CurrentTimeUtcSecs is { } now && UserData.Instance?.explorations is { } explorations)
        {
            foreach (var exploration in explorations)
            {
                // Counts explorations whose time is up but whose status is not yet
                // ExplorationComplete. With end times 90, 100 and 130 at now = 100, two are
                // counted and a frame is requested for 130.
                if (exploration.status != Exploration.Status.ExplorationComplete && exploration.complete_at <= now)
                {
                    finished++;
                }
                else if (exploration.status != Exploration.Status.ExplorationComplete)
                {
                    ServerTime.RequestFrameAt(exploration.complete_at);
                }
            }
        }
        _explorationNotificationBadge?.DisplayBadge(new NotificationBadgeData(finished, 0, unseen > 0),
            NotificationBadge.DisplayOption.DisplayHighlightedCountOrExclamation);
    }

    /// <summary>
    /// Shows the caller's data, or the helper's overall count when none is given. A call during a
    /// tutorial is dropped, not stored, and Update does not cover this badge, so another call is
    /// needed afterwards.
    /// </summary>
    public void UpdateTownNotificationBadge(NotificationBadgeData? notificationData = null)
    {
        if (TutorialService.IsTutorialRunning)
        {
            return;
        }
        _townNotificationBadge?.DisplayBadge(notificationData ?? TownNotificationHelper.GetOverallNotificationCount(),
            NotificationBadge.DisplayOption.DisplayExclamationBadgeOnly);
    }

    /// <summary>
    /// Follows the same rules as the town badge: null means compute the count, and calls made
    /// during a tutorial are lost.
    /// </summary>
    public void UpdateAlchemyNotificationBadge(NotificationBadgeData? notificationData = null)
    {
        if (TutorialService.IsTutorialRunning)
        {
            return;
        }
        _alchemyNotificationBadge?.DisplayBadge(notificationData ?? AlchemyNotificationHelper.GetOverallNotificationCount(),
            NotificationBadge.DisplayOption.DisplayExclamationBadgeOnly);
    }

    /// <summary>
    /// Passes no data, so the town and alchemy counts are computed afresh. Each method makes its
    /// own tutorial check, so a merge during a tutorial changes no badge.
    /// </summary>
    private void RefreshBadgesAfterMerge()
    {
        UpdateTownNotificationBadge();
        UpdateAlchemyNotificationBadge();
        UpdateExplorationNotificationBadge();
    }

    /// <summary>Centre of a tab's button in reference coordinates.</summary>
    public static Vector2 ButtonCenter(MainScenes scene) =>
        new(ButtonWidth / 2 + (int)scene * ButtonWidth, EngineInfo.ReferenceHeight - Height / 2);

    /// <summary>Builds the bar under <paramref name="root"/>.</summary>
    public static FooterView Build(GameObject root)
    {
        var footer = Ui.Rect(root, "Footer", new Vector2(EngineInfo.ReferenceWidth / 2, EngineInfo.ReferenceHeight - Height / 2),
            new Vector2(EngineInfo.ReferenceWidth, Height));
        Ui.Image(footer, new Color(0.22f, 0.16f, 0.28f, 0.94f));
        var view = footer.AddComponent<FooterView>();
        // A scene added to the enum gets a tab here, but without a case below its button is not
        // stored and so is never wired or lit.
        foreach (var scene in Enum.GetValues<MainScenes>())
        {
            var (button, badge) = FooterButton.Build(footer, scene);
            switch (scene)
            {
                case MainScenes.Town: view._townButton = button; view._townNotificationBadge = badge; break;
                case MainScenes.Exploration: view._explorationButton = button; view._explorationNotificationBadge = badge; break;
                case MainScenes.Home: view._homeButton = button; view._homeSoldOutNotificationBadge = badge; break;
                case MainScenes.Alchemy: view._alchemyButton = button; view._alchemyNotificationBadge = badge; break;
                case MainScenes.Settings: view._settingsButton = button; break;
            }
        }
        view.PackageSaleBanner = PackageSaleWindow.PackageSaleBannerView.Build(footer);
        return view;
    }
}
