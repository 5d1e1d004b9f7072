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
            var itemId = shelf.item_id;
            _itemNotifications.Add(new Notification(Localization.Notification.GetItemSoldOut(itemId), shelf.SoldOutAt, SceneName.Home,
                InAppNotificationType.Notice)
            {
                Words = () => (null, Localization.Notification.GetItemSoldOut(itemId)),
            });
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
            var location = exploration.exploration_id;
            _explorationNotifications.Add(new ExplorationNotification(location, exploration.complete_at,
                Localization.Notification.GetExplorationComplete(location))
            {
                Words = () => (null, Localization.Notification.GetExplorationComplete(location)),
            });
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
            var questId = quest.quest_id;
            _dueNotifications.Enqueue(new Notification(Localization.Quest.BuildDescription(questId), now, TownSceneNames.Quest, InAppNotificationType.Quest)
            {
                Header = Localization.Notification.QuestCompleteHeader,
                Words = () => (Localization.Notification.QuestCompleteHeader, Localization.Quest.BuildDescription(questId)),
            });
        }
        WakeIfWorkWaits();
    }

    public void ResetDailyQuest() => Repository.Instance.ResetDailyQuests();

    public void ResetAllQuests() => Repository.Instance.ResetAllQuests();

    protected override void Update()
    {
        FollowTheTexts();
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
        _dueNotifications.Enqueue(due.Count == 1 ? due[0] : Several(due.Count, now, due[0].ScenesNotToShow, multiText));
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].IsExpired(now))
            {
                pending.RemoveAt(i);
            }
        }
    }

    private static Notification Several(int count, double now, string? scene, Func<int, string> multiText) =>
        new(multiText(count), now, scene, InAppNotificationType.Notice) { Words = () => (null, multiText(count)) };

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
        _current = Said(notification);
        ShowWords(_current);
        _restAgainFrame = -1;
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

    // The texts and the device language the banner on show was said in.
    private Localization? _saidIn;
    private LanguageType _saidInLanguage;

    /// <summary><paramref name="notification"/> in the current texts, where it can be said again; as it was where its
    /// words are fixed (a local notification's) or cannot be said now (its row gone with new master data).</summary>
    private Notification Said(Notification notification)
    {
        _saidIn = Localization.Instance;
        _saidInLanguage = GameDataHooks.DeviceLanguage();
        if (notification.Words is not { } words) return notification;
        try
        {
            var (header, message) = words();
            return notification with { Header = header, Message = message };
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
        {
            Log.Warning($"The banner \"{notification.Message}\" keeps its words: {e.Message}");
            return notification;
        }
    }

    private void ShowWords(Notification notification)
    {
        if (HeaderText is not null)
        {
            HeaderText.Value = notification.Header ?? notification.Message;
        }
        if (BodyText is not null)
        {
            BodyText.Value = notification.Header is null ? "" : notification.Message;
        }
    }

    // The frame in which the banner on show rests again after the texts changed: the next one, once the screen's own
    // labels have taken the new texts in this frame's late update.
    private int _restAgainFrame = -1;

    /// <summary>A label from a text key shows the current texts: the banner on show is said again once the texts or the
    /// device language changed, and rests again where its new words fit and the screen's new words leave room (it
    /// stayed where it was, its words those of before, unless the screen's words now lay under it).</summary>
    private void FollowTheTexts()
    {
        if (_current is not { } current) return;
        if (!ReferenceEquals(_saidIn, Localization.Instance) || _saidInLanguage != GameDataHooks.DeviceLanguage())
        {
            _current = Said(current);
            ShowWords(_current);
            // Fitted where it is at once; where it rests best is looked for once the screen shows its new words.
            LayOutWords();
            _restAgainFrame = Time.FrameCount + 1;
            return;
        }
        if (_restAgainFrame >= 0 && Time.FrameCount >= _restAgainFrame)
        {
            _restAgainFrame = -1;
            Rest();
        }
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

    /// <summary>Where this banner rests: on none of the screen's words and buttons, where it can, its words fitted to
    /// its face.</summary>
    private void Rest()
    {
        if (Container is not { } container) return;
        FindScreenParts(container);
        var face = BannerPlacement.Place(_screenParts, EngineInfo.ReferenceHeight, _wordsFit ??= WordsFit);
        _screenParts.Clear();
        // Where it is in its slide stays: a banner coming in goes on coming in at its new place.
        var slide = ContainerY;
        container.SizeDelta = new Vector2(face.Width, face.Height);
        LayOutWords();
        container.AnchoredPosition = new Vector2(face.X + face.Width / 2f, container.AnchoredPosition.Y);
        _restingY = face.Y + face.Height / 2f;
        SetContainerY(slide);
        _nextCheck = Time.UnscaledTime + RecheckSecs;
    }

    /// <summary>The header's size, and the smallest it is set at where its words need more than its line.</summary>
    public const float HeaderFontSize = 40f;
    public const float HeaderMinFontSize = 30f;
    /// <summary>Where the header's line sits (its middle from the top of the full-height banner) and how high it is.</summary>
    private const float HeaderMiddle = 50f;
    private const float HeaderLineHeight = 60f;
    /// <summary>How far the words of a one-line banner (a header alone) keep from its top and bottom edges.</summary>
    private const float AloneMargin = 10f;

    private Func<float, float, bool>? _wordsFit;

    /// <summary>Whether the banner's words fit a face of this size (the face is given that size to see).</summary>
    private bool WordsFit(float width, float height)
    {
        if (Container is { } container) container.SizeDelta = new Vector2(width, height);
        return LayOutWords();
    }

    /// <summary>Fits the words to the banner's face and tells whether they fit at their smallest sizes. A header with a
    /// text below it keeps to its line, set smaller down to <see cref="HeaderMinFontSize"/>; a header alone (a one-line
    /// banner such as a sell-out) takes the face's whole height and wraps there, as smaller too; the text below wraps
    /// and shrinks within its line's box, down to its own smallest size.</summary>
    private bool LayOutWords()
    {
        if (HeaderText is not { } header || BodyText is not { } body) return true;
        var alone = body.Value.Length == 0;
        var t = header.RectTransform;
        if (alone)
        {
            t.AnchorMin = Vector2.Zero;
            t.AnchorMax = Vector2.One;
            t.SizeDelta = new Vector2(-2f * BannerPlacement.LineInset, -2f * AloneMargin);
            t.AnchoredPosition = Vector2.Zero;
        }
        else
        {
            t.AnchorMin = new Vector2(0f, 0.5f);
            t.AnchorMax = new Vector2(1f, 0.5f);
            t.SizeDelta = new Vector2(-2f * BannerPlacement.LineInset, HeaderLineHeight);
            t.AnchoredPosition = new Vector2(0f, HeaderMiddle - BannerPlacement.Height / 2f);
        }
        header.Wrap = alone;
        TextLabel.ShrinkToBox(header, HeaderFontSize, HeaderMinFontSize / HeaderFontSize);
        var headerFits = header.Value.Length == 0 || TextLabel.FitsBox(header);
        return headerFits && (alone || BodyFits(body));
    }

    /// <summary>Whether the text below the header fits its box at its smallest size, wrapped.</summary>
    private static bool BodyFits(RichText body)
    {
        var box = body.RectTransform.Rect;
        var size = body.FontSize;
        body.FontSize = body.AutoSize ? Math.Min(size, body.MinFontSize) : size;
        var needs = body.GetPreferredSize(box.Width);
        body.FontSize = size;
        return needs.X <= box.Width + 0.5f && needs.Y <= box.Height + 0.5f;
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
        var header = Line(banner, "Header", HeaderMiddle, HeaderLineHeight);
        view.HeaderText = header.AddComponent<Text>();
        view.HeaderText.FontSize = HeaderFontSize;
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
