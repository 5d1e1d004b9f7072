using System.Numerics;
using Kestrune.Engine.Tweening;
using Kestrune.UserDatas;

namespace Kestrune.Login;

/// <summary>The in-window banner of the persistent layer. It keeps the shelf sell-outs and exploration completions
/// still to come with their due times on the server clock, turns the due ones into banners each frame (several of
/// one kind become one banner), drops a banner while the player is on the screen it talks about, and shows the rest
/// one at a time. Quest banners come from merged server answers; the file "qh" remembers announced quests.</summary>
public sealed partial class InAppNotification : ScriptBehaviour
{
    public const float TopPosition = 1094f;
    public const float BottomPosition = 960f;
    public const float MoveSecs = 0.264f;
    public const float HoldSecs = 4.5f;
    /// <summary>How long a banner stays fully shown.</summary>
    public const float ShowSecs = HoldSecs;
    /// <summary>How long a banner takes to come and to go.</summary>
    public const float FadeSecs = MoveSecs;

    /// <summary>Where the banner rests in the persistent layer before its first show: just below the header. Each
    /// banner rests where it lies on nothing of the screen beneath (<see cref="BannerPlacement"/>). The container's
    /// own coordinates run from <see cref="TopPosition"/> (hidden) to <see cref="BottomPosition"/> (shown) above it.</summary>
    public const float RestingY = BannerPlacement.Top + BannerPlacement.Height / 2f;

    private float _restingY = RestingY;

    private const int DailyQuestCategory = 1;

    public static InAppNotification? Instance { get; private set; }

    /// <summary>The server clock; absent before the first synchronisation (then nothing falls due).</summary>
    public static Func<double?> ServerTimeSource { get; set; } = () => ServerTime.CurrentTimeUtcSecs;

    private readonly Queue<Notification> _dueNotifications = new();
    private readonly List<Notification> _itemNotifications = new();
    private readonly List<ExplorationNotification> _explorationNotifications = new();
    private readonly SceneHistory _history = new();
    private Tween? _currentNotificationStayWaitInterval;
    private bool _isUpcomingNotificationDismissRequired;
    private Notification? _current;
    private Task _routine = Task.CompletedTask;

    public RectTransform? Container { get; set; }
    public CanvasGroup? Group { get; set; }
    public Text? HeaderText { get; set; }
    /// <summary>The banner's second line; rich, as a quest's description carries its story icon.</summary>
    public RichText? BodyText { get; set; }
    public Image? Background { get; set; }
    public Color DefaultColor { get; set; } = new(0.99f, 0.96f, 0.88f, 1f);
    public Color QuestColor { get; set; } = new(0.93f, 0.97f, 0.86f, 1f);
    public KSButton? DismissButton { get; set; }

    private bool _discard;

    /// <summary>While set, banners that fall due are thrown away (the first-run tutorial); those still queued when it
    /// is cleared fell due while it held, so they go too (the display routine may not have run since).</summary>
    public bool Discard
    {
        get => _discard;
        set
        {
            if (_discard && !value) _dueNotifications.Clear();
            _discard = value;
        }
    }

    /// <summary>While clear, banners that fall due wait in the queue (the title clears it, the home shop sets it).</summary>
    public bool Active { get; set; } = true;

    public IReadOnlyList<string> OpenScenes => _history.History;

    /// <summary>The banner on screen, if any.</summary>
    public InAppNotice? Current => _current is null
        ? null
        : new InAppNotice(_current.Header ?? _current.Message, _current.Header is null ? "" : _current.Message, _current.Type);

    public Notification? CurrentNotification => _current;

    public int QueuedCount => _dueNotifications.Count;
    public IReadOnlyList<Notification> PendingItemNotifications => _itemNotifications;
    public IReadOnlyList<ExplorationNotification> PendingExplorationNotifications => _explorationNotifications;
    public IEnumerable<Notification> DueNotifications => _dueNotifications;

    public void Initialize()
    {
        if (Instance is not null && IsAlive(Instance))
        {
            throw new InvalidOperationException("Initializing InAppNotification twice!");
        }
        Instance = this;
        GameObject.SetActive(true);
        Repository.Instance.Load();
        DismissButton?.OnClick.AddListener(DismissNotification);
        if (Group is not null)
        {
            Group.Alpha = 0f;
            Group.BlocksRaycasts = false;
        }
        if (HeaderText is not null) HeaderText.Value = "";
        if (BodyText is not null) BodyText.Value = "";
        SetContainerY(TopPosition);
        UserDataMergeHooks.CheckQuestComplete = data => Instance?.CheckQuestComplete(data);
        // The routine resumes once a frame, so it starts inside a frame, on the engine's main-thread context.
        MainThread.Post(() =>
        {
            _routine = DisplayRoutineAsync();
            _routine.LogExceptionsFromTaskAsync();
        });
    }

    public void SetCurrentScene(string sceneName, LoadSceneMode loadSceneMode)
    {
        _history.AddScene(sceneName, loadSceneMode);
        // A banner on show when such a page opens leaves at once: it lay over the page's top, with its close.
        if (s_pagesThatHoldBanners.Contains(sceneName)) DismissNotification();
    }

    /// <summary>Full pages over which no banner shows: the banners wait until the page has gone. A banner slides in
    /// over the top of the screen, where such a page has its header and its close (the news of a day's first visit
    /// could not be closed while the day's quest banners came one after the other, for twenty seconds).</summary>
    private static readonly HashSet<string> s_pagesThatHoldBanners = [];

    /// <summary>Makes <paramref name="sceneName"/> a page that holds the banners back while it is open (its
    /// subsystem's start hook says so).</summary>
    public static void HoldBannersWhileOpen(string sceneName) => s_pagesThatHoldBanners.Add(sceneName);

    private bool IsHeldByAPage => _history.History.Any(s_pagesThatHoldBanners.Contains);

    public void RemoveScene(string sceneName) => _history.RemoveScene(sceneName);

    /// <summary>A notice handed in directly (a due local notification), shown as soon as the queue allows.</summary>
    public void Enqueue(InAppNotice notice)
    {
        _dueNotifications.Enqueue(new Notification(notice.Text, ServerTimeSource() ?? 0, notice.HeldBackInScene, notice.Type)
        {
            Header = notice.Header,
            HoldWhileSceneOpen = true,
        });
        // Also while the layer is hidden and runs no update.
        WakeIfWorkWaits();
    }

    public void UpdateItemsNotification(IEnumerable<Shelf> shelves)
    {
        _itemNotifications.Clear();
        foreach (var shelf in shelves)
        {
            if (shelf.item_id == 0 || shelf.stock <= 0)
            {
                continue;
            }
            _itemNotifications.Add(new Notification(Localization.Notification.GetItemSoldOut(shelf.item_id), shelf.SoldOutAt, SceneName.Home,
                InAppNotificationType.Notice));
        }
    }

    public void ClearItemsNotifications() => _itemNotifications.Clear();

    public void ClearExplorationNotifications() => _explorationNotifications.Clear();

    public void ClearAllNotifications()
    {
        ClearItemsNotifications();
        ClearExplorationNotifications();
    }

    public void UpdateExplorationNotifications(IEnumerable<Exploration> explorations)
    {
        ClearExplorationNotifications();
        foreach (var exploration in explorations)
        {
            if (exploration.status == Exploration.Status.ExplorationComplete)
            {
                continue;
            }
            _explorationNotifications.Add(new ExplorationNotification(exploration.exploration_id, exploration.complete_at,
                Localization.Notification.GetExplorationComplete(exploration.exploration_id)));
        }
    }

    public void CancelExplorationNotification(int location)
    {
        int index = _explorationNotifications.FindIndex(n => n.Location == location);
        if (index >= 0)
        {
            _explorationNotifications.RemoveAt(index);
        }
    }

    public void ProcessSeenItems(IEnumerable<Quest> quests) => Repository.Instance.ProcessSeenItems(quests);

    public void CheckQuestComplete(UserData userData)
    {
        if (userData.quests is null || ServerTimeSource() is not { } now || MasterData.Instance is null)
        {
            return;
        }
        foreach (var quest in userData.quests)
        {
            if (!quest.CanBeClaimed || Repository.Instance.IsSeen(quest.quest_id))
            {
                continue;
            }
            Repository.Instance.SetSeen(quest.quest_id);
            // The header on its own line, the quest below it: both in one header line ran past the banner's top.
            _dueNotifications.Enqueue(new Notification(Localization.Quest.BuildDescription(quest.quest_id), now, TownSceneNames.Quest, InAppNotificationType.Quest)
            {
                Header = Localization.Notification.QuestCompleteHeader,
            });
        }
        WakeIfWorkWaits();
    }

    public void ResetDailyQuest() => Repository.Instance.ResetDailyQuests();

    public void ResetAllQuests() => Repository.Instance.ResetAllQuests();

    protected override void Update()
    {
        KeepOffTheScreen();
        if (ServerTimeSource() is { } now)
        {
            EnqueueDue(_itemNotifications, now, Localization.Notification.GetItemSoldOutMulti);
            EnqueueDue(_explorationNotifications, now, Localization.Notification.GetExplorationCompleteMulti);
        }
        WakeIfWorkWaits();
    }

    private void EnqueueDue<T>(List<T> pending, double now, Func<int, string> multiText) where T : Notification
    {
        // Runs every frame: look first, without a query's allocations, and gather only when something is due.
        var any = false;
        var next = double.PositiveInfinity;
        foreach (var n in pending)
        {
            if (n.IsExpired(now))
            {
                any = true;
                break;
            }
            next = Math.Min(next, n.DueTime);
        }
        if (!any)
        {
            // The frame in which the next one falls due (a still screen sleeps until then).
            if (next < double.PositiveInfinity)
            {
                Time.RequestFrameIn(next - now + Time.CountdownMargin);
            }
            return;
        }
        var due = Due(pending, now);
        _dueNotifications.Enqueue(due.Count == 1
            ? due[0]
            : new Notification(multiText(due.Count), now, due[0].ScenesNotToShow, InAppNotificationType.Notice));
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].IsExpired(now))
            {
                pending.RemoveAt(i);
            }
        }
    }

    // A method of its own: a lambda in the caller would make its closure on every call, due or not.
    private static List<T> Due<T>(List<T> pending, double now) where T : Notification => pending.Where(n => n.IsExpired(now)).ToList();

    // The routine's wait while nothing is due: woken by the frame that has work for it. Polling it once a frame
    // made a timer, a task and its continuation every frame of every screen.
    private TaskCompletionSource? _idle;

    private bool HasWork => Discard ? _dueNotifications.Count > 0 : Active && _dueNotifications.Count > 0 && Group is not null;

    private Task Idle()
    {
        _idle = new TaskCompletionSource();
        return _idle.Task;
    }

    private void WakeIfWorkWaits()
    {
        if (_idle is not { } idle || !HasWork)
        {
            return;
        }
        _idle = null;
        Resume(idle);
    }

    // Resumed in the next frame's queue pass, as the once-a-frame wait resumed. A method of its own: the lambda in the
    // caller captured its pattern variable, so the caller made the closure on every call, work or not.
    private static void Resume(TaskCompletionSource idle) => MainThread.Post(() => idle.TrySetResult());

    private async Task DisplayRoutineAsync()
    {
        while (IsAlive(this))
        {
            if (Discard)
            {
                _dueNotifications.Clear();
                await Idle();
                continue;
            }
            if (!Active || _dueNotifications.Count == 0 || Group is null)
            {
                await Idle();
                continue;
            }
            var next = TakeNextShowable();
            if (next is null)
            {
                await GameDelay.NextFrame();
                continue;
            }
            await ShowAsync(next);
        }
    }

    private Notification? TakeNextShowable()
    {
        if (IsHeldByAPage) return null;
        while (_dueNotifications.Count > 0)
        {
            var head = _dueNotifications.Peek();
            if (head.HoldWhileSceneOpen && head.ScenesNotToShow is not null && _history.History.Contains(head.ScenesNotToShow))
            {
                return null;
            }
            var next = _dueNotifications.Dequeue();
            if (next.ScenesNotToShow is not null && _history.History.Contains(next.ScenesNotToShow))
            {
                Log.Info("dismissing notification: " + next.Message);
                continue;
            }
            return next;
        }
        return null;
    }

    private async Task ShowAsync(Notification notification)
    {
        _isUpcomingNotificationDismissRequired = false;
        _current = notification;
        if (HeaderText is not null)
        {
            HeaderText.Value = notification.Header ?? notification.Message;
        }
        if (BodyText is not null)
        {
            BodyText.Value = notification.Header is null ? "" : notification.Message;
        }
        if (Background is not null)
        {
            Background.Color = notification.Type switch
            {
                InAppNotificationType.Quest => QuestColor,
                InAppNotificationType.Notice or InAppNotificationType.LocalNotification => DefaultColor,
                _ => throw new ArgumentOutOfRangeException("type", notification.Type, null),
            };
        }
        var group = Group!;
        Rest();
        group.BlocksRaycasts = true;
        await Move(TopPosition, BottomPosition, 0f, 1f);
        if (!_isUpcomingNotificationDismissRequired && IsAlive(this))
        {
            _currentNotificationStayWaitInterval = Tweens.DelayedCall(HoldSecs, () => { }).SetLink(GameObject);
            await _currentNotificationStayWaitInterval.Completion.SuppressCancellation();
            _currentNotificationStayWaitInterval = null;
        }
        await Move(BottomPosition, TopPosition, 1f, 0f);
        group.BlocksRaycasts = false;
        _current = null;
    }

    private readonly List<Rect> _screenParts = [];

    // Made once: a lambda over the container made its closure and delegate at every look (ten a second while a
    // banner shows).
    private Func<GameObject, bool>? _isOwnPart;

    private bool IsOwnPart(GameObject go) => Container is { } container && go.Transform.IsChildOf(container);

    private void FindScreenParts(RectTransform container)
    {
        _screenParts.Clear();
        ScreenParts.Find(_screenParts, container, _isOwnPart ??= IsOwnPart);
    }

    /// <summary>Where this banner rests: on none of the screen's words and buttons, where it can.</summary>
    private void Rest()
    {
        if (Container is not { } container) return;
        FindScreenParts(container);
        var face = BannerPlacement.Place(_screenParts, EngineInfo.ReferenceHeight, WordsWidth());
        _screenParts.Clear();
        // Where it is in its slide stays: a banner coming in goes on coming in at its new place.
        var slide = ContainerY;
        container.SizeDelta = new Vector2(face.Width, face.Height);
        container.AnchoredPosition = new Vector2(face.X + face.Width / 2f, container.AnchoredPosition.Y);
        _restingY = face.Y + face.Height / 2f;
        SetContainerY(slide);
        _nextCheck = Time.UnscaledTime + RecheckSecs;
    }

    /// <summary>The width the banner's widest line needs: the header at its size, the body at its smallest.</summary>
    private float WordsWidth()
    {
        var width = HeaderText is { } header && header.Value.Length > 0 ? header.PreferredWidth : 0f;
        if (BodyText is { } body && body.Value.Length > 0)
        {
            var smallest = body.AutoSize && body.FontSize > 0f ? Math.Min(1f, body.MinFontSize / body.FontSize) : 1f;
            width = Math.Max(width, body.PreferredWidth * smallest);
        }
        return width;
    }

    /// <summary>How often a banner on show looks again at what lies under it: a dialog or a screen that opens
    /// beneath it after it came moves it where it lies on nothing again.</summary>
    public const float RecheckSecs = 0.1f;

    private float _nextCheck;

    private void KeepOffTheScreen()
    {
        if (_current is null || Time.UnscaledTime < _nextCheck) return;
        _nextCheck = Time.UnscaledTime + RecheckSecs;
        LookAgain();
    }

    /// <summary>One look of the banner on show at what lies under it; it moves where it lies on something.</summary>
    internal void LookAgain()
    {
        if (Container is not { } container) return;
        FindScreenParts(container);
        var face = RestingFace;
        var free = BannerPlacement.IsFree(face, _screenParts);
        _screenParts.Clear();
        if (!free) Rest();
    }

    /// <summary>The face of the banner on show, where it rests.</summary>
    public Rect RestingFace => Container is null ? default
        : new Rect(Container.AnchoredPosition.X - Container.SizeDelta.X / 2f, _restingY - Container.SizeDelta.Y / 2f, Container.SizeDelta.X, Container.SizeDelta.Y);

    private async Task Move(float fromY, float toY, float fromAlpha, float toAlpha)
    {
        if (!IsAlive(this) || Group is null)
        {
            return;
        }
        var group = Group;
        SetContainerY(fromY);
        group.Alpha = fromAlpha;
        var sequence = Tweens.Sequence()
            .Join(Tweens.To(() => ContainerY, SetContainerY, toY, MoveSecs))
            .Join(Tweens.To(() => group.Alpha, a => group.Alpha = a, toAlpha, MoveSecs))
            .SetLink(GameObject);
        await sequence.Completion.SuppressCancellation();
    }

    // The container's own coordinates grow upwards from the bottom of the banner layer, as the positions above do;
    // here they are mapped onto the layer's top-left space so that the shown banner rests at RestingY.
    private float ContainerY => Container is null ? BottomPosition : BottomPosition - (Container.AnchoredPosition.Y - _restingY);

    private void SetContainerY(float y)
    {
        if (Container is not null)
        {
            Container.AnchoredPosition = new Vector2(Container.AnchoredPosition.X, _restingY + (BottomPosition - y));
        }
    }

    public void DismissNotification()
    {
        _currentNotificationStayWaitInterval?.Kill();
        _isUpcomingNotificationDismissRequired = true;
    }

    /// <summary>Kept for callers that dismiss by the older name.</summary>
    public void Dismiss() => DismissNotification();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static InAppNotification Build(GameObject parent)
    {
        var banner = Ui.Rect(parent, "InAppNotification", new Vector2(540, RestingY), new Vector2(BannerPlacement.FullWidth, BannerPlacement.Height));
        // A dark rim so the banner reads over any screen. The parts follow the banner's width: it narrows beside a
        // side column.
        var rim = Ui.Stretched(banner, "Rim");
        rim.Transform.OffsetMin = new Vector2(-BannerPlacement.Rim, -BannerPlacement.Rim);
        rim.Transform.OffsetMax = new Vector2(BannerPlacement.Rim, BannerPlacement.Rim);
        Ui.Panel(rim, new Color(0.3f, 0.2f, 0.12f, 0.9f), raycastTarget: false);
        var face = Ui.Stretched(banner, "Face");
        var background = Ui.Panel(face, new Color(0.99f, 0.96f, 0.88f, 1f));
        var view = banner.AddComponent<InAppNotification>();
        view.Container = banner.Transform;
        view.Background = background;
        view.Group = banner.AddComponent<CanvasGroup>();
        var header = Line(banner, "Header", 50f, 60f);
        view.HeaderText = header.AddComponent<Text>();
        view.HeaderText.FontSize = 40;
        view.HeaderText.Bold = true;
        view.HeaderText.Alignment = TextAnchor.MiddleLeft;
        view.HeaderText.RaycastTarget = false;
        var body = Line(banner, "Body", 115f, 70f);
        view.BodyText = body.AddComponent<RichText>();
        view.BodyText.FontSize = 34;
        view.BodyText.Alignment = TextAnchor.MiddleLeft;
        view.BodyText.Color = Text.DefaultColor;
        view.BodyText.SpriteSource = SharedUiArt.InlineIcons;
        view.BodyText.AutoSize = true;
        view.BodyText.MinFontSize = 24;
        view.BodyText.MaxFontSize = 34;
        view.BodyText.RaycastTarget = false;
        view.DismissButton = banner.AddComponent<KSButton>();
        return view;
    }

    /// <summary>A line of the banner across its width, <see cref="BannerPlacement.LineInset"/> in from each side, its middle <paramref name="middle"/> from
    /// the top of the full-height banner. The lines keep to the banner's middle, so that the lower one
    /// (<see cref="BannerPlacement.CompactHeight"/>) takes them closer to its edges.</summary>
    private static GameObject Line(GameObject banner, string name, float middle, float height)
    {
        var go = Ui.Child(banner, name);
        var t = go.Transform;
        t.AnchorMin = new Vector2(0f, 0.5f);
        t.AnchorMax = new Vector2(1f, 0.5f);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(-2f * BannerPlacement.LineInset, height);
        t.AnchoredPosition = new Vector2(0f, middle - BannerPlacement.Height / 2f);
        return go;
    }

    [ResetOnRun]
    private static void ResetRunState()
    {
        Instance = null;
        s_pagesThatHoldBanners.Clear();
        ServerTimeSource = () => ServerTime.CurrentTimeUtcSecs;
    }
}
