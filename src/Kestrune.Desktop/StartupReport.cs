using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.EventSystems;
using Kestrune.Engine.Hosting;
using Kestrune.Login;

namespace Kestrune.Desktop;

/// <summary>
/// Logs how long after launch the title first takes taps, Home is first shown (its scene loaded, the curtain gone)
/// and Home first takes taps (the start benchmark reads these lines). With <c>--auto-start</c> it plays the start
/// as a player who taps each thing the moment it takes taps: "Tap to Start"; for a new install "New Game", the three
/// consents and "Agree"; then on Home the first button of each dialog of its opening (the login bonus, the news, the day's report)
/// and the story the shop opens with (each "continue" and the event's dialogs). Home takes taps
/// when the shop's opening has run (no story or dialog over it) and its register (or, with no sales waiting, the
/// footer) answers a tap. The time the opening story is on screen is its own pacing, not start-up work, so it is
/// reported beside the figure. A new install plays
/// the first-run tutorial first: the moment its opening story first takes a tap (the new player's first screen to act
/// on) is logged too; the auto-start player stops there (Home follows only after the tutorial's chapters, or at once
/// when they were played before: the end sequence's registration and login). With <c>--auto-buy</c>
/// it then buys the product once the store has started, tapping Buy on the store's sheet; with <c>--auto-tab</c> it taps
/// the footer's button of that tab and logs when the tab is shown.
/// </summary>
internal sealed class StartupReport(EngineHost host, bool autoStart, string? autoBuy = null, MainScenes? autoTab = null) : IFrameSystem
{
    public const string TitleLine = "Start-up: the title takes taps after ";
    public const string HomeLine = "Start-up: Home is shown after ";
    public const string HomeTapsLine = "Start-up: Home takes taps after ";
    public const string TutorialLine = "Start-up: the tutorial takes taps after ";
    public const string StoryPart = ", the opening story on screen ";
    public const string TabLine = "Start-up: the tab is shown after ";

    private bool _titleReady;
    private bool _homeShown;
    private bool _homeTakesTaps;
    private bool _tutorialTakesTaps;
    private bool _registerTapped;
    private bool _agreed;
    private bool _buyStarted;
    private bool _storeAsked;
    private bool _buyTapped;
    private bool _tabTapped;
    private bool _tabShown;
    private readonly Stopwatch _story = new();

    public static double SecondsSinceLaunch()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    private static bool CurtainUp => PersistentView.Instance?.LoadingTransitionCurtain?.IsCurtainVisible == true;

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (!_titleReady)
        {
            if (EngineObject.FindObjectOfType<LoginModel>() is not { SetupCompleted.IsCompleted: true } || CurtainUp)
                return;
            _titleReady = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{TitleLine}{SecondsSinceLaunch():0.000} s"));
            if (autoStart)
                Tap(LoginScene.StartButtonCentre);
            return;
        }
        if (!_tutorialTakesTaps && Tutorials.TutorialService.IsTutorialRunning
            && EngineObject.FindObjectOfType<StoryScene.StoryView>() is { } opening && TakesTaps(opening.ContinueButton))
        {
            _tutorialTakesTaps = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{TutorialLine}{SecondsSinceLaunch():0.000} s"));
        }
        if (_homeTakesTaps)
        {
            if (autoBuy is not null) BuyTick(autoBuy);
            if (autoTab is { } tab) TabTick(tab);
            return;
        }
        var home = SceneManager.GetSceneByName(MainScenes.Home.ToSceneName()) is not null && !CurtainUp;
        if (home && !_homeShown)
        {
            _homeShown = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{HomeLine}{SecondsSinceLaunch():0.000} s"));
        }
        if (_homeShown && StoryScene.EventService.RunningEventId is not null)
        {
            if (!_story.IsRunning)
                _story.Start();
        }
        else if (_story.IsRunning)
        {
            _story.Stop();
        }
        if (home && StoryScene.EventService.RunningEventId is null
            && EngineObject.FindObjectOfType<Home.HomeModel>() is { IsOpeningComplete: true }
            && EngineObject.FindObjectOfType<Home.HomeView>() is { } shop && ShopControl(shop) is { } control && TakesTaps(control))
        {
            _homeTakesTaps = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"{HomeTapsLine}{SecondsSinceLaunch():0.000} s{StoryPart}{_story.Elapsed.TotalSeconds:0.000} s"));
            return;
        }
        // A tap queued in this frame's systems is handled at the start of the next frame, whose systems then see what
        // it did (the state that frame shows): the next tap may go from there, as a player's would on seeing it.
        if (autoStart && NextTap() is { } next)
            Tap(next);
    }

    /// <summary>What shows that the shop takes taps: its register while sales wait in it (it is hidden otherwise, as
    /// on a shop whose shelves have sold out), else the footer's way to the town.</summary>
    private static Component? ShopControl(Home.HomeView shop) =>
        shop.IsRegisterShown ? shop.RegisterButtonWidget : PersistentView.Instance?.Footer?.TownButton;

    /// <summary>The next thing a player in a hurry would tap on the way to Home, if one takes taps now (each of the
    /// title's buttons once: the title stays loaded under the curtain while the game logs in).</summary>
    private Component? NextTap()
    {
        if (!_agreed && EngineObject.FindObjectOfType<LoginView>() is { } title)
        {
            if (title.GdprView is { IsShown: true } gdpr)
            {
                foreach (var toggle in (Toggle?[])[gdpr.AcceptTermsOfServiceToggle, gdpr.AcceptPrivacyPolicyToggle, gdpr.AcceptDataCollectionToggle])
                {
                    if (toggle is { IsOn: false } && TakesTaps(toggle))
                        return toggle;
                }
                if (gdpr.AgreeButton is not { } agree || !TakesTaps(agree))
                    return null;
                _agreed = true;
                return agree;
            }
            if (!_registerTapped && title.IsNewUserMenuShown && title.RegisterButton is { } register && TakesTaps(register))
            {
                _registerTapped = true;
                return register;
            }
            return null;
        }
        if (!_homeShown)
            return null;
        if (EngineObject.FindObjectOfType<StoryScene.StoryView>() is { } story)
            return story.ContinueButton.GameObject.ActiveInHierarchy && TakesTaps(story.ContinueButton) ? story.ContinueButton : null;
        if (EngineObject.FindObjectOfType<WebViewView>() is { CloseButton: { } close } && TakesTaps(close))
            return close;
        foreach (var bonus in EngineObject.FindObjectsOfType<Home.LoginBonusDialog>())
        {
            if (TakesTaps(bonus.CloseButton))
                return bonus.CloseButton;
        }
        foreach (var dialog in EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>())
        {
            if (dialog.Buttons.Count > 0 && TakesTaps(dialog.Buttons[0].Button))
                return dialog.Buttons[0].Button;
        }
        return null;
    }

    private void BuyTick(string product)
    {
        if (!_buyStarted)
        {
            if (!PackageSaleWindow.IapService.Instance.IsInitialized)
            {
                // Started once (a start running already is joined, a started store ignores it).
                if (!_storeAsked) PackageSaleWindow.IapService.Instance.InitStoreIap(null, reason => Log.Warning("Auto-buy: the store did not start: " + reason));
                _storeAsked = true;
                return;
            }
            _buyStarted = true;
            Log.Info("Auto-buy: buying " + product);
            PackageSaleWindow.StorePurchases.BuyAsync(product).ContinueWith(
                t => Log.Info("Auto-buy: " + (t.IsFaulted ? "failed: " + t.Exception!.GetBaseException().Message : t.Result.Outcome.ToString())),
                TaskScheduler.Default);
            return;
        }
        if (_buyTapped || Platform.PurchaseSheetPanel.Current is not { } sheet) return;
        var buy = sheet.GetComponentsInChildren<KSButton>().FirstOrDefault(b => b.GameObject.Name == "Buy");
        if (buy is null || !TakesTaps(buy)) return;
        _buyTapped = true;
        Tap(buy);
    }

    private void TabTick(MainScenes tab)
    {
        if (!_tabTapped)
        {
            _tabTapped = true;
            Tap(FooterView.ButtonCenter(tab));
            return;
        }
        if (_tabShown || SceneManager.GetSceneByName(tab.ToSceneName()) is null || SceneLoader.IsLoading || CurtainUp) return;
        _tabShown = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{TabLine}{SecondsSinceLaunch():0.000} s ({tab})"));
    }

    private void Tap(Component target) => Tap(target.GetComponent<RectTransform>()!.WorldRect.Center);

    private void Tap(Vector2 p)
    {
        host.Enqueue(InputEvent.Move(p));
        host.Enqueue(InputEvent.Down(p));
        host.Enqueue(InputEvent.Up(p));
    }

    /// <summary>Whether a tap at the middle of <paramref name="c"/> reaches it (nothing lies over it).</summary>
    private static bool TakesTaps(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || c.GetComponent<RectTransform>() is not { } rect)
            return false;
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(rect.WorldRect.Center, hits);
        return hits.Count > 0 && hits[0].GameObject is { } top && top.Transform.IsChildOf(c.Transform);
    }
}
